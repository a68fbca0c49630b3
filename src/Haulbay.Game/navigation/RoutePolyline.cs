using System.Numerics;

/// <summary>
/// A planned route as the driver sees it from above: a line of points along the lanes, measured
/// in the ground plane (heights are ignored).
/// </summary>
public static class RoutePolyline
{
    /// <summary>
    /// The leg of <paramref name="route"/> nearest to <paramref name="p"/>: its index (the leg runs
    /// from that point to the next), how far along it the nearest point lies (0 to 1) and the squared
    /// distance to it; −1 for a route of fewer than two points. Legs shorter than
    /// √<paramref name="minLengthSquared"/> are passed over.
    /// </summary>
    public static int Nearest(IReadOnlyList<Vector3> route, Vector3 p, out float t, out float distanceSquared, float minLengthSquared = 0f)
    {
        int best = -1;
        t = 0f;
        distanceSquared = float.MaxValue;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            if (minLengthSquared > 0f && FlatDistanceSquared(route[i], route[i + 1]) < minLengthSquared) continue;
            float d = SegmentDistanceSquared(route[i], route[i + 1], p, out float along);
            if (d >= distanceSquared) continue;
            distanceSquared = d;
            best = i;
            t = along;
        }
        return best;
    }

    /// <summary>The squared distance between two points seen from above.</summary>
    public static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The squared distance seen from above from <paramref name="p"/> to the segment a–b, and how far along it (0 to 1) the nearest point lies.</summary>
    public static float SegmentDistanceSquared(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len2 = ex * ex + ez * ez;
        t = len2 > 1e-6f ? Math.Clamp(((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2, 0f, 1f) : 0f;
        float dx = a.X + ex * t - p.X, dz = a.Z + ez * t - p.Z;
        return dx * dx + dz * dz;
    }
}
