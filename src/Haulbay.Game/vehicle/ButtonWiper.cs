/// <summary>The wiper switch.</summary>
public class ButtonWiper : ButtonBase
{
    public override void ActivatingAction()
    {
        // With no hub the tap sends nothing, and nothing here retries it later.
        if (Hub != null) Hub.Wiper = true;
    }

    public override void DeactivatingAction()
    {
        if (Hub != null) Hub.Wiper = false;
    }
}
