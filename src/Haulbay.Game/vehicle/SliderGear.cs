using System.Collections;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The gear slider: −1 reverse ("R"), 0 neutral ("N"), 1 drive ("D"). It puts the truck in
/// semi-automatic gear mode once the hub is found, and keeps the hub's neutral flag in step.
/// </summary>
public class SliderGear : Component
{
    private Slider? me;
    private PlayerControl? _playerControl;
    private Text? textGear;

    public Slider? Slider => me;

    public string GearText => textGear?.Value ?? "";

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
                if (textGear != null) textGear.Value = "N";
                var vehicle = ActiveVehicle.Get();
                if (vehicle != null) vehicle.SemiAutomaticGear = true;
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

    private void SetLabel(string s)
    {
        if (textGear != null) textGear.Value = s;
    }
}
