using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>The on-screen pedals and steering step aside while keys or a pad drive, and come back when touched.</summary>
public class TouchControlsFadeTests
{
    private static CanvasGroup Group(DrivingRig rig) => rig.Hud.TouchControls.GetComponent<CanvasGroup>()!;

    private static Vector2 GasCentre(DrivingRig rig) => rig.Hud.Layouts.ActiveLayout!.gasButton!.WindowRect.Center;

    private static void Click(DrivingRig rig, Vector2 at, bool hold = false)
    {
        var input = rig.Host.Input;
        input.MousePosition = at;
        input.SetMouseButton(MouseButton.Left, true);
        rig.Host.StepFrame();
        if (hold) return;
        input.SetMouseButton(MouseButton.Left, false);
        rig.Host.StepFrame();
    }

    /// <summary>Drives a moment with the device, then lets go.</summary>
    private static void DriveWith(DrivingRig rig, string device)
    {
        var input = rig.Host.Input;
        switch (device)
        {
            case "gas key": input.SetKey(Key.W, true); break;
            case "steer key": input.SetKey(Key.A, true); break;
            case "trigger":
                input.GamepadConnected = true;
                input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.5f);
                break;
            default:
                input.GamepadConnected = true;
                input.SetGamepadAxis(GamepadAxis.LeftX, -0.8f);
                break;
        }
        rig.Host.StepSeconds(0.3f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        rig.Host.StepSeconds(TouchControlsFade.FadeSeconds + 0.3f);
    }

    [Theory]
    // Arrows layout, the gas key.
    [InlineData(1, "gas key")]
    // Arrows layout, a steering key.
    [InlineData(1, "steer key")]
    // Steering-wheel layout, the pad's trigger.
    [InlineData(2, "trigger")]
    // Joystick layout, the pad's stick.
    [InlineData(3, "stick")]
    public void TouchControls_KeysOrPadDrive_FadeOutUntilClickedThenWorkAgain(int layout, string device)
    {
        using var rig = new DrivingRig(new InputSetting { Type = layout, Gas_Size = 200, Brake_Size = 150, Steer_Size = 150, InputOpacity = 0.5f });
        var group = Group(rig);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);

        DriveWith(rig, device);
        Assert.True(rig.Hud.TouchControls.Hidden);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(0f, rig.Hub.Gas);

        // A click elsewhere on the screen leaves them out of the way.
        Click(rig, new Vector2(640, 200));
        Assert.True(rig.Hud.TouchControls.Hidden);

        // The first click on the hidden pedal brings the widgets back.
        Click(rig, GasCentre(rig), hold: true);
        Assert.False(rig.Hud.TouchControls.Hidden);
        Assert.True(group.BlocksRaycasts);
        rig.Host.Input.SetMouseButton(MouseButton.Left, false);
        rig.Host.StepSeconds(TouchControlsFade.FadeSeconds + 0.1f);
        Assert.Equal(1f, group.Alpha);

        Assert.Equal(0f, rig.Hub.Gas);

        // Shown again, a press on the pedal works as before.
        Click(rig, GasCentre(rig), hold: true);
        rig.Host.StepFrame();
        Assert.Equal(1f, rig.Hub.Gas);
        rig.Host.Input.SetMouseButton(MouseButton.Left, false);
        rig.Host.StepFrame();
    }

    [Fact]
    public void TouchControls_TouchOnHiddenSteering_BringsThemBack()
    {
        using var rig = new DrivingRig();
        DriveWith(rig, "gas key");
        Assert.True(rig.Hud.TouchControls.Hidden);
        var at = rig.Hud.Layouts.ActiveLayout!.steerButton!.WindowRect.Center;
        rig.Host.Input.Touches.Add(new TouchPoint(7, at, TouchPhase.Began));
        rig.Host.StepFrame();
        Assert.False(rig.Hud.TouchControls.Hidden);
    }

    [Fact]
    public void TouchControls_NothingButTouch_StayInView()
    {
        using var rig = new DrivingRig();
        Click(rig, GasCentre(rig));
        rig.Tap(Key.Q); // a switch key is not driving
        rig.Host.StepSeconds(1f);
        Assert.False(rig.Hud.TouchControls.Hidden);
        Assert.Equal(1f, Group(rig).Alpha);
    }
}
