using System.Text.Json;
using Haulbay.Engine;

/// <summary>
/// The driving keys and pad buttons, all in one table: every action's name, its default keys (two
/// slots), its pad button and whether it can be changed. An instance holds the player's keys
/// (stored in the preferences as JSON); the pad buttons stay as the table gives them. No key is
/// ever bound to two actions: <see cref="Assign"/> swaps, and a stored text that doubles a key
/// keeps it only on the first action.
/// </summary>
public sealed class DriveBindings
{
    /// <summary>Keys an action may have.</summary>
    public const int Slots = 2;

    /// <summary>One action's row: name for the player, default keys, pad button, and whether the player may change its keys.</summary>
    /// <param name="Action">What the row binds.</param>
    /// <param name="Name">The action's name in the help and the settings.</param>
    /// <param name="Key1">The first default key.</param>
    /// <param name="Key2">The second default key, or <see cref="Key.None"/>.</param>
    /// <param name="Pad">The pad button, or null where the pad uses a trigger or the stick (<paramref name="PadName"/> says which).</param>
    /// <param name="PadWithBack">The pad button counts only while Back is held (Back alone is the help).</param>
    /// <param name="PadName">The pad's part as the player sees it.</param>
    /// <param name="Fixed">The keys cannot be changed.</param>
    public sealed record Row(DriveAction Action, string Name, Key Key1, Key Key2, GamepadButton? Pad, bool PadWithBack, string PadName, bool Fixed = false);

    /// <summary>The bindings table, in the order the help and the settings list them.</summary>
    public static readonly Row[] Table =
    [
        new(DriveAction.Gas, "Gas", Key.W, Key.Up, null, false, "RT"),
        new(DriveAction.Brake, "Rem", Key.S, Key.Down, null, false, "LT"),
        new(DriveAction.SteerLeft, "Setir kiri", Key.A, Key.Left, null, false, "Stik kiri"),
        new(DriveAction.SteerRight, "Setir kanan", Key.D, Key.Right, null, false, "Stik kiri"),
        new(DriveAction.GearDrive, "Gigi D (maju)", Key.F, Key.None, null, false, "-"),
        new(DriveAction.GearNeutral, "Gigi N (netral)", Key.N, Key.None, null, false, "-"),
        new(DriveAction.GearReverse, "Gigi R (mundur)", Key.R, Key.None, null, false, "-"),
        new(DriveAction.GearUp, "Gigi naik", Key.LeftShift, Key.None, GamepadButton.DPadUp, false, "D-pad atas"),
        new(DriveAction.GearDown, "Gigi turun", Key.LeftControl, Key.None, GamepadButton.DPadDown, false, "D-pad bawah"),
        new(DriveAction.Handbrake, "Rem tangan", Key.Space, Key.None, GamepadButton.A, false, "A"),
        new(DriveAction.SignLeft, "Sein kiri", Key.Q, Key.None, GamepadButton.LeftBumper, false, "LB"),
        new(DriveAction.SignRight, "Sein kanan", Key.E, Key.None, GamepadButton.RightBumper, false, "RB"),
        new(DriveAction.Hazard, "Lampu hazard", Key.X, Key.None, GamepadButton.DPadRight, false, "D-pad kanan"),
        new(DriveAction.Headlight, "Lampu depan", Key.L, Key.None, GamepadButton.X, false, "X"),
        new(DriveAction.Wiper, "Wiper", Key.V, Key.None, GamepadButton.DPadLeft, false, "D-pad kiri"),
        new(DriveAction.Engine, "Mesin hidup/mati", Key.I, Key.None, GamepadButton.A, true, "Back + A"),
        new(DriveAction.Horn, "Klakson", Key.H, Key.None, GamepadButton.B, false, "B"),
        new(DriveAction.Camera, "Kamera", Key.C, Key.None, GamepadButton.Y, false, "Y"),
        new(DriveAction.Driver, "Turun / naik", Key.T, Key.None, GamepadButton.B, true, "Back + B"),
        new(DriveAction.Passenger, "Panel penumpang", Key.P, Key.None, GamepadButton.LeftStick, false, "Tekan stik kiri"),
        new(DriveAction.LoadUnload, "Muat / Bongkar", Key.Enter, Key.None, GamepadButton.X, true, "Back + X"),
        new(DriveAction.Reset, "Pulihkan truk", Key.Backspace, Key.None, GamepadButton.RightStick, false, "Tekan stik kanan"),
        new(DriveAction.Help, "Bantuan", Key.F1, Key.None, GamepadButton.Back, false, "Back"),
        new(DriveAction.Mute, "Bisu", Key.M, Key.None, null, false, "-"),
        // Escape is the back key everywhere in the game; it is not for changing.
        new(DriveAction.Pause, "Jeda", Key.Escape, Key.None, GamepadButton.Start, false, "Start", Fixed: true),
    ];

