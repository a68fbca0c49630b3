/*
 * Makes saves fail at different stages, in the encoder, at the final rename and for want of a
 * folder, and checks the return value and what is left on disk. A save writes a temporary file
 * beside the target and renames it over the target, so the old file stays readable until the new
 * one is complete. Each test has its own GameDataHost, whose file list and error log serve as the
 * evidence.
 */
using Controller;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

/// <summary>A save either replaces the whole file or leaves the previous one as it was.</summary>
public class AtomicSaveTests : IDisposable
{
    private readonly GameDataHost folder = new();
    private readonly Account account = new(Config.File.User, Config.File.Inventory);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void SaveData_EncodingFails_ReturnsFalseLogsAndKeepsThePreviousFile()
    {
        var user = account.CreateUser();
        // CreateUser has already written the profile, so there are earlier bytes for the failed
        // save to preserve.
        byte[] before = File.ReadAllBytes(folder.File(Config.File.User));

        // No save format exists for this record: the encoder throws after the write has begun.
        bool saved = FileHelper.SaveData(Config.File.User, new InputSetting());

        Assert.False(saved);
        Assert.Equal(before, File.ReadAllBytes(folder.File(Config.File.User)));
        // Only the profile is listed, so the temporary file of the failed write has been removed.
        Assert.Equal([Config.File.User], folder.Files());
        Assert.Equal(user.UUID, account.LoadUser()!.UUID);
        Assert.Contains(folder.Errors(), e => e.Contains(nameof(InputSetting), StringComparison.Ordinal));
    }

    [Fact]
    public void SaveUser_TargetCannotBeReplaced_ReturnsFalseAndLeavesNoTemporaryFile()
    {
        // A folder where the profile file should be: the rename over it fails.
        Directory.CreateDirectory(folder.File(Config.File.User));

        bool saved = account.SaveUser(new User { UUID = "x", Inventory = [101] });

        Assert.False(saved);
        Assert.True(Directory.Exists(folder.File(Config.File.User)));
        // The list holds files and not folders, so the blocking directory does not appear in it
        // and a leftover temporary file would.
        Assert.Empty(folder.Files());
        Assert.Single(folder.Errors());
    }

    [Fact]
    public void SaveData_DataFolderGone_ReturnsFalse()
    {
        Directory.Delete(folder.Path, recursive: true);
        try
        {
            Assert.False(FileHelper.SaveData(Config.File.JobList, new JobList { List = [1] }));
            // A failed save must not bring the missing folder back.
            Assert.False(Directory.Exists(folder.Path));
        }
        finally
        {
            // Puts the folder back even when an assertion throws, so it exists again by the time
            // Dispose runs.
            Directory.CreateDirectory(folder.Path);
        }
    }

    [Fact]
    public void LoadUser_StaleTemporaryFileFromAnInterruptedSave_ReadsThePreviousProfile()
    {
        var user = account.CreateUser();
        // A save cut off before its rename leaves only a partial temporary file behind.
        File.WriteAllBytes(folder.File("." + Config.File.User + ".4242.0123456789abcdef.tmp"), [0, 1, 0]);

        // The profile is read by its exact name, so the leftover beside it is ignored.
        Assert.Equal(user.UUID, account.LoadUser()!.UUID);

        // The leftover must not block later saves either.
        user.Money = 1f;
        Assert.True(account.SaveUser(user));
        Assert.Equal(1f, account.LoadUser()!.Money);
        // Stays null because the profile itself was intact and nothing had to be recovered.
        Assert.Null(Account.LastRecovery);
    }

    [Fact]
    public void SaveData_OverAnExistingFile_ReplacesItWhole()
    {
        // The first list is much longer than the second, so writing over the old file without
        // cutting it would leave a tail of old entries, which the byte comparison below would
        // catch.
        FileHelper.SaveData(Config.File.JobList, new JobList { List = [.. Enumerable.Range(1, 200)] });
        FileHelper.SaveData(Config.File.JobList, new JobList { List = [4] });

        Assert.Equal([4], FileHelper.LoadData<JobList>(Config.File.JobList)!.List);
        Assert.Equal(FileHelper.GetByte(new JobList { List = [4] }), File.ReadAllBytes(folder.File(Config.File.JobList)));
        Assert.Equal([Config.File.JobList], folder.Files());
    }
}
