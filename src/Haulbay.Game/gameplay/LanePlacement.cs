using System.Numerics;
using Haulbay.Game.Content.City;

/// <summary>
/// Where a recovered truck is put down: the nearest point on a lane between two junctions (never
/// inside a junction, where cross traffic turns), facing the lane's own direction of traffic, so
/// the truck stands on its correct side of the road.
/// </summary>
public static class LanePlacement
{
    /// <summary>
    /// How far from either end of a lane piece the truck is put down, in metres: the truck is about
    /// 5.5 m long and must stand clear of the junction and its crossing.
    /// </summary>
    public const float EndClearance = 6f;

    /// <summary>
    /// The nearest place on a lane to <paramref name="position"/> (seen from above), at the lane's
    /// height, with the lane's heading; the place lies on edge <paramref name="edge"/>, at
    /// <paramref name="along"/> metres from its start. False when the graph has no lane at all.
    /// </summary>
    public static bool Nearest(RoadGraph roads, Vector3 position, out Vector3 point, out Vector3 heading, out int edge, out float along) =>
        Nearest(roads, position, Vector3.Zero, out point, out heading, out edge, out along);

    /// <summary>
    /// How much farther, in metres, a lane heading the way the driver wants to go may be than the
    /// nearest lane heading the other way: enough to cross the centre of a four-lane road, so a
    /// truck recovered on the wrong side of the road is put down on its own side.
    /// </summary>
    public const float WrongWayPenalty = 8f;

    /// <summary>
    /// As <see cref="Nearest(RoadGraph, Vector3, out Vector3, out Vector3, out int, out float)"/>,
    /// preferring lanes whose traffic heads along <paramref name="facing"/> (seen from above; zero:
    /// no preference) by up to <see cref="WrongWayPenalty"/> metres.
    /// </summary>
    public static bool Nearest(RoadGraph roads, Vector3 position, Vector3 facing, out Vector3 point, out Vector3 heading, out int edge, out float along)
    {
        point = position;
        heading = Vector3.UnitZ;
        edge = -1;
        along = 0f;
        float best = float.MaxValue;
        var edges = roads.Edges;
        for (int e = 0; e < edges.Count; e++)
        {
            var piece = edges[e];
            if (piece.Kind != RoadEdgeKind.Lane) continue;
            var a = roads.Nodes[piece.From].Position;
            var b = roads.Nodes[piece.To].Position;
            float t = ClampedAlong(a, b, position);
            var p = At(a, b, t);
            float dx = p.X - position.X, dz = p.Z - position.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            var dir = Direction(a, b);
            if (dir.X * facing.X + dir.Z * facing.Z < 0f) d += WrongWayPenalty;
            if (d >= best) continue;
            best = d;
            point = p;
            heading = dir;
            edge = e;
            along = t;
        }
        return edge >= 0;
    }

    /// <summary>
    /// The place <paramref name="along"/> metres from the start of lane piece <paramref name="edge"/>,
    /// kept <see cref="EndClearance"/> from both ends (the middle of a piece too short for that).
    /// </summary>
    public static Vector3 OnEdge(RoadGraph roads, int edge, float along)
    {
        var piece = roads.Edges[edge];
        var a = roads.Nodes[piece.From].Position;
        var b = roads.Nodes[piece.To].Position;
        return At(a, b, Clamp(along, LengthXZ(a, b)));
    }

    // Metres from a along a→b of the point nearest p, kept clear of both ends.
    private static float ClampedAlong(Vector3 a, Vector3 b, Vector3 p)
    {
        float len = LengthXZ(a, b);
        if (len < 1e-4f) return 0f;
        float t = ((p.X - a.X) * (b.X - a.X) + (p.Z - a.Z) * (b.Z - a.Z)) / len;
        return Clamp(t, len);
    }

    private static float Clamp(float t, float len) =>
        len <= 2f * EndClearance ? len / 2f : Math.Clamp(t, EndClearance, len - EndClearance);

    private static Vector3 At(Vector3 a, Vector3 b, float metres)
    {
        float len = LengthXZ(a, b);
        return len < 1e-4f ? a : Vector3.Lerp(a, b, metres / len);
    }

    private static Vector3 Direction(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        return d.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    private static float LengthXZ(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
