using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;

/// <summary>
/// For a driver on the keyboard: while no steering key is held, the wheel eases the truck's
/// heading onto the lane it runs along, as a truck's lane assist does. A key is all or nothing,
/// so a turn ends a few degrees off the road's way and a short tap at speed turns the truck only
/// a little; without help the truck runs onto the kerb a second or two later. It lets the truck
/// alone when it points more than <see cref="MaxDegrees"/> off every lane near it (turning in a
/// junction, parking, on the pavement), below <see cref="MinKmh"/> and backwards, and it never
/// moves the truck over to a lane's middle: it only keeps it running parallel to the lane.
/// </summary>
public sealed class KeySteerAssist
{
    /// <summary>Heading error (degrees) beyond which the truck is left alone.</summary>
    public const float MaxDegrees = 12f;

    /// <summary>Below this forward speed (km/h) the truck is left alone: manoeuvring.</summary>
    public const float MinKmh = 12f;

    /// <summary>How far from a lane's line (metres) the truck may be for it to count as running along it.</summary>
    public const float LaneReach = 4f;

    /// <summary>Steering per degree of heading error at town speed (30 km/h).</summary>
    public const float Gain = 0.015f;

    /// <summary>The most the assist turns the wheel (a share of full lock).</summary>
    public const float MaxSteer = 0.1f;

    /// <summary>Seconds between looks for the lane beside the truck.</summary>
    public const float LookInterval = 0.1f;

    private RoadGraph? graph;
    private float sinceLook = LookInterval;
    private Vector3 laneHeading;
    private bool onLane;

    /// <summary>The lane's heading the assist last found (zero when none).</summary>
    public Vector3 LaneHeading => onLane ? laneHeading : Vector3.Zero;

    /// <summary>Forget the lane (a new truck, a reset): the next call looks again.</summary>
    public void Reset()
    {
        sinceLook = LookInterval;
        onLane = false;
    }

    /// <summary>The wheel's share (−1 to 1) the assist wants this frame for a truck at <paramref name="position"/> facing <paramref name="forward"/> at <paramref name="kmh"/>.</summary>
    public float Steer(Vector3 position, Vector3 forward, float kmh, float dt)
    {
        if (kmh < MinKmh)
        {
            onLane = false;
            return 0f;
        }
        sinceLook += dt;
        if (sinceLook >= LookInterval)
        {
            sinceLook = 0f;
            Look(position, forward);
        }
        return onLane ? SteerFor(HeadingError(forward, laneHeading), kmh) : 0f;
    }

    /// <summary>The steering for a heading error (degrees, positive when the lane runs to the truck's right) at <paramref name="kmh"/>.</summary>
    public static float SteerFor(float errorDegrees, float kmh)
    {
        if (MathF.Abs(errorDegrees) > MaxDegrees || kmh < MinKmh) return 0f;
        // The same wheel angle turns the truck faster the faster it goes.
        float gain = Gain * 30f / MathF.Max(30f, kmh);
        return Math.Clamp(errorDegrees * gain, -MaxSteer, MaxSteer);
    }

    /// <summary>The angle from the truck's heading to the lane's seen from above, positive to the right.</summary>
    public static float HeadingError(Vector3 forward, Vector3 lane)
    {
        float cross = forward.Z * lane.X - forward.X * lane.Z;
        float dot = forward.X * lane.X + forward.Z * lane.Z;
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    private void Look(Vector3 position, Vector3 forward)
    {
        onLane = false;
        if (graph is null)
        {
            var roads = Component.FindObjectOfType<CityRoads>();
            graph = roads?.Graph;
            if (graph is null) return;
        }
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 0.01f) return;
        if (!LanePlacement.Nearest(graph, position, Vector3.Normalize(flat), out var point, out var heading, out _, out _)) return;
        float dx = point.X - position.X, dz = point.Z - position.Z;
        if (dx * dx + dz * dz > LaneReach * LaneReach) return;
        laneHeading = heading;
        onLane = true;
    }
}
