using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// Keyboard and gamepad driving. Both go through the same path as the touch controls: pedals and
/// steering become SetGas/SetBrake/SetSteer calls on the active layout (so steering is smoothed
/// exactly as the arrows are), and the switches are pressed on the dashboard itself (so the
/// indicators stay exclusive and the icons follow). A value is sent only when it changes, so a
/// finger on a touch pedal is not overridden by an idle keyboard.
/// Keys come from <see cref="bindings"/> (the player's own, see <see cref="DriveBindings"/>).
/// A held pedal key presses its pedal down gradually and lets it up gradually, as a foot does;
/// a pad trigger is passed as it stands.
/// </summary>
[InputOrder(-1)]
public class DrivingKeys : Component
{
    /// <summary>Stick travel below which the gamepad steers straight.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Trigger travel below which a trigger counts as released.</summary>
    public const float TriggerDeadZone = 0.05f;

    /// <summary>Seconds a held gas key takes from released to the floor, and back up once let go.</summary>
    public const float GasRise = 0.6f, GasFall = 0.25f;

    /// <summary>Seconds a held brake key takes to full brake, and to release once let go.</summary>
    public const float BrakeRise = 0.8f, BrakeFall = 0.2f;

    public MainControlParent? layouts;
    public ButtonHandbrake? handbrake;
    public ButtonSign? signLeft, signRight, hazard;
    public ButtonStartEngine? engine;
    public ButtonWiper? wiper;
    public ButtonHorn? horn;
    public ButtonHeadlight? headlight;
    public ButtonCamera? cameraButton;
    public ButtonPause? pause;
    public ButtonDriverOut? driverOut, driverIn;
    public ButtonPassenger? passenger;
    public SliderGear? gear;
    public ControlsHelp? help;

    /// <summary>The driver out of the cab: while walking, the pedals and steering walk the driver instead.</summary>
    public DriverOnFoot? onFoot;

    /// <summary>The on-screen pedals and steering, which step aside while keys or a pad drive.</summary>
    public TouchControlsFade? touchControls;

    /// <summary>The keys in use: the table's defaults until the HUD hands over the player's stored ones.</summary>
    public DriveBindings bindings = DriveBindings.Defaults();

    /// <summary>Run on the reset key or pad button: put the truck back on the road.</summary>
    public Action? onReset;

    /// <summary>While keys steer, the lane assist straightens the truck along its lane when no steering key is held.</summary>
    public bool SteerAssist = true;

    private readonly KeySteerAssist assist = new();
    private bool keysSteer;
    private float sentGas, sentBrake, sentSteer;
    private Haulbay.Vehicles.CarController? car;
    private float keySteer;
    private float keyGas, keyBrake;
    private Control? lastLayout;
    private bool backWasDown, backChorded;

    /// <summary>How far the gas key has pressed the pedal (0 to 1).</summary>
    public float KeyGas => keyGas;

    /// <summary>How far the brake key has pressed the pedal (0 to 1).</summary>
    public float KeyBrake => keyBrake;

    // The player input stage: before the fixed steps, so the wheels feel this frame's keys.
    protected override void InputUpdate() => ReadFrame(Time.DeltaTime);

    /// <summary>One frame of keys and pad: the pause and help first, then pedals and switches.</summary>
    public void ReadFrame(float dt)
    {
        bool backHelp = PadBackTapped();
        bool pausePressed = bindings.Pressed(DriveAction.Pause) || Input.GetGamepadButtonDown(GamepadButton.Start);
        // While paused only the pause keys work; the pause window takes the rest (Enter, Space, pad A).
        if (pause is { isPaused: true })
        {
            if (pausePressed) pause.Continue();
            return;
        }
        if (help is { IsOpen: true } && Input.GetKeyDown(Key.Escape))
        {
            // Escape closes the help before it pauses anything.
            help.Flip();
            return;
        }
        if (bindings.Pressed(DriveAction.Help) || backHelp) help?.Flip();
        if (pausePressed && pause != null)
        {
            pause.ClickedAction();
            return;
        }

        if (onFoot is { Walking: true })
        {
            Walk();
            return;
        }
        Pedals(dt);
        Switches();
    }

    // On foot: gas walks on, brake steps back, steering turns (the stick both ways at once); of the
    // switches only getting back in, the sound and the help work, the truck's own ones wait in the cab.
    private void Walk()
    {
        keyGas = keyBrake = keySteer = 0f;
        sentGas = sentBrake = sentSteer = 0f;
        float forward = 0f, turn = 0f;
        if (bindings.Held(DriveAction.Gas)) forward += 1f;
        if (bindings.Held(DriveAction.Brake)) forward -= 1f;
        if (bindings.Held(DriveAction.SteerLeft)) turn -= 1f;
        if (bindings.Held(DriveAction.SteerRight)) turn += 1f;
        forward += Trigger(GamepadAxis.RightTrigger) - Trigger(GamepadAxis.LeftTrigger);
        turn += Stick();
        // The stick pushed up walks on, as on any pad.
        forward -= StickAxis(GamepadAxis.LeftY);
        onFoot!.KeyInput(Math.Clamp(forward, -1f, 1f), Math.Clamp(turn, -1f, 1f));
        if (Fired(DriveAction.Mute)) AudioVolume.Muted = !AudioVolume.Muted;
        if (Fired(DriveAction.Driver) && Toggle.IsShown(driverIn?.GameObject)) driverIn!.OnTap();
    }

