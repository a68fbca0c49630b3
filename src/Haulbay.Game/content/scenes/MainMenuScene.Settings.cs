/*
 * Builds the three settings windows: the main one, the one for control sizes and the one for
 * driving keys. BuildSettings creates them side by side under the same parent and stores their
 * controls in the given CanvasSetting, so the sliders must be stored before SettingValueLabels is
 * bound to them. SliderRow lays out the labelled sliders, LayoutPicture and Shape draw the small
 * pictures on the layout buttons, and BuildKeyBindings sizes its window from the table of driving
 * actions. All three windows end up hidden.
 */
using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Content.Scenes;

public static partial class MainMenuScene
{
    /// <summary>Quality levels the slider chooses between (the engine's level indices).</summary>
    public const int QualityMin = 0, QualityMax = 5;

    /// <summary>Render distance steps (× 35 m in the gameplay scene).</summary>
    public const int RenderMin = 1, RenderMax = 10;

    /// <summary>Sizes of the on-screen driving controls, in UI units.</summary>
    public const float ControlSizeMin = 100f, ControlSizeMax = 300f;

    private static void BuildSettings(Transform parent, CanvasSetting s, Button opener)
    {
        // The opener is an existing button handed in by the caller; it is only linked here, not
        // created.
        s.btnSetting = opener;

        var main = UiFactory.Window(parent, "Settings", new Vector2(860, 576), "Pengaturan");
        s.windowMain = main.GameObject;
        var body = main.Body!;
        // Rows start 86 units apart, which leaves 22 between the 64 high labels. The value labels
        // come back through the out parameters and are bound further down.
        var quality = SliderRow(body.Transform, "Kualitas Grafis", 0f, QualityMin, QualityMax, true, out var qualityValue);
        var render = SliderRow(body.Transform, "Jarak Pandang", 86f, RenderMin, RenderMax, true, out var renderValue);
        s.sliderQuality = quality;
        s.sliderRender = render;
        s.sliderSound = SliderRow(body.Transform, "Suara", 172f, 0, 100, true, out var soundValue);
        // The sound label goes straight to CanvasSetting; the other five value labels go to
        // SettingValueLabels, so the sound must not be looked for there.
        s.textSound = soundValue;

        var typeLabel = UiFactory.Label(body.Transform, "Tipe Kontrol", UiStyle.FontBody, TextAlign.Left, UiStyle.TextPrimary, "Type Label");
        typeLabel.RectTransform.Place(new Vector2(0, 1), new Vector2(240, 64), new Vector2(0, -258), new Vector2(0, 1));
        typeLabel.Wrap = false;
        typeLabel.BestFit = true;
        // Makes the button for layout n, counted from 1. The number picks the caption, the place,
        // the picture and, as n - 1, the entry in LayoutNames, so a new layout needs a name there
        // as well.
        Button TypeButton(int n)
        {
            var b = UiFactory.Button(body.Transform, "Tipe " + n.ToString(CultureInfo.InvariantCulture), null, ButtonKind.Secondary, "btnType" + n, UiStyle.FontBody);
            // Buttons are 176 wide and 188 apart: layouts 1, 2 and 3 start at 250, 438 and 626.
            b.RectTransform.Place(new Vector2(0, 1), new Vector2(176, 72), new Vector2(250 + (n - 1) * 188, -254), new Vector2(0, 1));
            // The image colour marks the chosen layout; the tints only brighten and darken it.
            b.Colors = new ColorBlock(Color.White, new Color(1.18f, 1.18f, 1.18f), new Color(0.8f, 0.8f, 0.8f), new Color(0.5f, 0.5f, 0.5f));
            var caption = b.GetComponentInChildren<Text>()!;
            caption.Color = UiStyle.TextPrimary;
            caption.Align = TextAlign.Left;
            // The left inset of 88 clears the picture: 8 margin, 72 picture, 8 gap. The caption
            // keeps to the upper part of the button and the layout's name to the lower.
            caption.RectTransform.Stretch(88, 30, 6, 6);
            caption.Wrap = false;
            caption.BestFit = true;
            var kind = UiFactory.Label(b.Transform, LayoutNames[n - 1], UiStyle.FontSmall, TextAlign.Left, UiStyle.TextPrimary, "Kind");
            kind.RectTransform.Stretch(88, 8, 6, 40);
            kind.Wrap = false;
            kind.BestFit = true;
            // The name lies over the button, so it lets the pointer through to it.
            kind.RaycastTarget = false;
            LayoutPicture(b.Transform, n);
            return b;
        }
        s.btnType1 = TypeButton(1);
        s.btnType2 = TypeButton(2);
        s.btnType3 = TypeButton(3);

        var note = UiFactory.Label(body.Transform, "Perubahan disimpan setelah menekan OK.", UiStyle.FontSmall, TextAlign.Left, UiStyle.TextMuted, "Note");
        note.RectTransform.Place(new Vector2(0, 1), new Vector2(760, 36), new Vector2(0, -346), new Vector2(0, 1));
        note.Wrap = false;
        note.BestFit = true;

        s.btnControlSize = UiFactory.Button(body.Transform, "Ukuran Kontrol", null, ButtonKind.Secondary, "btnControlSize");
        s.btnControlSize.RectTransform.Place(new Vector2(0, 0), new Vector2(300, 64), Vector2.Zero, new Vector2(0, 0));
        s.btnKeys = UiFactory.Button(body.Transform, "Atur Tombol", null, ButtonKind.Secondary, "btnKeys");
        // Starts 16 units after the control size button, which is 300 wide.
        s.btnKeys.RectTransform.Place(new Vector2(0, 0), new Vector2(260, 64), new Vector2(316, 0), new Vector2(0, 0));
        s.btnOk = UiFactory.Button(body.Transform, "OK", null, ButtonKind.Primary, "btnOk");
        s.btnOk.RectTransform.Place(new Vector2(1, 0), new Vector2(220, 64), Vector2.Zero, new Vector2(1, 0));

        // A sibling of the main window and not a child, so either can be shown while the other is
        // hidden.
        var size = UiFactory.Window(parent, "Control Size", new Vector2(780, 460), "Ukuran Kontrol");
        s.windowSize = size.GameObject;
        var sizeBody = size.Body!;
        // The three size sliders share the same limits, 100 to 300 in whole units, and start at
        // 100 until a value is set.
        s.sliderSize_Gas = SliderRow(sizeBody.Transform, "Gas", 0f, ControlSizeMin, ControlSizeMax, true, out var gasValue);
        s.sliderSize_Brake = SliderRow(sizeBody.Transform, "Rem", 86f, ControlSizeMin, ControlSizeMax, true, out var brakeValue);
        s.sliderSize_Handling = SliderRow(sizeBody.Transform, "Setir", 172f, ControlSizeMin, ControlSizeMax, true, out var steerValue);
        s.btnControlSizeOk = UiFactory.Button(sizeBody.Transform, "OK", null, ButtonKind.Primary, "btnControlSizeOk");
        s.btnControlSizeOk.RectTransform.Place(new Vector2(1, 0), new Vector2(220, 64), Vector2.Zero, new Vector2(1, 0));

        // BuildKeyBindings hides its own window, so only the other two are hidden at the end of
        // this method.
        s.keysWindow = BuildKeyBindings(parent, s);

        var labels = s.GameObject.AddComponent<SettingValueLabels>();
        // Needs the quality, render and size sliders already stored in s, so it comes after all of
        // them.
        labels.Bind(s, qualityValue, renderValue, gasValue, brakeValue, steerValue);

        // Hidden last, so the caption lookups and the binding above run while the windows are
        // still active.
        main.GameObject.SetActive(false);
        size.GameObject.SetActive(false);
    }

