/*
 * Drives the HUD widgets through keys, pad buttons, taps and direct value changes, and checks both
 * what they show and what reaches the vehicle, the hub or the camera. Each test has its own
 * DrivingRig. Those that need the gear slider linked to the truck first step 1.1 seconds, because
 * it becomes Ready only after it has found the hub. Time.TimeScale is global, so the pause tests
 * also check that it goes back to 1.
 */
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Vehicle;

public class HudWidgetTests
{
    [Theory]
    [InlineData(-1f, "R", -1)] // reverse
    [InlineData(1f, "D", 0)]   // first forward gear
    public void GearSlider_Moves_SetLabelNeutralAndGear(float value, string label, int gear)
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        var g = rig.Hud.Gear;
        Assert.Equal("N", g.GearText);
        Assert.True(rig.Vehicle.SemiAutomaticGear);

        // Setting the value in code runs the change handler at once: label, neutral flags and
        // ChangingGear are checked before another frame. CurrentGear follows only when the shift
        // is done, hence the half second.
        g.Slider!.Value = value;
        Assert.Equal(label, g.GearText);
        Assert.False(rig.Vehicle.NeutralGear);
        Assert.False(rig.Hub.Netral);
        Assert.True(rig.Vehicle.ChangingGear);
        rig.Host.StepSeconds(0.5f);
        // Gear numbers start at 0 for the first forward gear, with -1 for reverse. Neutral has no
        // number of its own; it is the NeutralGear flag.
        Assert.Equal(gear, rig.Vehicle.CurrentGear);

