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
}
