namespace Haulbay.Vehicles;

/// <summary>The four driving values a vehicle reads: pedals 0..1, steer −1 (left) .. 1 (right), handbrake 0..1.</summary>
public struct VehicleInputs
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public float Handbrake;

    public VehicleInputs(float throttle, float brake, float steer, float handbrake)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }
}

/// <summary>
/// The game's side of the custom input source: asked for the driving values each time a vehicle polls
/// its inputs while <see cref="VehicleSettings.ControllerType"/> is <see cref="VehicleControllerType.Custom"/>.
/// Returning false (no live control hub) leaves the vehicle's inputs as they were.
/// </summary>
public interface IVehicleInputSource
{
    bool TryGetInputs(CarController vehicle, out VehicleInputs inputs);
}
