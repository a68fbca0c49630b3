using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Input;

/// <summary>Keys worked by code reach the game through the backend as the real keyboard's do.</summary>
public class SyntheticKeyboardTests
{
    private static SyntheticKeyboard Board(TestHost t) => ((IKeyInjection)t.Host.Backend).InjectedKeys;

    /// <summary>
    /// Plays <paramref name="script"/> on W, one character a frame ("H" hold, "R" release, "T" tap,
    /// "A" release all, "." nothing), and leaves the last frame's input fed but not yet run.
    /// </summary>
    private static InputState After(TestHost t, string script)
    {
        var board = Board(t);
        for (int i = 0; i < script.Length; i++)
        {
            switch (script[i])
            {
                case 'H': board.Hold(Key.W); break;
                case 'R': board.Release(Key.W); break;
                case 'T': board.Tap(Key.W); break;
                case 'A': board.ReleaseAll(); break;
            }
            if (i < script.Length - 1) t.StepFrame();
        }
        t.Host.Backend.BeginFrame(out _);
        return t.Input;
    }

    [Theory]
    // A tap: down and up in one frame, not held (a quick tap still counts).
    [InlineData("T", false, true, true)]
    // Held: down from this frame.
    [InlineData("H", true, true, false)]
    // Held on: no new press.
    [InlineData("H.", true, false, false)]
    // Let go: up in the next frame.
    [InlineData("H.R", false, false, true)]
    // A tap of a held key is a fresh press, and the key stays down.
    [InlineData("H.T", true, true, true)]
    // Let go with everything else.
    [InlineData("H.A", false, false, true)]
    // Letting go of a key never held does nothing.
    [InlineData("R", false, false, false)]
    // A tap, then nothing: the next frame has no edges.
    [InlineData("T.", false, false, false)]
    public void FeedInto_Script_GivesTheEdgesOfAKeyboard(string script, bool held, bool down, bool up)
    {
        using var t = TestHost.Start();
        var input = After(t, script);
        Assert.Equal(held, input.GetKey(Key.W));
        Assert.Equal(down, input.GetKeyDown(Key.W));
        Assert.Equal(up, input.GetKeyUp(Key.W));
    }

    [Fact]
    public void FeedInto_OtherKeysHeldOnTheRealKeyboard_AreLeftDown()
    {
        using var t = TestHost.Start();
        t.Input.PressKey(Key.S);
        var input = After(t, "H.R.");
        Assert.True(input.GetKey(Key.S), "the code's keyboard let go of a key it never pressed");
        Assert.False(input.GetKey(Key.W));
    }

    [Fact]
    public void MergeInto_RealKeyboardState_AddsTapsToTheQueueAndHeldKeysToTheState()
    {
        var board = new SyntheticKeyboard();
        board.Hold(Key.W);
        board.Tap(Key.Enter);
        var queue = new Key[3];
        queue[0] = Key.A;
        int queued = 1;
        var down = new bool[(int)Key.Equals + 1];
        down[(int)Key.A] = true;

        board.MergeInto(queue, ref queued, down);

        Assert.Equal(2, queued);
        Assert.Equal([Key.A, Key.Enter], queue[..queued]);
        Assert.True(down[(int)Key.W]);
        // The real keyboard's key stays down; the tapped key is up at poll time, so the feed makes it a tap.
        Assert.True(down[(int)Key.A]);
        Assert.False(down[(int)Key.Enter]);

        // The taps were delivered once; the held key is merged again.
        Array.Clear(down);
        queued = 0;
        board.MergeInto(queue, ref queued, down);
        Assert.Equal(0, queued);
        Assert.True(down[(int)Key.W]);
    }

    [Fact]
    public void MergeInto_FullQueue_DropsTheTapsItCannotHold()
    {
        var board = new SyntheticKeyboard();
        board.Tap(Key.Enter);
        board.Tap(Key.Space);
        var queue = new Key[2];
        queue[0] = Key.A;
        int queued = 1;
        board.MergeInto(queue, ref queued, new bool[(int)Key.Equals + 1]);
        Assert.Equal(2, queued);
        Assert.Equal(Key.Enter, queue[1]);
    }
}