        g.Slider.Value = 0f;
        Assert.Equal("N", g.GearText);
        Assert.True(rig.Vehicle.NeutralGear);
        Assert.True(rig.Hub.Netral);
        // Neutral needs no shift: the flag is set straight away and CurrentGear keeps the last
        // gear.
        Assert.False(rig.Vehicle.ChangingGear);
        Assert.Equal(gear, rig.Vehicle.CurrentGear);
    }

    [Fact]
    public void GearSlider_HubFound_TruckInNeutralWithSlider()
    {
        using var rig = new DrivingRig();
        // The truck's own flag starts off; the slider puts it in neutral once it has the hub.
        rig.Vehicle.NeutralGear = false;
        rig.Host.StepSeconds(1.1f);
        Assert.True(rig.Hud.Gear.Ready);
        Assert.Equal(0f, rig.Hud.Gear.Slider!.Value);
        Assert.Equal("N", rig.Hud.Gear.GearText);
        Assert.True(rig.Vehicle.NeutralGear);
        Assert.True(rig.Hub.Netral);
        // A ratio of 0 means that the engine turns no wheels in neutral.
        Assert.Equal(0f, rig.Vehicle.CurrentRatio);
    }

    [Fact]
    public void GearSlider_MovedBeforeHubFound_TruckTakesTheSlidersGear()
    {
        using var rig = new DrivingRig();
        // No frame has been stepped, so the slider has no hub yet. The choice must be kept and
        // applied once the hub is found, not reset to neutral.
        rig.Hud.Gear.Slider!.Value = 1f;
        rig.Host.StepSeconds(1.1f);
        Assert.True(rig.Hud.Gear.Ready);
        Assert.Equal("D", rig.Hud.Gear.GearText);
        Assert.False(rig.Vehicle.NeutralGear);
        Assert.False(rig.Hub.Netral);
    }

    [Fact]
    public void HelpPanel_Open_ListsEveryBindingWithThePlayersKeys()
    {
        // A rebound key shows in the help as the player set it.
        var stored = DriveBindings.Defaults();
        Assert.True(stored.Assign(DriveAction.Horn, 0, Key.K));
        // The bindings are saved before the HUD is built, so the help panel can read the rebound
        // key from storage.
        using var rig = new DrivingRig(beforeHud: stored.Save);
        rig.Hud.Help.Flip();
        rig.Host.StepFrame();
        // Only visible texts count, in hierarchy order; the cell offsets below rely on that order.
        var texts = rig.Hud.Help.panel!.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value).ToList();
        foreach (var row in DriveBindings.Table)
        {
            // IndexOf takes the first text equal to the row's name, or -1 if there is none. A text
            // elsewhere in the panel with the same wording, placed earlier, would make the two
            // cells after it the wrong ones.
            int at = texts.IndexOf(row.Name);
            Assert.True(at >= 0, $"{row.Action} missing from the help");
            // Name, keys and pad button are the row's three cells in order.
            Assert.Equal(stored.KeysText(row.Action), texts[at + 1]);
            Assert.Equal(row.PadName, texts[at + 2]);
        }
        // Compares whole texts, so the horn's cell has to read exactly "K". The loop above checks
        // only against the stored bindings; this checks the key itself.
        Assert.Contains("K", texts);
    }

    [Fact]
    public void GearKeys_ReverseToDriveInOnePress_SteeringKeysLeaveTheGearAlone()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.Tap(Key.R);
        Assert.Equal("R", rig.Hud.Gear.GearText);
        // D steers right and nothing else.
        rig.Tap(Key.D);
        Assert.Equal("R", rig.Hud.Gear.GearText);
        // F goes from reverse straight to drive without a stop in neutral.
        rig.Tap(Key.F);
        Assert.Equal("D", rig.Hud.Gear.GearText);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0, rig.Vehicle.CurrentGear);
        rig.Tap(Key.N);
        Assert.Equal("N", rig.Hud.Gear.GearText);
        // Shift and Ctrl step up and down, stopping at the ends.
        rig.Tap(Key.LeftControl);
        // From N the first tap reaches R; the second must stay there and not wrap round to D.
        rig.Tap(Key.LeftControl);
        Assert.Equal("R", rig.Hud.Gear.GearText);
        rig.Tap(Key.LeftShift);
        Assert.Equal("N", rig.Hud.Gear.GearText);
        rig.Tap(Key.LeftShift);
        rig.Tap(Key.LeftShift);
        Assert.Equal("D", rig.Hud.Gear.GearText);
    }

    [Fact]
    public void GearPad_DPad_StepsThroughTheGears()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.Tap(GamepadButton.DPadDown);
        Assert.Equal("R", rig.Hud.Gear.GearText);
        // A second press at the bottom end changes nothing, so a single press up is enough to get
        // back to N.
        rig.Tap(GamepadButton.DPadDown);
        Assert.Equal("R", rig.Hud.Gear.GearText);
        rig.Tap(GamepadButton.DPadUp);
        Assert.Equal("N", rig.Hud.Gear.GearText);
        rig.Tap(GamepadButton.DPadUp);
        Assert.Equal("D", rig.Hud.Gear.GearText);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0, rig.Vehicle.CurrentGear);
    }

    [Fact]
    public void GearSlider_NoActiveVehicle_IgnoresChanges()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.DropVehicle();
        // The slider itself moves, but with no vehicle to shift the label and the hub both stay in
        // neutral.
        rig.Hud.Gear.Slider!.Value = -1f;
        Assert.Equal("N", rig.Hud.Gear.GearText);
        Assert.True(rig.Hub.Netral);
    }

    [Theory]
    [InlineData(false)] // continue
    [InlineData(true)]  // main menu
    public void Pause_ThenLeave_RunsAtNormalSpeed(bool mainMenu)
    {
        using var rig = new DrivingRig();
        rig.Tap(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Hud.PauseWindow.ActiveSelf);
        Assert.True(rig.Hud.Pause.isPaused);
        Assert.Contains(rig.Host.Log, l => l.Message == "Pause Clicked");
        // The main menu path must restore the time scale too, or the next scene would start
        // frozen.
        if (mainMenu) rig.Hud.Pause.btnMainMenu!.OnClick.Invoke();
        else rig.Tap(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Hud.Pause.isPaused);
        // The main menu keeps the window up until the scene changes.
        Assert.Equal(mainMenu, rig.Hud.PauseWindow.ActiveSelf);
    }

    [Fact]
    public void Pause_Paused_HoldsBlinkingAndIgnoresDrivingKeys()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.Hud.SignLeft.PerformClick();
        rig.Hud.Pause.ClickedAction();
        // The lamp may be on or off at this moment of the blink; what counts is that it stays that
        // way.
        bool lit = DrivingRig.Lit(rig.LeftLamp);
        rig.Host.Input.SetKey(Key.W, true);
        // Two seconds of frames are stepped at TimeScale 0, with W held down throughout, so
        // neither the blink timer nor the gas may move.
        rig.Host.StepSeconds(2f);
        Assert.Equal(lit, DrivingRig.Lit(rig.LeftLamp));
        Assert.Equal(0f, rig.Hub.Gas);
    }

    [Theory]
    [InlineData(Key.C)]
    [InlineData(Key.None)] // the button itself
    public void CameraButton_ThreeTaps_CycleBackToThirdPerson(Key key)
    {
        using var rig = new DrivingRig();
        var cam = rig.Hud.Camera;
        // The rig starts in third person, so the first tap gives FPS. The two lists are matched by
        // index: FPS with Cab, CINEMA with FarChase, TPS with Chase.
        ButtonCamera.Mode[] expected = [ButtonCamera.Mode.FPS, ButtonCamera.Mode.CINEMA, ButtonCamera.Mode.TPS];
        Haulbay.Vehicles.VehicleCameraView[] views =
            [Haulbay.Vehicles.VehicleCameraView.Cab, Haulbay.Vehicles.VehicleCameraView.FarChase, Haulbay.Vehicles.VehicleCameraView.Chase];
        for (int i = 0; i < 3; i++)
        {
            if (key == Key.None) cam.GetComponent<Haulbay.Engine.UI.Button>()!.OnClick.Invoke();
            else rig.Tap(key);
            Assert.Equal(expected[i], cam.CurrentMode);
            Assert.Equal(views[i], rig.Camera.View);
        }
    }

    [Fact]
    public void DriverButtons_Taps_SwapEachOther()
    {
        using var rig = new DrivingRig();
        // The handbrake comes first because its click brings up the driver-out button that the
        // rest of the test taps.
        rig.Hud.Handbrake.PerformClick();
        Assert.True(Toggle.IsShown(rig.Hud.DriverOut.GameObject));
        rig.Hud.DriverOut.OnTap();
        Assert.False(Toggle.IsShown(rig.Hud.DriverOut.GameObject));
        Assert.True(Toggle.IsShown(rig.Hud.DriverIn.GameObject));
        Assert.Contains(rig.Host.Log, l => l.Message == "Driver Out");
        rig.Hud.DriverIn.OnTap();
        Assert.True(Toggle.IsShown(rig.Hud.DriverOut.GameObject));
        Assert.False(Toggle.IsShown(rig.Hud.DriverIn.GameObject));
        Assert.Contains(rig.Host.Log, l => l.Message == "Driver In");
    }

    [Fact]
    public void Passenger_Taps_ToggleWindowAndIcons()
    {
        using var rig = new DrivingRig();
        var p = rig.Hud.Passenger;
        p.OnTap();
        Assert.True(p.Window!.ActiveSelf);
        // The icon shows what the next tap does: iconIn while the window is open, iconOut while it
        // is closed.
        Assert.True(Toggle.IsShown(p.iconIn));
        Assert.False(Toggle.IsShown(p.iconOut));
        p.OnTap();
        Assert.False(p.Window.ActiveSelf);
        Assert.True(Toggle.IsShown(p.iconOut));
    }

    [Fact]
    public void BottomPanel_CollapseAndExpand_SlidesAndHidesSpeed()
    {
        using var rig = new DrivingRig();
        var d = rig.Hud.Dashboard;
        d.OnTap();
        // The panel slides over several frames; half a second is enough for it to reach its end
        // position.
        rig.Host.StepSeconds(0.5f);
        // Collapsed, the window rests at Y = amount; expanded, it is back at 0. The speed text is
        // hidden only while collapsed.
        Assert.Equal(d.amount, d.Window!.AnchoredPosition.Y, 3);
        Assert.False(Toggle.IsShown(d.txtSpeedTohide));
        Assert.True(Toggle.IsShown(d.iconOut));
        Assert.False(d.visible);
        d.OnTap();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, d.Window.AnchoredPosition.Y, 3);
        Assert.True(Toggle.IsShown(d.txtSpeedTohide));
        Assert.True(d.visible);
    }

    [Fact]
    public void SidePanel_Collapse_MovesAlongX()
    {
        using var rig = new DrivingRig();
        var s = rig.Hud.SidePanel;
        s.OnTap();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(s.amount, s.Window!.AnchoredPosition.X, 3);
        // A side panel slides along X only, so its resting height of 60 must not change.
        Assert.Equal(60f, s.Window.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TopPanel_Tap_NeverMoves()
    {
        using var rig = new DrivingRig();
        var s = rig.Hud.SidePanel;
        // Switches the working side panel to TOP, a type for which a tap neither moves the window
        // nor clears visible.
        s.type = CollapsibleWindow.Type.TOP;
        s.OnTap();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, s.Window!.AnchoredPosition.X);
        Assert.True(s.visible);
    }

    [Fact]
    public void SpeedReadout_ActiveVehicle_ShowsWholeKilometresAndKeepsLastWithout()
    {
        using var rig = new DrivingRig();
        var body = rig.Vehicle.Rigidbody!;
        // The body has to be non-kinematic to carry a velocity; gravity is off so that falling
        // adds nothing to the speed.
        body.IsKinematic = false;
        body.UseGravity = false;
        // 1234.6 km/h is about 342.9 m/s. A value above 1000 brings the culture's group separator
        // into the text, as in "1,235".
        body.Velocity = new System.Numerics.Vector3(0, 0, 1234.6f / 3.6f);
        rig.Host.StepFrame();
        var text = rig.Hud.Speed.GetComponent<Haulbay.Engine.UI.Text>()!;
        // Taken from the vehicle after the step, not from 1234.6, so a small loss of speed during
        // the frame does not matter.
        string expected = rig.Vehicle.Speed.ToString("n0", System.Globalization.CultureInfo.CurrentCulture);
        Assert.Equal(expected, text.Value);
        Assert.True(rig.Vehicle.Speed > 1000f);
        rig.DropVehicle();
        // With the body stopped, a readout that still followed it would show 0, so the old text
        // proves that the last value is kept.
        body.Velocity = System.Numerics.Vector3.Zero;
        rig.Host.StepFrames(2);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void HelpPanel_F1AndButton_Toggle()
    {
        using var rig = new DrivingRig();
        Assert.False(rig.Hud.Help.IsOpen);
        rig.Tap(Key.F1);
        Assert.True(rig.Hud.Help.IsOpen);
        rig.Tap(Key.F1);
        Assert.False(rig.Hud.Help.IsOpen);
    }
}
