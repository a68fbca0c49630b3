/*
 * Turns the canvases' object trees into window rectangles and, on an emitting pass, into draw
 * commands. Layout sorts the canvases and starts VisitNode at each root; VisitNode records an
 * object and hands its children to VisitChild, which works out their rectangles and calls
 * VisitNode again. The walk refills hits, navs and windows back to front, and the pointer and
 * navigation code reads those lists afterwards, so an index into them holds only until the next
 * pass. ToWindow depends on canvasHeight and canvasScale, which must be set before a canvas is
 * walked.
 */
using System.Numerics;

namespace Haulbay.Engine.UI;

public sealed partial class UiSystem
{
    private struct HitEntry
    {
        public Graphic Graphic;
        public UiRect Rect;
        public UiRect Clip;
    }

    private struct NavEntry
    {
        public Selectable Selectable;
        public UiRect Rect;
        /// <summary>
        /// Index into windows of the nearest enclosing window, or -1 outside them; BuildScope keeps
        /// only entries that match the last index.
        /// </summary>
        public int Window;
    }

    private readonly List<HitEntry> hits = [];
    private readonly List<NavEntry> navs = [];
    private readonly List<UiWindow> windows = [];
    private long serial;
    private bool emitting;
    private float canvasHeight, canvasScale;
    private bool focusSeen;

    /// <summary>Colour of the keyboard focus ring.</summary>
    public Color FocusColor { get; set; } = UiStyle.Focus;

