using System.Globalization;
using System.Text;
using System.Text.Json;
using Haulbay.Engine;
using Haulbay.Engine.Net;

namespace Controller;

/// <summary>
/// What the game keeps beside each profile for the account service; the profile file itself keeps
/// its format. Per identity: the change count and what the profile looked like when last counted,
/// in the stored preferences (written out at once); and the device key once the service gave
/// one, in its own file next to the profile file (its name plus ".key"), owner-only (0600 on
/// Unix) and made only when there is a key.
///
/// The change count goes up by one whenever a profile reaches the store (or a request) with
/// other money, coins, experience, deliveries, trucks, name or tag than when last counted; a
/// profile first seen here starts at 0, so a fresh install never outranks the service's copy.
/// Taking over the service's copy takes over its count. The service keeps the money and coins
/// of whichever copy counted more.
/// </summary>
public static class SyncState
{
    /// <summary>The key file's stored form: device key by identity.</summary>
    public sealed class KeyRecord
    {
        public Dictionary<string, string>? Keys;
    }

    private const string changes_pref = "account.changes.";
    private const string seen_pref = "account.seen.";

    private static readonly object gate = new();

    /// <summary>The key file of the profile file <paramref name="profileFile"/> (a name in the data folder).</summary>
    public static string FileFor(string profileFile) => profileFile + ".key";

    /// <summary>
    /// The change count of <paramref name="user"/>, first counting it as a change when it differs
    /// from what was last counted. 0 for a profile without identity.
    /// </summary>
    public static long Count(string profileFile, User user)
    {
        if (user.UUID is not { } uuid)
            return 0;
        lock (gate)
        {
            string seen = Look(user);
            if (!PlayerPrefs.HasKey(seen_pref + uuid))
            {
                Store(uuid, 0, seen);
                return 0;
            }
            long changes = Peek(profileFile, uuid);
            if (PlayerPrefs.GetString(seen_pref + uuid) != seen)
                Store(uuid, ++changes, seen);
            return changes;
        }
    }

    /// <summary>The count as stored, without counting anything; 0 for an identity not seen yet.</summary>
    public static long Peek(string profileFile, string? uuid)
    {
        if (uuid is null)
            return 0;
        lock (gate)
        {
            return long.TryParse(PlayerPrefs.GetString(changes_pref + uuid, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;
        }
    }

    /// <summary>Records <paramref name="user"/> as counted at <paramref name="changes"/>: the game has taken over (or merged into) the service's copy.</summary>
    public static void Adopt(string profileFile, User user, long changes)
    {
        if (user.UUID is not { } uuid)
            return;
        lock (gate)
            Store(uuid, changes, Look(user));
    }

    // Written out at once: a count that fell back after a crash would let the service's money
    // win over changes made later on this device.
    private static void Store(string uuid, long changes, string seen)
    {
        PlayerPrefs.SetString(changes_pref + uuid, changes.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetString(seen_pref + uuid, seen);
        PlayerPrefs.Save();
    }

    /// <summary>The device key the service gave <paramref name="uuid"/>, or none.</summary>
    public static string? DeviceKey(string profileFile, string? uuid)
    {
        if (uuid is null)
            return null;
        lock (gate)
            return LoadKeys(profileFile).TryGetValue(uuid, out var key) ? key : null;
    }

    /// <summary>Keeps the device key the service gave <paramref name="uuid"/>; false when it could not be written (logged, never the key).</summary>
    public static bool KeepDeviceKey(string profileFile, string uuid, string key)
    {
        lock (gate)
        {
            var keys = LoadKeys(profileFile);
            keys[uuid] = key;
            return SaveKeys(profileFile, keys);
        }
    }

    // What the count follows, in one comparable text.
    private static string Look(User u)
    {
        var sb = new StringBuilder(96);
        sb.Append(u.Money.ToString("R", CultureInfo.InvariantCulture)).Append('|')
            .Append(u.Coin.ToString("R", CultureInfo.InvariantCulture)).Append('|')
            .Append(u.Exp.ToString("R", CultureInfo.InvariantCulture)).Append('|')
            .Append(u.JobTaken.ToString(CultureInfo.InvariantCulture)).Append('|');
        if (u.Inventory is { } trucks)
        {
            foreach (int id in trucks)
                sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append(',');
        }
        sb.Append('|').Append(u.Username).Append('|').Append(u.Tag);
        return sb.ToString();
    }

    private static string PathOf(string profileFile) => Application.PersistentDataPath + "/" + FileFor(profileFile);

    private static Dictionary<string, string> LoadKeys(string profileFile)
    {
        string path = PathOf(profileFile);
        try
        {
            if (!File.Exists(path))
                return new Dictionary<string, string>(StringComparer.Ordinal);
            var record = HttpJson.FromJson<KeyRecord>(File.ReadAllText(path, Encoding.UTF8));
            if (record?.Keys is { } keys)
                return new Dictionary<string, string>(keys, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Without its key this device's writes are refused until the file is readable again;
            // the file is not written over here, and the profile itself is untouched.
            Debug.LogError("Device key file could not be read (" + e.GetType().Name + ")");
        }
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    // Written whole through a temporary file created owner-only, then renamed over the old one,
    // so the key is never readable by others, not even for a moment, and a failed write leaves
    // the old file whole.
    private static bool SaveKeys(string profileFile, Dictionary<string, string> keys)
    {
        string path = PathOf(profileFile);
        string tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            var bytes = HttpJson.ToUtf8(new KeyRecord { Keys = keys });
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(fs.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            Debug.LogError("Device key file could not be written: " + e.Message);
            return false;
        }
    }
}
