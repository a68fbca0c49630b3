using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>The running application.</summary>
public static class Application
{
    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");

    /// <summary>The persistent data folder (save files, preferences, log).</summary>
    public static string PersistentDataPath => Host.Options.DataDir;

    /// <summary>True when running without a window.</summary>
    public static bool IsHeadless => Host.IsHeadless;

    /// <summary>Stops the main loop after this frame.</summary>
    public static void Quit() => Host.RequestQuit();

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool IsQuitting => EngineHost.Current?.QuitRequested ?? false;

    /// <summary>
    /// Raised once when the running host shuts down (the window closed, quit was asked, or the
    /// host was disposed), on the main thread, before the scenes are torn down: the last chance to
    /// write what is still held in memory. A handler that throws is logged and the others still run.
    /// </summary>
    public static event Action? Quitting;

    internal static void RaiseQuitting()
    {
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Debug.LogError($"quit handler failed: {e.Message}"); }
        }
    }
}
