using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// Measures of one truck model in its local frame: origin on the ground below the middle of the
/// wheelbase, +Z forward, +X right, Y up (metres). The driver sits on the right (Indonesia).
/// </summary>
public sealed record TruckSpec
{
    public required string Name { get; init; }
    public required Color Paint { get; init; }
    public Color Trim { get; init; } = new(0.12f, 0.12f, 0.13f);
    public float Mass { get; init; } = 1800f;

    /// <summary>The engine note: its pitch at a given rpm (1 = a small petrol four) and its grit (0 smooth .. 1 a rattly diesel).</summary>
    public float EngineNotePitch { get; init; } = 1f;
    public float EngineNoteGrit { get; init; } = 0.3f;

    public float WheelRadius { get; init; } = 0.33f;
    public float WheelWidth { get; init; } = 0.2f;

    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 1.42f;
    public float WheelBase { get; init; } = 2.7f;

    /// <summary>Two tyres on each rear hub.</summary>
    public bool DualRearWheels { get; init; }

    /// <summary>A tubular guard in front of the grille.</summary>
    public bool BullBar { get; init; }

    public float Width { get; init; } = 1.7f;
    public float FrontZ { get; init; } = 2.3f;
    public float RearZ { get; init; } = -2.25f;

    /// <summary>Bottom of the body panels and of the chassis.</summary>
    public float BodyBottom { get; init; } = 0.55f;
    public float ChassisBottom { get; init; } = 0.42f;

    /// <summary>Back of the cab; the bed runs from just behind it to the tail.</summary>
    public float CabBackZ { get; init; } = 0.45f;

    /// <summary>Where the front seats stand (their middle); unless set, just ahead of the cab's back wall.</summary>
    public float? SeatZ { get; init; }

    /// <summary>A second row of seats behind the front ones (a double cab, with rear doors).</summary>
    public bool RearSeats { get; init; }

    /// <summary>A tow bar under the tail with a ball at this height; none when null.</summary>
    public float? HitchHeight { get; init; }

    /// <summary>The cart towed on the ball (the truck's load rides in it); none when null.</summary>
    public CartSpec? Cart { get; init; }

    /// <summary>Where the bonnet meets the windscreen.</summary>
    public float WindscreenBaseZ { get; init; } = 1.5f;
    public float WindscreenTopZ { get; init; } = 1.0f;
    public float BeltLine { get; init; } = 1.15f;
    public float BonnetFrontHeight { get; init; } = 1.02f;
    public float RoofHeight { get; init; } = 1.85f;

    /// <summary>Height of the load bed's floor (its top face).</summary>
    public float BedFloor { get; init; } = 0.9f;

    /// <summary>Height of the bed's side walls and tailgate above its floor.</summary>
    public float BedWallHeight { get; init; } = 0.4f;
    public float BedWallThickness { get; init; } = 0.06f;

    public float FrontAxleZ => WheelBase / 2f;
    public float FrontSeatZ => SeatZ ?? CabBackZ + 0.3f;

    /// <summary>The tow ball: behind the rear bumper on the middle line (meaningful when <see cref="HitchHeight"/> is set).</summary>
    public Vector3 HitchPoint => new(0f, HitchHeight ?? 0f, RearZ - 0.42f);
    public float RearAxleZ => -WheelBase / 2f;
    public float HalfWidth => Width / 2f;

    /// <summary>The bed's inside: from the tailgate to the headboard, between the side walls.</summary>
    public float BedInnerFrontZ => CabBackZ - 0.04f;
    public float BedInnerRearZ => RearZ + BedWallThickness;
    public float BedInnerHalfWidth => HalfWidth - BedWallThickness;
    public float BedInnerLength => BedInnerFrontZ - BedInnerRearZ;
    public float BedCentreZ => (BedInnerFrontZ + BedInnerRearZ) / 2f;

    /// <summary>Truck 1: a light single-cab pickup ("pikap"), red.</summary>
    public static readonly TruckSpec Truck1 = new()
    {
        Name = "Truck1",
        Paint = Color.FromHex("C8102E"),
        Mass = 1800f,
    };

