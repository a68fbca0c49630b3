using Haulbay.Engine.Hosting;
using Haulbay.Engine.Scenes;

namespace Haulbay.Engine.Testing;

/// <summary>
/// Boots the engine headless on a fresh temporary data folder and steps frames with a fixed delta,
/// so time, delayed calls, physics and triggers are deterministic. Dispose removes the folder.
/// Benchmarks use it too.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly bool ownsDir;

    private TestHost(EngineHost host, string dataDir, bool ownsDir, float delta)
    {
        Host = host;
        DataDir = dataDir;
        this.ownsDir = ownsDir;
        Delta = delta;
    }

    public EngineHost Host { get; }
    public string DataDir { get; }

    /// <summary>Seconds per frame.</summary>
    public float Delta { get; set; }

    public InputState Input => Host.Input;

    /// <summary>
    /// Starts a host. <paramref name="dataDir"/> reuses a folder (for "second run" tests, not deleted);
    /// otherwise a new temporary folder is made and deleted on dispose.
    /// </summary>
    public static TestHost Start(string? dataDir = null, string? deviceId = "test-device-0001", int seed = 12345, float delta = 1f / 60f)
    {
        EngineHost.Current?.Dispose();
        bool owns = dataDir == null;
        var dir = dataDir ?? Path.Combine(Path.GetTempPath(), "haulbay-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        RenderSettings.Reset();
        var host = new EngineHost(new EngineOptions { DataDir = dir, DeviceId = deviceId, Seed = seed, LogToConsole = false, LogToFile = true },
            new HeadlessBackend(delta));
        return new TestHost(host, dir, owns, delta);
    }

    /// <summary>One frame as the game's loop runs it: the backend's input (keys injected into it included), then the frame at <see cref="Delta"/>.</summary>
    public void StepFrame()
    {
        Host.Backend.BeginFrame(out _);
        Host.RunFrame(Delta);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) StepFrame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Delta - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    /// <summary>Loads a scene and steps until it is in.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, int maxFrames = 2_000)
    {
        var op = SceneManager.LoadSceneAsync(name, mode);
        if (!StepUntil(() => op.IsDone, maxFrames)) throw new TimeoutException($"scene {name} did not load in {maxFrames} frames");
        return op.Scene!;
    }

    /// <summary>Log lines written so far.</summary>
    public LogLine[] Log => Host.Log.Recent;

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
