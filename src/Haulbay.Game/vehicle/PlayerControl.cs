using Haulbay.Engine;

/// <summary>
/// The control hub on the driven truck: the one meeting point of the on-screen controls (and the
/// keyboard and gamepad, which go through the same layouts and switches) with the truck. Holds
/// gas, brake, handbrake, steer and the neutral flag, and forwards the dashboard's accessory
/// commands to the truck's own wipers, indicators, headlights and horn.
/// </summary>
public class PlayerControl : Component
{
    private static PlayerControl? instance;

    /// <summary>The registered hub; none once its truck is gone.</summary>
    public static PlayerControl? Instance => instance is { IsAlive: true } ? instance : null;

    private Wiper? _wiper;
    private SignLight? _signLight;
    private HeadLight? _headLight;
    private Horn? _horn;

    private float _gasInput;
    private float _brakeInput;
    private float _handBrakeInput;
    private float _steerInput;
    private bool netral = true;

    public float Gas { get => _gasInput; set => _gasInput = value; }
    public float Brake { get => _brakeInput; set => _brakeInput = value; }
    public float HandBrake { get => _handBrakeInput; set => _handBrakeInput = value; }
    public float Steer { get => _steerInput; set => _steerInput = value; }
    public bool Netral { get => netral; set => netral = value; }

    public bool Wiper
    {
        set { if (_wiper != null) _wiper.Active = value; }
    }

    public bool SignLeft
    {
        set { if (_signLight != null) _signLight.LeftActive = value; }
    }

    public bool SignRight
    {
        set { if (_signLight != null) _signLight.RightActive = value; }
    }

    /// <summary>0 off, 1 low beam, 2 high beam (<see cref="global::HeadLight.Status"/>); other values do nothing.</summary>
    public int HeadLight
    {
        set
        {
            if (_headLight == null) return;
            switch (value)
            {
                case 0: _headLight.TurnOff(); break;
                case 1: _headLight.TurnLow(); break;
                case 2: _headLight.TurnHi(); break;
            }
        }
    }

    public void PlayHorn() => _horn?.PlayHorn();

    protected override void Awake()
    {
        // The trucks poll the hub for their driving values (custom input source).
        Haulbay.Vehicles.CarController.CustomInputSource = HubInputSource.Shared;
        // One truck, one hub. A second live hub is left unregistered (it would only matter if two
        // trucks existed at once); the first keeps working.
        if (Instance == null) instance = this;
    }

    protected override void Start()
    {
        _wiper = GetComponentInChildren<Wiper>();
        _signLight = GetComponentInChildren<SignLight>();
        _headLight = GetComponentInChildren<HeadLight>();
        _horn = GetComponentInChildren<Horn>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
