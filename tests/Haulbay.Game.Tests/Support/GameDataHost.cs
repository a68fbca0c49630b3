using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Game.Tests.Support;

/// <summary>
/// A headless engine on a fresh, empty data folder for one test (cleared preferences, no
/// recovery flags), removed afterwards.
/// </summary>
internal sealed class GameDataHost : IDisposable
{
    // The engine's own files in the data folder, which the save-file tests do not count.
    private static readonly string[] engineFiles = ["haulbay.log", "prefs.json"];

    public TestHost Host { get; }

    public string Path => Host.DataDir;

    public GameDataHost(string? deviceId = "test-device-0001", string? reuseDir = null)
    {
        Host = TestHost.Start(dataDir: reuseDir, deviceId: deviceId);
        Account.ForgetUnsaved();
        Account.LastRecovery = null;
        FileHelper.LastKeptAside = null;
        Pref.QualityOverride = null;
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the game's files in the folder, sorted.</summary>
    public string[] Files() =>
        [.. Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!)
            .Where(f => !engineFiles.Contains(f)).Order(StringComparer.Ordinal)];

    /// <summary>Error lines logged so far.</summary>
    public string[] Errors() =>
        [.. Host.Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];

    public void Dispose()
    {
        // Recovery flags outlive a test: leave none behind for the next one (the notice lives in
        // this host's preferences, gone with it when a test disposed the host itself).
        if (Haulbay.Engine.Hosting.EngineHost.Current == Host.Host) Account.LastRecovery = null;
        FileHelper.LastKeptAside = null;
        Host.Dispose();
        Account.ForgetUnsaved();
        Pref.QualityOverride = null;
    }
}
