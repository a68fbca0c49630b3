using System.Numerics;

namespace Haulbay.Game.Content.City;

/// <summary>
/// Measures of the generated city derived from <see cref="CityPlan"/>, and the driving rules on
/// its streets. The engine's world is left-handed (X right, Y up, Z forward): a driver heading
/// +Z has −X on the left, one heading +X has +Z on the left. Traffic keeps left (Indonesia).
/// </summary>
public static class CityLayout
{
    /// <summary>Height of the kerb and of every sidewalk and block surface above the road.</summary>
    public const float KerbHeight = 0.12f;

    /// <summary>Distance of a lane's centre from its road's centreline.</summary>
    public const float LaneOffset = CityPlan.LaneWidth / 2f;

    /// <summary>Outer edge of the sidewalk, measured from the road's centreline.</summary>
    public const float SidewalkOuter = CityPlan.RoadHalfWidth + CityPlan.SidewalkWidth;

    /// <summary>Number of blocks along each axis inside the road grid.</summary>
    public const int InnerBlocks = CityPlan.RoadCount - 1;

    /// <summary>Edge length of a chunk: statics are merged per chunk so the renderer can cull them.</summary>
    public const float ChunkSize = 400f;

    /// <summary>Chunks along each axis.</summary>
    public const int ChunkCount = (int)((CityPlan.GridMax - CityPlan.GridMin) / ChunkSize);

    /// <summary>Distance from the centre of the wall round the city (beyond the outskirts ring).</summary>
    public const float BoundaryWall = 1000f;

    /// <summary>Half size of the grass ground plane around the city, out to the horizon.</summary>
    public const float GroundHalfSize = 4000f;

    /// <summary>The driver's left for a heading on the ground (left-handed world: heading × up).</summary>
    public static Vector3 LeftOf(Vector3 heading)
    {
        var h = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
        return Vector3.Cross(h, Vector3.UnitY);
    }

    /// <summary>Nearest road centreline coordinate of the grid to <paramref name="v"/> (clamped to the grid).</summary>
    public static float NearestRoad(float v) =>
        Math.Clamp(MathF.Round(v / CityPlan.BlockPitch) * CityPlan.BlockPitch, CityPlan.GridMin, CityPlan.GridMax);

    /// <summary>
    /// The heading of the traffic that passes a point beside a road (keeping left), for a point
    /// on or beside a road along Z or along X: on a road along Z, the +X half carries traffic
    /// heading −Z; on a road along X, the +Z half carries traffic heading +X.
    /// </summary>
    public static Vector3 KeepLeftHeading(Vector3 position)
    {
        float rx = NearestRoad(position.X), rz = NearestRoad(position.Z);
        float dx = position.X - rx, dz = position.Z - rz;
        if (MathF.Abs(dx) <= MathF.Abs(dz))
            return dx >= 0f ? -Vector3.UnitZ : Vector3.UnitZ;
        return dz >= 0f ? Vector3.UnitX : -Vector3.UnitX;
    }

    /// <summary>Rotation facing the traffic's heading at a point beside a road.</summary>
    public static Quaternion KeepLeftRotation(Vector3 position)
    {
        var h = KeepLeftHeading(position);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(h.X, h.Z));
    }

    /// <summary>Chunk index (0..ChunkCount−1 on each axis) of a world position.</summary>
    public static (int X, int Z) ChunkOf(float x, float z) =>
        (Math.Clamp((int)MathF.Floor((x - CityPlan.GridMin) / ChunkSize), 0, ChunkCount - 1),
         Math.Clamp((int)MathF.Floor((z - CityPlan.GridMin) / ChunkSize), 0, ChunkCount - 1));

    /// <summary>
    /// Whether a point on the ground lies on a road's carriageway (between the kerbs), the asphalt
    /// inside a junction's rounded corners included.
    /// </summary>
    public static bool IsOnRoad(float x, float z)
    {
        bool inside = x >= CityPlan.GridMin - CityPlan.RoadHalfWidth && x <= CityPlan.GridMax + CityPlan.RoadHalfWidth
            && z >= CityPlan.GridMin - CityPlan.RoadHalfWidth && z <= CityPlan.GridMax + CityPlan.RoadHalfWidth;
        if (!inside) return false;
        float rx = NearestRoad(x), rz = NearestRoad(z);
        float dx = x - rx, dz = z - rz;
        if (MathF.Abs(dx) <= CityPlan.RoadHalfWidth || MathF.Abs(dz) <= CityPlan.RoadHalfWidth) return true;
        // In the square a rounded corner cuts off a block: road outside the kerb's arc.
        const float reach = CityPlan.RoadHalfWidth + CityKerbs.CornerRadius;
        if (MathF.Abs(dx) >= reach || MathF.Abs(dz) >= reach) return false;
        float ix = MathF.Sign(dx), iz = MathF.Sign(dz);
        if (!CityKerbs.IsTurningCorner(new Vector2(rx, rz), ix, iz)) return false;
        var centre = new Vector2(rx + ix * reach, rz + iz * reach);
        return Vector2.Distance(new Vector2(x, z), centre) >= CityKerbs.CornerRadius;
    }
}
