using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Core;

/// <summary>
/// The player input stage: after the frame's input is in and before the fixed steps, in the
/// order the components declare, so a chain of hand-overs (key → control → vehicle) lands in the
/// frame's own physics whatever order the pieces were built in.
/// </summary>
public class InputStageTests
{
    /// <summary>Reads the W key into a value.</summary>
    [InputOrder(-1)]
    private sealed class KeyReader : Component
    {
        public float Value;
        protected override void InputUpdate() => Value = Haulbay.Engine.Input.GetKey(Key.W) ? 1f : 0f;
    }

    /// <summary>Passes the reader's value on (the default order).</summary>
    private sealed class Relay : Component
    {
        public KeyReader? From;
        public float Value;
        protected override void InputUpdate() => Value = From!.Value;
    }

    /// <summary>Takes the relay's value last and records what its fixed steps saw.</summary>
    [InputOrder(1)]
    private sealed class Consumer : Component
    {
        public Relay? From;
        public float Taken;
        public readonly List<float> SeenInFixedStep = [];
        protected override void InputUpdate() => Taken = From!.Value;
        protected override void FixedUpdate() => SeenInFixedStep.Add(Taken);
    }

    [Theory]
    // Built in the order they run.
    [InlineData(new[] { 0, 1, 2 })]
    // Built back to front: the order attribute still runs the reader first.
    [InlineData(new[] { 2, 1, 0 })]
    // Mixed.
    [InlineData(new[] { 1, 2, 0 })]
    public void Chain_KeyPressedInFrame_ReachesThatFramesFixedStep(int[] buildOrder)
    {
        using var t = TestHost.Start(delta: 0.02f);
        KeyReader? reader = null;
        Relay? relay = null;
        Consumer? consumer = null;
        var go = new GameObject("chain");
        foreach (int which in buildOrder)
        {
            switch (which)
            {
                case 0: reader = go.AddComponent<KeyReader>(); break;
                case 1: relay = go.AddComponent<Relay>(); break;
                default: consumer = go.AddComponent<Consumer>(); break;
            }
        }
        relay!.From = reader;
        consumer!.From = relay;
        t.StepFrame();
        Assert.Equal([0f], consumer.SeenInFixedStep);

        t.Input.SetKey(Key.W, true);
        t.StepFrame();
        Assert.Equal([0f, 1f], consumer.SeenInFixedStep);
    }

    private sealed class Spawner : Component
    {
        public static int Runs;
        public bool Spawned;
        protected override void InputUpdate()
        {
            Runs++;
            if (Spawned) return;
            Spawned = true;
            // Woken while the stage runs: joins it from the next frame on, after its Start.
            GameObject.AddComponent<Spawner>().Spawned = true;
        }
    }

    [Fact]
    public void InputStage_ComponentWokenDuringIt_RunsOncePerFrameFromTheNextFrame()
    {
        using var t = TestHost.Start();
        Spawner.Runs = 0;
        new GameObject("s").AddComponent<Spawner>();
        t.StepFrame();
        Assert.Equal(1, Spawner.Runs);
        t.StepFrame();
        Assert.Equal(3, Spawner.Runs);
    }

    private sealed class Ticker : Component
    {
        public int Runs;
        protected override void InputUpdate() => Runs++;
    }

    [Fact]
    public void InputStage_DestroyedOrDisabled_IsSkippedAndTheRestKeepRunning()
    {
        using var t = TestHost.Start();
        var a = new GameObject("a").AddComponent<Ticker>();
        var b = new GameObject("b").AddComponent<Ticker>();
        var c = new GameObject("c").AddComponent<Ticker>();
        t.StepFrame();
        GameObject.Destroy(a.GameObject);
        b.Enabled = false;
        t.StepFrames(2);
        Assert.Equal(1, a.Runs);
        Assert.Equal(1, b.Runs);
        Assert.Equal(3, c.Runs);
        // A newcomer after the holes were closed takes its place behind the others.
        var d = new GameObject("d").AddComponent<Ticker>();
        t.StepFrame();
        Assert.Equal(4, c.Runs);
        Assert.Equal(1, d.Runs);
    }
}
