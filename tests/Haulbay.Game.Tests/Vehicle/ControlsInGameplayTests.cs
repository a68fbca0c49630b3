/*
 * Plays the gameplay scene with simulated keys, gamepad buttons and mouse drags, then checks how
 * the truck, the gear slider and the pause menu respond. Each test calls Enter for a fresh rig
 * past the loading stage, changes the input state, and steps the host so that the change takes
 * effect before the result is asserted. A key press therefore needs a step between key down and
 * key up. Shift-hint counts run on through a test rather than starting over, so later asserts
 * depend on the earlier steps.
 */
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
    /// <summary>
    /// The controller type is a static setting, so it is set again on each entry, through the rig's
    /// before hook, and does not depend on what an earlier test left there. The caller owns the
    /// returned rig and disposes it.
    /// </summary>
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
        // Without this wait the F press could come before the gear can take it; running into the
        // limit of 200 fails here rather than at the speed check.
        Assert.True(rig.Host.StepUntil(() => GameplayRig.Gear.Ready, 200));
        // Into drive with the keyboard, as a player does before the first gas.
        input.SetKey(Key.F, true);
        rig.Host.StepFrame();
        input.SetKey(Key.F, false);
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        Assert.True(Car(rig).ForwardSpeed > 8f, $"speed {Car(rig).ForwardSpeed}");
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        input.SetKey(Key.D, true);
        rig.Host.StepSeconds(2f);
        input.SetKey(Key.D, false);
        // With both directions level, the Y of their cross product is the sine of the yaw between
        // them: from (0,0,1) to (0.1,0,0.995) it is 0.1, so the check asks for roughly 6 degrees
        // to the right. The sine turns negative past 180 degrees, so a much longer steer would
        // break the check.
        var turned = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        // Positive yaw turns forward toward the right (+X).
        Assert.True(Vector3.Cross(forward, turned).Y > 0.1f, $"forward {forward} turned {turned}");
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        rig.Host.StepSeconds(4f);
        Assert.True(MathF.Abs(Car(rig).ForwardSpeed) < 1f, $"braked to {Car(rig).ForwardSpeed}");
        Assert.True(Vector3.Distance(start, rig.Body.Position) > 5f);
    }

    /// <summary>
    /// Matches on the start of the text because the toast may go on with the name of a key, as in "
    /// (tombol F)". The result is a total over the host's toast list, not the number of new hints.
    /// </summary>
    private static int Hints(GameplayRig rig) => rig.Host.Host.Toasts.Count(m => m.Text.StartsWith(SliderGear.ShiftHint, StringComparison.Ordinal));

    [Theory]
    [InlineData("key")]  // keyboard F into drive
    [InlineData("pad")]  // gamepad D-pad up
    [InlineData("drag")] // the on-screen slider's handle dragged up to D
    public void SceneStart_NeutralUntilShiftedToDrive_FullGasStandsThenDrives(string shift)
    {
        using var rig = Enter();
        var gear = GameplayRig.Gear;
        var car = Car(rig);
        var hub = PlayerControl.Instance!;
        var input = rig.Host.Input;
        Assert.True(rig.Host.StepUntil(() => gear.Ready, 200));
        // Slider, letter, hub and truck agree on neutral.
        Assert.Equal(0f, gear.Slider!.Value);
        Assert.Equal("N", gear.GearText);
        Assert.True(hub.Netral);
        Assert.True(car.NeutralGear);
        Assert.True(car.SemiAutomaticGear);

        // Full gas in neutral: the engine revs, the truck stands, and the player is told once to shift.
        var start = rig.Body.Position;
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(0.5f);
        // The hint comes with a delay: none after half a second of gas, one by the time three
        // seconds have passed.
        Assert.Equal(0, Hints(rig));
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(1f, hub.Gas);
        Assert.True(car.Speed < 0.5f, $"rolled at {car.Speed:0.00} km/h in neutral");
        Assert.True(Vector3.Distance(start, rig.Body.Position) < 0.1f, $"moved {Vector3.Distance(start, rig.Body.Position):0.00} m in neutral");
        Assert.Equal(1, Hints(rig));
        // Once per stop: letting go and pressing again does not repeat it.
        input.SetKey(Key.W, false);
        rig.Host.StepSeconds(0.5f);
        // The truck has stood still since the first hint, so this press belongs to the same stop
        // and the total must stay at 1.
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(2f);
        input.SetKey(Key.W, false);
        Assert.Equal(1, Hints(rig));
        rig.Host.StepSeconds(0.5f);

        // One move of the player's engages drive at once.
        switch (shift)
        {
            case "key":
                input.SetKey(Key.F, true);
                rig.Host.StepFrame();
                input.SetKey(Key.F, false);
                break;
            case "pad":
                input.GamepadConnected = true;
                input.SetGamepadButton(GamepadButton.DPadUp, true);
                rig.Host.StepFrame();
                input.SetGamepadButton(GamepadButton.DPadUp, false);
                break;
            default:
                var track = gear.Slider.RectTransform.WindowRect;
                var handle = gear.Slider.HandleRect!.WindowRect.Center;
                input.MousePosition = handle;
                input.SetMouseButton(MouseButton.Left, true);
                rig.Host.StepFrame();
                // Window Y grows downward: up the slider toward D.
                for (int i = 1; i <= 4; i++)
                {
                    // Moves in quarters to a point 4 units inside the track's top edge, with a
                    // frame for each so the drag is seen as movement. With the handle at 100 and
                    // the track's top at 20, Y goes 81, 62, 43, 24.
                    input.MousePosition = new Vector2(handle.X, handle.Y + (track.Y + 4f - handle.Y) * i / 4f);
                    rig.Host.StepFrame();
                }
                input.SetMouseButton(MouseButton.Left, false);
                break;
        }
        rig.Host.StepFrame();
        Assert.Equal(1f, gear.Slider.Value);
        Assert.Equal("D", gear.GearText);
        Assert.False(hub.Netral);
        Assert.False(car.NeutralGear);

        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        input.SetKey(Key.W, false);
        Assert.True(car.ForwardSpeed > 8f, $"speed {car.ForwardSpeed:0.0} km/h in drive");
        // The start point dates from the neutral phase, where the truck moved less than 0.1, so
        // this distance comes from driving in D.
        Assert.True(Vector3.Distance(start, rig.Body.Position) > 3f);
        Assert.Equal(1, Hints(rig));
    }

    [Fact]
    public void ShiftHint_NewStopInNeutral_ShownAgain()
    {
        using var rig = Enter();
        var input = rig.Host.Input;
        var car = Car(rig);
        Assert.True(rig.Host.StepUntil(() => GameplayRig.Gear.Ready, 200));
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(1.5f);
        input.SetKey(Key.W, false);
        Assert.Equal(1, Hints(rig));
        // On the keyboard the hint names the key that shifts to D.
        Assert.Contains(rig.Host.Host.Toasts, m => m.Text == SliderGear.ShiftHint + " (tombol F)");

        // Drive off, stop, and back in neutral: the next gas in neutral brings the hint again.
        GameplayRig.Gear.Slider!.Value = 1f;
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        input.SetKey(Key.W, false);
        // Proves that the truck really left its first stop; otherwise the standstill below would
        // not count as a new one.
        Assert.True(car.Speed > 8f);
        input.SetKey(Key.S, true);
        Assert.True(rig.Host.StepUntil(() => car.Speed < 0.3f, 600));
        input.SetKey(Key.S, false);
        input.SetKey(Key.N, true);
        rig.Host.StepFrame();
        input.SetKey(Key.N, false);
        Assert.Equal("N", GameplayRig.Gear.GearText);
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(1.5f);
        input.SetKey(Key.W, false);
        // Two in total: one from the first stop and one from this one.
        Assert.Equal(2, Hints(rig));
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
        // The direction and the lamp are read only after this pause, not in the frame of the key
        // press.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(-1, Car(rig).Direction);
        Assert.Equal(Vector3.One, rigParts.ReverseLamp.Transform.LocalScale);
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        input.SetKey(Key.W, false);
        // W is the gas in reverse too; forward speed is signed, so backing up reads as negative.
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
        // Checked with no step in between: the click itself must restore the time scale, before
        // the menu scene has loaded. The check after the load makes sure that the scene change
        // leaves it at 1.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Host.StepUntil(() => SceneManager.GetActiveScene().Name == GameScenes.MainMenu, 600));
        Assert.Equal(1f, Time.TimeScale);
    }
}