    /// <summary>What each control layout steers with, under its number on the settings buttons.</summary>
    public static readonly string[] LayoutNames = ["Panah", "Setir", "Joystick"];

    /// <summary>
    /// A small picture of the driving screen in a layout button: the screen's outline, the pedals
    /// at its bottom right, and at its bottom left what steers in that layout (two arrow buttons,
    /// a steering wheel or a stick), as the layouts stand in the gameplay scene.
    /// </summary>
    private static void LayoutPicture(Transform button, int type)
    {
        var screen = UiFactory.Node(button, "Picture");
        // Shapes inside are placed in this 72 by 44 area; the 88 inset of the button's texts
        // depends on its width.
        screen.Place(new Vector2(0, 0.5f), new Vector2(72, 44), new Vector2(8, 0), new Vector2(0, 0.5f));
        var frame = Shape(screen.Transform, "Screen", Vector2.Zero, new Vector2(72, 44), new Color(0.04f, 0.06f, 0.1f, 0.75f), ImageShape.Rectangle);
        frame.CornerRadius = 4f;
        frame.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        frame.OutlineWidth = 1.5f;
        var part = new Color(0.92f, 0.94f, 0.98f, 1f);
        // Brake and gas at the bottom right, gas the taller.
        Shape(screen.Transform, "Brake", new Vector2(50, 24), new Vector2(8, 12), new Color(0.9f, 0.35f, 0.3f), ImageShape.Rectangle);
        // Both pedals end 36 units from the top: the brake at 24 + 12, the gas at 20 + 16. They
        // share a base line, and the gas reaches 4 higher.
        Shape(screen.Transform, "Gas", new Vector2(60, 20), new Vector2(8, 16), new Color(0.95f, 0.62f, 0.2f), ImageShape.Rectangle);
        // Types 1 and 2 have their own case; any other number, 3 included, gets the joystick.
        switch (type)
        {
            case 1:
                Shape(screen.Transform, "Left", new Vector2(5, 26), new Vector2(10, 12), part, ImageShape.Rectangle);
                Shape(screen.Transform, "Right", new Vector2(18, 26), new Vector2(10, 12), part, ImageShape.Rectangle);
                break;
            case 2:
                // The ring's centre is at (17, 27), and the spoke, 22 wide from x 6, crosses it
                // there.
                var wheel = Shape(screen.Transform, "Wheel", new Vector2(5, 15), new Vector2(24, 24), part, ImageShape.Ring);
                wheel.RingThickness = 3f;
                Shape(screen.Transform, "Spoke", new Vector2(6, 26), new Vector2(22, 2.5f), part, ImageShape.Rectangle);
                break;
            default:
                Shape(screen.Transform, "Base", new Vector2(5, 16), new Vector2(22, 22), new Color(1f, 1f, 1f, 0.3f), ImageShape.Circle);
                // Knob and base share the centre (16, 27): 11 + 5 and 5 + 11 across. Added after
                // the half-clear base so that it lies on top.
                Shape(screen.Transform, "Knob", new Vector2(11, 22), new Vector2(10, 10), part, ImageShape.Circle);
                break;
        }
    }

