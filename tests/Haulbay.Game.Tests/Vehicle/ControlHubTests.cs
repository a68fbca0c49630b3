using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Vehicle;

public class ControlHubTests
{
    public enum Device { Touch, Keyboard, Gamepad }

    /// <summary>Steers full right with the device and returns the steer values the hub receives, from the first non-zero one.</summary>
    private static List<float> SteerRight(DrivingRig rig, Device device, int frames)
    {
        var arrows = rig.Hud.ArrowLayout;
        var right = arrows.steerButton!.Transform.Children[1].GameObject.GetComponent<PedalButton>()!;
        switch (device)
        {
            case Device.Touch: right.OnPointerDown(new PointerEventData()); break;
            case Device.Keyboard: rig.Host.Input.SetKey(Key.D, true); break;
            case Device.Gamepad:
                rig.Host.Input.GamepadConnected = true;
                rig.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
                break;
        }
        var seen = new List<float>();
        for (int i = 0; i < frames + 3 && seen.Count < frames; i++)
        {
            rig.Host.StepFrame();
            if (rig.Hub.Steer != 0f) seen.Add(rig.Hub.Steer);
        }
        return seen;
    }

    [Theory]
    [InlineData(Device.Touch)]    // the right arrow of the arrow layout
    [InlineData(Device.Gamepad)]  // left stick full right
    public void ArrowLayout_SteerFromRest_ApproachesByATenthPerFrame(Device device)
    {
        using var rig = new DrivingRig();
        var seen = SteerRight(rig, device, 3);
        Assert.Equal(3, seen.Count);
        Assert.Equal(0.1f, seen[0], 5);
        Assert.Equal(0.19f, seen[1], 5);
        Assert.Equal(0.271f, seen[2], 5);
    }