    private void Layout(bool emit)
    {
        serial = ++LastPassSerial;
        emitting = emit;
        hits.Clear();
        navs.Clear();
        windows.Clear();
        focusSeen = false;
        var list = UiServices.DrawList;
        // A pass that only measures leaves the previous draw commands in place.
        if (emit) list.Clear();
        var screen = Haulbay.Engine.Input.ScreenSize;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            float scale = Canvas.ScaleFor(screen, canvas.ReferenceResolution);
            var size = screen / scale;
            canvas.ScaleFactor = scale;
            canvas.Size = size;
            var ls = canvas.Transform.LocalScale;
            // A zero scale hides the canvas; any other root scale is ignored, since the walk
            // starts at Vector2.One.
            if (ls.X == 0 || ls.Y == 0) continue;
            canvasHeight = size.Y;
            canvasScale = scale;
            VisitNode(canvas.GameObject, canvas.RectTransform, new UiRect(0, 0, size.X, size.Y), Vector2.One, size,
                1f, true, true, UiRect.Infinite, -1, 0f);
        }
        // Focus is dropped when the walk did not meet the widget enabled, for example after its
        // panel was deactivated. A widget that is merely not interactable keeps it.
        if (!focusSeen) focused = null;
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is short and almost always already in order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            // Before is strict, so canvases that tie keep their relative order.
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Order < b.Order);

    /// <summary>
    /// Canvas Y grows upwards and window Y downwards, so the top edge becomes the origin. With
    /// height 720 and scale 1.5, a rectangle at Y 100 and 50 high starts at (720 - 150) * 1.5 = 855
    /// and is 75 high.
    /// </summary>
    private UiRect ToWindow(UiRect r) => new(r.X * canvasScale, (canvasHeight - r.YMax) * canvasScale, r.Width * canvasScale, r.Height * canvasScale);

    private void VisitNode(GameObject go, RectTransform? rt, UiRect rect, Vector2 accum, Vector2 localSize,
        float alpha, bool blocks, bool groupInteractable, UiRect clip, int window, float rotation)
    {
        var win = ToWindow(rect);
        var ppu = accum * canvasScale;
        if (rt != null)
        {
            rt.CanvasRect = rect;
            rt.WindowRect = win;
            rt.LocalSize = localSize;
            rt.PixelsPerUnit = ppu;
            rt.DrawRotation = rotation;
            rt.shownPass = serial;
        }

        bool mask = false;
        ScrollRect? scroll = null;
        var comps = go.Components;
        // This loop finishes before any graphic is emitted, so a group's alpha and a widget's tint
        // count even when their component comes after the graphic.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    groupInteractable &= g.Interactable;
                    break;
                case UiWindow w:
                    windows.Add(w);
                    window = windows.Count - 1;
                    break;
                case Selectable s:
                    // The canvas groups above are known here, so the walk up the parents is skipped.
                    bool usable = groupInteractable && s.Interactable;
                    if (s.TargetGraphic != null) s.TargetGraphic.Tint = s.StateTint(this, usable);
                    if (s.Navigable && usable)
                        navs.Add(new NavEntry { Selectable = s, Rect = win, Window = window });
                    if (s == focused) focusSeen = true;
                    break;
                case RectMask:
                    mask = true;
                    break;
                case ScrollRect sr:
                    scroll = sr;
                    break;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || !g.IsAlive) continue;
            // An empty rectangle passes whatever the overlap test says; other graphics outside the
            // clip are neither drawn nor hit.
            bool inClip = win.Overlaps(clip) || win.Width == 0 || win.Height == 0;
            if (emitting && inClip) g.Emit(UiServices.DrawList, win, alpha, rotation, ppu.Y);
            if (g.RaycastTarget && blocks && inClip) hits.Add(new HitEntry { Graphic = g, Rect = win, Clip = clip });
        }

        // Added before this object's own clip is pushed, so its mask cannot cut the ring off;
        // children draw over it.
        if (emitting && focused != null && focusVisible && focused.GameObject == go)
        {
            ref var ring = ref UiServices.DrawList.Add(UiDrawKind.RectOutline);
            float pad = 3f * ppu.Y;
            ring.Position = win.Min - new Vector2(pad, pad);
            ring.Size = win.Size + new Vector2(pad * 2, pad * 2);
            ring.Color = FocusColor.WithAlpha(FocusColor.A * alpha);
            ring.Thickness = MathF.Max(2f, 3f * ppu.Y);
            // Growing the radius by the padding keeps the corners concentric: radius 8 at 1.5
            // pixels per unit gives 12 + 4.5 = 16.5.
            ring.Radius = (focused.TargetGraphic is Image im ? im.CornerRadius : 0f) * ppu.Y + pad;
        }

        if (mask)
        {
            // Narrowed only now, so the mask limits the children and not the object's own
            // graphics.
            clip = clip.Intersect(win);
            if (emitting)
            {
                ref var push = ref UiServices.DrawList.Add(UiDrawKind.PushClip);
                push.Position = win.Min;
                push.Size = win.Size;
            }
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() != null) continue; // a nested canvas is a root of its own
            VisitChild(child, rect, accum, localSize, alpha, blocks, groupInteractable, clip, window, rotation, scroll);
        }

        // Must mirror the push above, after the last child, or the clip would spill onto later
        // siblings.
        if (mask && emitting) UiServices.DrawList.Add(UiDrawKind.PopClip);
    }

    private void VisitChild(GameObject child, UiRect parentRect, Vector2 parentAccum, Vector2 parentLocal,
        float alpha, bool blocks, bool groupInteractable, UiRect clip, int window, float rotation, ScrollRect? scroll)
    {
        var t = child.Transform;
        var s3 = t.LocalScale;
        if (s3.X == 0 || s3.Y == 0) return; // scaled to zero: hidden with everything below it
        var rt = child.GetComponent<RectTransform>();

        Vector2 aMin, aMax, pivot, sizeDelta;
        if (rt != null)
        {
            var vlg = child.GetComponent<VerticalLayoutGroup>();
            // Runs before the size is read because fitting to content rewrites SizeDelta. Arrange
            // itself still sees the LocalSize stored by an earlier pass.
            if (vlg != null && vlg.Enabled) vlg.Arrange(rt, parentLocal.Y);
            aMin = rt.AnchorMin; aMax = rt.AnchorMax; pivot = rt.Pivot; sizeDelta = rt.SizeDelta;
        }
        else
        {
            // A plain object inside a canvas fills its parent.
            aMin = Vector2.Zero; aMax = Vector2.One; pivot = new Vector2(0.5f); sizeDelta = Vector2.Zero;
        }

        var scale = new Vector2(s3.X, s3.Y);
        var localSize = (aMax - aMin) * parentLocal + sizeDelta;
        // Clamped before the position is read, so a correction shows in this pass. Only a direct
        // child of the ScrollRect's object gets here with scroll set.
        if (rt != null && scroll != null && scroll.Content == rt) scroll.Clamp(parentLocal.Y, localSize.Y * scale.Y);

        var lp = t.LocalPosition;
        var anchoredPos = new Vector2(lp.X, lp.Y);
        var anchorMinPt = parentRect.Min + aMin * parentRect.Size;
        var anchorMaxPt = parentRect.Min + aMax * parentRect.Size;
        // The offset is in parent units, hence parentAccum. For a parent from X 100 to 500 at
        // scale 2, full anchors, pivot 0.5 and offset 10 give 300 + 20 = 320.
        var pivotPos = Vector2.Lerp(anchorMinPt, anchorMaxPt, pivot) + anchoredPos * parentAccum;
        var accum = parentAccum * scale;
        var size = localSize * accum;
        var rect = UiRect.FromCorners(pivotPos - pivot * size, pivotPos + (Vector2.One - pivot) * size);

        var q = t.LocalRotation;
        // Angles add up down the tree, negated because window Y is flipped. Only the drawing angle
        // changes; rectangles stay axis-aligned.
        if (q.X != 0 || q.Y != 0 || q.Z != 0) rotation -= RectTransform.ZAngle(q);

        VisitNode(child, rt, rect, accum, localSize, alpha, blocks, groupInteractable, clip, window, rotation);
    }
}
