using System.Text.Json;
using System.Text.Json.Nodes;

namespace Haulbay.Engine;

/// <summary>
/// Stored preferences: integers, floats and strings by key, kept in a JSON file in the data folder.
/// Changes are written atomically at the end of the frame in which they were made. A file that
/// is not valid JSON is kept aside and the preferences start empty.
/// </summary>
internal sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    private readonly string path;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool dirty;

    // After a failed write: the tick count before which no write is tried, and the current wait.
    private long retryAt;
    private int retryDelayMs;
    private const int FirstRetryMs = 1000, LastRetryMs = 60_000;

    public PrefsStore(string path)
    {
        this.path = path;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
            if (root["ints"] is JsonObject i)
                foreach (var (k, v) in i) if (v is JsonValue jv && jv.TryGetValue(out int n)) ints[k] = n;
            if (root["floats"] is JsonObject f)
                foreach (var (k, v) in f) if (v is JsonValue jv && jv.TryGetValue(out float n) && float.IsFinite(n)) floats[k] = n;
            if (root["strings"] is JsonObject s)
                foreach (var (k, v) in s) if (v is JsonValue jv && jv.TryGetValue(out string? t) && t != null) strings[k] = t;
        }
        // ArgumentException: a key given twice in one object.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(path, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            Debug.LogError($"Stored preferences unreadable ({e.Message}); kept aside as {Path.GetFileName(aside)}");
        }
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public int GetInt(string key, int fallback) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback) => floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback) => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        floats.Remove(key); strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value; dirty = true;
    }

    /// <summary>Stores a float; NaN and infinities cannot be written to the file and are refused (logged), keeping the old value.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogError($"Stored preference {key} not changed: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number");
            return;
        }
        ints.Remove(key); strings.Remove(key);
        floats[key] = value; dirty = true;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key); floats.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value; dirty = true;
    }

    public void DeleteKey(string key) => dirty |= ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        dirty = true;
    }

    public void FlushIfDirty()
    {
        if (!dirty) return;
        // After a failed write (full disk, read-only folder) wait before trying again, longer each
        // time, instead of writing and logging on every frame.
        if (retryAt != 0 && Environment.TickCount64 < retryAt) return;
        Save();
    }

    public void Save()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints),
            ["floats"] = ToObject(floats),
            ["strings"] = ToObject(strings),
        };
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
            retryAt = 0;
            retryDelayMs = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            retryDelayMs = retryDelayMs == 0 ? FirstRetryMs : Math.Min(LastRetryMs, retryDelayMs * 2);
            retryAt = Environment.TickCount64 + retryDelayMs;
            Debug.LogError($"Stored preferences not written (next try in {retryDelayMs / 1000} s): {e.Message}");
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> map)
    {
        var o = new JsonObject();
        foreach (var key in map.Keys.Order(StringComparer.Ordinal)) o[key] = JsonValue.Create(map[key]);
        return o;
    }
}
