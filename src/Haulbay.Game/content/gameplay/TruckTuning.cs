namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// How a drivable truck drives, on top of its model's measures: top speed in km/h and engine
/// torque in N·m from the catalog, tank size in litres and the gearing.
/// </summary>
public sealed record TruckTuning
{
    public float MaxSpeed { get; init; } = 110f;
    public float MaxTorque { get; init; } = 140f;
    public float FuelCapacity { get; init; } = 50f;
    public float FinalDriveRatio { get; init; } = 3.9f;
    public float MaxEngineRpm { get; init; } = 4500f;

    /// <summary>
    /// The tuning of a catalog truck. Truck 2 is the diesel: more torque at lower revs on taller
    /// gearing, a bigger tank; truck 3 the small petrol, truck 4 the heavy diesel; all take top speed and torque from the catalog.
    /// </summary>
    public static TruckTuning For(DataCar car)
    {
        var t = car.CarID switch
        {
            2 => new TruckTuning { FuelCapacity = 75f, FinalDriveRatio = 3.5f, MaxEngineRpm = 4000f },
            // The mini: a small tank, short gearing for a revvy little engine.
            3 => new TruckTuning { FuelCapacity = 36f, FinalDriveRatio = 4.6f, MaxEngineRpm = 5500f },
            // The heavy diesel with its cart: a big tank, low revs, tall gearing.
            4 => new TruckTuning { FuelCapacity = 100f, FinalDriveRatio = 4.1f, MaxEngineRpm = 3600f },
            _ => new TruckTuning(),
        };
        return t with
        {
            MaxSpeed = car.MaxSpeed > 0 ? car.MaxSpeed : t.MaxSpeed,
            MaxTorque = car.MaxTorque > 0 ? car.MaxTorque : t.MaxTorque,
        };
    }
}