    // A shape at a place inside the picture (from its top left, in UI units); never catches the pointer.
    private static Image Shape(Transform parent, string name, Vector2 topLeft, Vector2 size, Color color, ImageShape shape)
    {
        var rt = UiFactory.Node(parent, name);
        // Positions in the picture count downwards while the UI's y axis points up, so y changes
        // sign: (50, 24) is placed at (50, -24).
        rt.Place(new Vector2(0, 1), size, new Vector2(topLeft.X, -topLeft.Y), new Vector2(0, 1));
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Height of one action's row in the driving keys window.</summary>
    public const float KeyRowHeight = 29f;

    /// <summary>
    /// Builds the key window from DriveBindings.Table, two columns of actions with a button for
    /// each key slot, and returns its component. That component sits on the settings object, so
    /// hiding the window does not switch it off.
    /// </summary>
    private static CanvasKeyBindings BuildKeyBindings(Transform parent, CanvasSetting s)
    {
        var table = DriveBindings.Table;
        // Rounds up, so an odd action goes to the first column: 13 actions give 7 and 6. An empty
        // table gives 0, but then the loop that divides by it never runs.
        int perColumn = (table.Length + 1) / 2;
        const float nameW = 236f, slotW = 150f, gap = 10f, columnGap = 32f;
        // 236 + 2 * 160 = 556. The 2 assumes two key slots, while the loop below runs to
        // DriveBindings.Slots: a third slot would reach from 566 into the second column, which
        // starts at 588. Change both together.
        float columnW = nameW + 2 * (slotW + gap);
        const float hintH = 30f, buttonH = 56f;
        // Title, the rows, the hint, the buttons; short enough to stay clear of the menu's banner.
        var size = new Vector2(2 * columnW + columnGap + 2 * UiStyle.Padding, 84 + perColumn * KeyRowHeight + 8 + hintH + 8 + buttonH + UiStyle.Padding);
        var win = UiFactory.Window(parent, "Key Bindings", size, "Tombol Kontrol");
        var body = win.Body!;
        var k = s.GameObject.AddComponent<CanvasKeyBindings>();
        k.window = win.GameObject;
        k.setting = s;
        for (int i = 0; i < table.Length; i++)
        {
            // The integer division comes first and gives the column, and the remainder below gives
            // the row. With 7 per column, action 9 lands in column 1, row 2: left 588, top 58.
            float left = i / perColumn * (columnW + columnGap);
            float top = i % perColumn * KeyRowHeight;
            var name = UiFactory.Label(body.Transform, table[i].Name, UiStyle.FontSmall, TextAlign.Left, UiStyle.TextPrimary, "Name " + table[i].Action);
            name.RectTransform.Place(new Vector2(0, 1), new Vector2(nameW, KeyRowHeight - 3), new Vector2(left, -top - 1), new Vector2(0, 1));
            name.Wrap = false;
            name.BestFit = true;
            var row = new CanvasKeyBindings.Row { Action = table[i].Action, Slots = new Button[DriveBindings.Slots], Labels = new Text[DriveBindings.Slots] };
            for (int slot = 0; slot < DriveBindings.Slots; slot++)
            {
                var b = UiFactory.Button(body.Transform, "-", null, ButtonKind.Secondary, $"Key {table[i].Action} {slot + 1}", UiStyle.FontSmall);
                // The button is 25 high in a 29 high row and starts 2 lower than the row, which
                // leaves a gap to the button below.
                b.RectTransform.Place(new Vector2(0, 1), new Vector2(slotW, KeyRowHeight - 4), new Vector2(left + nameW + gap + slot * (slotW + gap), -top - 2), new Vector2(0, 1));
                row.Slots[slot] = b;
                // Slots and Labels use the same index, so the caption at a given slot belongs to
                // the button there.
                row.Labels[slot] = b.GetComponentInChildren<Text>()!;
                row.Labels[slot].RectTransform.Stretch(6, 1, 6, 1);
            }
            // Rows are added in table order, so row i shows the action at index i.
            k.rows.Add(row);
        }
        k.txtHint = UiFactory.Label(body.Transform, CanvasKeyBindings.IntroText, UiStyle.FontSmall, TextAlign.Left, UiStyle.TextMuted, "Hint");
        // Measured from the bottom: the buttons take 56, then a gap of 8, so the hint starts at
        // 64, the same sum the window's height allows for.
        k.txtHint.RectTransform.Place(new Vector2(0, 0), new Vector2(size.X - 2 * UiStyle.Padding, hintH), new Vector2(0, buttonH + 8), new Vector2(0, 0));
        k.txtHint.Wrap = false;
        k.txtHint.BestFit = true;
        k.btnDefault = UiFactory.Button(body.Transform, "Bawaan", null, ButtonKind.Secondary, "btnKeysDefault");
        k.btnDefault.RectTransform.Place(new Vector2(0, 0), new Vector2(220, buttonH), Vector2.Zero, new Vector2(0, 0));
        k.btnOk = UiFactory.Button(body.Transform, "OK", null, ButtonKind.Primary, "btnKeysOk");
        k.btnOk.RectTransform.Place(new Vector2(1, 0), new Vector2(220, buttonH), Vector2.Zero, new Vector2(1, 0));
        win.GameObject.SetActive(false);
        return k;
    }

    // A labelled slider row at a distance from the top of the body; the value label is handed back.
    private static Slider SliderRow(Transform body, string label, float top, float min, float max, bool whole, out Text value)
    {
        // The text also serves as the object's name and, with an addition, as that of the slider
        // and the value label.
        var name = UiFactory.Label(body, label, UiStyle.FontBody, TextAlign.Left, UiStyle.TextPrimary, label);
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(240, 64), new Vector2(0, -top), new Vector2(0, 1));
        name.Wrap = false;
        name.BestFit = true;
        // Starts at its minimum, and the value label starts empty; the real setting has to be
        // filled in afterwards.
        var slider = UiFactory.Slider(body, min, max, min, whole, "slider " + label);
        // The 10 extra units centre the 44 high slider in the 64 high row. It covers 250 to 620
        // from the left, after the 240 wide label.
        slider.RectTransform.Place(new Vector2(0, 1), new Vector2(370, 44), new Vector2(250, -top - 10), new Vector2(0, 1));
        value = UiFactory.Label(body, "", UiStyle.FontBody, TextAlign.Right, UiStyle.Focus, label + " Value");
        value.RectTransform.Place(new Vector2(1, 1), new Vector2(150, 64), new Vector2(0, -top), new Vector2(1, 1));
        value.Wrap = false;
        value.BestFit = true;
        return slider;
    }
}
