namespace Haulbay.Engine.UI;

/// <summary>
/// Marks a window (a panel that opens over others: a popup, the pause window, a menu screen).
/// Keyboard and gamepad focus move only among the widgets of the topmost open window (none open:
/// no keyboard focus, so the driving keys never press HUD buttons). A window with no widgets (a
/// loading screen) keeps the focus away from what lies below it. Windows opened and closed by
/// activating and deactivating their objects.
/// </summary>
public sealed class UiWindow : Component
{
    /// <summary>The window's panel, when built by <see cref="UiFactory.Window"/>.</summary>
    public Image? Panel { get; set; }

    /// <summary>The title label, when built with one.</summary>
    public Text? Title { get; set; }

    /// <summary>Where the window's content goes, when built by <see cref="UiFactory.Window"/>.</summary>
    public RectTransform? Body { get; set; }
}
