namespace Haulbay.Engine.Hosting;

/// <summary>No window, no drawing, no sound: each frame advances by a fixed delta.</summary>
public sealed class HeadlessBackend(float frameDelta = 1f / 60f) : IEngineBackend
{
    public float FrameDelta { get; set; } = frameDelta;

    public bool IsHeadless => true;

    public void Initialize(EngineHost host) { }

    public bool BeginFrame(out float realDeltaSeconds)
    {
        realDeltaSeconds = FrameDelta;
        return true;
    }

    public void Render() { }

    public void Dispose() { }
}
