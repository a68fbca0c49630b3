using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Platform;

public class PrefsTests
{
    [Fact]
    public void Prefs_WrittenAtFrameEnd_SurviveARestart()
    {
        string dir;
        using (var t = TestHost.Start(deviceId: "d"))
        {
            dir = t.DataDir + "-keep";
        }
        Directory.CreateDirectory(dir);
        try
        {
            using (var t = TestHost.Start(dataDir: dir))
            {
                PlayerPrefs.SetInt("FirstRun", 0);
                PlayerPrefs.SetString("Layout", "{\"Type\":2}");
                PlayerPrefs.SetFloat("Volume", 0.25f);
                Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
                t.StepFrame();
                Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
            }
            using (var t = TestHost.Start(dataDir: dir))
            {
                Assert.Equal(0, PlayerPrefs.GetInt("FirstRun", 1));
                Assert.Equal("{\"Type\":2}", PlayerPrefs.GetString("Layout"));
                Assert.Equal(0.25f, PlayerPrefs.GetFloat("Volume"));
                Assert.Equal(5, PlayerPrefs.GetInt("Missing", 5));
                PlayerPrefs.DeleteAll();
                t.StepFrame();
            }
            using (var t = TestHost.Start(dataDir: dir))
                Assert.False(PlayerPrefs.HasKey("FirstRun"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("{not json")]      // torn or hand-edited file
    [InlineData("[1,2,3]")]        // valid JSON of the wrong shape
    [InlineData("")]               // empty file
    public void UnreadablePrefsFile_StartsEmpty_AndIsKeptAside(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
            using var t = TestHost.Start(dataDir: dir);
            Assert.False(PlayerPrefs.HasKey("anything"));
            Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
            Assert.Contains(t.Log, l => l.Level == LogLevel.Error && l.Message.Contains("preferences", StringComparison.OrdinalIgnoreCase));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AtomicWrite_FailingWriter_LeavesOldFileWhole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-atomic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "save.dat");
            AtomicFile.WriteAllText(path, "old profile");
            Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
            {
                s.Write("half"u8);
                throw new InvalidOperationException("disk full");
            }));
            Assert.Equal("old profile", File.ReadAllText(path));
            Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void DeviceIdentity_HashesMachineId_Stably()
    {
        const string machineId = "abc123";
        var id = DeviceIdentity.FromMachineId(machineId);
        Assert.Equal(40, id.Length);
        Assert.DoesNotContain(machineId, id);
        Assert.Equal(id, DeviceIdentity.FromMachineId(machineId));
    }
}
