using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>Lays out the job result window: caption and figure rows, main-menu and continue buttons.</summary>
public static class JobDoneWindow
{
    public static CanvasJobDone Build(Transform canvas)
    {
        // The component stays on an active holder so it wires its buttons when the scene starts;
        // only the window under it is shown and hidden.
        var holder = UiFactory.Node(canvas, "CanvasJobDone");
        var done = holder.GameObject.AddComponent<CanvasJobDone>();
        var window = UiFactory.Window(holder.Transform, "Window", new Vector2(620, 520), "Pekerjaan Selesai");
        done.Window = window.GameObject;
        var body = window.Body!.Transform;

        float y = 0f;
        Text Row(string caption, Color? colour = null)
        {
            var row = UiFactory.Node(body, caption);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            // Seven rows of 40 on a pitch of 44 leave a gap above the buttons for the last one.
            row.SizeDelta = new Vector2(0, 40);
            row.AnchoredPosition = new Vector2(0, y);
            y -= 44f;
            UiFactory.Label(row.Transform, caption, UiStyle.FontBody, TextAlign.Left, UiStyle.TextMuted, "Caption");
            return UiFactory.Label(row.Transform, "0", UiStyle.FontBody, TextAlign.Right, colour ?? UiStyle.TextPrimary, "Value");
        }

        done.txtCost = Row("Upah Pekerjaan");
        done.txtLoadArrived = Row("Muatan Sampai");
        done.txtLoadArrived_Amount = Row("Upah Muatan Sampai");
        done.txtLoadLost = Row("Muatan Hilang", UiStyle.Danger);
        done.txtLoadLost_Amount = Row("Potongan Muatan Hilang", UiStyle.Danger);
        done.txtLoadTotal = Row("Total Diterima", UiStyle.Accent);
        done.txtExp = Row("Pengalaman", UiStyle.Success);

        done.btnMainMenu = UiFactory.Button(body, "Menu Utama", kind: ButtonKind.Secondary, name: "btnMainMenu");
        done.btnMainMenu.RectTransform.Place(new Vector2(0.27f, 0f), new Vector2(240, 60), new Vector2(0, 34), new Vector2(0.5f, 0f));
        done.btnContinue = UiFactory.Button(body, "Lanjut", name: "btnContinue");
        done.btnContinue.RectTransform.Place(new Vector2(0.73f, 0f), new Vector2(240, 60), new Vector2(0, 34), new Vector2(0.5f, 0f));

        window.GameObject.SetActive(false);
        return done;
    }
}