    private static readonly int Count = Enum.GetValues<DriveAction>().Length;

    // keys[action * Slots + slot]; Key.None is an empty slot.
    private readonly Key[] keys = new Key[Count * Slots];

    private DriveBindings() { }

    /// <summary>The table's own keys.</summary>
    public static DriveBindings Defaults()
    {
        var b = new DriveBindings();
        foreach (var row in Table)
        {
            b.keys[(int)row.Action * Slots] = row.Key1;
            b.keys[(int)row.Action * Slots + 1] = row.Key2;
        }
        return b;
    }

    /// <summary>The player's keys from the preferences; the defaults when none are stored.</summary>
    public static DriveBindings Load() => FromJson(Pref.GetKeyBindings(""));

    /// <summary>Stores these keys in the preferences.</summary>
    public void Save() => Pref.SaveKeyBindings(ToJson());

    // The table's rows by action, for the per-frame look-ups.
    private static readonly Row[] byAction = ByAction();

    private static Row[] ByAction()
    {
        var rows = new Row[Count];
        foreach (var row in Table) rows[(int)row.Action] = row;
        return rows;
    }

    public static Row RowOf(DriveAction action) =>
        (uint)action < (uint)byAction.Length ? byAction[(int)action] : throw new ArgumentOutOfRangeException(nameof(action));

    /// <summary>The key in a slot of an action, or <see cref="Key.None"/>.</summary>
    public Key KeyAt(DriveAction action, int slot) => keys[(int)action * Slots + slot];

    /// <summary>True while any key of the action is held.</summary>
    public bool Held(DriveAction action)
    {
        int i = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
            if (keys[i + s] != Key.None && Input.GetKey(keys[i + s])) return true;
        return false;
    }

    /// <summary>True in the frame a key of the action went down.</summary>
    public bool Pressed(DriveAction action)
    {
        int i = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
            if (keys[i + s] != Key.None && Input.GetKeyDown(keys[i + s])) return true;
        return false;
    }

