using Haulbay.Vehicles;

/// <summary>
/// The vehicle package's custom input source: each time a truck polls its driving inputs, it takes
/// gas, brake, steer and handbrake from the registered control hub. With no live hub it gets
/// nothing, so its inputs stay as they were. Neutral is not passed: gears reach the truck through
/// the gear slider.
/// </summary>
public sealed class HubInputSource : IVehicleInputSource
{
    public static readonly HubInputSource Shared = new();

    public bool TryGetInputs(CarController vehicle, out VehicleInputs inputs)
    {
        var hub = PlayerControl.Instance;
        if (hub == null)
        {
            inputs = default;
            return false;
        }
        inputs = new VehicleInputs(hub.Gas, hub.Brake, hub.Steer, hub.HandBrake);
        return true;
    }
}
