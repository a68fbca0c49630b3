using System.Globalization;
using System.Text;
using System.Text.Json;
using Haulbay.Engine;
using Haulbay.Engine.Net;

namespace Controller;

/// <summary>
/// What the game keeps beside each profile for the account service, in one small file next to
/// the profile file (its name plus ".sync"), owner-only (0600 on Unix) because it holds the
/// device key: per identity, the change count, what the profile looked like when last counted,
/// and the device key once the service gave one. The profile file itself keeps its format.
///
/// The change count goes up by one whenever a profile reaches the store (or a request) with
/// other money, coins, experience, deliveries, trucks, name or tag than when last counted; a
/// profile first seen here starts at 0, so a fresh install never outranks the service's copy.
/// Taking over the service's copy takes over its count. The service keeps the money and coins
/// of whichever copy counted more.
/// </summary>
public static class SyncState
{
    /// <summary>The file's stored form.</summary>
    public sealed class Record
    {
        public Dictionary<string, Entry>? Profiles;
    }

    /// <summary>One identity's counter, last counted look and device key.</summary>
    public sealed class Entry
    {
        public long Changes;
        public string? Seen;
        public string? DeviceKey;
    }

    private static readonly object gate = new();

    /// <summary>The state file of the profile file <paramref name="profileFile"/> (a name in the data folder).</summary>
    public static string FileFor(string profileFile) => profileFile + ".sync";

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
            var state = Load(profileFile);
            string seen = Look(user);
            if (!state.TryGetValue(uuid, out var entry))
            {
                state[uuid] = entry = new Entry { Changes = 0, Seen = seen };
                Save(profileFile, state);
            }
            else if (entry.Seen != seen)
            {
                entry.Changes++;
                entry.Seen = seen;
                Save(profileFile, state);
            }
            return entry.Changes;
        }
    }

    /// <summary>The count as stored, without counting anything; 0 for an identity not seen yet.</summary>
    public static long Peek(string profileFile, string? uuid)
    {
        if (uuid is null)
            return 0;
        lock (gate)
            return Load(profileFile).TryGetValue(uuid, out var e) ? e.Changes : 0;
    }

    /// <summary>Records <paramref name="user"/> as counted at <paramref name="changes"/>: the game has taken over (or merged into) the service's copy.</summary>
    public static void Adopt(string profileFile, User user, long changes)
    {
        if (user.UUID is not { } uuid)
            return;
        lock (gate)
        {
            var state = Load(profileFile);
            if (!state.TryGetValue(uuid, out var entry))
                state[uuid] = entry = new Entry();
            entry.Changes = changes;
            entry.Seen = Look(user);
            Save(profileFile, state);
        }
    }

    /// <summary>The device key the service gave <paramref name="uuid"/>, or none.</summary>
    public static string? DeviceKey(string profileFile, string? uuid)
    {
        if (uuid is null)
            return null;
        lock (gate)
            return Load(profileFile).TryGetValue(uuid, out var e) ? e.DeviceKey : null;
    }

    /// <summary>Keeps the device key the service gave <paramref name="uuid"/>; false when it could not be written (logged, never the key).</summary>
    public static bool KeepDeviceKey(string profileFile, string uuid, string key)
    {
        lock (gate)
        {
            var state = Load(profileFile);
            if (!state.TryGetValue(uuid, out var entry))
                state[uuid] = entry = new Entry();
            entry.DeviceKey = key;
            return Save(profileFile, state);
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

    private static Dictionary<string, Entry> Load(string profileFile)
    {
        string path = PathOf(profileFile);
        try
        {
            if (!File.Exists(path))
                return new Dictionary<string, Entry>(StringComparer.Ordinal);
            var record = HttpJson.FromJson<Record>(File.ReadAllText(path, Encoding.UTF8));
            if (record?.Profiles is { } profiles)
                return new Dictionary<string, Entry>(profiles, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // An unreadable state file costs the counts (the service's copy then wins the money
            // once) and the key (writes are refused until the player's data comes back); the
            // profile itself is untouched.
            Debug.LogError("Sync state could not be read (" + e.GetType().Name + "); counting from 0");
        }
        return new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    // Written whole through a temporary file created owner-only, then renamed over the old one,
    // so the key is never readable by others, not even for a moment, and a failed write leaves
    // the old file whole.
    private static bool Save(string profileFile, Dictionary<string, Entry> state)
    {
        string path = PathOf(profileFile);
        string tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            var bytes = HttpJson.ToUtf8(new Record { Profiles = state });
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
            Debug.LogError("Sync state could not be written: " + e.Message);
            return false;
        }
    }
}