    /// <summary>The action a key is bound to, if any.</summary>
    public DriveAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == key) return (DriveAction)(i / Slots);
        return null;
    }

    /// <summary>Whether a key can be given to an action at all (Escape stays the back key; a fixed action keeps its key).</summary>
    public static bool CanAssign(DriveAction action, Key key) =>
        key != Key.None && key != Key.Escape && !RowOf(action).Fixed && Enum.IsDefined(key);

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of an action. When another slot has it already, that
    /// slot takes the key this slot had (a swap), so no key is ever doubled. Returns false (and
    /// changes nothing) for a key that cannot be assigned, or when the swap would leave a fixed
    /// action without its key.
    /// </summary>
    public bool Assign(DriveAction action, int slot, Key key)
    {
        if (!CanAssign(action, key) || slot < 0 || slot >= Slots) return false;
        int target = (int)action * Slots + slot;
        int other = Array.IndexOf(keys, key);
        if (other == target) return true;
        if (other >= 0)
        {
            if (RowOf((DriveAction)(other / Slots)).Fixed) return false;
            keys[other] = keys[target];
        }
        keys[target] = key;
        return true;
    }

    /// <summary>Empties a slot of an action that can be changed.</summary>
    public void Clear(DriveAction action, int slot)
    {
        if (!RowOf(action).Fixed) keys[(int)action * Slots + slot] = Key.None;
    }

    /// <summary>A copy to edit.</summary>
    public DriveBindings Clone()
    {
        var b = new DriveBindings();
        keys.CopyTo(b.keys, 0);
        return b;
    }

    public bool SameAs(DriveBindings other) => keys.AsSpan().SequenceEqual(other.keys);

    /// <summary>The keys of an action for the player: "W / Panah atas", or "-" with none.</summary>
    public string KeysText(DriveAction action)
    {
        var a = KeyAt(action, 0);
        var b = KeyAt(action, 1);
        if (a == Key.None && b == Key.None) return "-";
        if (a == Key.None) return KeyName(b);
        if (b == Key.None) return KeyName(a);
        return KeyName(a) + " / " + KeyName(b);
    }

    /// <summary>A key's name as the player sees it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.Space => "Spasi",
        Key.Enter => "Enter",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Up => "Panah atas",
        Key.Down => "Panah bawah",
        Key.Left => "Panah kiri",
        Key.Right => "Panah kanan",
        Key.LeftShift => "Shift kiri",
        Key.RightShift => "Shift kanan",
        Key.LeftControl => "Ctrl kiri",
        Key.RightControl => "Ctrl kanan",
        Key.LeftAlt => "Alt kiri",
        Key.RightAlt => "Alt kanan",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>JSON object of action name → key names, e.g. {"Gas":["W","Up"]}.</summary>
    public string ToJson()
    {
        var map = new Dictionary<string, string[]>();
        foreach (var row in Table)
            map[row.Action.ToString()] = [KeyAt(row.Action, 0).ToString(), KeyAt(row.Action, 1).ToString()];
        return JsonSerializer.Serialize(map);
    }

    /// <summary>
    /// Reads stored keys. What the text lacks, or cannot be read, keeps its default; a key that
    /// would be doubled stays with the action that comes first in the table, and the later slot
    /// goes empty. Text that is not a JSON object gives the defaults.
    /// </summary>
    public static DriveBindings FromJson(string json)
    {
        var b = Defaults();
        if (string.IsNullOrWhiteSpace(json)) return b;
        Dictionary<string, string[]?>? map;
        try { map = JsonSerializer.Deserialize<Dictionary<string, string[]?>>(json); }
        catch (JsonException) { return b; }
        if (map == null) return b;
        foreach (var row in Table)
        {
            if (row.Fixed || !map.TryGetValue(row.Action.ToString(), out var stored) || stored == null) continue;
            for (int s = 0; s < Slots; s++)
                b.keys[(int)row.Action * Slots + s] = s < stored.Length ? Parse(stored[s]) : Key.None;
        }
        // The fixed keys first, then the table's order: the first holder keeps a doubled key.
        var seen = new HashSet<Key>();
        foreach (var row in Table)
            if (row.Fixed) { seen.Add(row.Key1); seen.Add(row.Key2); }
        foreach (var row in Table)
        {
            if (row.Fixed) continue;
            for (int s = 0; s < Slots; s++)
            {
                int i = (int)row.Action * Slots + s;
                if (b.keys[i] != Key.None && !seen.Add(b.keys[i])) b.keys[i] = Key.None;
            }
        }
        return b;
    }

    private static Key Parse(string? name) =>
        // Names only: Enum.TryParse would also take "12" as a key.
        name != null && name.Length > 0 && !char.IsAsciiDigit(name[0]) && Enum.TryParse<Key>(name, false, out var k)
            && Enum.IsDefined(k) && k != Key.Escape ? k : Key.None;
}
