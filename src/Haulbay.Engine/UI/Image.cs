namespace Haulbay.Engine.UI;

public enum ImageShape
{
    /// <summary>A rectangle with optional round corners, or the texture when one is set.</summary>
    Rectangle,
    /// <summary>A filled circle (ellipse) in the rectangle.</summary>
    Circle,
    /// <summary>A ring segment in the rectangle (countdowns, steering wheel rims).</summary>
    Ring,
}

/// <summary>A flat panel, a picture or a render texture (the minimap), tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }
    public RenderTexture? RenderTexture { get; set; }
    public ImageShape Shape { get; set; }

    /// <summary>Corner radius in the object's units.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in the object's units (0 = none).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Ring width in the object's units.</summary>
    public float RingThickness { get; set; } = 8f;

    /// <summary>Ring start angle in degrees (0 = right, clockwise on screen).</summary>
    public float RingStart { get; set; } = -90f;

    /// <summary>Ring sweep in degrees (360 = full ring).</summary>
    public float RingSweep { get; set; } = 360f;

    internal override void Emit(UiDrawList list, UiRect rect, float alpha, float rotation, float pixelsPerUnit)
    {
        var color = FinalColor(alpha);
        if (color.A > 0.001f)
        {
            ref var c = ref list.Add(KindFor());
            c.Position = rect.Min;
            c.Size = rect.Size;
            c.Color = color;
            c.Radius = CornerRadius * pixelsPerUnit;
            c.Rotation = Shape == ImageShape.Ring ? RingStart + rotation : rotation;
            c.Texture = Texture;
            c.RenderTexture = RenderTexture;
            if (Shape == ImageShape.Ring)
            {
                c.Thickness = RingThickness * pixelsPerUnit;
                c.Sweep = RingSweep;
            }
        }
        if (OutlineWidth > 0 && OutlineColor.A * alpha > 0.001f && Shape == ImageShape.Rectangle)
        {
            ref var o = ref list.Add(UiDrawKind.RectOutline);
            o.Position = rect.Min;
            o.Size = rect.Size;
            o.Color = OutlineColor.WithAlpha(OutlineColor.A * alpha);
            o.Radius = CornerRadius * pixelsPerUnit;
            o.Thickness = OutlineWidth * pixelsPerUnit;
        }
    }

    private UiDrawKind KindFor() => Shape switch
    {
        ImageShape.Circle => UiDrawKind.Circle,
        ImageShape.Ring => UiDrawKind.Ring,
        _ => Texture != null || RenderTexture != null ? UiDrawKind.Image : UiDrawKind.Rect,
    };
}
