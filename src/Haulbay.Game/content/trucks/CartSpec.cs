using System.Numerics;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// Measures of a towed cart in its local frame: origin on the ground below the middle of its one
/// axle, +Z forward (towards the truck), Y up (metres). Its bed takes any cargo a pickup's bed takes.
/// </summary>
public sealed record CartSpec
{
    public float Mass { get; init; } = 450f;
    public float WheelRadius { get; init; } = 0.36f;
    public float WheelWidth { get; init; } = 0.2f;
    public float Track { get; init; } = 1.5f;
    public float Width { get; init; } = 1.9f;

    /// <summary>Outer faces of the front and rear walls.</summary>
    public float FrontZ { get; init; } = 1.46f;
    public float RearZ { get; init; } = -1.26f;

    public float BedFloor { get; init; } = 0.98f;
    public float FloorThickness { get; init; } = 0.12f;
    public float WallHeight { get; init; } = 0.5f;
    public float WallThickness { get; init; } = 0.06f;

    /// <summary>The coupling at the drawbar's end, which sits on the truck's tow ball.</summary>
    public Vector3 Coupling { get; init; } = new(0f, 0.62f, 2.0f);

    /// <summary>The centre of mass, a little ahead of the axle so the drawbar presses on the ball.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.7f, 0.15f);

    public float HalfWidth => Width / 2f;
    public float BedInnerHalfWidth => HalfWidth - WallThickness;
    public float BedInnerFrontZ => FrontZ - WallThickness;
    public float BedInnerRearZ => RearZ + WallThickness;
    public float BedInnerLength => BedInnerFrontZ - BedInnerRearZ;
    public float BedCentreZ => (BedInnerFrontZ + BedInnerRearZ) / 2f;

    /// <summary>The cart of truck 4.</summary>
    public static readonly CartSpec Standard = new();
}
