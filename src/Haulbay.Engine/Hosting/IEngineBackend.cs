namespace Haulbay.Engine.Hosting;

/// <summary>
/// What a platform layer supplies to the engine: the window, its input, drawing and sound. The
/// raylib layer implements it for the desktop; <see cref="HeadlessBackend"/> implements it as
/// nothing, so the whole game runs without a window for tests, soak runs and benchmarks.
/// All members are called on the main thread.
/// </summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>True when nothing is drawn and no device is opened.</summary>
    bool IsHeadless { get; }

    /// <summary>Called once when the host starts, before the first frame.</summary>
    void Initialize(EngineHost host);

    /// <summary>
    /// Feeds every input event since the previous frame (each press and release, in order, not only
    /// the state now) into <see cref="EngineHost.Input"/> and gives the real seconds since the
    /// previous frame. Returns false when the window was asked to close.
    /// </summary>
    bool BeginFrame(out float realDeltaSeconds);

    /// <summary>Draws the frame: cameras over the loaded scenes, then the UI canvases.</summary>
    void Render();
}
