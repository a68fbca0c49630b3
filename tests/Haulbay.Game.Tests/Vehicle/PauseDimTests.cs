/*
 * Pauses a full gameplay scene and reads the UI draw list to check that the dim covers the money
 * text and the minimap. Commands are drawn in list order, later ones on top, so comparing indexes
 * is enough to tell what lies over what.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Tests.Gameplay;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>The pause window's dim lies over the whole driving screen.</summary>
public class PauseDimTests
{
    [Fact]
    public void Pause_Opened_DimDrawnOverTheMoneyAndTheMinimap()
    {
        using var rig = new GameplayRig();
        rig.Host.Input.ScreenSize = new Vector2(1280, 720);
        rig.Enter();
        rig.PastLoading();
        Component.FindObjectOfType<ButtonPause>()!.ClickedAction();
        rig.Host.StepFrames(2);

        var list = UiServices.DrawList.Commands;
        int dim = -1, money = -1, minimap = -1;
        // Each index keeps the last match, and -1 means that nothing matched.
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var c = ref list[i];
            // The dim is known by its shape: a rectangle as large as the 1280 x 720 window, give
            // or take a pixel, and partly transparent.
            if (c.Kind == UiDrawKind.Rect && c.Size.X >= 1279f && c.Size.Y >= 719f && c.Color.A > 0.3f && c.Color.A < 0.9f) dim = i;
            if (c.Kind == UiDrawKind.Text && c.Text == rig.Gm.txtMoney!.Value) money = i;
            // An image fed by a render texture is taken to be the minimap.
            if (c.Kind == UiDrawKind.Image && c.RenderTexture != null) minimap = i;
        }
        Assert.True(dim >= 0, "no dim over the screen");
        Assert.True(money >= 0 && minimap >= 0, $"money {money} or minimap {minimap} not drawn");
        Assert.True(dim > money, $"the money (draw {money}) lies over the dim (draw {dim})");
        Assert.True(dim > minimap, $"the minimap (draw {minimap}) lies over the dim (draw {dim})");
    }
}
