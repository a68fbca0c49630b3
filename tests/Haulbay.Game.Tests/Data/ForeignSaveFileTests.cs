using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

/// <summary>Save files laid out the way another conforming NRBF writer might lay them out.</summary>
public class ForeignSaveFileTests : IDisposable
{
    private readonly GameDataHost folder = new();

    public void Dispose() => folder.Dispose();

    private User? Load(byte[] bytes)
    {
        File.WriteAllBytes(folder.File("profile"), bytes);
        return FileHelper.LoadData<User>("profile");
    }

    private static NrbfTestEncoder UserValues(NrbfTestEncoder e, int listRef) => e
        .String(10, "dev-77").String(11, "u55555").String(12, "1234")
        .Single(2500.5f).Single(7f).Single(401f).Int32(9).Single(1.5f).Ref(listRef);

    private static void AssertExpected(User? user, params int[] inventory)
    {
        Assert.NotNull(user);
        Assert.Equal("dev-77", user.UUID);
        Assert.Equal("u55555", user.Username);
        Assert.Equal("1234", user.Tag);
        Assert.Equal(2500.5f, user.Money);
        Assert.Equal(7f, user.Coin);
        Assert.Equal(401f, user.Exp);
        Assert.Equal(9, user.JobTaken);
        Assert.Equal(1.5f, user.Rating);
        Assert.Equal(inventory, user.Inventory);
    }

    [Theory]
    // An old build's library name.
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    // A bare name with no version.
    [InlineData("SomethingElse")]
    public void LoadData_OtherLibraryName_Reads(string library)
    {
        var e = new NrbfTestEncoder().Header(1).Library(2, library).UserClass(1, 2);
        UserValues(e, 20).IntList(20, 21, 1).IntArray(21, 101).End();

        AssertExpected(Load(e.ToArray()), 101);
    }

    [Fact]
    public void LoadData_ListAsAClassOfItsOwnLibrary_Reads()
    {
        // The list in a library record of its own, beside the game's.
        var e = new NrbfTestEncoder().Header(1).Library(2, "Game").Library(3, "System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e")
            .UserClassWithListInLibrary(1, 2, 3);
        UserValues(e, 20).IntListInLibrary(20, 21, 2, 3).IntArray(21, 102, 101, 0).End();

        AssertExpected(Load(e.ToArray()), 102, 101);
    }

    [Fact]
    public void LoadData_ItemsLongerThanSize_ReadsOnlyTheFirstSizeEntries()
    {
        // A list grown to capacity 4 holding two trucks: the rest of the array is padding.
        var e = new NrbfTestEncoder().Header(1).Library(2, "Game").UserClass(1, 2);
        UserValues(e, 20).IntList(20, 21, 2).IntArray(21, 101, 102, 0, 0).End();

        AssertExpected(Load(e.ToArray()), 101, 102);
    }

    [Fact]
    public void LoadData_ListAndArrayWrittenBeforeTheirOwner_Reads()
    {
        // The array first, then the list, then the root object that refers back to the list.
        var e = new NrbfTestEncoder().Header(5).Library(2, "Game")
            .IntArray(8, 102, 101)
            .IntList(7, 8, 2, listType: NrbfTestEncoder.ListTypeCoreLib)
            .UserClass(5, 2, listType: NrbfTestEncoder.ListTypeCoreLib);
        UserValues(e, 7).End();

        AssertExpected(Load(e.ToArray()), 102, 101);
    }

    [Fact]
    public void LoadData_ArrayAfterListAfterOwner_ResolvesForwardReferences()
    {
        // Ids far apart and out of order; every reference points forward.
        var e = new NrbfTestEncoder().Header(100).Library(3, "Game").UserClass(100, 3);
        UserValues(e, 900).IntList(900, 50, 3).IntArray(50, 101, 101, 102).End();

        AssertExpected(Load(e.ToArray()), 101, 101, 102);
    }

    [Fact]
    public void LoadData_SharedStringsAndNulls_Reads()
    {
        // The name written once and referred to again for the tag; the identity is null.
        var e = new NrbfTestEncoder().Header(1).Library(2, "Game").UserClass(1, 2)
            .Null().String(4, "u10000").Ref(4)
            .Single(1f).Single(2f).Single(3f).Int32(4).Single(5f).Ref(6)
            .IntList(6, 7, 0).IntArray(7).End();

        var user = Load(e.ToArray());

        Assert.NotNull(user);
        Assert.Null(user.UUID);
        Assert.Equal("u10000", user.Username);
        Assert.Equal("u10000", user.Tag);
        Assert.Equal(3f, user.Exp);
        Assert.Empty(user.Inventory!);
    }

    [Fact]
    public void LoadData_NullInventory_ReadsAsNone()
    {
        var e = new NrbfTestEncoder().Header(1).Library(2, "Game").UserClass(1, 2)
            .String(3, "a").String(4, "b").String(5, "c")
            .Single(1f).Single(2f).Single(3f).Int32(4).Single(5f).Null().End();

        var user = Load(e.ToArray());

        Assert.NotNull(user);
        Assert.Null(user.Inventory);
        Assert.Equal("c", user.Tag);
    }

    [Fact]
    public void LoadData_ForeignJobList_Reads()
    {
        var bytes = new NrbfTestEncoder().Header(1).Library(9, "Other, Version=2.0.0.0")
            .JobListClass(1, 9).Ref(3)
            .IntList(3, 4, 3).IntArray(4, 5, 5, 2, 0, 0, 0, 0, 0).End().ToArray();
        File.WriteAllBytes(folder.File(Config.File.JobList), bytes);

        var list = FileHelper.LoadData<JobList>(Config.File.JobList);

        Assert.NotNull(list);
        Assert.Equal([5, 5, 2], list.List);
    }
}
