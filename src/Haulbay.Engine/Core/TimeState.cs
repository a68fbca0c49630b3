/*
 * Keeps a real clock and a game clock: BeginFrame advances the first by the raw frame delta and
 * the second by a capped, scaled one, while DeltaTime reports the fixed step whenever InFixedStep
 * is set.
 */
namespace Haulbay.Engine;

/// <summary>The host's clocks. Read them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;
    private float deltaTime;

    public float TimeScale { get => timeScale; set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float UnscaledDeltaTime { get; private set; }
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta, float maxDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        // The cap comes before the scale: a 0.5 s hitch with a 0.1 cap and scale 2 advances game
        // time by 0.2.
        deltaTime = Math.Min(realDelta, maxDelta) * timeScale;
        Time += deltaTime;
        FrameCount++;
    }
}
