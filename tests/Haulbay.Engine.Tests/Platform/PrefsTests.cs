/*
 * Checks how preferences and the files beneath them survive restarts, damaged content and failing
 * writes. A restart is played by disposing one TestHost and starting another on the same data
 * folder, so what the second reads must have come from disk. Values set through PlayerPrefs are
 * held in memory until a frame ends, which is why the tests step a frame before looking for the
 * file or restarting. The last two tests cover AtomicFile and DeviceIdentity without a host.
 */
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Platform;

public class PrefsTests
{
    [Fact]
    public void Prefs_WrittenAtFrameEnd_SurviveARestart()
    {
        string dir;
        // This host only lends its data path. The suffix turns it into a separate folder that the
        // next three hosts share and the finally block deletes.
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
                // Setting a value writes nothing yet; the file appears once the frame ends.
                Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
                t.StepFrame();
                Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
            }
            using (var t = TestHost.Start(dataDir: dir))
            {
                // The default of 1 differs from the stored 0, so a lost key can't pass for a kept
                // one.
                Assert.Equal(0, PlayerPrefs.GetInt("FirstRun", 1));
                Assert.Equal("{\"Type\":2}", PlayerPrefs.GetString("Layout"));
                Assert.Equal(0.25f, PlayerPrefs.GetFloat("Volume"));
                Assert.Equal(5, PlayerPrefs.GetInt("Missing", 5));
                PlayerPrefs.DeleteAll();
                t.StepFrame();
            }
            // A third start shows that DeleteAll reached the disk and didn't just clear the values
            // in memory.
            using (var t = TestHost.Start(dataDir: dir))
                Assert.False(PlayerPrefs.HasKey("FirstRun"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("{not json")]      // torn or hand-edited file
    [InlineData("[1,2,3]")]        // valid JSON of the wrong shape
    [InlineData("")]               // empty file
    [InlineData("{\"ints\":{\"K\":0,\"K\":1}}")] // a key given twice: the parser throws ArgumentException
    public void UnreadablePrefsFile_StartsEmpty_AndIsKeptAside(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The bad file has to be in place before the host starts, so that the host meets it
            // while loading.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
            using var t = TestHost.Start(dataDir: dir);
            Assert.False(PlayerPrefs.HasKey("anything"));
            // The damaged file is kept under a new name, once, so its content can still be
            // recovered by hand.
            Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
            Assert.Contains(t.Log, l => l.Level == LogLevel.Error && l.Message.Contains("preferences", StringComparison.OrdinalIgnoreCase));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void NonFiniteFloats_AreNeverKept_SoTheFileCanAlwaysBeWritten()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // 1e39 is beyond the float range and reads as infinity.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"floats\":{\"f\":1e39,\"g\":0.5}}");
            using (var t = TestHost.Start(dataDir: dir))
            {
                // The infinite value is dropped on its own; its neighbour g still loads, so one
                // bad number doesn't cost the whole file.
                Assert.False(PlayerPrefs.HasKey("f"));
                Assert.Equal(0.5f, PlayerPrefs.GetFloat("g"));
                // A NaN is ignored and leaves the earlier 0.5 in place, while the infinity below
                // never creates its key. JSON has no number for either, so keeping one could block
                // each later write.
                PlayerPrefs.SetFloat("g", float.NaN);
                PlayerPrefs.SetFloat("h", float.PositiveInfinity);
                // An ordinary change made in the same frame. Finding it after the restart proves
                // that the file was written despite the refused values.
                PlayerPrefs.SetInt("FirstRun", 0);
                t.StepFrame();
            }
            using (var t = TestHost.Start(dataDir: dir))
            {
                Assert.Equal(0, PlayerPrefs.GetInt("FirstRun", 1));
                Assert.Equal(0.5f, PlayerPrefs.GetFloat("g"));
                Assert.False(PlayerPrefs.HasKey("h"));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void FailedWrite_IsRetriedLater_NotOnEveryFrame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Disposed at the end of the try block, before finally deletes the folder the host is
            // using.
            using var t = TestHost.Start(dataDir: dir);
            // A folder in the file's place makes every write fail, as a full disk would.
            Directory.CreateDirectory(Path.Combine(dir, "prefs.json"));
            PlayerPrefs.SetInt("FirstRun", 0);
            // The value stays unsaved through all 50 frames, so a retry on each of them would log
            // about 50 errors instead of one.
            for (int i = 0; i < 50; i++) t.StepFrame();
            int failures = t.Log.Count(l => l.Level == LogLevel.Error && l.Message.Contains("preferences not written", StringComparison.Ordinal));
            Assert.Equal(1, failures);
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
            // The writer fails after four bytes are out. The exception must reach the caller, and
            // the half-written data must never show under the real name.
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
        // The result has a fixed length of 40, doesn't contain the machine id, and is the same for
        // the same input, so it can identify a device across runs.
        var id = DeviceIdentity.FromMachineId(machineId);
        Assert.Equal(40, id.Length);
        Assert.DoesNotContain(machineId, id);
        Assert.Equal(id, DeviceIdentity.FromMachineId(machineId));
    }
}
