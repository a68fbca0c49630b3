using Haulbay.Engine;
using Haulbay.Vehicles;

/// <summary>
/// The vehicle package's custom input source on the truck: before each physics step and each
/// frame, while the package's input source is Custom and a live hub is registered, the truck's
/// throttle, brake, steer and handbrake take the hub's values. With no live hub they keep what
/// they had. Neutral is not passed: gears reach the truck through the gear slider.
/// </summary>
public class VehicleInputFeed : Component
{
    /// <summary>The vehicle fed; the active player vehicle when not set.</summary>
    public IPlayerVehicle? vehicle;

    protected override void FixedUpdate() => Feed();

    protected override void Update() => Feed();

    private void Feed()
    {
        if (VehicleSettings.ControllerType != VehicleControllerType.Custom) return;
        var hub = PlayerControl.Instance;
        if (hub == null) return;
        var v = vehicle ?? PlayerVehicle.Active;
        v?.SetCustomInputs(hub.Gas, hub.Brake, hub.Steer, hub.HandBrake);
    }
}
