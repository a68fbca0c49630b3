/*
 * Builds the HUD inside a registered scene's builder and checks that the layout picked by the
 * saved input type wakes up, takes the saved opacity and passes its gas to the hub. The setting is
 * saved before the scene loads, and the truck's hub is created only afterwards, so the HUD has to
 * find it.
 */
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Vehicle;

public class HudSceneBuildTests
{
    [Theory]
    [InlineData(1)] // arrows
    [InlineData(2)] // steering wheel
    [InlineData(3)] // joystick
    public void Hud_BuiltInsideSceneBuilder_ChosenLayoutWakesAndFeedsHub(int type)
    {
        using var t = TestHost.Start();
        new Controller.Account(Config.File.User, Config.File.Inventory).SaveInputSetting(
            new InputSetting { Type = type, Gas_Size = 200, Brake_Size = 150, Steer_Size = 150, InputOpacity = 0.5f });
        GameplayHudParts? hud = null;
        // LoadScene runs this builder, which fills hud; until then it is null.
        SceneManager.Register("Test/Hud", _ => hud = GameplayHud.Build(UiFactory.Canvas("Hud").Transform));
        t.LoadScene("Test/Hud");
        var hub = new GameObject("Truck").AddComponent<PlayerControl>();
        t.StepFrames(2);

        var layout = hud!.Layouts.ActiveLayout!;
        Assert.Equal("Input" + type, layout.Name);
        // An object made during a scene build could miss its Awake, so the stage is checked before
        // the layout is used.
        Assert.True(layout.Stage >= LifecycleStage.Awake, $"layout is {layout.Stage}");
        Assert.Equal(0.5f, layout.GetComponent<CanvasGroup>()!.Alpha);
        layout.SetGas(1f);
        t.StepFrames(2);
        Assert.Equal(1f, hub.Gas);
        GameObject.Destroy(hub.GameObject);
        t.StepFrame();
    }
}
