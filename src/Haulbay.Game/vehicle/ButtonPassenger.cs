/*
 * Each tap flips visible, then applies it to the panel and both icons: iconIn while the panel is
 * shown, iconOut while it is hidden.
 */
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>Shows and hides the passenger panel.</summary>
public class ButtonPassenger : Component
{
    public GameObject? Window;
    public GameObject? iconOut, iconIn;
    private Button? btn;
    public bool visible = true;

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void Start()
    {
        // Only the icons are set here, so Window's initial state has to agree with visible.
        Toggle.Show(iconIn, visible);
        Toggle.Show(iconOut, !visible);
        btn?.OnClick.AddListener(OnTap);
    }

    public void OnTap()
    {
        visible = !visible;
        Toggle.Show(iconOut, !visible);
        Toggle.Show(iconIn, visible);
        Window?.SetActive(visible);
    }
}
