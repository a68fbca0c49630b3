/*
 * Drives a full HUD and truck through simulated key and pad input and checks the state each press
 * leaves behind. A table test pairs each default binding with a probe, a closure that reads the
 * HUD, hub, vehicle, audio or time scale only when it is called, so the same closures serve before
 * and after the press. The remaining tests cover what one press cannot show: actions that depend
 * on earlier state, a press shorter than a frame, rebinding, and keys whose effect changes while
 * help or pause is open. Each test builds its own rig, but the mute flag and the time scale are
 * static and outlive it.
 */
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>Each binding pressed on the real HUD does its one thing, from the keyboard and from the pad.</summary>
public class BindingEffectTests
{
    /// <summary>Presses "Key" or "pad Button" or "pad Back+Button" for a frame and lets go.</summary>
    private static void Press(DrivingRig rig, string input)
    {
        var inp = rig.Host.Input;
        // Without the "pad " prefix the whole string is parsed as one Key name, so keyboard inputs
        // cannot be combinations.
        if (!input.StartsWith("pad ", StringComparison.Ordinal))
        {
            rig.Tap(Enum.Parse<Key>(input));
            return;
        }
        inp.GamepadConnected = true;
        // Skipping the four characters of "pad " leaves the button names: "pad Back+A" gives Back,
        // then A, and the order matters because the first is held while the next goes down.
        var parts = input[4..].Split('+');
        var buttons = parts.Select(Enum.Parse<GamepadButton>).ToArray();
        // One frame per button lets the game see the first as already held when the second
        // arrives.
        foreach (var b in buttons)
        {
            inp.SetGamepadButton(b, true);
            rig.Host.StepFrame();
        }
        // Released in reverse, so Back is still down when A comes up. Letting Back go first would
        // leave A held by itself for a frame, and A alone is the handbrake.
        for (int i = buttons.Length - 1; i >= 0; i--)
        {
            inp.SetGamepadButton(buttons[i], false);
            rig.Host.StepFrame();
        }
    }

