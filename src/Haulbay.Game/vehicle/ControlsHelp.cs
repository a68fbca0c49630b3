using Haulbay.Engine;

/// <summary>The controls help panel: shown and hidden with its key (F1), the pad's Back or its "?" button.</summary>
public class ControlsHelp : Component
{
    public GameObject? panel;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Flip() => panel?.SetActive(!IsOpen);

    /// <summary>The panel's lines, one per row of the bindings table: what, keys, pad.</summary>
    public static (string What, string Keys, string Pad)[] LinesFor(DriveBindings bindings)
    {
        var table = DriveBindings.Table;
        var lines = new (string, string, string)[table.Length];
        for (int i = 0; i < table.Length; i++)
            lines[i] = (table[i].Name, bindings.KeysText(table[i].Action), table[i].PadName);
        return lines;
    }
}