    /// <summary>Back released with no other button pressed while it was held: that is the help.</summary>
    private bool PadBackTapped()
    {
        bool down = Input.GetGamepadButton(GamepadButton.Back);
        bool pressed = Input.GetGamepadButtonDown(GamepadButton.Back);
        if (pressed) backChorded = false;
        // A press and release inside one frame counts as a tap too.
        bool released = (backWasDown || pressed) && !down;
        backWasDown = down;
        return released && !backChorded;
    }

    private static float Ramp(float level, bool held, float rise, float fall, float dt)
    {
        if (dt <= 0f) return level;
        return held ? MathF.Min(1f, level + dt / rise) : MathF.Max(0f, level - dt / fall);
    }

    /// <summary>Seconds a held steering key takes to turn the wheel from straight to its limit when standing, and to come back once let go.</summary>
    public const float SteerRise = 0.45f, SteerReturn = 0.2f;

    /// <summary>Speed (km/h) at which a held steering key turns the wheel in half as fast again as standing, and so on with speed.</summary>
    public const float SteerRiseSlowsPer = 25f;

    /// <summary>
    /// The key steering one frame on at <paramref name="kmh"/>: toward the held side at the rise
    /// rate, which slows with speed (a short press at town speed is a lane change, not a swerve),
    /// back (or across) at the return rate.
    /// </summary>
    public static float SteerRamp(float level, float target, float dt, float kmh = 0f)
    {
        bool back = target == 0f || MathF.Sign(target) != MathF.Sign(level) && level != 0f;
        float rise = SteerRise * (1f + MathF.Abs(kmh) / SteerRiseSlowsPer);
        float rate = dt / (back ? SteerReturn : rise);
        if (level < target) return MathF.Min(target, level + rate);
        if (level > target) return MathF.Max(target, level - rate);
        return level;
    }

    /// <summary>Speed (km/h) above which a held steering key no longer turns the wheel to full lock.</summary>
    public const float KeySteerFullLockUpTo = 10f;

    /// <summary>
    /// How far a held steering key turns the wheel at <paramref name="kmh"/>: full lock when
    /// manoeuvring, then less with speed, down to 0.35 from about 60 km/h.
    /// </summary>
    public static float KeySteerLimit(float kmh)
    {
        float v = MathF.Abs(kmh);
        if (v <= KeySteerFullLockUpTo) return 1f;
        return MathF.Max(0.35f, 1f - (v - KeySteerFullLockUpTo) / 77f);
    }

    private float Speed()
    {
        if (car is not { IsAlive: true })
        {
            car = Pool.LivePlayer?.GetComponent<Haulbay.Vehicles.CarController>();
            if (car is null) return 0f;
        }
        return car.ForwardSpeed;
    }

    private void Pedals(float dt)
    {
        keyGas = Ramp(keyGas, bindings.Held(DriveAction.Gas), GasRise, GasFall, dt);
        keyBrake = Ramp(keyBrake, bindings.Held(DriveAction.Brake), BrakeRise, BrakeFall, dt);

        var layout = layouts?.ActiveLayout;
        if (layout == null) return;
        if (!ReferenceEquals(layout, lastLayout))
        {
            lastLayout = layout;
            sentGas = sentBrake = sentSteer = 0f;
        }

        float padGas = Trigger(GamepadAxis.RightTrigger);
        float padBrake = Trigger(GamepadAxis.LeftTrigger);
        float gas = MathF.Max(keyGas, padGas);
        float brake = MathF.Max(keyBrake, padBrake);
        float keyTarget = 0f;
        if (bindings.Held(DriveAction.SteerLeft)) keyTarget -= 1f;
        if (bindings.Held(DriveAction.SteerRight)) keyTarget += 1f;
        float kmh = keyTarget != 0f || keySteer != 0f ? Speed() : 0f;
        keySteer = SteerRamp(keySteer, keyTarget, dt, kmh);
        // A key is all or nothing, so the wheel turns in over a moment (a tap turns it part way),
        // comes back straight quicker, and a held key turns it less the faster the truck goes:
        // at speed full lock swings the truck round far more than a turn needs and throws the
        // load. The stick is the player's own measure and passes as it stands.
        float stick = Stick();
        float steer = keySteer != 0f ? keySteer * KeySteerLimit(kmh) : stick;
        // The lane assist helps the keyboard only: once the stick or a finger steers, it stays out.
        if (keyTarget != 0f) keysSteer = true;
        else if (stick != 0f || touchControls is { Hidden: false }) keysSteer = false;
        if (SteerAssist && keysSteer && keySteer == 0f && stick == 0f && car is { IsAlive: true } c)
            steer = assist.Steer(c.Transform.Position, c.Transform.Forward, c.ForwardSpeed, dt);

        if (gas > 0f || brake > 0f || steer != 0f) touchControls?.StepAside();

        if (gas != sentGas) { layout.SetGas(gas); sentGas = gas; }
        if (brake != sentBrake) { layout.SetBrake(brake); sentBrake = brake; }
        if (steer != sentSteer)
        {
            layout.SetSteer(steer);
            sentSteer = steer;
            // Widget layouts steer by their widget; it follows the keys while no finger holds it.
            layout.joystick?.SetExternal(steer);
            layout.steeringWheel?.SetExternal(steer);
        }
    }

