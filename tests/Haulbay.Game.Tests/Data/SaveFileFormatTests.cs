/*
 * Pins down the stored form of the profile and the job list from three sides. Values are saved and
 * loaded through FileHelper, the bytes are read by NrbfDecoder, and one profile is compared byte
 * for byte with records built by NrbfTestEncoder. Profiles supplies the same cases to the round
 * trip and to the decoder test, so an edge case added there reaches both. AssertSameUser defines
 * when two profiles count as equal, and other test classes use it as well.
 */
using System.Formats.Nrbf;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

/// <summary>The save files' NRBF layout, checked with the framework's own decoder.</summary>
public class SaveFileFormatTests : IDisposable
{
    private readonly GameDataHost folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The first value names the case in failure messages. The cases cover the places where the
    /// layout varies: null or repeated strings, an empty list, and no list.
    /// </summary>
    public static TheoryData<string, User> Profiles() => new()
    {
        // A profile as a new player has it.
        { "new", new User { UUID = "3f2504e0-4f89-41d3-9a0c-0305e82c3301", Username = "u12345", Tag = "0812", Money = 10000f, Coin = 3f, Exp = 1f, JobTaken = 0, Rating = 0f, Inventory = [101] } },
        // Null strings, an empty inventory, odd float values.
        { "nulls", new User { UUID = null, Username = null, Tag = null, Money = -0.5f, Coin = float.MaxValue, Exp = float.Epsilon, JobTaken = int.MinValue, Rating = float.NaN, Inventory = [] } },
        // No inventory list at all.
        { "no list", new User { UUID = "x", Username = "", Tag = "", Money = 1.1f, Inventory = null } },
        // Repeated ids, non-ASCII text, the same text in two fields.
        { "repeats", new User { UUID = "perangkat-ü-ß-日本", Username = "Budi Santoso", Tag = "Budi Santoso", Money = 123456.78f, Coin = 2.23f, Exp = 500.33f, JobTaken = 42, Rating = 4.5f, Inventory = [101, 102, 101, 102, 102] } },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void UserFile_SavedAndLoaded_KeepsEveryField(string label, User user)
    {
        Assert.True(FileHelper.SaveData("profile", user), label);
        var back = FileHelper.LoadData<User>("profile");

        Assert.NotNull(back);
        AssertSameUser(user, back);
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void UserFile_DecodedByFrameworkDecoder_HasTheFormattersLayout(string label, User user)
    {
        byte[] bytes = FileHelper.GetByte(user);
        var root = NrbfDecoder.Decode(new MemoryStream(bytes), out var records);

        // ClassRecord is abstract and the decoder returns a derived type, so an exact type check
        // would fail.
        var cls = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal("User", cls.TypeName.FullName);
        Assert.True(cls.TypeNameMatches(typeof(User)), label);
        // The library is this game's assembly, so the class resolves by name.
        Assert.Equal(typeof(User).Assembly.FullName, cls.TypeName.AssemblyName!.FullName);
        // The order is part of the check. NRBF stores values in the order of the member names, so
        // moving a field changes the file.
        Assert.Equal(["UUID", "Username", "Tag", "Money", "Coin", "Exp", "JobTaken", "Rating", "Inventory"], cls.MemberNames);
        Assert.Equal(user.UUID, cls.GetString("UUID"));
        Assert.Equal(user.Money, cls.GetSingle("Money"));
        Assert.Equal(user.JobTaken, cls.GetInt32("JobTaken"));

        var list = cls.GetClassRecord("Inventory");
        // A missing list is stored as a null member and not as an empty list, so there is nothing
        // further to inspect.
        if (user.Inventory is null)
        {
            Assert.Null(list);
            return;
        }
        Assert.NotNull(list);
        Assert.True(list.TypeNameMatches(typeof(List<int>)));
        // The system class form of List<int>, as the formatter names it.
        Assert.Equal(NrbfTestEncoder.ListTypeMscorlib, list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(user.Inventory.Count, list.GetInt32("_size"));
        var items = Assert.IsAssignableFrom<SZArrayRecord<int>>(list.GetArrayRecord("_items"));
        // Together with _size this shows that the array is written without spare capacity: [101]
        // gives a size of 1 and an array of one entry.
        Assert.Equal(user.Inventory, items.GetArray());
        // Header, library, class, list, array, strings: nothing else.
        Assert.DoesNotContain(records.Values, r => r is ClassRecord c && c != cls && c != list);
    }

    [Fact]
    public void UserFile_Bytes_MatchTheRecordByRecordLayout()
    {
        var user = new User { UUID = "dev-1", Username = null, Tag = "0000", Money = 10f, Coin = 3f, Exp = 1f, JobTaken = 2, Rating = 0f, Inventory = [101, 102] };

        // Object ids follow the order of writing: 1 is the profile, 2 the library, 3 and 4 the two
        // strings, 5 the list and 6 its array. The null name takes no id. Ref(5) points forward,
        // because the list record comes after the profile that owns it. A change in numbering or
        // record order fails here even if the file still loads.
        byte[] expected = new NrbfTestEncoder()
            .Header(1).Library(2, typeof(User).Assembly.FullName!)
            .UserClass(1, 2)
            .String(3, "dev-1").Null().String(4, "0000")
            .Single(10f).Single(3f).Single(1f).Int32(2).Single(0f).Ref(5)
            .IntList(5, 6, 2, version: 0).IntArray(6, 101, 102)
            .End().ToArray();

        Assert.Equal(expected, FileHelper.GetByte(user));
    }

    [Theory]
    // Nothing offered.
    [InlineData(new int[0])]
    // The same job twice keeps both entries.
    [InlineData(new[] { 3, 3 })]
    // A full board of seven.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void JobListFile_SavedAndLoaded_KeepsTheList(int[] ids)
    {
        Assert.True(FileHelper.SaveData(Config.File.JobList, new JobList { List = [.. ids] }));

        var back = FileHelper.LoadData<JobList>(Config.File.JobList);

        Assert.NotNull(back);
        // Compares order and repeats too, so [3, 3] must not come back as [3].
        Assert.Equal(ids, back.List);
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(File.OpenRead(folder.File(Config.File.JobList))));
        Assert.Equal("JobList", root.TypeName.FullName);
        Assert.Equal(["List"], root.MemberNames);
    }

    [Fact]
    public void GetByte_OtherRecordType_Throws()
    {
        // GetByte refuses a type it has no layout for with an exception, so a new kind of save
        // record needs support there first.
        Assert.Throws<NotSupportedException>(() => FileHelper.GetByte(new InputSetting()));
    }

    /// <summary>
    /// Floats are compared by their bits, which is stricter than ==: NaN matches an identical NaN,
    /// while 0 and -0 differ. Inventories must agree in order and repeats, and a null list does not
    /// equal an empty one.
    /// </summary>
    internal static void AssertSameUser(User expected, User actual)
    {
        Assert.Equal(expected.UUID, actual.UUID);
        Assert.Equal(expected.Username, actual.Username);
        Assert.Equal(expected.Tag, actual.Tag);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Money), BitConverter.SingleToInt32Bits(actual.Money));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Coin), BitConverter.SingleToInt32Bits(actual.Coin));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Exp), BitConverter.SingleToInt32Bits(actual.Exp));
        Assert.Equal(expected.JobTaken, actual.JobTaken);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Rating), BitConverter.SingleToInt32Bits(actual.Rating));
        Assert.Equal(expected.Inventory, actual.Inventory);
    }
}
