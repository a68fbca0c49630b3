using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>Applies a sequence of key events ("+" press, "-" release) to a key, optionally held from the frame before.</summary>
    private static InputState KeyAfter(bool heldBefore, string events)
    {
        using var t = TestHost.Start();
        var input = t.Input;
        if (heldBefore)
        {
            input.PressKey(Key.W);
            t.StepFrame(); // the press of an earlier frame: its edge is gone
        }
        foreach (char e in events)
        {
            if (e == '+') input.PressKey(Key.W);
            else input.ReleaseKey(Key.W);
        }
        return input;
    }

    [Theory]
    // Tapped between two frames: both edges, not held.
    [InlineData(false, "+-", false, true, true)]
    // Pressed: held, one down edge.
    [InlineData(false, "+", true, true, false)]
    // Tapped twice between two frames: still both edges, not held.
    [InlineData(false, "+-+-", false, true, true)]
    // Held, let go and pressed again between two frames: both edges, held.
    [InlineData(true, "-+", true, true, true)]
    // Held and let go: an up edge only.
    [InlineData(true, "-", false, false, true)]
    // Held and pressed again without a release (the system's key repeat): no new press.
    [InlineData(true, "+", true, false, false)]
    // A release of a key that was never down: nothing.
    [InlineData(false, "-", false, false, false)]
    public void KeyEvents_WithinOneFrame_AllReported(bool heldBefore, string events, bool held, bool down, bool up)
    {
        var input = KeyAfter(heldBefore, events);
        Assert.Equal(held, input.GetKey(Key.W));
        Assert.Equal(down, input.GetKeyDown(Key.W));
        Assert.Equal(up, input.GetKeyUp(Key.W));
    }

    [Fact]
    public void KeyTap_EdgesLastOneFrame_LevelSetterGivesTheSameEdges()
    {
        using var t = TestHost.Start();
        t.Input.SetKey(Key.Q, true);
        t.Input.SetKey(Key.Q, false);
        Assert.True(t.Input.GetKeyDown(Key.Q) && t.Input.GetKeyUp(Key.Q));
        t.StepFrame();
        Assert.False(t.Input.GetKeyDown(Key.Q) || t.Input.GetKeyUp(Key.Q) || t.Input.GetKey(Key.Q));
    }

    [Fact]
    public void MouseClick_WithinOneFrame_KeepsBothEventsAtTheirOwnPositions()
    {
        using var t = TestHost.Start();
        var input = t.Input;
        input.PressMouseButton(MouseButton.Left, new Vector2(10, 20));
        input.PressMouseButton(MouseButton.Right, new Vector2(11, 21));
        input.ReleaseMouseButton(MouseButton.Left, new Vector2(30, 40));
        input.MousePosition = new Vector2(99, 99);

        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.True(input.GetMouseButtonDown(MouseButton.Left) && input.GetMouseButtonUp(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Right));
        Assert.Equal(
            [
                new MouseButtonEvent(MouseButton.Left, true, new Vector2(10, 20)),
                new MouseButtonEvent(MouseButton.Right, true, new Vector2(11, 21)),
                new MouseButtonEvent(MouseButton.Left, false, new Vector2(30, 40)),
            ],
            input.MouseButtonEvents);
        t.StepFrame();
        Assert.Empty(input.MouseButtonEvents);
        Assert.False(input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Right));
    }

    [Fact]
    public void MouseEvents_PastTheCap_ButtonStateStillFollows()
    {
        using var t = TestHost.Start();
        var input = t.Input;
        for (int i = 0; i < InputState.MaxMouseEventsPerFrame; i++) input.SetMouseButton(MouseButton.Left, i % 2 == 0);
        input.SetMouseButton(MouseButton.Left, true);
        Assert.Equal(InputState.MaxMouseEventsPerFrame, input.MouseButtonEvents.Count);
        Assert.True(input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void GamepadTap_WithinOneFrame_ReportsDownAndUp()
    {
        using var t = TestHost.Start();
        t.Input.PressGamepadButton(GamepadButton.A);
        t.Input.ReleaseGamepadButton(GamepadButton.A);
        Assert.False(t.Input.GetGamepadButton(GamepadButton.A));
        Assert.True(t.Input.GetGamepadButtonDown(GamepadButton.A));
        Assert.True(t.Input.GetGamepadButtonUp(GamepadButton.A));
        t.StepFrame();
        Assert.False(t.Input.GetGamepadButtonDown(GamepadButton.A) || t.Input.GetGamepadButtonUp(GamepadButton.A));
    }
}
