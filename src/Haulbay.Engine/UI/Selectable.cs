namespace Haulbay.Engine.UI;

/// <summary>
/// Base of the widgets a player operates (buttons, sliders): they can be made non-interactable,
/// show hover/pressed/disabled tints on <see cref="TargetGraphic"/>, and take keyboard and gamepad
/// focus (Tab, arrows, D-pad) inside the topmost open window. A widget scaled to zero, inactive, or
/// inside a non-interactable <see cref="CanvasGroup"/> cannot be operated.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows the state; the Image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Can take focus from the keyboard (default true).</summary>
    public bool Navigable { get; set; } = true;

    private RectTransform? rectTransform;

    /// <summary>The object's rectangle (added when missing; usable before Awake, inside scene builders).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal float PressedUntil;

    protected internal override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Image>();
    }

    /// <summary>Interactable itself, active and enabled, and not locked by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>True while this widget has keyboard focus.</summary>
    public bool IsFocused => UiSystem.Current?.Focused == this;

    /// <summary>Gives this widget keyboard focus (and shows the focus ring).</summary>
    public void Focus() => UiSystem.Get().SetFocus(this, visible: true);

    /// <summary>Enter, Space or the gamepad's A while focused.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow or D-pad press while focused; true when the widget used it (a slider's own axis).</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    internal Color StateTint(UiSystem ui, bool usable)
    {
        if (!usable) return Colors.Disabled;
        if (ui.IsHeldByPointer(this) || PressedUntil > Time.UnscaledTime) return Colors.Pressed;
        if (ui.Hovered == this || (ui.Focused == this && ui.FocusVisible)) return Colors.Highlighted;
        return Colors.Normal;
    }
}
