using System.Text.Json;
using Haulbay.Engine;
using Sollum;

namespace Controller;

/// <summary>
/// The profile store. The profile file is the authority: every change loads it, changes it and
/// writes the whole record back; callers put the returned record into <see cref="Pool.User"/>.
/// </summary>
public class Account
{
    /// <summary>Profile file name in the data folder.</summary>
    public string fileUser;

    /// <summary>Held for the store's shape; owned trucks live in the profile, so no such file is used.</summary>
    public string fileInventory;

    /// <summary>
    /// Name (in the data folder) under which an unreadable profile file was kept when
    /// <see cref="LoadUser"/> had to start a fresh profile; none otherwise. The main menu tells
    /// the player once and then sets it back to none.
    /// </summary>
    public static string? LastRecovery { get; set; }

    public Account(string fileUser, string fInven)
    {
        this.fileUser = fileUser;
        fileInventory = fInven;
    }

    /// <summary>Builds a new profile (new identity, starting balances, truck 101), writes it and returns it (also when the write failed).</summary>
    public User CreateUser()
    {
        var inventory = new List<int> { 101 };
        var user = new User
        {
            UUID = Gen.GetNewUUID(),
        };
        user.Username = Gen.GetNewUsername();
        user.Tag = Gen.GetNewTag();
        user.Money = Config.App.InitialMoney;
        user.Coin = Config.App.InitialCoin;
        user.Exp = 1f;
        user.JobTaken = 0;
        user.Inventory = inventory;
        FileHelper.SaveData(fileUser, user);
        return user;
    }

    /// <summary>
    /// The profile from the profile file; a new one when there is no file. When the file exists
    /// but does not decode, it is moved aside (never deleted), <see cref="LastRecovery"/> names
    /// it, the logged-in flag is cleared (the service has never seen the new identity) and a new
    /// profile is created. None only when the file exists but cannot be read at all; then
    /// nothing is written.
    /// </summary>
    public User? LoadUser()
    {
        if (!FileHelper.CheckExists(fileUser))
            return CreateUser();

        var user = FileHelper.LoadData<User>(fileUser, out string? keptAsideAs);
        if (user is not null)
            return user;
        // Still in place: it could not be read at all, or not be moved aside. Write nothing over it.
        if (FileHelper.CheckExists(fileUser))
            return null;
        if (keptAsideAs is null)
            return CreateUser(); // gone in the meantime: as on a device without a profile

        Debug.LogError("Profile could not be read; kept as " + keptAsideAs + ", starting a new profile");
        LastRecovery = keptAsideAs;
        Pref.LoggedIn = false;
        return CreateUser();
    }

    /// <summary>Writes <paramref name="user"/> as the profile file; false when the write failed (logged).</summary>
    public bool SaveUser(User user) => FileHelper.SaveData(fileUser, user);

    /// <summary>The default control layout: layout 1, sizes 150/200/150, half opacity, tilt 1.</summary>
    public static InputSetting DefaultInputSetting() => new()
    {
        Type = 1,
        Steer_Size = 150f,
        Gas_Size = 200f,
        Brake_Size = 150f,
        InputOpacity = 0.5f,
        TiltSensitivity = 1f,
        Steer_Position = [],
        Gas_Position = [],
    };

    /// <summary>
    /// The stored control layout, or the defaults when none is stored. A stored text that lacks a
    /// field leaves it at zero; a stored text that is not a valid layout gives the defaults.
    /// <paramref name="prefValue"/> is not used.
    /// </summary>
    public InputSetting LoadInputSetting(string prefValue)
    {
        string defaults = Json.ToJson(DefaultInputSetting());
        string stored = Pref.GetSavedInputSetting(defaults);
        try
        {
            var setting = Json.FromJson<InputSetting>(stored);
            if (setting is not null)
                return setting;
            Debug.LogError("Stored control layout is empty; using the defaults");
        }
        catch (JsonException e)
        {
            Debug.LogError(e.Message);
        }
        return DefaultInputSetting();
    }

    /// <summary>Stores the layout's JSON text in the preferences.</summary>
    public void SaveInputSetting(InputSetting inputSetting) =>
        Pref.SaveSavedInputSetting(Json.ToJson(inputSetting));
}
