using System.Numerics;

namespace Haulbay.Engine.UI;

/// <summary>
/// A vertical scroll list: its object is the viewport (clipped), <see cref="Content"/> a direct
/// child anchored to the top whose height comes from its children (a <see cref="VerticalLayoutGroup"/>
/// with <see cref="VerticalLayoutGroup.FitHeightToContent"/>). The wheel, a drag past the threshold
/// (which cancels the click of a row's button) and keyboard focus moving to a row off-screen scroll
/// it. The offset stays within 0 (top) and content height minus viewport height.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>How far the content is scrolled down from the top, in units (the content's Y position).</summary>
    public float ScrollOffset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (Content == null) return;
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, Math.Clamp(value, 0f, MaxOffset));
        }
    }

    /// <summary>The largest offset, as of the last pass.</summary>
    public float MaxOffset { get; private set; }

    private RectTransform? rectTransform;

    /// <summary>The object's rectangle (added when missing; usable before Awake, inside scene builders).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        _ = RectTransform;
        if (GetComponent<RectMask>() == null) GameObject.AddComponent<RectMask>();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!e.IsDragging || Content == null) return;
        float ppu = RectTransform.PixelsPerUnit.Y;
        if (ppu <= 0) return;
        // Window Y grows downward: dragging up moves the content up, i.e. scrolls further down.
        ScrollOffset -= e.Delta.Y / ppu;
    }

    public void OnScroll(PointerEventData e) => ScrollOffset -= e.ScrollDelta.Y * ScrollSensitivity;

    /// <summary>Scrolls the least distance that brings a window-pixel rectangle into the viewport.</summary>
    public void ScrollIntoView(UiRect windowRect)
    {
        var view = RectTransform.WindowRect;
        float ppu = RectTransform.PixelsPerUnit.Y;
        if (ppu <= 0) return;
        if (windowRect.Y < view.Y) ScrollOffset -= (view.Y - windowRect.Y) / ppu;
        else if (windowRect.YMax > view.YMax) ScrollOffset += (windowRect.YMax - view.YMax) / ppu;
    }

    /// <summary>Called by the pass before the content is placed: clamps the offset for the new sizes.</summary>
    internal void Clamp(float viewportHeight, float contentHeight)
    {
        MaxOffset = MathF.Max(0f, contentHeight - viewportHeight);
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        float y = Math.Clamp(p.Y, 0f, MaxOffset);
        if (y != p.Y) Content.AnchoredPosition = new Vector2(p.X, y);
    }
}
