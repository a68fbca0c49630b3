using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>The headlight switch: off → low beam → high beam → off, one step per tap.</summary>
public class ButtonHeadlight : Component
{
    private Button? btn;
    public GameObject? iconOFF, iconLOW, iconHI;
    public int status;
    public PlayerControl? _playerControl;

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void Start()
    {
        _playerControl = FindObjectOfType<PlayerControl>();
        ShowIcon();
        btn?.OnClick.AddListener(OnTap);
        StartCoroutine(HubWait.Run(() => HubWait.IsLive(_playerControl), h => _playerControl = h));
    }

    /// <summary>The tap: the next state goes to the hub and the icons.</summary>
    public void OnTap()
    {
        int next = status switch { 0 => 1, 1 => 2, 2 => 0, _ => -1 };
        if (next < 0) return;
        status = next;
        if (HubWait.IsLive(_playerControl)) _playerControl!.HeadLight = status;
        ShowIcon();
    }

    private void ShowIcon()
    {
        if (status is < 0 or > 2) return;
        Toggle.Show(iconOFF, status == 0);
        Toggle.Show(iconLOW, status == 1);
        Toggle.Show(iconHI, status == 2);
    }
}
