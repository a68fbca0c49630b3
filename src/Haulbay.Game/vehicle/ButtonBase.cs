using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// A two-state dashboard switch with an on and an off icon. A tap flips it and runs the matching
/// action; the starting state only sets the icons and sends nothing.
/// </summary>
public class ButtonBase : Component
{
    protected Button? btn;
    public GameObject? nonActiveIcon;
    public GameObject? activeIcon;
    public bool active;
    public PlayerControl? _playerControl;

    /// <summary>The hub, once found and while it lives.</summary>
    protected PlayerControl? Hub => HubWait.IsLive(_playerControl) ? _playerControl : null;

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void Start()
    {
        _playerControl = FindObjectOfType<PlayerControl>();
        ShowIcons();
        btn?.OnClick.AddListener(PerformClick);
        StartCoroutine(HubWait.Run(() => Hub != null, h => _playerControl = h));
    }

    public virtual void ActivatingAction() { }

    public virtual void DeactivatingAction() { }

    public void PerformClick()
    {
        active = !active;
        ShowIcons();
        if (active) ActivatingAction();
        else DeactivatingAction();
    }

    public void ForceDeactive()
    {
        active = false;
        ShowIcons();
        DeactivatingAction();
    }

    private void ShowIcons()
    {
        Toggle.Show(activeIcon, active);
        Toggle.Show(nonActiveIcon, !active);
    }
}
