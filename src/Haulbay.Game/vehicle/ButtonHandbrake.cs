using Haulbay.Engine.UI;

/// <summary>The handbrake switch; while it is on, the driver can step out (the driver-walk button shows).</summary>
public class ButtonHandbrake : ButtonBase
{
    public Button? btnDriverWalk;

    public override void ActivatingAction()
    {
        Toggle.Show(btnDriverWalk?.GameObject, true);
        if (Hub != null) Hub.HandBrake = 1f;
    }

    public override void DeactivatingAction()
    {
        Toggle.Show(btnDriverWalk?.GameObject, false);
        if (Hub != null) Hub.HandBrake = 0f;
    }
}
