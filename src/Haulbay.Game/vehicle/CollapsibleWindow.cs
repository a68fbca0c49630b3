/*
 * Taps slide Window along one local axis, Y for BOTTOM and X for LEFT or RIGHT, between 0 when
 * open and amount when collapsed. OnTap chooses the direction from visible, which flips as the
 * slide starts, so a tap in mid-slide already asks for the opposite move.
 */
using Haulbay.Engine;
using Haulbay.Engine.Tweening;
using Haulbay.Engine.UI;

/// <summary>A HUD panel that slides out of view along its side and back, 0.3 s each way.</summary>
public class CollapsibleWindow : Component
{
    public enum Type { LEFT = 0, RIGHT = 1, BOTTOM = 2, TOP = 3 }

    public const float SlideSeconds = 0.3f;

    public Type type;
    /// <summary>
    /// A local coordinate, not a distance to travel: with -300 a LEFT panel ends at X = -300
    /// wherever it started.
    /// </summary>
    public float amount;
    public RectTransform? Window;
    public GameObject? txtSpeedTohide;
    public GameObject? iconOut, iconIn;
    private Button? btn;
    public bool visible = true;

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void Start()
    {
        Toggle.Show(iconIn, visible);
        Toggle.Show(iconOut, !visible);
        btn?.OnClick.AddListener(OnTap);
    }

    public void OnTap()
    {
        // TOP has no slide, so panel, icons and visible stay unchanged.
        if (type == Type.TOP) return;
        if (visible) Collapse();
        else Expand();
    }

    private void Collapse()
    {
        if (Window != null)
        {
            if (type == Type.BOTTOM) Window.DOLocalMoveY(amount, SlideSeconds);
            else Window.DOLocalMoveX(amount, SlideSeconds);
        }
        if (type == Type.BOTTOM) Toggle.Show(txtSpeedTohide, false);
        visible = false;
        Toggle.Show(iconOut, true);
        Toggle.Show(iconIn, false);
    }

    private void Expand()
    {
        if (Window != null)
        {
            if (type == Type.BOTTOM) Window.DOLocalMoveY(0f, SlideSeconds);
            else Window.DOLocalMoveX(0f, SlideSeconds);
        }
        if (type == Type.BOTTOM) Toggle.Show(txtSpeedTohide, true);
        visible = true;
        Toggle.Show(iconOut, false);
        Toggle.Show(iconIn, true);
    }
}
