using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// Small widget makers for the driving HUD in the shared UI style. They only touch the objects'
/// own <see cref="RectTransform"/>s, never a component's Awake-set references, so they work inside
/// a scene build, where Awake waits until the builder returns.
/// </summary>
public static class HudKit
{
    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var rt = UiFactory.Node(parent, name);
        rt.Place(anchor, size, position, pivot);
        return rt;
    }

    public static Image Fill(RectTransform rt, Color color, float radius = UiStyle.SmallRadius, ImageShape shape = ImageShape.Rectangle, bool border = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Shape = shape;
        if (border)
        {
            img.OutlineColor = UiStyle.PanelBorder;
            img.OutlineWidth = UiStyle.BorderWidth;
        }
        return img;
    }

    public static Text Label(Transform parent, string text, float size, TextAlign align = TextAlign.Center, Color? color = null, string name = "Label")
    {
        var rt = UiFactory.Node(parent, name);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.MaxSize = size;
        t.MinSize = MathF.Min(size, 10f);
        t.BestFit = true;
        t.Align = align;
        t.Color = color ?? UiStyle.TextPrimary;
        return t;
    }

    /// <summary>A button with a tinted background (round when <paramref name="round"/>) and an optional caption.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string? caption = null,
        ButtonKind kind = ButtonKind.Secondary, bool round = false, float fontSize = UiStyle.FontSmall)
    {
        var rt = Node(parent, name, anchor, size, position);
        var img = Fill(rt, Color.White, round ? 0f : UiStyle.SmallRadius, round ? ImageShape.Circle : ImageShape.Rectangle);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = UiStyle.ButtonColors(kind);
        // HUD buttons are pressed by pointer and by their own keys, never by focus navigation.
        b.Navigable = false;
        if (caption != null)
        {
            var t = Label(rt.Transform, caption, fontSize, TextAlign.Center,
                kind == ButtonKind.Primary ? UiStyle.TextDark : UiStyle.TextPrimary, "Text");
            t.GameObject.GetComponent<RectTransform>()!.Stretch(6, 4, 6, 4);
        }
        return b;
    }

    /// <summary>A switch icon: a coloured plate with a caption, filling its button.</summary>
    public static GameObject Icon(Transform button, string name, string caption, bool on)
    {
        var rt = UiFactory.Node(button, name);
        rt.Stretch(3, 3, 3, 3);
        var img = Fill(rt, on ? UiStyle.Accent : UiStyle.Secondary, UiStyle.SmallRadius - 2f);
        img.RaycastTarget = false;
        var t = Label(rt.Transform, caption, 16f, TextAlign.Center, on ? UiStyle.TextDark : UiStyle.TextMuted, "Caption");
        t.GameObject.GetComponent<RectTransform>()!.Stretch(4, 2, 4, 2);
        return rt.GameObject;
    }
}