    /// <summary>What each action leaves behind that shows it ran; the same probe for key and pad.</summary>
    private static Func<bool> Probe(DrivingRig rig, DriveAction action, Func<int> resets) => action switch
    {
        DriveAction.Handbrake => () => rig.Hud.Handbrake.active && rig.Hub.HandBrake == 1f,
        DriveAction.SignLeft => () => rig.Hud.SignLeft.active,
        DriveAction.SignRight => () => rig.Hud.SignRight.active,
        DriveAction.Hazard => () => rig.Hud.Hazard.active,
        DriveAction.Headlight => () => rig.Hud.Headlight.status == 1 && rig.Lights.CurrentStatus == HeadLight.Status.LOW,
        DriveAction.Wiper => () => rig.Hud.Wiper.active && rig.Wipers.Active,
        // The truck arrives with its engine running: the first press stops it.
        DriveAction.Engine => () => !rig.Hud.Engine.active && !rig.Vehicle.EngineRunning,
        DriveAction.Horn => () => ((RecordingAudioOutput)rig.Host.Host.Audio).OneShots.SequenceEqual(["horn"]),
        DriveAction.Camera => () => rig.Hud.Camera.CurrentMode == ButtonCamera.Mode.FPS,
        DriveAction.Passenger => () => rig.Hud.Passenger.visible && rig.Hud.Passenger.Window!.ActiveSelf,
        DriveAction.Reset => () => resets() == 1,
        DriveAction.Help => () => rig.Hud.Help.IsOpen,
        DriveAction.Pause => () => rig.Hud.Pause.isPaused && Time.TimeScale == 0f,
        DriveAction.GearUp => () => rig.Hud.Gear.GearText == "D",
        DriveAction.GearDown => () => rig.Hud.Gear.GearText == "R",
        DriveAction.GearDrive => () => rig.Hud.Gear.GearText == "D",
        DriveAction.GearReverse => () => rig.Hud.Gear.GearText == "R",
        DriveAction.Mute => () => AudioVolume.Muted,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>
    /// Checks both that the action's probe turns true and that no other probe does. For "pad
    /// Back+A" the engine must stop while the handbrake stays off and the help stays shut, although
    /// A and Back each have a binding of their own.
    /// </summary>
    [Theory]
    // Keyboard defaults.
    [InlineData(DriveAction.Handbrake, "Space")]
    [InlineData(DriveAction.SignLeft, "Q")]
    [InlineData(DriveAction.SignRight, "E")]
    [InlineData(DriveAction.Hazard, "X")]
    [InlineData(DriveAction.Headlight, "L")]
    [InlineData(DriveAction.Wiper, "V")]
    [InlineData(DriveAction.Engine, "I")]
    [InlineData(DriveAction.Horn, "H")]
    [InlineData(DriveAction.Camera, "C")]
    [InlineData(DriveAction.Passenger, "P")]
    [InlineData(DriveAction.Reset, "Backspace")]
    [InlineData(DriveAction.Help, "F1")]
    [InlineData(DriveAction.Pause, "Escape")]
    [InlineData(DriveAction.GearUp, "LeftShift")]
    [InlineData(DriveAction.GearDown, "LeftControl")]
    [InlineData(DriveAction.GearDrive, "F")]
    [InlineData(DriveAction.GearReverse, "R")]
    [InlineData(DriveAction.Mute, "M")]
    // Pad defaults: single buttons.
    [InlineData(DriveAction.Handbrake, "pad A")]
    [InlineData(DriveAction.SignLeft, "pad LeftBumper")]
    [InlineData(DriveAction.SignRight, "pad RightBumper")]
    [InlineData(DriveAction.Hazard, "pad DPadRight")]
    [InlineData(DriveAction.Headlight, "pad X")]
    [InlineData(DriveAction.Wiper, "pad DPadLeft")]
    [InlineData(DriveAction.Horn, "pad B")]
    [InlineData(DriveAction.Camera, "pad Y")]
    [InlineData(DriveAction.Passenger, "pad LeftStick")]
    [InlineData(DriveAction.Reset, "pad RightStick")]
    [InlineData(DriveAction.Pause, "pad Start")]
    [InlineData(DriveAction.GearUp, "pad DPadUp")]
    [InlineData(DriveAction.GearDown, "pad DPadDown")]
    // Back alone, let go with nothing else pressed, is the help.
    [InlineData(DriveAction.Help, "pad Back")]
    // Back held with A is the engine, not the handbrake.
    [InlineData(DriveAction.Engine, "pad Back+A")]
    public void Binding_Pressed_DoesItsOneThing(DriveAction action, string input)
    {
        // The mute flag is static, so it is cleared before the rig exists; a value left over from
        // elsewhere would make the Mute probe true from the start.
        AudioVolume.Muted = false;
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f); // past the hub waits
        // Captured by both the reset handler and the Reset probe, which therefore reads the count
        // at the time it is called and wants exactly one reset.
        int resets = 0;
        rig.Hud.Keys.onReset = () => resets++;
        // Every action left in must have an arm in Probe, which throws while this dictionary is
        // being built. A new DriveAction therefore needs a probe or a place in the exclusion list,
        // or all the rows fail.
        var probes = Enum.GetValues<DriveAction>()
            // Load/unload needs the circles of the gameplay scene: KeysOnlyDeliveryTests press it.
            .Where(a => a is not (DriveAction.Gas or DriveAction.Brake or DriveAction.SteerLeft or DriveAction.SteerRight or DriveAction.Driver or DriveAction.GearNeutral or DriveAction.LoadUnload))
            .ToDictionary(a => a, a => Probe(rig, a, () => resets));
        // The gear probes read the same letter: only the one gear pressed may show.
        var before = probes.Where(p => p.Value()).Select(p => p.Key).ToHashSet();
        Press(rig, input);
        Assert.True(probes[action](), $"{input} did not do {action}");
        // Actions whose probe already held before the press are not counted as side effects. Gear
        // actions are not held against each other because they share letters: F shows "D", which
        // satisfies the GearUp probe as well as GearDrive's.
        var others = probes.Where(p => p.Key != action && !before.Contains(p.Key) && p.Value()
            && !(p.Key.ToString().StartsWith("Gear", StringComparison.Ordinal) && action.ToString().StartsWith("Gear", StringComparison.Ordinal))).Select(p => p.Key).ToArray();
        // The list above is already an array, so unmuting here cannot change what it recorded for
        // the Mute action.
        AudioVolume.Muted = false;
        Assert.True(others.Length == 0, $"{input} also did {string.Join(", ", others)}");
    }

