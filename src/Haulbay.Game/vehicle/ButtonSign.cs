/// <summary>
/// One of the three indicator switches (left, right, hazard). Turning one on first forces the
/// other two off, so at most one is on and only its lamps blink.
/// </summary>
public class ButtonSign : ButtonBase
{
    public enum Sign { LEFT = 0, RIGHT = 1, HAZZARD = 2 }

    public Sign _sign;
    public ButtonSign? _otherLeft;
    public ButtonSign? _otherRight;

    public override void ActivatingAction()
    {
        var hub = Hub;
        if (hub == null) return;
        switch (_sign)
        {
            case Sign.LEFT:
                _otherRight?.ForceDeactive();
                _otherLeft?.ForceDeactive();
                hub.SignLeft = true;
                break;
            case Sign.RIGHT:
                _otherLeft?.ForceDeactive();
                _otherRight?.ForceDeactive();
                hub.SignRight = true;
                break;
            case Sign.HAZZARD:
                _otherLeft?.ForceDeactive();
                _otherRight?.ForceDeactive();
                hub.SignLeft = true;
                hub.SignRight = true;
                break;
        }
    }

    public override void DeactivatingAction()
    {
        var hub = Hub;
        if (hub == null) return;
        switch (_sign)
        {
            case Sign.LEFT: hub.SignLeft = false; break;
            case Sign.RIGHT: hub.SignRight = false; break;
            case Sign.HAZZARD:
                hub.SignLeft = false;
                hub.SignRight = false;
                break;
        }
    }
}
