using System.Numerics;

namespace Haulbay.Engine.UI;

/// <summary>
/// Builds widgets in the game's style. Each returns the main component; place it with its
/// <see cref="RectTransform"/> (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>).
/// Panels and labels stretch over their parent by default; buttons are <see cref="UiStyle.ButtonWidth"/>
/// × <see cref="UiStyle.ButtonHeight"/> at the parent's centre.
/// </summary>
public static class UiFactory
{
    /// <summary>A new root canvas (1280×720 reference) drawing above canvases of lower sort order.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty object with a rectangle, stretched over its parent.</summary>
    public static RectTransform Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>A flat rounded panel (deep navy by default) stretched over its parent.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, float radius = UiStyle.CornerRadius, bool border = true)
    {
        var rt = Node(parent, name);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color ?? UiStyle.Panel;
        img.CornerRadius = radius;
        if (border)
        {
            img.OutlineColor = UiStyle.PanelBorder;
            img.OutlineWidth = UiStyle.BorderWidth;
        }
        return img;
    }

    /// <summary>A text label stretched over its parent.</summary>
    public static Text Label(Transform parent, string text, float size = UiStyle.FontBody, TextAlign align = TextAlign.Left,
        Color? color = null, string name = "Label")
    {
        var rt = Node(parent, name);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color ?? UiStyle.TextPrimary;
        t.MaxSize = size;
        t.MinSize = MathF.Min(size, 12f);
        return t;
    }

    /// <summary>A button with a centred label that shrinks to fit; <paramref name="onClick"/> is added as a listener.</summary>
    public static Button Button(Transform parent, string text, Action? onClick = null, ButtonKind kind = ButtonKind.Primary,
        string? name = null, float fontSize = UiStyle.FontButton)
    {
        var rt = Node(parent, name ?? "Button " + text);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(UiStyle.ButtonWidth, UiStyle.ButtonHeight));
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = Color.White; // the colour block below gives the actual colours
        img.CornerRadius = UiStyle.SmallRadius;
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = UiStyle.ButtonColors(kind);
        var label = Label(rt.Transform, text, fontSize, TextAlign.Center, kind == ButtonKind.Primary ? UiStyle.TextDark : UiStyle.TextPrimary, "Text");
        label.RectTransform.Stretch(12, 6, 12, 6);
        label.BestFit = true;
        label.Wrap = false;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button (HUD controls) of the given diameter with a text or icon label.</summary>
    public static Button RoundButton(Transform parent, string text, float diameter = 96f, Action? onClick = null, ButtonKind kind = ButtonKind.Secondary)
    {
        var b = Button(parent, text, onClick, kind, "Round " + text, UiStyle.FontSmall);
        b.RectTransform.SizeDelta = new Vector2(diameter, diameter);
        ((Image)b.TargetGraphic!).Shape = ImageShape.Circle;
        return b;
    }

    /// <summary>A slider with a dark track, an orange fill and a round handle; vertical ones are 40 wide and 240 tall.</summary>
    public static Slider Slider(Transform parent, float min, float max, float value, bool wholeNumbers = false, string name = "Slider",
        SliderDirection direction = SliderDirection.LeftToRight)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var rt = Node(parent, name);
        rt.Place(new Vector2(0.5f, 0.5f), vertical ? new Vector2(40, 240) : new Vector2(360, 40));
        var track = Panel(rt.Transform, "Track", UiStyle.Track, 8f, border: false);
        var fillArea = Node(rt.Transform, "Fill Area");
        if (vertical)
        {
            track.RectTransform.Stretch(12, 0, 12, 0);
            fillArea.Stretch(12, 0, 12, 0);
        }
        else
        {
            track.RectTransform.Stretch(0, 12, 0, 12);
            fillArea.Stretch(0, 12, 0, 12);
        }
        var fill = Panel(fillArea.Transform, "Fill", UiStyle.Accent, 8f, border: false);
        var handleArea = Node(rt.Transform, "Handle Area");
        handleArea.Stretch();
        var handle = Node(handleArea.Transform, "Handle");
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = Color.White;
        var s = rt.GameObject.AddComponent<Slider>();
        s.Direction = direction;
        s.TargetGraphic = knob;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        handle.SizeDelta = vertical ? new Vector2(0, 36) : new Vector2(36, 0);
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// A vertical scroll list stretched over its parent: add rows under <see cref="ScrollRect.Content"/>
    /// (each with its own height); the content grows with them.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name = "Scroll", float spacing = UiStyle.Spacing, float padding = 0f)
    {
        var rt = Node(parent, name);
        var hitArea = rt.GameObject.AddComponent<Image>();
        hitArea.Color = Color.Clear; // catches wheel and drags between rows
        var sr = rt.GameObject.AddComponent<ScrollRect>();
        var content = Node(rt.Transform, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var vlg = content.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = spacing;
        vlg.PaddingLeft = vlg.PaddingRight = vlg.PaddingTop = vlg.PaddingBottom = padding;
        vlg.FitHeightToContent = true;
        sr.Content = content;
        return sr;
    }

    /// <summary>
    /// A window: a full-screen dimmer that swallows touches, with a centred panel of
    /// <paramref name="size"/> and an optional title bar. Keyboard focus stays inside while it is open.
    /// Put its content under <see cref="UiWindow.Body"/>.
    /// </summary>
    public static UiWindow Window(Transform parent, string name, Vector2 size, string? title = null, bool dim = true)
    {
        var root = Node(parent, name);
        var w = root.GameObject.AddComponent<UiWindow>();
        var blocker = root.GameObject.AddComponent<Image>();
        blocker.Color = dim ? UiStyle.Dim : Color.Clear;
        var panel = Panel(root.Transform, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
        w.Panel = panel;
        var body = Node(panel.Transform, "Body");
        if (title != null)
        {
            var t = Label(panel.Transform, title, UiStyle.FontHeading, TextAlign.Center, UiStyle.TextPrimary, "Title");
            t.RectTransform.AnchorMin = new Vector2(0, 1);
            t.RectTransform.AnchorMax = new Vector2(1, 1);
            t.RectTransform.Pivot = new Vector2(0.5f, 1);
            t.RectTransform.SizeDelta = new Vector2(-2 * UiStyle.Padding, 64);
            t.RectTransform.AnchoredPosition = new Vector2(0, -12);
            t.BestFit = true;
            w.Title = t;
            body.Stretch(UiStyle.Padding, UiStyle.Padding, UiStyle.Padding, 84);
        }
        else body.Stretch(UiStyle.Padding, UiStyle.Padding, UiStyle.Padding, UiStyle.Padding);
        w.Body = body;
        return w;
    }

    /// <summary>
    /// A full-screen page (a menu screen) stretched over its parent: a <see cref="UiWindow"/> with no
    /// dimmer or panel, so the keyboard and gamepad can move among its buttons.
    /// </summary>
    public static UiWindow Screen(Transform parent, string name, Color? background = null)
    {
        var root = Node(parent, name);
        var w = root.GameObject.AddComponent<UiWindow>();
        if (background is Color c)
        {
            var img = root.GameObject.AddComponent<Image>();
            img.Color = c;
        }
        w.Body = root;
        return w;
    }

    /// <summary>A transparent full-screen layer that swallows pointers (over whatever is below it).</summary>
    public static Image Blocker(Transform parent, string name = "Blocker")
    {
        var rt = Node(parent, name);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = Color.Clear;
        return img;
    }
}
