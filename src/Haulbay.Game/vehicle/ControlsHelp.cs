using Haulbay.Engine;

/// <summary>The controls help panel: shown and hidden with F1 or its "?" button.</summary>
public class ControlsHelp : Component
{
    public GameObject? panel;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Flip() => panel?.SetActive(!IsOpen);

    /// <summary>The keyboard and gamepad lines of the panel: what, keyboard, gamepad.</summary>
    public static readonly (string What, string Keys, string Pad)[] Lines =
    [
        ("Gas", "W / Panah atas", "RT"),
        ("Rem", "S / Panah bawah", "LT"),
        ("Setir", "A, D / Panah kiri, kanan", "Stik kiri"),
        ("Rem tangan", "Spasi", "A"),
        ("Sein kiri / kanan", "Q / E", "LB / RB"),
        ("Klakson", "H", "B"),
        ("Lampu", "L", "X"),
        ("Kamera", "C", "Y"),
        ("Gigi R / N / D", "R / N / D (D dari N)", "D-pad atas / bawah"),
        ("Jeda", "Esc", "Start"),
        ("Bantuan", "F1", "-"),
    ];
}
