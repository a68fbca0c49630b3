using System.Collections;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Sollum.MyHelper;

/// <summary>
/// The gear slider: −1 reverse ("R"), 0 neutral ("N"), 1 drive ("D"). Once the hub is found it
/// puts the truck in semi-automatic gear mode and in neutral, so the slider, its letter, the hub
/// and the truck all start on "N"; the player shifts to "D" to drive off. It keeps the hub's
/// neutral flag in step, and a player who holds the gas while standing in neutral is told once
/// per stop to shift.
/// </summary>
public class SliderGear : Component
{
    /// <summary>The hint for a player pressing the gas in neutral.</summary>
    public const string ShiftHint = "Geser gigi ke D untuk jalan";

    /// <summary>The keys that shift to "D", named in the hint for a player on the keyboard ("-" or null: none).</summary>
    public string? DriveKeys;

    /// <summary>The hint as shown: with the key that shifts to "D" when there is one.</summary>
    public string HintText => DriveKeys is { Length: > 0 } k && k != "-" ? ShiftHint + " (tombol " + k + ")" : ShiftHint;

    /// <summary>Seconds of gas held in neutral, standing, before the hint shows.</summary>
    public const float HintAfterSeconds = 1f;

    /// <summary>Gas travel that counts as pressing the pedal.</summary>
    public const float HintGas = 0.5f;

    /// <summary>Below this speed (km/h) the truck counts as standing.</summary>
    public const float StandingKmh = 2f;

    /// <summary>Above this speed (km/h) the truck has left its stop, and the hint may show again at the next.</summary>
    public const float MovingKmh = 5f;

    private Slider? me;
    private PlayerControl? _playerControl;
    private Text? textGear;
    private float gasInNeutral;
    private bool hintShown;

    public Slider? Slider => me;

    public string GearText => textGear?.Value ?? "";

    /// <summary>True once the hub has been found and the starting gear applied.</summary>
    public bool Ready { get; private set; }

    protected override void Awake()
    {
        me = GetComponent<Slider>();
        textGear = GetComponentInChildren<Text>(true);
    }

    protected override void Start() => StartCoroutine(WaitHub());

    private IEnumerator WaitHub()
    {
        while (true)
        {
            if (HubWait.IsLive(_playerControl))
            {
                var vehicle = ActiveVehicle.Get();
                if (vehicle != null) vehicle.SemiAutomaticGear = true;
                if (me == null || me.Value == 0f)
                {
                    // The truck starts where the slider stands: in neutral.
                    if (vehicle != null) vehicle.NeutralGear = true;
                    _playerControl!.Netral = true;
                    SetLabel("N");
                }
                else
                {
                    // Moved before the truck was in: the truck takes the gear the slider shows.
                    OnChangedValue();
                }
                Ready = true;
                yield break;
            }
            _playerControl = FindObjectOfType<PlayerControl>();
            yield return new WaitForSeconds(1f);
        }
    }

    public void OnChangedValue()
    {
        var vehicle = ActiveVehicle.Get();
        if (vehicle == null || me == null) return;
        var hub = HubWait.IsLive(_playerControl) ? _playerControl : null;
        float v = me.Value;
        if (v == -1f)
        {
            vehicle.NeutralGear = false;
            vehicle.StartGearChange(-1);
            if (hub != null) hub.Netral = false;
            SetLabel("R");
        }
        else if (v == 0f)
        {
            vehicle.NeutralGear = true;
            if (hub != null) hub.Netral = true;
            SetLabel("N");
        }
        else if (v == 1f)
        {
            vehicle.NeutralGear = false;
            vehicle.StartGearChange(0);
            if (hub != null) hub.Netral = false;
            SetLabel("D");
        }
    }

    protected override void Update()
    {
        if (!Ready || !HubWait.IsLive(_playerControl)) return;
        var vehicle = ActiveVehicle.Get();
        if (vehicle == null) return;
        float speed = vehicle.Speed;
        // Leaving the stop (or neutral) lets the hint show again at the next one.
        if (!vehicle.NeutralGear || speed > MovingKmh) hintShown = false;
        if (vehicle.NeutralGear && speed < StandingKmh && _playerControl!.Gas >= HintGas)
        {
            gasInNeutral += Time.DeltaTime;
            if (gasInNeutral >= HintAfterSeconds && !hintShown)
            {
                hintShown = true;
                AndroidTools.ShowAndroidToast(HintText);
            }
        }
        else gasInNeutral = 0f;
    }

    private void SetLabel(string s)
    {
        if (textGear != null) textGear.Value = s;
    }
}
