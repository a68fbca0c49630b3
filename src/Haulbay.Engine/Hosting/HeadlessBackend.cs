using System.Diagnostics;

namespace Haulbay.Engine.Hosting;

/// <summary>
/// No window, no drawing, no sound: each frame advances by a fixed delta. When
/// <see cref="Paced"/> is set, frames are also held to real time (a headless game talks to
/// real services whose answers take real time); tests and benchmarks run unpaced. Its only
/// keyboard is <see cref="InjectedKeys"/>, fed into the input at the start of each frame.
/// </summary>
public sealed class HeadlessBackend(float frameDelta = 1f / 60f, bool paced = false) : IEngineBackend, IKeyInjection
{
    private readonly Stopwatch clock = new();
    private long frames;
    private EngineHost? host;

    /// <summary>Keys held and tapped by code (a driver at the keyboard with no keyboard).</summary>
    public SyntheticKeyboard InjectedKeys { get; } = new();

    public float FrameDelta { get; set; } = frameDelta;

    /// <summary>Hold each frame until its share of real time has passed.</summary>
    public bool Paced { get; set; } = paced;

    public bool IsHeadless => true;

    public void Initialize(EngineHost host)
    {
        this.host = host;
        clock.Start();
    }

    public bool BeginFrame(out float realDeltaSeconds)
    {
        realDeltaSeconds = FrameDelta;
        if (host != null) InjectedKeys.FeedInto(host.Input);
        if (Paced)
        {
            frames++;
            var due = TimeSpan.FromSeconds(frames * (double)FrameDelta);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return true;
    }

    public void Render() { }

    public void Dispose() { }
}
