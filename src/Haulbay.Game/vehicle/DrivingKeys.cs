using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Vehicles.Widgets;

/// <summary>
/// Keyboard and gamepad driving. Both go through the same path as the touch controls: pedals and
/// steering become SetGas/SetBrake/SetSteer calls on the active layout (so steering is smoothed
/// exactly as the arrows are), and the switches are pressed on the dashboard itself (so the
/// indicators stay exclusive and the icons follow). A value is sent only when it changes, so a
/// finger on a touch pedal is not overridden by an idle keyboard.
/// </summary>
[InputOrder(-1)]
public class DrivingKeys : Component
{
    /// <summary>Stick travel below which the gamepad steers straight.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Trigger travel below which a trigger counts as released.</summary>
    public const float TriggerDeadZone = 0.05f;

    public MainControlParent? layouts;
    public ButtonHandbrake? handbrake;
    public ButtonSign? signLeft, signRight;
    public ButtonHorn? horn;
    public ButtonHeadlight? headlight;
    public ButtonCamera? cameraButton;
    public ButtonPause? pause;
    public SliderGear? gear;
    public ControlsHelp? help;

    private float sentGas, sentBrake, sentSteer;
    private Control? lastLayout;

    protected override void InputUpdate()
    {
        if (Input.GetKeyDown(Key.F1)) help?.Flip();
        if (Input.BackPressed || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (pause != null)
            {
                if (pause.isPaused) pause.Continue();
                else pause.ClickedAction();
            }
            return;
        }
        // While paused only the pause keys work; the pause window takes the rest (Enter, Space, pad A).
        if (pause is { isPaused: true }) return;

        Pedals();
        Switches();
    }

    private void Pedals()
    {
        var layout = layouts?.ActiveLayout;
        if (layout == null) return;
        if (!ReferenceEquals(layout, lastLayout))
        {
            lastLayout = layout;
            sentGas = sentBrake = sentSteer = 0f;
        }

        float gas = Input.GetKey(Key.W) || Input.GetKey(Key.Up) ? 1f : Trigger(GamepadAxis.RightTrigger);
        float brake = Input.GetKey(Key.S) || Input.GetKey(Key.Down) ? 1f : Trigger(GamepadAxis.LeftTrigger);
        float steer = 0f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) steer -= 1f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) steer += 1f;
        if (steer == 0f) steer = Stick();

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

    private void Switches()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.A)) handbrake?.PerformClick();
        if (Input.GetKeyDown(Key.Q) || Input.GetGamepadButtonDown(GamepadButton.LeftBumper)) signLeft?.PerformClick();
        if (Input.GetKeyDown(Key.E) || Input.GetGamepadButtonDown(GamepadButton.RightBumper)) signRight?.PerformClick();
        if (Input.GetKeyDown(Key.H) || Input.GetGamepadButtonDown(GamepadButton.B)) horn?.OnTap();
        if (Input.GetKeyDown(Key.L) || Input.GetGamepadButtonDown(GamepadButton.X)) headlight?.OnTap();
        if (Input.GetKeyDown(Key.C) || Input.GetGamepadButtonDown(GamepadButton.Y)) cameraButton?.ChangeCamera();
        if (gear?.Slider is { } slider && Toggle.IsShown(gear.GameObject))
        {
            if (Input.GetKeyDown(Key.R)) slider.Value = -1f;
            if (Input.GetKeyDown(Key.N)) slider.Value = 0f;
            // D also steers right: it only picks drive out of neutral, so steering while
            // reversing never throws the truck into drive.
            if (Input.GetKeyDown(Key.D) && slider.Value == 0f) slider.Value = 1f;
            // The pad's D-pad steps through the gears: up toward drive, down toward reverse.
            if (Input.GetGamepadButtonDown(GamepadButton.DPadUp)) slider.Value = MathF.Min(1f, slider.Value + 1f);
            if (Input.GetGamepadButtonDown(GamepadButton.DPadDown)) slider.Value = MathF.Max(-1f, slider.Value - 1f);
        }
    }

    private static float Trigger(GamepadAxis axis)
    {
        if (!Input.GamepadConnected) return 0f;
        float v = Math.Clamp(Input.GetGamepadAxis(axis), 0f, 1f);
        return v < TriggerDeadZone ? 0f : v;
    }

    private static float Stick()
    {
        if (!Input.GamepadConnected) return 0f;
        float x = Math.Clamp(Input.GetGamepadAxis(GamepadAxis.LeftX), -1f, 1f);
        if (MathF.Abs(x) < StickDeadZone) return 0f;
        // Rescaled past the dead zone so the stick still reaches full lock.
        return MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
    }
}
