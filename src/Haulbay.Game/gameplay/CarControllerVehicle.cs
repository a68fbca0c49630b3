using Haulbay.Vehicles;

/// <summary>
/// The vehicle package's car controller as the controls see it (<see cref="IPlayerVehicle"/>).
/// One adapter is kept per truck, so the per-frame input feed allocates nothing.
/// </summary>
public sealed class CarControllerVehicle : IPlayerVehicle
{
    private static CarControllerVehicle? last;

    public CarController Car { get; }

    public CarControllerVehicle(CarController car) => Car = car;

    /// <summary>The adapter of the package's active player vehicle, or none.</summary>
    public static IPlayerVehicle? Active()
    {
        var car = VehicleSceneManager.Instance?.ActivePlayerVehicle;
        if (car is null) return null;
        if (last?.Car != car) last = new CarControllerVehicle(car);
        return last;
    }

    public void StartEngine() => Car.StartEngine();

    public void KillEngine() => Car.KillEngine();

    // The reverse gear counts as reversing even before the truck rolls (the reverse lamp lights).
    public int Direction => Car.Direction < 0 ? -1 : Car.Speed < 0.5f ? 0 : 1;

    public float Speed => Car.Speed;

    public bool NGear { get => Car.NeutralGear; set => Car.NeutralGear = value; }

    public bool SemiAutomaticGear { get => Car.SemiAutomaticGear; set => Car.SemiAutomaticGear = value; }

    public void ChangeGear(int gear) => Car.StartGearChange(gear);

    public void SetCustomInputs(float throttle, float brake, float steer, float handbrake) =>
        Car.SetInputs(throttle, brake, steer, handbrake);
}
