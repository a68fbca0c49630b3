/// <summary>The engine switch: starts or kills the engine of the active player vehicle.</summary>
public class ButtonStartEngine : ButtonBase
{
    public override void ActivatingAction() => ActiveVehicle.Get()?.StartEngine();

    public override void DeactivatingAction() => ActiveVehicle.Get()?.KillEngine();
}
