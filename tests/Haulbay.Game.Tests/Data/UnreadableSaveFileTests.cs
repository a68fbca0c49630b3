using Controller;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

/// <summary>Save files that exist but do not hold what they should: nothing of them may be lost.</summary>
public class UnreadableSaveFileTests : IDisposable
{
    private readonly GameDataHost folder = new();
    private readonly Account account = new(Config.File.User, Config.File.Inventory);

    public void Dispose() => folder.Dispose();

    private static byte[] ValidProfileBytes() => FileHelper.GetByte(new User
    {
        UUID = "old-device", Username = "u20000", Tag = "1111", Money = 55555f, Coin = 9f, Exp = 3000f, JobTaken = 12, Inventory = [101, 102],
    });

    public static TheoryData<string, byte[]> UnreadableProfiles()
    {
        byte[] valid = ValidProfileBytes();
        var data = new TheoryData<string, byte[]>
        {
            // An empty file, as a write cut off at once leaves it.
            { "zero length", [] },
            // Not NRBF at all.
            { "garbage", [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11))] },
            // A text file put in its place.
            { "text", "{\"UUID\":\"x\"}"u8.ToArray() },
            // The job list where the profile should be.
            { "wrong root", FileHelper.GetByte(new JobList { List = [1, 2] }) },
            // A class of the right shape under another name.
            { "other class", new NrbfTestEncoder().Header(1).Library(2, "Game").UserClass(1, 2, className: "Player")
                .String(3, "a").String(4, "b").String(5, "c").Single(1).Single(2).Single(3).Int32(4).Single(5).Null().End().ToArray() },
            // The owned trucks as a list of something else.
            { "wrong list type", new NrbfTestEncoder().Header(1).Library(2, "Game").UserClass(1, 2, listType: "System.Collections.Generic.List`1[[System.Int64, mscorlib]]")
                .String(3, "a").String(4, "b").String(5, "c").Single(1).Single(2).Single(3).Int32(4).Single(5).Ref(6)
                .IntList(6, 7, 1, listType: "System.Collections.Generic.List`1[[System.Int64, mscorlib]]").IntArray(7, 1).End().ToArray() },
            // A list claiming more entries than its array holds.
            { "size past items", new NrbfTestEncoder().Header(1).Library(2, "Game").UserClass(1, 2)
                .String(3, "a").String(4, "b").String(5, "c").Single(1).Single(2).Single(3).Int32(4).Single(5).Ref(6)
                .IntList(6, 7, 5).IntArray(7, 1, 2).End().ToArray() },
        };
        // Decodes, but holds what the game cannot play with and the service would refuse for ever.
        static byte[] Profile(Action<User> spoil)
        {
            var u = new User { UUID = "old-device", Username = "u20000", Tag = "1111", Money = 55555f, Coin = 9f, Exp = 3000f, JobTaken = 12, Inventory = [101, 102] };
            spoil(u);
            return FileHelper.GetByte(u);
        }
        data.Add("NaN money", Profile(u => u.Money = float.NaN));          // pay would add nothing, sync would not encode
        data.Add("infinite exp", Profile(u => u.Exp = float.PositiveInfinity));
        data.Add("negative money", Profile(u => u.Money = -5f));          // every sync answered 400
        data.Add("money past range", Profile(u => u.Coin = 3e38f));
        data.Add("negative job count", Profile(u => u.JobTaken = int.MinValue));
        data.Add("huge name", Profile(u => u.Username = new string('x', 100_000)));
        data.Add("control in name", Profile(u => u.Username = "u1\nforged log line"));
        data.Add("right-to-left override in name", Profile(u => u.Username = "u1\u202E00002"));
        // Cut off at several points of a valid file, down to the last byte (the message end).
        foreach (int cut in new[] { 1, 17, valid.Length / 3, valid.Length / 2, valid.Length - 5, valid.Length - 1 })
            data.Add("truncated to " + cut, valid[..cut]);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableProfiles))]
    public void LoadUser_UnreadableFile_KeepsItAsideAndStartsAFreshProfile(string label, byte[] content)
    {
        File.WriteAllBytes(folder.File(Config.File.User), content);
        Pref.LoggedIn = true;

        var user = account.LoadUser();

        Assert.NotNull(user);
        Assert.Equal(10000f, user.Money);
        Assert.Equal([101], user.Inventory);
        // The old bytes are kept whole under the recovery name, in the data folder.
        Assert.NotNull(Account.LastRecovery);
        Assert.StartsWith(Config.File.User + FileHelper.KeptAsideMarker, Account.LastRecovery);
        Assert.Equal(content, File.ReadAllBytes(folder.File(Account.LastRecovery)));
        // The fresh profile is in place and is what later loads return.
        Assert.Equal(user.UUID, account.LoadUser()!.UUID);
        Assert.False(Pref.LoggedIn, label);
        Assert.Equal(2, folder.Files().Length);
        Assert.Contains(folder.Errors(), e => e.Contains(Account.LastRecovery, StringComparison.Ordinal));
    }

    [Fact]
    public void LoadUser_TwoUnreadableFilesInARow_KeepsBoth()
    {
        File.WriteAllBytes(folder.File(Config.File.User), [1, 2, 3]);
        account.LoadUser();
        string first = Account.LastRecovery!;
        File.WriteAllBytes(folder.File(Config.File.User), [4, 5, 6]);

        account.LoadUser();

        Assert.NotEqual(first, Account.LastRecovery);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder.File(first)));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(folder.File(Account.LastRecovery!)));
    }

    [Fact]
    public void LoadUser_ReadableFile_RaisesNoRecovery()
    {
        File.WriteAllBytes(folder.File(Config.File.User), ValidProfileBytes());
        Pref.LoggedIn = true;

        var user = account.LoadUser();

        Assert.Equal("old-device", user!.UUID);
        Assert.Null(Account.LastRecovery);
        Assert.True(Pref.LoggedIn);
        Assert.Equal([Config.File.User], folder.Files());
    }

    [Theory]
    // Garbage.
    [InlineData(new byte[] { 0xFF, 0x00, 0x13 })]
    // Empty.
    [InlineData(new byte[0])]
    public void LoadData_UnreadableJobList_ReadsAsAbsentAndIsKeptAside(byte[] content)
    {
        File.WriteAllBytes(folder.File(Config.File.JobList), content);

        var list = FileHelper.LoadData<JobList>(Config.File.JobList, out string? keptAs);

        Assert.Null(list);
        Assert.False(FileHelper.CheckExists(Config.File.JobList));
        Assert.Equal(keptAs, FileHelper.LastKeptAside);
        Assert.Equal(content, File.ReadAllBytes(folder.File(keptAs!)));
        // The profile's recovery flag is the profile's alone.
        Assert.Null(Account.LastRecovery);
    }

    [Fact]
    public void LoadData_ProfileInTheJobListFile_ReadsAsAbsent()
    {
        File.WriteAllBytes(folder.File(Config.File.JobList), ValidProfileBytes());

        Assert.Null(FileHelper.LoadData<JobList>(Config.File.JobList));
        Assert.NotNull(FileHelper.LastKeptAside);
    }

    [Fact]
    public void LoadData_RecordTypeWithoutSaveFormat_LeavesTheFileAlone()
    {
        account.CreateUser();
        byte[] before = File.ReadAllBytes(folder.File(Config.File.User));

        Assert.Null(FileHelper.LoadData<InputSetting>(Config.File.User));

        Assert.Equal(before, File.ReadAllBytes(folder.File(Config.File.User)));
        Assert.Null(FileHelper.LastKeptAside);
        Assert.Single(folder.Errors());
    }

    [Fact]
    public void LoadData_MissingFile_IsNoneWithoutRecovery()
    {
        Assert.Null(FileHelper.LoadData<JobList>(Config.File.JobList));
        Assert.Null(FileHelper.LastKeptAside);
        Assert.Empty(folder.Files());
        Assert.Empty(folder.Errors());
    }
}
