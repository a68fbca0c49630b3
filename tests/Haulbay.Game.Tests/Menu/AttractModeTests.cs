using Controller;
using Haulbay.Engine;
using Haulbay.Game.Content.Scenes;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Menu;

/// <summary>The show drive after a long idle on the main menu, on the real gameplay scene and city.</summary>
public class AttractModeTests
{
    [Fact]
    public void AttractMode_IdleOnTheMenu_ShowsAnAutopilotDriveUntilAKeyWithoutTouchingTheProfile()
    {
        using var menu = new MenuHost();
        // The real gameplay scene, not the menu tests' stand-in.
        GameScenes.RegisterAll();
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        float idleBefore = AttractMode.IdleSeconds;
        AttractMode.IdleSeconds = 20f;
        AttractMode.Enable();
        try
        {
            var saved = new Account(Config.File.User, Config.File.Inventory);
            FileHelper.SaveData(Config.File.User, Pool.User!);
            float money = Pool.User!.Money;
            menu.LoadMenu();

            // A key now and then keeps the menu up.
            for (int i = 0; i < 3; i++)
            {
                menu.T.StepSeconds(15f);
                menu.Tap(Key.Down);
            }
            Assert.Null(GameObject.FindObjectOfType<Autopilot>());
            Assert.NotNull(GameObject.FindObjectOfType<MainMenu>());

            // Left alone, the game shows a job of the catalog driven by the autopilot.
            menu.T.StepSeconds(21f);
            Assert.True(menu.T.StepUntil(() => GameObject.FindObjectOfType<Autopilot>() is { Current: Autopilot.Phase.ToOrigin }, 3000),
                "no show drive started");
            Assert.True(AttractMode.Showing);
            var pilot = GameObject.FindObjectOfType<Autopilot>()!;
            var start = Pool.LivePlayer!.Transform.Position;
            menu.T.StepSeconds(15f);
            Assert.True(System.Numerics.Vector3.Distance(start, Pool.LivePlayer!.Transform.Position) > 10f, "the show truck does not drive");

            // A key brings the menu back; the profile is as it was.
            menu.Tap(Key.Space);
            Assert.True(menu.T.StepUntil(() => GameObject.FindObjectOfType<MainMenu>() is not null, 600), "the menu did not come back");
            Assert.False(AttractMode.Showing);
            Assert.False(Pool.HasJobToDo);
            var user = saved.LoadUser()!;
            Assert.Equal(money, user.Money);
            Assert.Equal(0, user.JobTaken);
            Assert.NotEqual(Autopilot.Phase.Failed, pilot.Current);
        }
        finally
        {
            AttractMode.Disable();
            AttractMode.IdleSeconds = idleBefore;
        }
    }
}
