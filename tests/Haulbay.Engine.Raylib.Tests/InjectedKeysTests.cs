namespace Haulbay.Engine.Raylib.Tests;

/// <summary>Keys worked by code join the window's own keyboard: held and tapped, they reach the input at the next frame.</summary>
public sealed class InjectedKeysTests(DisplayFixture display)
{
    [Fact]
    public void Window_InjectedHoldTapAndRelease_ReachTheInputAsTheKeyboardsDo()
    {
        if (display.SkipReason != null) Assert.Skip(display.SkipReason);
        using var scene = DisplayScene.Start(display);
        var host = scene.Host;
        var keys = scene.Backend.InjectedKeys;
        host.RunFrame(1f / 60f);

        keys.Hold(Key.W);
        keys.Tap(Key.Enter);
        Assert.True(scene.Backend.BeginFrame(out _));
        // Held: down from this frame, and not let up by the real keyboard, which has it up.
        Assert.True(host.Input.GetKey(Key.W));
        Assert.True(host.Input.GetKeyDown(Key.W));
        // Tapped: pressed and released in the one frame.
        Assert.True(host.Input.GetKeyDown(Key.Enter) && host.Input.GetKeyUp(Key.Enter));
        Assert.False(host.Input.GetKey(Key.Enter));

        host.RunFrame(1f / 60f);
        Assert.True(scene.Backend.BeginFrame(out _));
        Assert.True(host.Input.GetKey(Key.W), "a held key came up by itself");
        Assert.False(host.Input.GetKeyDown(Key.Enter), "a tap was delivered twice");

        host.RunFrame(1f / 60f);
        keys.Release(Key.W);
        Assert.True(scene.Backend.BeginFrame(out _));
        Assert.False(host.Input.GetKey(Key.W));
        Assert.True(host.Input.GetKeyUp(Key.W));
    }
}
