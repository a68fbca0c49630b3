namespace Haulbay.Engine.UI;

/// <summary>
/// A text label in its object's rectangle. <see cref="FontSize"/> is in the object's units.
/// With <see cref="Wrap"/> the text breaks at spaces to the box width; with <see cref="BestFit"/>
/// it takes the largest whole size from <see cref="MaxSize"/> down to <see cref="MinSize"/> that fits
/// the box (measured with <see cref="UiServices.Measurer"/>). Line breaking and fitting are cached
/// and redone only when the text, the box or the sizes change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Wrap { get; set; } = true;
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 40f;

    /// <summary>The size (object units) the last pass drew with; with best fit, the size it chose.</summary>
    public float ShownFontSize { get; private set; }

    /// <summary>The text as drawn by the last pass, line breaks included.</summary>
    public string ShownText { get; private set; } = "";

    internal override void Emit(UiDrawList list, UiRect rect, float alpha, float rotation, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(Value)) { ShownText = ""; return; }
        var (lines, size) = layout.Get(this, rect.Width, rect.Height, pixelsPerUnit, UiServices.Measurer);
        ShownText = lines;
        ShownFontSize = size;
        var color = FinalColor(alpha);
        if (color.A <= 0.001f) return;
        ref var c = ref list.Add(UiDrawKind.Text);
        c.Position = rect.Min;
        c.Size = rect.Size;
        c.Color = color;
        c.Text = lines;
        c.FontSize = size * pixelsPerUnit;
        c.Align = Align;
        c.VAlign = VAlign;
        c.Rotation = rotation;
        c.Wrap = false; // already broken into lines
    }
}