    /// <summary>
    /// Sends the same input three times: refused with the handbrake off, then out, then back in.
    /// The log keeps growing through the test, so the absence of "Driver Out" has to be checked
    /// before the handbrake goes on.
    /// </summary>
    [Theory]
    // The keyboard's T.
    [InlineData("T")]
    // The pad's Back held with B (B alone is the horn).
    [InlineData("pad Back+B")]
    public void DriverKey_HandbrakeOn_StepsOutThenBackIn(string input)
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        // With the handbrake off there is no way out: nothing happens.
        Press(rig, input);
        Assert.False(Toggle.IsShown(rig.Hud.DriverIn.GameObject));
        Assert.DoesNotContain(rig.Host.Log, l => l.Message == "Driver Out");
        // Space is the default handbrake key, and this is the only thing that changes between the
        // refused press and the accepted one.
        rig.Tap(Key.Space);
        Press(rig, input);
        // The button for getting in is shown once the driver is out, and the one for getting out
        // once he is back in.
        Assert.True(Toggle.IsShown(rig.Hud.DriverIn.GameObject));
        Assert.Contains(rig.Host.Log, l => l.Message == "Driver Out");
        Press(rig, input);
        Assert.True(Toggle.IsShown(rig.Hud.DriverOut.GameObject));
        Assert.Contains(rig.Host.Log, l => l.Message == "Driver In");
        // B alone sounds the horn, so an empty list after three presses shows that holding Back
        // kept B from acting as the horn.
        Assert.Empty(((RecordingAudioOutput)rig.Host.Host.Audio).OneShots);
    }

    /// <summary>
    /// Both changes come before the only frame step, so the button is already up when the frame
    /// runs. Reading just its current state would miss the press; the down and up have to be
    /// remembered until the frame handles them.
    /// </summary>
    [Fact]
    public void PadBack_PressAndReleaseInsideOneFrame_StillOpensHelp()
    {
        using var rig = new DrivingRig();
        var inp = rig.Host.Input;
        inp.GamepadConnected = true;
        inp.SetGamepadButton(GamepadButton.Back, true);
        inp.SetGamepadButton(GamepadButton.Back, false);
        rig.Host.StepFrame();
        Assert.True(rig.Hud.Help.IsOpen);
    }

    [Fact]
    public void ReboundKey_OldKeyDoesNothingNewKeyActs()
    {
        var b = DriveBindings.Defaults();
        Assert.True(b.Assign(DriveAction.Horn, 0, Key.K));
        // The bindings are saved before the HUD is built, so the rebound key is in place from its
        // first frame.
        using var rig = new DrivingRig(beforeHud: b.Save);
        rig.Host.StepSeconds(1.1f);
        var audio = (RecordingAudioOutput)rig.Host.Host.Audio;
        rig.Tap(Key.H);
        // Checked before K is tapped, since the list accumulates; the later comparison then proves
        // that K gave exactly one horn.
        Assert.Empty(audio.OneShots);
        rig.Tap(Key.K);
        Assert.Equal(["horn"], audio.OneShots);
    }

    /// <summary>
    /// Escape is also the pause key, so an open help window must use up the press: one tap closes
    /// it and leaves the time scale at 1.
    /// </summary>
    [Fact]
    public void Escape_HelpOpen_ClosesHelpWithoutPausing()
    {
        using var rig = new DrivingRig();
        rig.Tap(Key.F1);
        Assert.True(rig.Hud.Help.IsOpen);
        rig.Tap(Key.Escape);
        Assert.False(rig.Hud.Help.IsOpen);
        Assert.False(rig.Hud.Pause.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Paused_SwitchAndHelpKeys_DoNothingUntilContinued()
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.Tap(Key.Escape);
        Assert.True(rig.Hud.Pause.isPaused);
        rig.Tap(Key.F1);
        rig.Tap(Key.H);
        // Goes through the release of Back, which opens the help when the game is not paused.
        Press(rig, "pad Back");
        Assert.False(rig.Hud.Help.IsOpen);
        Assert.Empty(((RecordingAudioOutput)rig.Host.Host.Audio).OneShots);
        // The pause was opened from the keyboard and is ended from the pad: either device can
        // toggle it, and it is the one binding tried here that still acts while paused.
        Press(rig, "pad Start");
        Assert.False(rig.Hud.Pause.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
