using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// The refuelling window on the HUD canvas: price per litre, litres and money of the running
/// fill, the tank's gauge, and the fill, stop and leave buttons (fill and leave while idle,
/// stop while filling).
/// </summary>
public static class FuelStationWindow
{
    public const string Title = "SPBU";

    public static WindowFuelStation Build(Transform canvas)
    {
        // The component stays on an active holder; its first child is the window it shows and hides.
        var holder = UiFactory.Node(canvas, "WindowFuelStation");
        var fuel = holder.GameObject.AddComponent<WindowFuelStation>();
        holder.GameObject.AddComponent<FuelPumpSound>().station = fuel;
        var window = UiFactory.Window(holder.Transform, "Window", new Vector2(600, 440), Title, dim: false);
        // A little above the centre: clear of the dashboard below, under the money label.
        window.Panel!.RectTransform.AnchoredPosition = new Vector2(0, 26);
        fuel.window = window.GameObject;
        // The truck can still be driven while the window is open (driving off closes it): the
        // pedals stay under the player's fingers, and the driving keys (arrows, Space) must not
        // move a focus into the window and press its buttons. Enter fills and stops instead.
        window.Enabled = false;
        window.GetComponent<Image>()!.RaycastTarget = false;
        var body = window.Body!.Transform;

        float y = 0f;
        Text Row(string caption, string unit, Color colour)
        {
            var row = UiFactory.Node(body, caption);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(0, 44);
            row.AnchoredPosition = new Vector2(0, y);
            y -= 46f;
            UiFactory.Label(row.Transform, caption, UiStyle.FontBody, TextAlign.Left, UiStyle.TextMuted, "Caption");
            var value = UiFactory.Label(row.Transform, "0", UiStyle.FontHeading, TextAlign.Right, colour, "Value");
            value.RectTransform.Stretch(0, 0, 64, 0);
            var u = UiFactory.Label(row.Transform, unit, UiStyle.FontSmall, TextAlign.Right, UiStyle.TextMuted, "Unit");
            u.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(56, 44), Vector2.Zero, new Vector2(1, 0.5f));
            return value;
        }

        fuel.textPricePerliter = Row("Harga per liter", "Rp", UiStyle.TextPrimary);
        fuel.textFuelAdded = Row("Bensin terisi", "liter", UiStyle.Success);
        fuel.textMoneySpent = Row("Biaya", "Rp", UiStyle.Accent);

        // The tank gauge: a track with a green fill and the level in litres over it.
        var gauge = UiFactory.Node(body, "Tank");
        gauge.AnchorMin = new Vector2(0, 1);
        gauge.AnchorMax = new Vector2(1, 1);
        gauge.Pivot = new Vector2(0.5f, 1);
        gauge.SizeDelta = new Vector2(0, 72);
        gauge.AnchoredPosition = new Vector2(0, y - 8f);
        var caption = UiFactory.Label(gauge.Transform, "Tangki", UiStyle.FontSmall, TextAlign.Left, UiStyle.TextMuted, "Caption");
        caption.RectTransform.Stretch(0, 40, 0, 0);
        var track = UiFactory.Panel(gauge.Transform, "Track", UiStyle.Track, 10f, border: false);
        track.RectTransform.Stretch(0, 0, 0, 34);
        var fill = UiFactory.Panel(track.Transform, "Fill", UiStyle.Success, 10f, border: false);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fuel.tankFill = fill.RectTransform;
        var level = UiFactory.Label(track.Transform, "", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextPrimary, "Level");
        level.Wrap = false;
        fuel.textTank = level;

        fuel.btnFill = UiFactory.Button(body, "Isi Bensin", name: "btnFill");
        fuel.btnFill.RectTransform.Place(new Vector2(0.27f, 0f), new Vector2(240, 64), new Vector2(0, 32), new Vector2(0.5f, 0f));
        fuel.btnStop = UiFactory.Button(body, "Berhenti", kind: ButtonKind.Danger, name: "btnStop");
        fuel.btnStop.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(280, 64), new Vector2(0, 32));
        fuel.btnStop.Transform.LocalScale = Vector3.Zero;
        fuel.btnClose = UiFactory.Button(body, "Keluar", kind: ButtonKind.Secondary, name: "btnClose");
        fuel.btnClose.RectTransform.Place(new Vector2(0.73f, 0f), new Vector2(240, 64), new Vector2(0, 32), new Vector2(0.5f, 0f));

        var hint = UiFactory.Label(window.Panel!.Transform, "Enter: isi / berhenti", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextMuted, "Hint");
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 24), new Vector2(0, 10), new Vector2(0.5f, 0f));
        hint.Wrap = false;

        window.GameObject.SetActive(false);
        return fuel;
    }
}