    [Fact]
    public void SteerKey_Held_TurnsTheWheelInOverAMomentThroughTheLayoutSmoothing()
    {
        using var rig = new DrivingRig();
        var seen = SteerRight(rig, Device.Keyboard, 60);
        // Slower than the arrow's own tenth a frame: the key itself turns in over a moment.
        Assert.InRange(seen[0], 0f, 0.01f);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"the wheel went back at frame {i}");
        int full = (int)MathF.Ceiling((DrivingKeys.SteerRise + 0.4f) * 60f);
        Assert.True(seen[Math.Min(full, seen.Count - 1)] > 0.9f, $"only {seen[^1]} after {seen.Count} frames");
    }

    [Theory]
    [InlineData(Device.Touch)]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void ArrowLayout_SteerReleased_PassesZeroNextFrame(Device device)
    {
        using var rig = new DrivingRig();
        SteerRight(rig, device, device == Device.Keyboard ? 60 : 10);
        Assert.True(rig.Hub.Steer > 0.5f);
        switch (device)
        {
            case Device.Touch:
                rig.Hud.ArrowLayout.steerButton!.Transform.Children[1].GameObject.GetComponent<PedalButton>()!.OnPointerUp(new PointerEventData());
                break;
            case Device.Keyboard: rig.Host.Input.SetKey(Key.D, false); break;
            case Device.Gamepad: rig.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f); break;
        }
        // A key lets the wheel come back over a fifth of a second; the others at once.
        if (device == Device.Keyboard) rig.Host.StepSeconds(DrivingKeys.SteerReturn);
        rig.Host.StepFrames(2);
        Assert.Equal(0f, rig.Hub.Steer);
    }

    [Theory]
    [InlineData(0.5f, -0.1f)]   // difference 1.5 > 1.1: restarts from the centre
    [InlineData(0.05f, -0.055f)] // difference 1.05: keeps smoothing from 0.05
    public void SetSteer_Reversal_RestartsFromCentreOnlyBeyondLimit(float from, float expected)
    {
        using var rig = new DrivingRig();
        var c = rig.Hud.ArrowLayout;
        c.targetSteer = from;
        c.SetSteer(from);
        c.SetSteer(-1f);
        rig.Host.StepFrame();
        Assert.Equal(expected, rig.Hub.Steer, 5);
    }

    [Fact]
    public void Pedals_TouchAndKeys_ReachHubThroughTheLayout()
    {
        using var rig = new DrivingRig();
        var gas = rig.Hud.ArrowLayout.gasButton!.GameObject.GetComponent<PedalButton>()!;
        gas.OnPointerDown(new PointerEventData());
        rig.Host.StepFrames(2);
        Assert.Equal(1f, rig.Hub.Gas);
        // An idle keyboard does not override a finger on the pedal.
        rig.Host.StepFrames(3);
        Assert.Equal(1f, rig.Hub.Gas);
        gas.OnPointerUp(new PointerEventData());
        rig.Host.Input.SetKey(Key.S, true);
        rig.Host.StepSeconds(DrivingKeys.BrakeRise + 0.1f);
        Assert.Equal(0f, rig.Hub.Gas);
        Assert.Equal(1f, rig.Hub.Brake);
        rig.Host.Input.SetKey(Key.S, false);
        rig.Host.StepSeconds(DrivingKeys.BrakeFall + 0.1f);
        Assert.Equal(0f, rig.Hub.Brake);
        // A trigger is passed as it stands, in the next frame.
        rig.Host.Input.GamepadConnected = true;
        rig.Host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.6f);
        rig.Host.StepFrames(2);
        Assert.Equal(0.6f, rig.Hub.Gas, 5);
        rig.Host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.2f);
        rig.Host.StepFrames(2);
        Assert.Equal(0f, rig.Hub.Brake);
        Assert.Equal(0.2f, rig.Hub.Gas, 5);
    }

    /// <summary>The hub's pedal as a held key presses it: what it reads each frame, from the press.</summary>
    private static List<float> HoldAndRelease(DrivingRig rig, Key key, float hold, float after)
    {
        var seen = new List<float>();
        Func<float> pedal = key == Key.W ? () => rig.Hub.Gas : () => rig.Hub.Brake;
        rig.Host.Input.SetKey(key, true);
        for (float t = 0; t < hold - 1e-4f; t += rig.Host.Delta) { rig.Host.StepFrame(); seen.Add(pedal()); }
        rig.Host.Input.SetKey(key, false);
        for (float t = 0; t < after - 1e-4f; t += rig.Host.Delta) { rig.Host.StepFrame(); seen.Add(pedal()); }
        return seen;
    }

    [Theory]
    [InlineData(Key.W, 1f / 30)]  // gas at 30 frames a second
    [InlineData(Key.W, 1f / 144)] // gas at 144
    [InlineData(Key.S, 1f / 30)]  // brake at 30
    [InlineData(Key.S, 1f / 144)] // brake at 144
    public void PedalKey_Held_RampsToFullInTheSameTimeAtAnyFrameRateAndLetsUpGradually(Key key, float delta)
    {
        using var rig = new DrivingRig();
        rig.Host.Delta = delta;
        float rise = key == Key.W ? DrivingKeys.GasRise : DrivingKeys.BrakeRise;
        float fall = key == Key.W ? DrivingKeys.GasFall : DrivingKeys.BrakeFall;
        // Keys reach the hub in the frame they are pressed in (the input stage runs first).
        var seen = HoldAndRelease(rig, key, rise + 0.2f, fall + 0.2f);
        float At(float seconds) => seen[Math.Min(seen.Count - 1, (int)MathF.Round(seconds / delta))];

        Assert.True(seen[0] < 0.1f, $"first frame already at {seen[0]}");
        Assert.InRange(At(rise / 2f), 0.4f, 0.6f);
        Assert.Equal(1f, At(rise + 0.1f));
        // Rises and falls without a step of more than a frame's share.
        float most = delta / MathF.Min(rise, fall) + 1e-4f;
        for (int i = 1; i < seen.Count; i++) Assert.True(MathF.Abs(seen[i] - seen[i - 1]) <= most, $"jump of {seen[i] - seen[i - 1]} at frame {i}");
        // Half way up again, give or take the one frame a slow frame rate rounds to.
        float frameStep = delta / fall;
        Assert.InRange(At(rise + 0.2f + fall / 2f), 0.35f - frameStep, 0.65f + frameStep);
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void PedalKey_TappedBriefly_PressesThePedalOnlyPartWay()
    {
        using var rig = new DrivingRig();
        var seen = HoldAndRelease(rig, Key.S, 0.2f, 0.5f);
        Assert.InRange(seen.Max(), 0.15f, 0.35f);
        Assert.Equal(0f, seen[^1]);
    }

    [Theory]
    [InlineData(0, "Input1")] // a type the settings do not name
    [InlineData(1, "Input1")] // the default, arrows
    [InlineData(2, "Input2")] // steering wheel
    [InlineData(3, "Input3")] // joystick
    [InlineData(7, "Input1")] // unknown
    public void MainControlParent_SavedType_ActivatesOneLayout(int type, string expected)
    {
        using var rig = new DrivingRig(new InputSetting { Type = type, Gas_Size = 200, Brake_Size = 150, Steer_Size = 150, InputOpacity = 0.5f });
        var p = rig.Hud.Layouts;
        var active = new[] { p.Input1!, p.Input2!, p.Input3! }.Where(g => g.ActiveSelf).Select(g => g.Name).ToArray();
        Assert.Equal([expected], active);
        Assert.Equal(expected, p.ActiveLayout!.Name);
    }

    [Theory]
    [InlineData(1, false)] // arrows: each arrow resized
    [InlineData(2, false)] // wheel: the wheel inside the steering area resized
    [InlineData(3, true)]  // joystick: the widget itself resized
    public void Control_SavedSizes_ResizeWidgetsAndFade(int type, bool resizesItself)
    {
        var setting = new InputSetting { Type = type, Gas_Size = 230, Brake_Size = 170, Steer_Size = 123, InputOpacity = 0.8f };
        using var rig = new DrivingRig(setting);
        var c = rig.Hud.Layouts.ActiveLayout!;
        Assert.Equal(new Vector2(230, 230), c.gasButton!.SizeDelta);
        Assert.Equal(new Vector2(170, 170), c.brakeButton!.SizeDelta);
        Assert.Equal(0.8f, c.GetComponent<CanvasGroup>()!.Alpha);
        var steer = c.steerButton!;
        if (resizesItself) Assert.Equal(new Vector2(123, 123), steer.SizeDelta);
        else
        {
            Assert.NotEqual(new Vector2(123, 123), steer.SizeDelta);
            foreach (var child in steer.Transform.Children)
                Assert.Equal(new Vector2(123, 123), child.GameObject.GetComponent<RectTransform>()!.SizeDelta);
        }
    }

    [Theory]
    [InlineData(3, false)] // joystick layout, value set on the widget
    [InlineData(2, false)] // steering wheel layout
    [InlineData(3, true)]  // joystick layout steered by the keyboard
    public void WidgetLayouts_WidgetValue_ReachesHubUnsmoothed(int type, bool keyboard)
    {
        using var rig = new DrivingRig(new InputSetting { Type = type, Gas_Size = 200, Brake_Size = 150, Steer_Size = 150, InputOpacity = 0.5f });
        var c = rig.Hud.Layouts.ActiveLayout!;
        if (type == 3)
        {
            if (keyboard) rig.Host.Input.SetKey(Key.A, true);
            else c.joystick!.SetExternal(0.7f);
            rig.Host.StepFrames(2);
            // A held key turns the widget in over a moment, then stands at full lock.
            if (keyboard) rig.Host.StepSeconds(DrivingKeys.SteerRise);
            Assert.Equal(keyboard ? -1f : 0.7f, rig.Hub.Steer);
        }
        else
        {
            c.steeringWheel!.SetExternal(0.5f);
            rig.Host.StepSeconds(1f);
            Assert.Equal(c.steeringWheel.InputValue, rig.Hub.Steer);
            Assert.Equal(0.5f, rig.Hub.Steer, 4);
        }
    }

    [Fact]
    public void Layout_TruckCreatedAfterHud_FeedsOnceHubAppears()
    {
        using var rig = new DrivingRig(truck: false);
        var c = rig.Hud.ArrowLayout;
        c.SetGas(1f);
        rig.Host.StepFrames(3);
        Assert.Equal(0f, rig.Hub.Gas);
        rig.Truck.SetActive(true);
        rig.Host.StepFrames(3);
        Assert.Equal(1f, rig.Hub.Gas);
    }

    [Fact]
    public void CustomInputSource_TruckPolls_TakesHubValuesAndKeepsThemWithoutHub()
    {
        using var rig = new DrivingRig();
        var c = rig.Hud.ArrowLayout;
        c.SetGas(0.4f);
        c.SetBrake(0.2f);
        rig.Hub.HandBrake = 1f;
        rig.Host.StepFrames(2);
        Assert.Equal(0.4f, rig.Vehicle.ThrottleInput);
        Assert.Equal(0.2f, rig.Vehicle.BrakeInput);
        Assert.Equal(1f, rig.Vehicle.HandbrakeInput);
        Assert.Equal(rig.Hub.Steer, rig.Vehicle.SteerInput);

        // Neutral is not passed, and with no live hub the truck keeps what it had.
        rig.Hub.Netral = false;
        GameObject.Destroy(rig.Hub);
        rig.Host.StepFrames(3);
        Assert.Null(PlayerControl.Instance);
        Assert.Equal(0.4f, rig.Vehicle.ThrottleInput);
        Assert.Equal(1f, rig.Vehicle.HandbrakeInput);
    }

    [Fact]
    public void CustomInputSource_OtherSourceChosen_HubNotRead()
    {
        using var rig = new DrivingRig();
        Haulbay.Vehicles.VehicleSettings.ControllerType = Haulbay.Vehicles.VehicleControllerType.Keyboard;
        try
        {
            rig.Hud.ArrowLayout.SetGas(0.7f);
            rig.Host.StepFrames(3);
            Assert.Equal(0.7f, rig.Hub.Gas);
            Assert.Equal(0f, rig.Vehicle.ThrottleInput);
        }
        finally
        {
            Haulbay.Vehicles.VehicleSettings.ControllerType = Haulbay.Vehicles.VehicleControllerType.Custom;
        }
    }

    [Fact]
    public void Hub_HeadLightOutOfRange_ChangesNothing()
    {
        using var rig = new DrivingRig();
        rig.Hub.HeadLight = 1;
        rig.Hub.HeadLight = 5;
        Assert.Equal(HeadLight.Status.LOW, rig.Lights.CurrentStatus);
        Assert.Equal(HeadLight.LowIntensity * HeadLight.DaylightFactor(RenderSettings.Sun), rig.Parts.HeadBeamLeft.Intensity);
    }

    [Fact]
    public void Hub_WhenCreated_IsNeutralAndRegistered()
    {
        using var rig = new DrivingRig();
        Assert.Same(rig.Hub, PlayerControl.Instance);
        Assert.True(rig.Hub.Netral);
    }
}
