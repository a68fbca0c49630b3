using System.Numerics;

namespace Haulbay.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>What one UI draw command does.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle with rounded corners (radius 0 = square).</summary>
    Rect,
    /// <summary>A rectangle outline of <see cref="UiDrawCommand.Thickness"/> pixels.</summary>
    RectOutline,
    /// <summary>A texture or render texture stretched over the rectangle, tinted.</summary>
    Image,
    /// <summary>Text inside the rectangle, aligned, in the given font size (pixels).</summary>
    Text,
    /// <summary>Restrict later commands to the rectangle (nested clips intersect).</summary>
    PushClip,
    /// <summary>Undo the last <see cref="PushClip"/>.</summary>
    PopClip,
    /// <summary>A filled circle inside the rectangle (joystick knobs, indicators).</summary>
    Circle,
    /// <summary>A filled ring segment (steering wheel, countdown rings): <see cref="UiDrawCommand.Thickness"/> wide, from <see cref="UiDrawCommand.Rotation"/> degrees over <see cref="UiDrawCommand.Sweep"/>.</summary>
    Ring,
}

/// <summary>
/// One command, in window pixels (origin top left), already scaled from the canvas. Colours
/// carry the canvas group's alpha. <see cref="Rotation"/> turns images about their centre.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Position;   // top-left
    public Vector2 Size;
    public Color Color;
    public float Radius;
    public float Thickness;
    public float Rotation;
    public float Sweep;
    public Texture2D? Texture;
    public RenderTexture? RenderTexture;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public TextVAlign VAlign;
    public bool Wrap;
}

/// <summary>
/// The UI of one frame as a flat list of commands in draw order (back to front). The UI
/// toolkit fills it after LateUpdate; the backend draws it over the 3D view. Reused every
/// frame, so drawing the UI does not allocate.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ref UiDrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<UiDrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}

/// <summary>
/// Measures text in the font the backend draws with, so layouts fit their boxes. The headless
/// host uses <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>A measurer that assumes an average glyph width (0.55 em); close to common sans fonts.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}
