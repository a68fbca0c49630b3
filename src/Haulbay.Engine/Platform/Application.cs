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
}
