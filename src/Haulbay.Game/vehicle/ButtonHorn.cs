/*
 * Passes a tap to PlayHorn on the player's control hub, which Start looks up at once and the
 * HubWait coroutine can supply later; without a live hub, taps do nothing.
 */
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>The horn button.</summary>
public class ButtonHorn : Component
{
    private Button? btn;
    public PlayerControl? _playerControl;

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void Start()
    {
        _playerControl = FindObjectOfType<PlayerControl>();
        btn?.OnClick.AddListener(OnTap);
        StartCoroutine(HubWait.Run(() => HubWait.IsLive(_playerControl), h => _playerControl = h));
    }

    public void OnTap()
    {
        if (HubWait.IsLive(_playerControl)) _playerControl!.PlayHorn();
    }
}
