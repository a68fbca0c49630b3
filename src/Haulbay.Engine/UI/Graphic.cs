namespace Haulbay.Engine.UI;

/// <summary>
/// Something drawn in its object's rectangle. <see cref="RaycastTarget"/> graphics catch pointers
/// (even when fully transparent, so an invisible blocker swallows touches); the event goes to the
/// first handler on the object or its parents.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier a button or slider sets for its state (normal, hover, pressed, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    private RectTransform? rectTransform;

    /// <summary>The object's rectangle (added when missing; usable before Awake, inside scene builders).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        _ = RectTransform;
    }

    /// <summary>Adds this graphic's commands for a rectangle in window pixels, colours already multiplied by <paramref name="alpha"/>.</summary>
    internal abstract void Emit(UiDrawList list, UiRect rect, float alpha, float rotation, float pixelsPerUnit);

    internal Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * alpha);
    }
}
