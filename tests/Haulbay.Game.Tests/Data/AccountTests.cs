/*
 * Checks how Account loads and saves the user profile, kept as a file in the data folder, and the
 * input layout, kept as JSON text through Pref. xUnit makes a new instance of the class for each
 * test, so every test gets its own GameDataHost and Account, and Dispose releases the host
 * afterwards.
 */
using Controller;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

public class AccountTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the data folder is set up before the account
    /// is made. Keep this order.
    /// </summary>
    private readonly GameDataHost folder = new();
    private readonly Account account = new(Config.File.User, Config.File.Inventory);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void LoadUser_NoFile_CreatesAndWritesTheStartingProfile()
    {
        var user = account.LoadUser();

        Assert.NotNull(user);
        Assert.Equal(10000f, user.Money);
        Assert.Equal(3f, user.Coin);
        Assert.Equal(1f, user.Exp);
        Assert.Equal(0, user.JobTaken);
        Assert.Equal(0f, user.Rating);
        Assert.Equal([101], user.Inventory);
        Assert.Matches("^u[0-9]{5}$", user.Username);
        // The tag is four digits from 0 to 8; a 9 does not match.
        Assert.Matches("^[0-8]{4}$", user.Tag);
        Assert.True(File.Exists(folder.File(Config.File.User)));
        // Nothing is written under the inventory name.
        Assert.Equal([Config.File.User], folder.Files());

        // UUID, name and tag are the parts that tell one new profile from another, so getting them
        // again shows that the second load read the file and did not create a fresh user.
        var again = account.LoadUser()!;
        Assert.Equal((user.UUID, user.Username, user.Tag), (again.UUID, again.Username, again.Tag));
    }

    [Fact]
    public void SaveUser_ThenLoadUser_ReturnsTheSavedProfile()
    {
        var user = account.CreateUser();
        user.Money = 777.25f;
        user.Inventory!.Add(102);
        user.JobTaken = 3;

        Assert.True(account.SaveUser(user));

        SaveFileFormatTests.AssertSameUser(user, account.LoadUser()!);
    }

    [Fact]
    public void LoadInputSetting_NothingStored_GivesTheDefaults()
    {
        var s = account.LoadInputSetting("-");

        Assert.Equal((1, 150f, 200f, 150f, 0.5f, 1f), (s.Type, s.Steer_Size, s.Gas_Size, s.Brake_Size, s.InputOpacity, s.TiltSensitivity));
        // The defaults hold empty position arrays, whereas stored text that omits them gives null,
        // as the Type-only test shows. Readers must handle both.
        Assert.Empty(s.Steer_Position!);
        Assert.Empty(s.Gas_Position!);
    }

    [Fact]
    public void SaveInputSetting_ThenLoad_ReturnsTheStoredValues()
    {
        var stored = new InputSetting { Type = 3, Steer_Size = 120f, Gas_Size = 90.5f, Brake_Size = 80f, InputOpacity = 0.25f, TiltSensitivity = 2f, Steer_Position = [1f, 2f], Gas_Position = [-3.5f] };

        account.SaveInputSetting(stored);
        var back = account.LoadInputSetting("-");

        // Comparing the JSON text covers the contents of the position arrays, which would
        // otherwise be compared by reference.
        Assert.Equal(Sollum.Json.ToJson(stored), Sollum.Json.ToJson(back));
        // Pins the stored form too: Type comes first and 120f is written as 120.
        Assert.StartsWith("{\"Type\":3,\"Steer_Size\":120,", Pref.GetSavedInputSetting(""));
    }

    [Fact]
    public void LoadInputSetting_StoredTextWithOnlyType_LeavesTheRestAtZero()
    {
        // Text that parses is taken as it is, and the defaults are not merged in. Steer_Size
        // therefore becomes 0 and not 150.
        Pref.SaveSavedInputSetting("{\"Type\":2}");

        var s = account.LoadInputSetting("-");

        Assert.Equal((2, 0f, 0f, 0f, 0f), (s.Type, s.Steer_Size, s.Gas_Size, s.Brake_Size, s.InputOpacity));
        Assert.Null(s.Steer_Position);
    }

    [Theory]
    // Cut off.
    [InlineData("{\"Type\":2,")]
    // Not JSON.
    [InlineData("-")]
    // Empty.
    [InlineData("")]
    // JSON null.
    [InlineData("null")]
    // A member of the wrong type.
    [InlineData("{\"Type\":\"two\"}")]
    // An array where an object belongs.
    [InlineData("[1,2,3]")]
    public void LoadInputSetting_StoredTextNotALayout_GivesTheDefaults(string stored)
    {
        Pref.SaveSavedInputSetting(stored);

        var s = account.LoadInputSetting("-");

        // The fallback is all or nothing: the cut-off text names Type 2, yet Type comes back as
        // the default 1.
        Assert.Equal((1, 150f, 200f, 0.5f), (s.Type, s.Steer_Size, s.Gas_Size, s.InputOpacity));
    }
}
