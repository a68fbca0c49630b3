using Haulbay.Engine;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// Measures and driving figures of one drivable truck, in metres, kilograms, km/h and N·m, in the
/// truck's body frame: Z runs from the tailgate (negative) to the bumper (positive), Y up. The
/// wheel mounts sit where the springs hold them above the road when the truck stands, so the
/// origin is on the ground between the axles, like the spawn point and the job circles.
/// </summary>
public sealed record TruckSpec
{
    public float Length { get; init; } = 4.9f;
    public float Width { get; init; } = 1.75f;
    public float ChassisBottom { get; init; } = 0.45f;
    public float ChassisHeight { get; init; } = 0.4f;
    public float BedFloor { get; init; } = 0.85f;
    public float BedLength { get; init; } = 2.0f;
    public float BedCentreZ { get; init; } = -1.35f;
    public float WallHeight { get; init; } = 0.45f;
    public float WallThickness { get; init; } = 0.06f;
    public float LoadAreaHeight { get; init; } = 1.6f;
    public float CabLength { get; init; } = 2.2f;
    public float CabCentreZ { get; init; } = 1.0f;
    public float CabHeight { get; init; } = 1.1f;
    public float HalfTrack { get; init; } = 0.78f;
    public float FrontAxleZ { get; init; } = 1.45f;
    public float RearAxleZ { get; init; } = -1.35f;
    public float WheelMount { get; init; } = 0.55f;
    public float WheelRadius { get; init; } = 0.38f;
    public float Mass { get; init; } = 1500f;
    public float MaxSpeed { get; init; } = 110f;
    public float MaxTorque { get; init; } = 140f;
    public float FuelCapacity { get; init; } = 50f;
    public Color Paint { get; init; } = new(0.78f, 0.16f, 0.12f);

    /// <summary>The measures for a catalog truck: truck 2 is the bigger, heavier diesel; top speed and torque come from the catalog.</summary>
    public static TruckSpec For(DataCar car)
    {
        var spec = car.CarID == 2
            ? new TruckSpec
            {
                Length = 5.3f, Width = 1.85f, BedLength = 2.3f, BedCentreZ = -1.5f, HalfTrack = 0.82f,
                FrontAxleZ = 1.6f, RearAxleZ = -1.5f, Mass = 1900f, FuelCapacity = 75f, Paint = new Color(0.15f, 0.35f, 0.7f),
            }
            : new TruckSpec();
        return spec with
        {
            MaxSpeed = car.MaxSpeed > 0 ? car.MaxSpeed : spec.MaxSpeed,
            MaxTorque = car.MaxTorque > 0 ? car.MaxTorque : spec.MaxTorque,
        };
    }
}
