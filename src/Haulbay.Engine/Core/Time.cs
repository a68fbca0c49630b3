using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>
/// Frame time of the running host, in seconds. <see cref="DeltaTime"/> is scaled and capped (inside a
/// fixed step it is the fixed step); <see cref="UnscaledDeltaTime"/> is the real frame time, used by
/// UI tweens and the loading overlay. A <see cref="TimeScale"/> of 0 holds game time, physics,
/// delayed calls and coroutines.
/// </summary>
public static class Time
{
    private static TimeState State => EngineHost.Current?.Time ?? Idle;
    private static readonly TimeState Idle = new();

    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    /// <summary>Game time since the host started.</summary>
    public static float GameTime => State.Time;
    public static float UnscaledTime => State.UnscaledTime;
    public static int FrameCount => State.FrameCount;
    public static bool InFixedStep => State.InFixedStep;
}
