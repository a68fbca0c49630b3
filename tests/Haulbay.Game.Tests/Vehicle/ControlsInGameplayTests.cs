using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>The controls in the real gameplay scene: the HUD the scene builds driving the truck it spawns.</summary>
public class ControlsInGameplayTests
{
    private static GameplayRig Enter()
    {
        var rig = new GameplayRig(before: () => VehicleSettings.ControllerType = VehicleControllerType.Custom);
        rig.Enter();
        rig.PastLoading();
        return rig;
    }

    private static CarController Car(GameplayRig rig) => rig.Truck.GetComponent<CarController>()!;

    [Fact]
    public void Keyboard_GasAndSteer_DriveTheTruckThroughTheHud()
    {
        using var rig = Enter();
        var start = rig.Body.Position;
        var input = rig.Host.Input;
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        Assert.True(Car(rig).ForwardSpeed > 8f, $"speed {Car(rig).ForwardSpeed}");
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        input.SetKey(Key.D, true);
        rig.Host.StepSeconds(2f);
        input.SetKey(Key.D, false);
        var turned = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        // Positive yaw turns forward toward the right (+X).
        Assert.True(Vector3.Cross(forward, turned).Y > 0.1f, $"forward {forward} turned {turned}");
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        rig.Host.StepSeconds(4f);
        Assert.True(MathF.Abs(Car(rig).ForwardSpeed) < 1f, $"braked to {Car(rig).ForwardSpeed}");
        Assert.True(Vector3.Distance(start, rig.Body.Position) > 5f);
    }

    [Fact]
    public void GearKeys_ReverseThenGas_BackUpWithReverseLampLit()
    {
        using var rig = Enter();
        var rigParts = rig.Truck.GetComponent<Haulbay.Game.Content.Trucks.TruckRig>()!;
        var input = rig.Host.Input;
        input.SetKey(Key.R, true);
        rig.Host.StepFrame();
        input.SetKey(Key.R, false);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(-1, Car(rig).Direction);
        Assert.Equal(Vector3.One, rigParts.ReverseLamp.Transform.LocalScale);
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        input.SetKey(Key.W, false);
        Assert.True(Car(rig).ForwardSpeed < -3f, $"speed {Car(rig).ForwardSpeed}");
    }

    [Fact]
    public void Pause_MainMenu_LoadsMenuAtNormalSpeed()
    {
        using var rig = Enter();
        var pause = Component.FindObjectOfType<ButtonPause>()!;
        rig.Host.Input.SetKey(Key.Escape, true);
        rig.Host.StepFrame();
        rig.Host.Input.SetKey(Key.Escape, false);
        Assert.Equal(0f, Time.TimeScale);
        pause.btnMainMenu!.OnClick.Invoke();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Host.StepUntil(() => SceneManager.GetActiveScene().Name == GameScenes.MainMenu, 600));
        Assert.Equal(1f, Time.TimeScale);
    }
}
