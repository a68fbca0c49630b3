using Haulbay.Engine;

/// <summary>
/// Typed accessors of the stored preferences. A boolean is stored as 1 or 0 and reads true only
/// when the stored integer is exactly 1; a value never written reads as its default.
/// </summary>
public static class Pref
{
    /// <summary>No profile has been created on this device yet. Default true.</summary>
    public static bool FirstRun
    {
        get => GetBool(Config.Pref.FirstRun, true);
        set => SetBool(Config.Pref.FirstRun, value);
    }

    /// <summary>The account service has answered a login once. Default false.</summary>
    public static bool LoggedIn
    {
        get => GetBool(Config.Pref.LoggedIn, false);
        set => SetBool(Config.Pref.LoggedIn, value);
    }

    /// <summary>Catalog id of the selected truck. Default 1.</summary>
    public static int CurrentCarID
    {
        get => PlayerPrefs.GetInt(Config.Pref.CurrentCarID, 1);
        set => PlayerPrefs.SetInt(Config.Pref.CurrentCarID, value);
    }

    /// <summary>The paint chosen in the garage for truck <paramref name="carId"/>: 0 the factory paint (the default), else a palette entry.</summary>
    public static int GetTruckPaint(int carId) => PlayerPrefs.GetInt(TruckPaintKey(carId), 0);

    public static void SetTruckPaint(int carId, int paint) => PlayerPrefs.SetInt(TruckPaintKey(carId), paint);

    /// <summary>The key of a truck's paint: "Truck_Paint_" and the truck's catalog id.</summary>
    public static string TruckPaintKey(int carId) => "Truck_Paint_" + carId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Graphics quality level index. Default 3.</summary>
    public static int Setting_Quality
    {
        get => PlayerPrefs.GetInt(Config.Pref.Setting_Quality, 3);
        set => PlayerPrefs.SetInt(Config.Pref.Setting_Quality, value);
    }

    /// <summary>
    /// A quality level asked for on the command line for this run only: it wins over the stored
    /// level in the menu and in gameplay and is never written to the preferences. Choosing another
    /// level in the settings window and storing it with OK ends it. Null: the stored level holds.
    /// </summary>
    public static int? QualityOverride { get; set; }

    /// <summary>The quality level this run plays at: the run's override, else the stored level.</summary>
    public static int Quality => QualityOverride ?? Setting_Quality;

    /// <summary>Render distance step; the gameplay camera sees this × 35 m. Default 4.</summary>
    public static int Setting_Render
    {
        get => PlayerPrefs.GetInt(Config.Pref.Setting_Render, 4);
        set => PlayerPrefs.SetInt(Config.Pref.Setting_Render, value);
    }

    /// <summary>Sound volume in percent, 0..100. Default 80.</summary>
    public static int Setting_Sound
    {
        get => Math.Clamp(PlayerPrefs.GetInt(SoundKey, 80), 0, 100);
        set => PlayerPrefs.SetInt(SoundKey, Math.Clamp(value, 0, 100));
    }

    public const string SoundKey = "Setting_Sound";

    /// <summary>Applies the stored sound volume to every output.</summary>
    public static void ApplySound() => AudioVolume.Sound = Setting_Sound / 100f;

    /// <summary>
    /// Where an unusable profile was kept (a name in the data folder) until the menu has told the
    /// player; none when there is nothing to tell. Stored, so a quit before the menu loses nothing.
    /// </summary>
    public static string? RecoveryNotice
    {
        get
        {
            string v = PlayerPrefs.GetString(Config.Pref.RecoveryNotice, "");
            return v.Length == 0 ? null : v;
        }
        set
        {
            if (value is null) PlayerPrefs.DeleteKey(Config.Pref.RecoveryNotice);
            else PlayerPrefs.SetString(Config.Pref.RecoveryNotice, value);
        }
    }

    /// <summary>Unix time of the job board's last refresh; 0 forces a refresh.</summary>
    public static int LastRefreshJob
    {
        get => PlayerPrefs.GetInt(Config.Pref.LastRefreshJob, 0);
        set => PlayerPrefs.SetInt(Config.Pref.LastRefreshJob, value);
    }

    /// <summary>Unix time of the last successful gift redemption.</summary>
    public static int LastClaimGift
    {
        get => PlayerPrefs.GetInt(Config.Pref.LastClaimGift, 0);
        set => PlayerPrefs.SetInt(Config.Pref.LastClaimGift, value);
    }

    /// <summary>Stored version code; kept for the layout of the preferences, used by nothing.</summary>
    public static int VersionCode
    {
        get => PlayerPrefs.GetInt(Config.Pref.Version, 0);
        set => PlayerPrefs.SetInt(Config.Pref.Version, value);
    }

    /// <summary>JSON text of the control layout, or <paramref name="defVal"/> when none is stored.</summary>
    public static string GetSavedInputSetting(string defVal) =>
        PlayerPrefs.GetString(Config.Pref.SavedSettingInput, defVal);

    public static void SaveSavedInputSetting(string val) =>
        PlayerPrefs.SetString(Config.Pref.SavedSettingInput, val);

    /// <summary>JSON text of the player's driving keys, or <paramref name="defVal"/> when none is stored.</summary>
    public static string GetKeyBindings(string defVal) =>
        PlayerPrefs.GetString(Config.Pref.KeyBindings, defVal);

    public static void SaveKeyBindings(string val) =>
        PlayerPrefs.SetString(Config.Pref.KeyBindings, val);

    private static bool GetBool(string key, bool defaultValue) =>
        PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    private static void SetBool(string key, bool value) =>
        PlayerPrefs.SetInt(key, value ? 1 : 0);
}
