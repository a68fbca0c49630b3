/*
 * Checks that the HUD's dashboard switches reach the truck's lamps, wipers, horn and handbrake and
 * the vehicle's engine, whether worked by touch, keyboard or gamepad. Each test builds its own
 * DrivingRig, whose truck is held in place, and most step 1.1 seconds first so that the HUD has
 * found the hub before a tap is sent. A tap then goes through Press, a local switch or
 * PerformClick, and the asserts compare the switch's own state with what arrived at the truck.
 * Lamps blink, so tests that expect one lit first step to the on phase.
 */
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Vehicle;

public class DashboardTests
{
    public enum Device { Touch, Keyboard, Gamepad }

    /// <summary>
    /// Touch calls the button's click handlers directly, with no pointer position involved, and
    /// steps one frame. The other two go through the rig's Tap, which holds the input for one frame
    /// and steps another after release. Only the argument that belongs to the chosen device is
    /// used.
    /// </summary>
    private static void Press(DrivingRig rig, Device device, ButtonBase button, Key key, GamepadButton pad)
    {
        switch (device)
        {
            case Device.Touch:
                button.GetComponent<Haulbay.Engine.UI.Button>()!.OnClick.Invoke();
                rig.Host.StepFrame();
                break;
            case Device.Keyboard: rig.Tap(key); break;
            case Device.Gamepad: rig.Tap(pad); break;
        }
    }

    private static void Left(DrivingRig rig, Device d) => Press(rig, d, rig.Hud.SignLeft, Key.Q, GamepadButton.LeftBumper);
    private static void Right(DrivingRig rig, Device d) => Press(rig, d, rig.Hud.SignRight, Key.E, GamepadButton.RightBumper);

    /// <summary>Steps until the shared blink phase is on, so active lamps show.</summary>
    private static void UntilPhaseOn(DrivingRig rig)
    {
        // The extra frame after the phase turns on gives the lamps a chance to follow it before
        // the caller reads them.
        Assert.True(rig.Host.StepUntil(() => rig.Signs.IsPhaseOn, 100));
        rig.Host.StepFrame();
    }

