/// <summary>The engine switch: starts or kills the engine of the active player vehicle.</summary>
public class ButtonStartEngine : ButtonBase
{
    public override void ActivatingAction() => PlayerVehicle.Active?.StartEngine();

    public override void DeactivatingAction() => PlayerVehicle.Active?.KillEngine();
}
