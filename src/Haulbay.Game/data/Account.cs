using System.Text.Json;
using Haulbay.Contracts;
using Haulbay.Engine;
using Sollum;
using Sollum.MyHelper;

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
    public static string? LastRecovery
    {
        get => Pref.RecoveryNotice;
        set => Pref.RecoveryNotice = value;
    }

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
        SaveUser(user);
        return user;
    }

    /// <summary>The toast shown when progress could not be written (once per run of failures).</summary>
    public const string NotSavedToast = "Progres belum tersimpan: penyimpanan gagal. Dicoba lagi nanti.";

    // The profile as the game knows it when the file is behind: a write failed (full disk,
    // read-only folder) or was put off on purpose (fuelling). Profile operations use it instead
    // of the file, so nothing earned is lost, and it is written at the next chance and on quit.
    private static string? unsavedFile;
    private static User? unsaved;
    private static bool unsavedOnPurpose, failing, quitHooked;
    private static long retryAt;
    private static int retryDelayMs;

    /// <summary>True while the game holds profile changes that the file does not have yet.</summary>
    public static bool HasUnsaved => unsaved is not null;

    /// <summary>Forgets what is held in memory without writing it (a new game data folder, tests).</summary>
    public static void ForgetUnsaved()
    {
        unsaved = null;
        unsavedFile = null;
        unsavedOnPurpose = failing = false;
        retryAt = 0;
        retryDelayMs = 0;
    }

    /// <summary>
    /// Holds <paramref name="user"/> as the profile without writing it now; <see cref="SaveUnsaved"/>
    /// (or quitting) writes it. For changes that come many times a second, such as fuel.
    /// </summary>
    public void HoldUnsaved(User user)
    {
        unsavedFile = fileUser;
        unsaved = user;
        unsavedOnPurpose = true;
        HookQuit();
    }

    /// <summary>Writes what is held in memory now; true when nothing is left unsaved.</summary>
    public bool SaveUnsaved() => unsaved is not { } held || unsavedFile != fileUser || SaveUser(held);

    /// <summary>
    /// The profile from the profile file; a new one when there is no file. When the file exists
    /// but does not decode, it is moved aside (never deleted), <see cref="LastRecovery"/> names
    /// it, the logged-in flag is cleared (the service has never seen the new identity) and a new
    /// profile is created. None only when the file exists but cannot be read at all; then
    /// nothing is written.
    /// </summary>
    public User? LoadUser()
    {
        if (unsaved is { } held && unsavedFile == fileUser)
        {
            // The file is behind: the held profile is the player's. Try to catch the file up,
            // but not more often than the back-off allows.
            if (!unsavedOnPurpose && Environment.TickCount64 >= retryAt)
                SaveUser(held);
            return held;
        }
        if (!FileHelper.CheckExists(fileUser))
            return CreateUser();

        var user = FileHelper.LoadData<User>(fileUser, out string? keptAsideAs);
        if (user is not null)
        {
            // A profile written without its truck list still owns the first truck: repair that
            // rather than lose the rest of the profile.
            if (user.Inventory is null)
            {
                user.Inventory = [101];
                if (Problem(user) is null)
                    SaveUser(user);
            }
            if (Problem(user) is not { } problem)
                return user;
            // It decodes but holds what the game cannot play with or the service would refuse
            // (NaN or negative money, a negative job count, a huge or garbled name): the same
            // recovery as a damaged file, so the player is told and the old file is kept.
            Debug.LogError("Profile holds values the game cannot use (" + problem + ")");
            keptAsideAs = FileHelper.KeepAside(fileUser);
        }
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

    /// <summary>What makes a decoded profile unusable, or none when every member is in range.</summary>
    public static string? Problem(User user) =>
        ProfileLimits.Check(user.UUID, user.Username, user.Tag, user.Money, user.Coin, user.Exp, user.JobTaken, user.Rating, user.Inventory);

    /// <summary>
    /// Writes <paramref name="user"/> as the profile file; false when the write failed (logged).
    /// A failed write is never silent and never loses the change: the player is told once, the
    /// profile is held in memory (later loads return it) and written at the next chance, with a
    /// growing pause between tries, and on quit.
    /// </summary>
    public bool SaveUser(User user) => SaveUser(user, holdOnFailure: true);

    /// <summary>
    /// Writes <paramref name="user"/>; with <paramref name="holdOnFailure"/> false a failed write
    /// changes nothing held in memory (for a copy the game may refuse, such as the service's).
    /// </summary>
    public bool SaveUser(User user, bool holdOnFailure)
    {
        if (FileHelper.SaveData(fileUser, user))
        {
            if (unsavedFile == fileUser) ForgetUnsaved();
            // Counted beside the profile: the account service keeps the money and coins of the
            // copy that changed last (the profile file's own format stays as it is).
            SyncState.Count(fileUser, user);
            return true;
        }
        if (!holdOnFailure)
            return false;
        unsavedFile = fileUser;
        unsaved = user;
        unsavedOnPurpose = false;
        retryDelayMs = retryDelayMs == 0 ? 1000 : Math.Min(60_000, retryDelayMs * 2);
        retryAt = Environment.TickCount64 + retryDelayMs;
        if (!failing)
        {
            failing = true;
            AndroidTools.ShowAndroidToast(NotSavedToast);
        }
        HookQuit();
        return false;
    }

    private static void HookQuit()
    {
        if (quitHooked) return;
        quitHooked = true;
        Application.Quitting += static () =>
        {
            if (unsaved is { } held && unsavedFile is { } file && FileHelper.SaveData(file, held))
                ForgetUnsaved();
        };
    }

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
                return Repaired(setting);
            Debug.LogError("Stored control layout is empty; using the defaults");
        }
        catch (JsonException e)
        {
            Debug.LogError(e.Message);
        }
        return DefaultInputSetting();
    }

    // A stored number beyond the float range reads as infinity, which can be neither shown on a
    // slider nor written back: such members take their default, and the opacity stays a fraction.
    private static InputSetting Repaired(InputSetting setting)
    {
        var d = DefaultInputSetting();
        setting.Steer_Size = Finite(setting.Steer_Size, d.Steer_Size);
        setting.Gas_Size = Finite(setting.Gas_Size, d.Gas_Size);
        setting.Brake_Size = Finite(setting.Brake_Size, d.Brake_Size);
        setting.InputOpacity = Math.Clamp(Finite(setting.InputOpacity, d.InputOpacity), 0f, 1f);
        setting.TiltSensitivity = Finite(setting.TiltSensitivity, d.TiltSensitivity);
        setting.Steer_Position = FinitePositions(setting.Steer_Position);
        setting.Gas_Position = FinitePositions(setting.Gas_Position);
        return setting;
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    private static float[]? FinitePositions(float[]? values)
    {
        if (values is null)
            return null;
        foreach (float v in values)
        {
            if (!float.IsFinite(v))
                return [];
        }
        return values;
    }

    /// <summary>Stores the layout's JSON text in the preferences.</summary>
    public void SaveInputSetting(InputSetting inputSetting) =>
        Pref.SaveSavedInputSetting(Json.ToJson(inputSetting));
}
