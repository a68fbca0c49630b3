/*
 * Starts real engine hosts on a throwaway data folder and inspects the files left behind. One test
 * plants files of different names and ages and checks which of them a start removes; the other
 * logs a message with control characters and reads the log back. xUnit creates a new instance for
 * each test, so the constructor and Dispose give each one its own folder.
 */
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.Tests.Platform;

/// <summary>What the engine leaves in the data folder: no debris of killed writes, no forged log lines.</summary>
public class DataFolderHygieneTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "haulbay-hygiene-" + Guid.NewGuid().ToString("N"));

    public DataFolderHygieneTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Backdates the last write time, because the clean-up goes by a file's age as well as its
    /// name.
    /// </summary>
    private string Make(string name, TimeSpan age)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, "x");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
        return path;
    }

    [Fact]
    public void Start_RemovesOldTempsOfKilledWrites_KeepsEverythingElse()
    {
        // Format "N" gives 32 hex digits without dashes. The file named "nothex" differs in just
        // that part and has to survive.
        string guid = Guid.NewGuid().ToString("N");
        var oldTemp = Make($".profile.dat.4242.{guid}.tmp", TimeSpan.FromMinutes(5));       // a write killed long ago
        var youngTemp = Make($".prefs.json.4243.{guid}.tmp", TimeSpan.FromSeconds(2));       // may be another copy's write in flight
        var notOurs = Make(".cache.tmp", TimeSpan.FromHours(1));                             // a dot-file of some other program
        var noGuid = Make(".profile.dat.4242.nothex.tmp", TimeSpan.FromHours(1));            // the right shape but not our name
        var save = Make("profile.dat", TimeSpan.FromHours(1));

        // Starting the host and closing it again is enough to run the clean-up; no frame is
        // stepped.
        using (new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "d", LogToConsole = false })) { }

        Assert.False(File.Exists(oldTemp));
        Assert.True(File.Exists(youngTemp));
        Assert.True(File.Exists(notOurs));
        Assert.True(File.Exists(noGuid));
        Assert.True(File.Exists(save));
    }

    [Fact]
    public void LogFile_MessageWithNewline_StaysOneEscapedLine()
    {
        using (new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "d", LogToConsole = false, LogToFile = true }))
            Debug.Log("Use : u1\n12:00:00.000 ERROR forged\tline\u0007");

        // Read only after the host is disposed. ReadAllLines splits at real line breaks, so an
        // unescaped one would turn the forged text into a line of its own.
        var lines = File.ReadAllLines(Path.Combine(dir, "haulbay.log"));
        var line = Assert.Single(lines, l => l.Contains("Use : u1", StringComparison.Ordinal));
        // The doubled backslashes stand for literal ones: the file holds a backslash and an n
        // where the message had a newline.
        Assert.EndsWith("Use : u1\\n12:00:00.000 ERROR forged\\tline\\u0007", line, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("12:00:00.000 ERROR forged", StringComparison.Ordinal));
    }
}