    // The circle's button when one shows (Muat, then Bongkar), else the result window's Lanjut:
    // a delivery from the first circle to the result needs no pointer.
    private static void LoadOrUnload()
    {
        var gm = Pool.LiveGameManager;
        if (gm is null) return;
        if (Press(gm.btnMuat) || Press(gm.btnBongkar)) return;
        if (gm.canvasJobDone is { Window.ActiveSelf: true } done) Press(done.btnContinue);
    }

    private static bool Press(Button? b)
    {
        if (b is null || !b.Interactable || !Toggle.IsShown(b.GameObject) || !b.GameObject.ActiveInHierarchy) return false;
        b.OnClick.Invoke();
        return true;
    }

    /// <summary>The action's key went down, or its pad button (with Back held for a Back chord).</summary>
    private bool Fired(DriveAction action)
    {
        if (bindings.Pressed(action)) return true;
        var row = DriveBindings.RowOf(action);
        if (row.Pad is not GamepadButton b || b == GamepadButton.Back || !Input.GetGamepadButtonDown(b)) return false;
        bool backHeld = Input.GetGamepadButton(GamepadButton.Back);
        if (row.PadWithBack != backHeld) return false;
        if (backHeld) backChorded = true;
        return true;
    }

    private void Switches()
    {
        if (Fired(DriveAction.Handbrake)) handbrake?.PerformClick();
        if (Fired(DriveAction.SignLeft)) signLeft?.PerformClick();
        if (Fired(DriveAction.SignRight)) signRight?.PerformClick();
        if (Fired(DriveAction.Hazard)) hazard?.PerformClick();
        if (Fired(DriveAction.Headlight)) headlight?.OnTap();
        if (Fired(DriveAction.Wiper)) wiper?.PerformClick();
        if (Fired(DriveAction.Engine)) engine?.PerformClick();
        if (Fired(DriveAction.Horn)) horn?.OnTap();
        if (Fired(DriveAction.Mute)) AudioVolume.Muted = !AudioVolume.Muted;
        if (Fired(DriveAction.Camera)) cameraButton?.ChangeCamera();
        if (Fired(DriveAction.Passenger)) passenger?.OnTap();
        if (Fired(DriveAction.Reset)) onReset?.Invoke();
        if (Fired(DriveAction.LoadUnload)) LoadOrUnload();
        if (Fired(DriveAction.Driver))
        {
            // The shown one of the pair: out while the handbrake is on, in once out of the cab.
            if (Toggle.IsShown(driverOut?.GameObject)) driverOut!.OnTap();
            else if (Toggle.IsShown(driverIn?.GameObject)) driverIn!.OnTap();
        }
        Gears();
    }

    private void Gears()
    {
        bool up = Fired(DriveAction.GearUp), down = Fired(DriveAction.GearDown);
        bool drive = Fired(DriveAction.GearDrive), neutral = Fired(DriveAction.GearNeutral), reverse = Fired(DriveAction.GearReverse);
        if (gear?.Slider is not { } slider || !Toggle.IsShown(gear.GameObject)) return;
        if (reverse) slider.Value = -1f;
        if (neutral) slider.Value = 0f;
        if (drive) slider.Value = 1f;
        if (up) slider.Value = MathF.Min(1f, slider.Value + 1f);
        if (down) slider.Value = MathF.Max(-1f, slider.Value - 1f);
    }

    private static float Trigger(GamepadAxis axis)
    {
        if (!Input.GamepadConnected) return 0f;
        float v = Math.Clamp(Input.GetGamepadAxis(axis), 0f, 1f);
        return v < TriggerDeadZone ? 0f : v;
    }

    private static float Stick() => StickAxis(GamepadAxis.LeftX);

    private static float StickAxis(GamepadAxis axis)
    {
        if (!Input.GamepadConnected) return 0f;
        float x = Math.Clamp(Input.GetGamepadAxis(axis), -1f, 1f);
        if (MathF.Abs(x) < StickDeadZone) return 0f;
        // Rescaled past the dead zone so the stick still reaches full lock.
        return MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
    }
}
