using System.Numerics;

namespace Haulbay.Engine.UI;

/// <summary>
/// The root of a UI tree, covering the whole window. Layouts are written for a reference size of
/// 1280×720 units; the canvas scales by min(width / 1280, height / 720), so the reference box
/// always fits and the spare room goes to the longer side (800×600 gives a 1280×960 canvas,
/// 1920×1080 gives 1280×720 at 1.5 pixels per unit). Anchored widgets keep their anchors at any
/// window size. Canvases draw in ascending <see cref="SortOrder"/> (ties: the one enabled first
/// draws first); the topmost canvas is hit first.
/// </summary>
public sealed class Canvas : Component
{
    private static long sequence;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Window pixels per canvas unit, as of the last UI pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in units, as of the last UI pass.</summary>
    public Vector2 Size { get; internal set; }

    internal long Order;

    private RectTransform? rectTransform;

    /// <summary>The object's rectangle (added when missing; usable before Awake, inside scene builders).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        _ = RectTransform;
    }

    protected internal override void OnEnable()
    {
        Order = ++sequence;
        UiSystem.Get().Register(this);
    }

    protected internal override void OnDisable() => UiSystem.Current?.Unregister(this);

    /// <summary>The scale factor a window of that size gets.</summary>
    public static float ScaleFor(Vector2 window, Vector2 reference)
    {
        if (window.X <= 0 || window.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        return MathF.Min(window.X / reference.X, window.Y / reference.Y);
    }
}
