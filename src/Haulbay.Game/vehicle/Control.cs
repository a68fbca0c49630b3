using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Vehicles.Widgets;

/// <summary>
/// One on-screen control layout. Sizes and fades its widgets from the saved control settings and,
/// every frame, hands gas, brake and a steer value to the control hub: smoothed by a tenth of the
/// remaining distance per frame for arrow and tilt layouts, straight from the widget for the
/// joystick and steering-wheel layouts.
/// </summary>
public class Control : Component
{
    public enum Type { Arrow = 0, Steer = 1, Joystick = 2, Tilt = 3 }

    public RectTransform? gasButton;
    public RectTransform? brakeButton;
    public RectTransform? steerButton;
    private CanvasGroup? _canvasGroup;
    private PlayerControl? _playerControl;
    public float gas;
    public float steer;
    public float brake;
    public Type type;
    public Joystick? joystick;
    public SteeringWheel? steeringWheel;
    public float targetSteer;

    /// <summary>The hub this layout feeds, once found.</summary>
    public PlayerControl? Hub => _playerControl is { IsAlive: true } ? _playerControl : null;

    protected override void Awake()
    {
        _playerControl = FindObjectOfType<PlayerControl>();
        _canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        var setting = new Account(Config.File.User, Config.File.Inventory).LoadInputSetting("-");
        if (_canvasGroup != null) _canvasGroup.Alpha = setting.InputOpacity;
        Resize(gasButton, setting.Gas_Size);
        Resize(brakeButton, setting.Brake_Size);
        if (steerButton == null) return;
        if (setting.Type == 3) Resize(steerButton, setting.Steer_Size);
        else
        {
            foreach (var child in steerButton.Transform.Children)
                Resize(child.GameObject.GetComponent<RectTransform>(), setting.Steer_Size);
        }
    }

    private static void Resize(RectTransform? rt, float size)
    {
        if (rt != null) rt.SizeDelta = new Vector2(size, size);
    }

    public void SetGas(float v) => gas = v;

    public void SetBrake(float v) => brake = v;

    public void SetSteer(float v)
    {
        if (v == 0f) targetSteer = 0f;
        // A reversal from one side to the other restarts from the centre instead of sweeping across it.
        if (MathF.Abs(targetSteer - v) > 1.1f) targetSteer = 0f;
        steer = v;
    }

    protected override void InputUpdate()
    {
        targetSteer += (steer - targetSteer) * 0.1f;
        if (Hub == null)
        {
            _playerControl = FindObjectOfType<PlayerControl>();
            return;
        }
        if (type == Type.Joystick && joystick != null) targetSteer = joystick.Horizontal;
        else if (type == Type.Steer && steeringWheel != null) targetSteer = steeringWheel.InputValue;
        var hub = _playerControl!;
        hub.Gas = gas;
        hub.Brake = brake;
        hub.Steer = targetSteer;
    }
}
