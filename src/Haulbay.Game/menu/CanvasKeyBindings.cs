using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The driving keys sub-window of the settings: every action with its two key slots. Clicking a
/// slot waits for the next key, which goes into that slot (a key another action has is swapped
/// over, never doubled); Escape stops waiting. "Bawaan" brings back the defaults. The keys are
/// edited on the settings window's copy (<see cref="CanvasSetting.keyBindings"/>) and stored with
/// its OK, like every other setting.
/// </summary>
public class CanvasKeyBindings : Component
{
    /// <summary>What a slot shows while it waits for a key.</summary>
    public const string WaitingText = "Tekan tombol...";

    public const string IntroText = "Klik kolom tombol, lalu tekan tombol baru. Esc membatalkan.";

    /// <summary>One action's row: its two slot buttons and their labels.</summary>
    public sealed class Row
    {
        public DriveAction Action;
        public Button[] Slots = [];
        public Text[] Labels = [];
    }

    public GameObject window = null!;
    public CanvasSetting setting = null!;
    public Button btnDefault = null!;
    public Button btnOk = null!;
    public Text txtHint = null!;
    public readonly List<Row> rows = [];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private Row? waitingRow;
    private int waitingSlot;
    private int doneFrame = -1;

    /// <summary>True while a slot waits for its key.</summary>
    public bool Waiting => waitingRow != null;

    protected override void Awake()
    {
        foreach (var row in rows)
            for (int s = 0; s < row.Slots.Length; s++)
            {
                var r = row;
                int slot = s;
                row.Slots[s].OnClick.AddListener(() => Wait(r, slot));
            }
        btnDefault.OnClick.AddListener(Defaults);
        btnOk.OnClick.AddListener(Hide);
    }

    public void Show()
    {
        window.SetActive(true);
        txtHint.Value = IntroText;
        Refresh();
    }

    public void Hide()
    {
        StopWaiting();
        window.SetActive(false);
    }

    /// <summary>The back key (the menu's, on Escape's release): stops waiting for a key, else closes the window. False when the window is not open.</summary>
    public bool CloseTop()
    {
        if (!window.ActiveSelf) return false;
        if (Waiting)
        {
            StopWaiting();
            txtHint.Value = IntroText;
            return true;
        }
        Hide();
        return true;
    }

    private void Wait(Row row, int slot)
    {
        // The key that filled a slot may also press the focused slot button (Enter, Space): not again.
        if (doneFrame == Time.FrameCount) return;
        waitingRow = row;
        waitingSlot = slot;
        txtHint.Value = DriveBindings.RowOf(row.Action).Name + ": " + WaitingText;
        Refresh();
    }

    private void StopWaiting()
    {
        waitingRow = null;
        doneFrame = Time.FrameCount;
        Refresh();
    }

    private void Defaults()
    {
        StopWaiting();
        setting.keyBindings = DriveBindings.Defaults();
        txtHint.Value = "Semua tombol kembali ke bawaan.";
        Refresh();
    }

    protected override void Update()
    {
        if (waitingRow is not { } row) return;
        foreach (var key in AllKeys)
        {
            // Escape is the menu's back key: its release stops the wait (see CloseTop).
            if (key == Key.None || key == Key.Escape || !Input.GetKeyDown(key)) continue;
            Take(row, waitingSlot, key);
            return;
        }
    }

    private void Take(Row row, int slot, Key key)
    {
        var b = setting.keyBindings;
        var name = DriveBindings.RowOf(row.Action).Name;
        var had = b.ActionOf(key);
        var old = b.KeyAt(row.Action, slot);
        if (!b.Assign(row.Action, slot, key))
            txtHint.Value = DriveBindings.KeyName(key) + " tidak bisa dipakai untuk " + name + ".";
        else if (had is DriveAction other && other != row.Action)
            txtHint.Value = DriveBindings.KeyName(key) + " kini untuk " + name + "; " + DriveBindings.RowOf(other).Name
                + (old == Key.None ? " tanpa tombol." : " pakai " + DriveBindings.KeyName(old) + ".");
        else
            txtHint.Value = DriveBindings.KeyName(key) + " kini untuk " + name + ".";
        StopWaiting();
    }

    /// <summary>Writes every slot's key (or the waiting text) into its label.</summary>
    public void Refresh()
    {
        var b = setting.keyBindings;
        foreach (var row in rows)
        {
            bool fixedRow = DriveBindings.RowOf(row.Action).Fixed;
            for (int s = 0; s < row.Slots.Length; s++)
            {
                bool waiting = ReferenceEquals(row, waitingRow) && s == waitingSlot;
                row.Labels[s].Value = waiting ? WaitingText : DriveBindings.KeyName(b.KeyAt(row.Action, s));
                row.Slots[s].Interactable = !fixedRow;
            }
        }
    }
}
