/*
 * Checks the typed Pref properties against the raw PlayerPrefs values beneath them. Some tests
 * write through one side and read through the other, which pins the stored form as well as the
 * round trip. They share only the data folder, and that is new for each test.
 */
using Haulbay.Engine;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Tables;

public class PrefTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so each starts with cleared
    /// preferences and Dispose removes the folder afterwards.
    /// </summary>
    private readonly GameDataHost folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Accessors_NothingStored_GiveTheirDefaults()
    {
        Assert.True(Pref.FirstRun);
        Assert.False(Pref.LoggedIn);
        Assert.Equal(1, Pref.CurrentCarID);
        Assert.Equal(3, Pref.Setting_Quality);
        Assert.Equal(4, Pref.Setting_Render);
        Assert.Equal(0, Pref.LastRefreshJob);
        Assert.Equal(0, Pref.LastClaimGift);
        Assert.Equal(0, Pref.VersionCode);
        Assert.Equal("x", Pref.GetSavedInputSetting("x"));
    }

    [Theory]
    // Only exactly 1 is true.
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Flags_StoredInteger_ReadTrueOnlyForOne(int stored, bool expected)
    {
        // Written raw, because the property setters store only 0 or 1 and could not produce 2 or
        // -1.
        PlayerPrefs.SetInt(Config.Pref.FirstRun, stored);
        PlayerPrefs.SetInt(Config.Pref.LoggedIn, stored);

        Assert.Equal(expected, Pref.FirstRun);
        Assert.Equal(expected, Pref.LoggedIn);
    }

    [Fact]
    public void Flags_Written_AreStoredAsOneOrZero()
    {
        Pref.FirstRun = false;
        Pref.LoggedIn = true;

        // The fallback of 9 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(Config.Pref.FirstRun, 9));
        Assert.Equal(1, PlayerPrefs.GetInt(Config.Pref.LoggedIn, 9));
    }

    [Fact]
    public void LastRefreshJob_Written_LeavesLastClaimGiftAlone()
    {
        // The gift is written first: if both shared a key, it would read back as 99999.
        Pref.LastClaimGift = 1234;
        Pref.LastRefreshJob = 99999;

        Assert.Equal(1234, Pref.LastClaimGift);
        Assert.Equal(99999, Pref.LastRefreshJob);
    }

    [Fact]
    public void Keys_AreDistinctHexWithBetaSuffix()
    {
        string[] keys =
        [
            Config.Pref.SavedSettingInput, Config.Pref.Setting_Quality, Config.Pref.Setting_Render,
            Config.Pref.Version, Config.Pref.FirstRun, Config.Pref.LoggedIn,
            Config.Pref.CurrentCarID, Config.Pref.LastRefreshJob, Config.Pref.LastClaimGift,
            Config.Pref.KeyBindings,
        ];

        Assert.All(keys, k => Assert.Matches("^[0-9a-f]{32}-beta$", k));
        // A repeated key would make two settings overwrite each other.
        Assert.Equal(keys.Length, keys.Distinct().Count());
    }
}