    /// <summary>Truck 2: bigger and stronger: dual rear wheels, a bull bar, higher walls, navy blue.</summary>
    public static readonly TruckSpec Truck2 = new()
    {
        Name = "Truck2",
        Paint = Color.FromHex("1F3A68"),
        Mass = 2100f,
        // A bigger, lower diesel.
        EngineNotePitch = 0.82f,
        EngineNoteGrit = 0.65f,
        WheelRadius = 0.38f,
        WheelWidth = 0.21f,
        Track = 1.56f,
        WheelBase = 3.1f,
        DualRearWheels = true,
        BullBar = true,
        Width = 1.9f,
        FrontZ = 2.55f,
        RearZ = -2.75f,
        BodyBottom = 0.62f,
        ChassisBottom = 0.48f,
        CabBackZ = 0.55f,
        WindscreenBaseZ = 1.68f,
        WindscreenTopZ = 1.16f,
        BeltLine = 1.28f,
        BonnetFrontHeight = 1.14f,
        RoofHeight = 2.05f,
        BedFloor = 1.0f,
        BedWallHeight = 0.5f,
    };

    /// <summary>
    /// Truck 3: the small cheap one, a cab-over mini pickup: the cab sits over the front wheels, so a
    /// short truck still has a full bed; small wheels, light, white.
    /// </summary>
    public static readonly TruckSpec Truck3 = new()
    {
        Name = "Truck3",
        Paint = Color.FromHex("E9E7DF"),
        Mass = 1150f,
        // A small, busy petrol engine.
        EngineNotePitch = 1.22f,
        EngineNoteGrit = 0.2f,
        WheelRadius = 0.29f,
        WheelWidth = 0.17f,
        Track = 1.4f,
        WheelBase = 2.2f,
        Width = 1.68f,
        FrontZ = 1.75f,
        RearZ = -2.2f,
        BodyBottom = 0.5f,
        ChassisBottom = 0.38f,
        CabBackZ = 0.45f,
        SeatZ = 0.9f,
        // Flat nose: the windscreen starts just behind the front panel and stands almost upright.
        WindscreenBaseZ = 1.66f,
        WindscreenTopZ = 1.45f,
        BeltLine = 1.12f,
        BonnetFrontHeight = 1.1f,
        RoofHeight = 1.82f,
        BedFloor = 0.82f,
        BedWallHeight = 0.45f,
    };

    /// <summary>
    /// Truck 4: the heavy one, a big double-cab diesel with dual rear wheels and a bull bar; its short
    /// bed is a deck, the load rides in the cart it tows on the ball under its tail. Deep green.
    /// </summary>
    public static readonly TruckSpec Truck4 = new()
    {
        Name = "Truck4",
        Paint = Color.FromHex("2F6B3C"),
        Mass = 2900f,
        EngineNotePitch = 0.7f,
        EngineNoteGrit = 0.8f,
        WheelRadius = 0.42f,
        WheelWidth = 0.23f,
        Track = 1.62f,
        WheelBase = 3.4f,
        DualRearWheels = true,
        BullBar = true,
        Width = 1.95f,
        FrontZ = 2.75f,
        RearZ = -2.55f,
        BodyBottom = 0.68f,
        ChassisBottom = 0.52f,
        CabBackZ = -0.7f,
        SeatZ = 1.0f,
        RearSeats = true,
        WindscreenBaseZ = 1.75f,
        WindscreenTopZ = 1.2f,
        BeltLine = 1.38f,
        BonnetFrontHeight = 1.25f,
        RoofHeight = 2.2f,
        BedFloor = 1.08f,
        BedWallHeight = 0.45f,
        HitchHeight = 0.62f,
        Cart = CartSpec.Standard,
    };

    /// <summary>The model of catalog truck <paramref name="carId"/> (the first one for an id the models lack).</summary>
    public static TruckSpec ForCar(int carId) => carId switch
    {
        2 => Truck2,
        3 => Truck3,
        4 => Truck4,
        _ => Truck1,
    };
}
