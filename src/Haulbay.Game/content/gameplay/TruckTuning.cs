using Haulbay.Vehicles;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// How a drivable truck drives, on top of its model's measures: top speed in km/h and engine
/// torque in N·m from the catalog, tank size in litres, the gearing, and how it sits on its
/// springs and tyres (how far it leans in a turn and dips under the brakes).
/// </summary>
public sealed record TruckTuning
{
    public float MaxSpeed { get; init; } = 110f;
    public float MaxTorque { get; init; } = 140f;
    public float FuelCapacity { get; init; } = 50f;
    public float FinalDriveRatio { get; init; } = 3.9f;
    public float MaxEngineRpm { get; init; } = 4500f;

    /// <summary>Spring rate per wheel in N/m: about 1.6 bounces a second on an empty pickup.</summary>
    public float SpringStiffness { get; init; } = 45000f;

    /// <summary>Damper rate per wheel in N·s/m.</summary>
    public float DamperRate { get; init; } = 4000f;

    /// <summary>
    /// Anti-roll bar rates of the front and rear axle in N/m. With the springs they set the lean,
    /// about 4° per g of cornering when empty; the front takes the larger share, so the light tail
    /// of an empty truck keeps its inside wheel on the road in a hard turn.
    /// </summary>
    public float FrontAntiRoll { get; init; } = 24000f;
    public float RearAntiRoll { get; init; } = 12000f;

    /// <summary>Roll damping per axle in N·s/m, so the body settles after a swerve instead of rocking.</summary>
    public float AntiRollDamping { get; init; } = 3000f;

    /// <summary>
    /// Sideways grip of the tyres as a share of their grip along the road: an empty truck turns
    /// at up to about 0.8 g, below what tips it; a load stacked high raises the weight enough that
    /// a truck flung into a turn at speed lifts its inside wheels and can go over.
    /// </summary>
    public float TyreSideGrip { get; init; } = 0.8f;

    /// <summary>
    /// The tuning of a catalog truck. Truck 2 is the diesel: more torque at lower revs on taller
    /// gearing, a bigger tank, stiffer springs; truck 3 the small petrol, truck 4 the heavy diesel
    /// with springs for its weight; all take top speed and torque from the catalog.
    /// </summary>
    public static TruckTuning For(DataCar car)
    {
        var t = car.CarID switch
        {
            // Heavier-duty springs and bars for the heavier truck: it leans a little less than truck 1.
            2 => new TruckTuning
            {
                FuelCapacity = 75f, FinalDriveRatio = 3.5f, MaxEngineRpm = 4000f,
                SpringStiffness = 52000f, DamperRate = 4600f, FrontAntiRoll = 30000f, RearAntiRoll = 15000f, AntiRollDamping = 3500f,
            },
            // The mini: a small tank, short gearing for a revvy little engine; truck 1's springs hold
            // its light body stiffly, so its tall cab leans less.
            3 => new TruckTuning { FuelCapacity = 36f, FinalDriveRatio = 4.6f, MaxEngineRpm = 5500f },
            // The heavy diesel with its cart: a big tank, low revs, tall gearing, and springs, dampers
            // and bars scaled to its 2.9 t so it sits and leans about as truck 1 does.
            4 => new TruckTuning
            {
                FuelCapacity = 100f, FinalDriveRatio = 4.1f, MaxEngineRpm = 3600f,
                SpringStiffness = 72000f, DamperRate = 6400f, FrontAntiRoll = 38000f, RearAntiRoll = 19000f, AntiRollDamping = 4800f,
            },
            _ => new TruckTuning(),
        };
        return t with
        {
            MaxSpeed = car.MaxSpeed > 0 ? car.MaxSpeed : t.MaxSpeed,
            MaxTorque = car.MaxTorque > 0 ? car.MaxTorque : t.MaxTorque,
        };
    }

    /// <summary>Sets the springs, dampers, anti-roll bars and tyre grip on a truck's controller (before its wheels are placed: their height depends on the springs).</summary>
    public void ApplySuspension(CarController car)
    {
        car.SpringStiffness = SpringStiffness;
        car.DamperRate = DamperRate;
        car.AntiRollStiffness = FrontAntiRoll;
        car.RearAntiRollStiffness = RearAntiRoll;
        car.AntiRollDamping = AntiRollDamping;
        car.TyreSideGrip = TyreSideGrip;
    }
}
