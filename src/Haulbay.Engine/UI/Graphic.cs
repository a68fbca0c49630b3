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

    public RectTransform RectTransform { get; private set; } = null!;

    protected internal override void Awake()
    {
        RectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Adds this graphic's commands for a rectangle in window pixels, colours already multiplied by <paramref name="alpha"/>.</summary>
    internal abstract void Emit(UiDrawList list, UiRect rect, float alpha, float rotation, float pixelsPerUnit);

    internal Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * alpha);
    }
}