    [Theory]
    [InlineData(Device.Touch)]
    [InlineData(Device.Keyboard)] // Q, E
    [InlineData(Device.Gamepad)]  // bumpers
    public void Indicators_LeftThenRight_OnlyRightStaysOn(Device device)
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f); // past the hub wait
        Left(rig, device);
        UntilPhaseOn(rig);
        Assert.True(DrivingRig.Lit(rig.LeftLamp));

        Right(rig, device);
        // The two indicators and the hazard exclude one another, so switching right on must clear
        // left without a tap on left.
        Assert.False(rig.Hud.SignLeft.active);
        Assert.False(rig.Hud.Hazard.active);
        Assert.True(rig.Hud.SignRight.active);
        Assert.False(DrivingRig.Lit(rig.LeftLamp));
        UntilPhaseOn(rig);
        Assert.True(DrivingRig.Lit(rig.RightLamp));
        Assert.False(DrivingRig.Lit(rig.LeftLamp));
        // The icons follow the states.
        Assert.True(Toggle.IsShown(rig.Hud.SignRight.activeIcon));
        Assert.False(Toggle.IsShown(rig.Hud.SignLeft.activeIcon));
        Assert.True(Toggle.IsShown(rig.Hud.SignLeft.nonActiveIcon));

        // Tapping the lit one turns all off.
        Right(rig, device);
        rig.Host.StepSeconds(1.2f);
        Assert.False(DrivingRig.Lit(rig.RightLamp));
        Assert.False(DrivingRig.Lit(rig.LeftLamp));
    }

    [Fact]
    public void Hazard_AfterLeft_BothSidesBlinkTogether()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.Hud.SignLeft.PerformClick();
        rig.Hud.Hazard.PerformClick();
        Assert.False(rig.Hud.SignLeft.active);
        Assert.True(rig.Hud.Hazard.active);
        // Counts lit frames to check the blink rhythm: half of 120 is 60, and 50 to 70 leaves room
        // for where in the cycle the count starts. Lamps that stayed dark would give 0 and lamps
        // that stayed lit 120. Comparing both sides in every frame catches a blink that is out of
        // step.
        int onFrames = 0;
        for (int i = 0; i < 120; i++)
        {
            rig.Host.StepFrame();
            Assert.Equal(DrivingRig.Lit(rig.LeftLamp), DrivingRig.Lit(rig.RightLamp));
            if (DrivingRig.Lit(rig.LeftLamp)) onFrames++;
        }
        Assert.InRange(onFrames, 50, 70);

        rig.Hud.Hazard.PerformClick();
        rig.Host.StepFrame();
        Assert.False(DrivingRig.Lit(rig.LeftLamp) || DrivingRig.Lit(rig.RightLamp));
        Assert.False(rig.Hud.SignLeft.active || rig.Hud.SignRight.active || rig.Hud.Hazard.active);
    }

    [Fact]
    public void Indicators_BeforeHubFound_ChangeOnlyTheSwitch()
    {
        // The truck is built but inactive, so the HUD has no hub to find when the first tap comes.
        using var rig = new DrivingRig(truck: false);
        rig.Hud.SignLeft.PerformClick();
        Assert.True(rig.Hud.SignLeft.active);
        rig.Truck.SetActive(true);
        rig.Host.StepSeconds(2f);
        // The earlier tap is not sent later: the switch shows on while the lamp stays dark.
        Assert.False(DrivingRig.Lit(rig.LeftLamp));
        // Once found, the next tap is sent.
        rig.Hud.SignLeft.PerformClick();
        // The switch is still on from the tap made without a hub, so the first of these two taps
        // turns it off and the second turns it on with the hub there to receive it.
        rig.Hud.SignLeft.PerformClick();
        UntilPhaseOn(rig);
        Assert.True(DrivingRig.Lit(rig.LeftLamp));
    }

    [Theory]
    [InlineData(Device.Touch)]
    [InlineData(Device.Keyboard)] // Space
    [InlineData(Device.Gamepad)]  // A
    public void Handbrake_Toggle_SetsHubAndShowsDriverOut(Device device)
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        var walk = rig.Hud.DriverOut.GameObject;
        Assert.False(Toggle.IsShown(walk));
        Press(rig, device, rig.Hud.Handbrake, Key.Space, GamepadButton.A);
        Assert.Equal(1f, rig.Hub.HandBrake);
        Assert.True(Toggle.IsShown(walk));
        Press(rig, device, rig.Hud.Handbrake, Key.Space, GamepadButton.A);
        Assert.Equal(0f, rig.Hub.HandBrake);
        Assert.False(Toggle.IsShown(walk));
    }

    [Theory]
    [InlineData(Device.Touch)]
    [InlineData(Device.Keyboard)] // L
    [InlineData(Device.Gamepad)]  // X
    public void HeadlightSwitch_Taps_CycleOffLowHighOff(Device device)
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        // The touch case steps no frame, so the asserts after it need the click to change the
        // switch, the lights and the beam at once.
        void Tap()
        {
            switch (device)
            {
                case Device.Touch: rig.Hud.Headlight.GetComponent<Haulbay.Engine.UI.Button>()!.OnClick.Invoke(); break;
                case Device.Keyboard: rig.Tap(Key.L); break;
                case Device.Gamepad: rig.Tap(GamepadButton.X); break;
            }
        }
        // The expected rows start at low because the switch begins at off, and the last row closes
        // the cycle. Each beam intensity is its base value scaled by the daylight factor of the
        // current sun.
        var hl = rig.Hud.Headlight;
        (int status, HeadLight.Status light, float intensity)[] steps =
        [
            (1, HeadLight.Status.LOW, HeadLight.LowIntensity * HeadLight.DaylightFactor(RenderSettings.Sun)),
            (2, HeadLight.Status.HI, HeadLight.HighIntensity * HeadLight.DaylightFactor(RenderSettings.Sun)),
            (0, HeadLight.Status.OFF, 0f),
        ];
        foreach (var (status, light, intensity) in steps)
        {
            Tap();
            Assert.Equal(status, hl.status);
            Assert.Equal(light, rig.Lights.CurrentStatus);
            Assert.Equal(intensity, rig.Parts.HeadBeamRight.Intensity);
            Assert.True(Toggle.IsShown(status switch { 0 => hl.iconOFF, 1 => hl.iconLOW, _ => hl.iconHI }));
            // Exactly one icon may show, so the icon of the previous state must have been hidden.
            Assert.Equal(1, new[] { hl.iconOFF, hl.iconLOW, hl.iconHI }.Count(Toggle.IsShown));
        }
    }

    [Fact]
    public void HeadlightSwitch_StartingAtHigh_GoesToOffFirst()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        // Puts the switch at its last state without tapping through the others; the next tap must
        // wrap from 2 to 0, not go on to 3.
        rig.Hud.Headlight.status = 2;
        rig.Hud.Headlight.OnTap();
        Assert.Equal(0, rig.Hud.Headlight.status);
        Assert.Equal(HeadLight.Status.OFF, rig.Lights.CurrentStatus);
    }

    [Theory]
    [InlineData(Device.Touch)]
    [InlineData(Device.Keyboard)] // H
    [InlineData(Device.Gamepad)]  // B
    public void HornButton_Tap_SoundsHornOnce(Device device)
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        switch (device)
        {
            case Device.Touch: rig.Hud.Horn.GetComponent<Haulbay.Engine.UI.Button>()!.OnClick.Invoke(); break;
            case Device.Keyboard: rig.Tap(Key.H); break;
            case Device.Gamepad: rig.Tap(GamepadButton.B); break;
        }
        var audio = (RecordingAudioOutput)rig.Host.Host.Audio;
        // Compares the whole list of recorded one-shots, so a second horn or another one-shot
        // sound would fail too.
        Assert.Equal(["horn"], audio.OneShots);
    }

    [Fact]
    public void WiperAndEngineSwitches_Taps_ReachTruckAndVehicle()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.Hud.Wiper.PerformClick();
        Assert.True(rig.Wipers.Active);
        rig.Hud.Wiper.PerformClick();
        Assert.False(rig.Wipers.Active);

        // The engine switch starts on; nothing was sent until the first tap, which turns it off.
        Assert.True(rig.Hud.Engine.active);
        Assert.True(rig.Vehicle.EngineRunning);
        rig.Hud.Engine.PerformClick();
        Assert.False(rig.Vehicle.EngineRunning);
        rig.Hud.Engine.PerformClick();
        Assert.True(rig.Vehicle.EngineRunning);
        // No active vehicle: only the switch changes.
        rig.DropVehicle();
        // The rig still holds the vehicle object after dropping it as the active one, which lets
        // the last assert show that the engine was left running.
        rig.Hud.Engine.PerformClick();
        Assert.False(rig.Hud.Engine.active);
        Assert.True(rig.Vehicle.EngineRunning);
    }

    [Fact]
    public void ForceDeactive_AlreadyOff_StillRunsOffAction()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        // Sets the hub directly so that it disagrees with the switch, which is off. Had the hub
        // started at 0, the final check would pass even if ForceDeactive did nothing.
        rig.Hub.HandBrake = 1f;
        rig.Hud.Handbrake.ForceDeactive();
        Assert.Equal(0f, rig.Hub.HandBrake);
    }
}
