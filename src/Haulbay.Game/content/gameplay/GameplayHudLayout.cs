using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// The gameplay HUD canvas: the driving HUD, the money label and the load and unload buttons
/// (hidden until a circle offers them).
/// </summary>
public sealed class GameplayHudLayout
{
    public required Canvas Canvas { get; init; }
    public required Text TxtMoney { get; init; }
    public required Button BtnMuat { get; init; }
    public required Button BtnBongkar { get; init; }

    public static GameplayHudLayout Build()
    {
        var canvas = UiFactory.Canvas("CanvasHud", 10);
        // The driving controls, dashboard, pause window and widgets, under the job buttons.
        GameplayHud.Build(canvas.Transform);

        var moneyPanel = UiFactory.Panel(canvas.Transform, "MoneyPanel", UiStyle.Panel with { A = 0.8f });
        moneyPanel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(260, 52), new Vector2(0, -36));
        var money = UiFactory.Label(moneyPanel.Transform, "0", UiStyle.FontHeading, TextAlign.Center, UiStyle.Accent, "txtMoney");

        // The load and unload buttons stand on the right, below the minimap's corner and beside the
        // gear slider, clear of both.
        var muat = UiFactory.Button(canvas.Transform, "Muat", name: "btnMuat");
        muat.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200, 72), new Vector2(-50, 30));
        var bongkar = UiFactory.Button(canvas.Transform, "Bongkar", name: "btnBongkar");
        bongkar.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200, 72), new Vector2(-50, 30));
        foreach (var b in new[] { muat, bongkar })
        {
            b.Interactable = false;
            b.Transform.LocalScale = Vector3.Zero;
        }
        return new GameplayHudLayout { Canvas = canvas, TxtMoney = money, BtnMuat = muat, BtnBongkar = bongkar };
    }
}
