using System.Numerics;

/// <summary>
/// The next turn along a planned route, as a driver wants it announced: which way and how far
/// ahead. Corners of the route are rounded into several short legs, so a turn is where the
/// route starts to bend away from the way the truck is going and, within a short stretch, has
/// bent far enough to be a turn rather than a lane change or a gentle curve.
/// </summary>
public static class NextTurn
{
    /// <summary>Which way the route turns.</summary>
    public enum Side { None, Left, Right }

    /// <summary>Degrees the route must bend, within <see cref="BendStretch"/>, to count as a turn.</summary>
    public const float TurnDegrees = 40f;

    /// <summary>Degrees of bend that start a turn (where it is announced), and below which the route counts as straight again.</summary>
    public const float StartDegrees = 8f;

    /// <summary>Metres from where the route starts to bend within which it must reach <see cref="TurnDegrees"/>.</summary>
    public const float BendStretch = 35f;

    /// <summary>How far ahead a turn is looked for, in metres.</summary>
    public const float LookAhead = 300f;

    /// <summary>
    /// Finds the next turn of <paramref name="route"/> ahead of <paramref name="here"/> (seen from
    /// above, from the point of the route nearest to it). Returns <see cref="Side.None"/> when the
    /// route runs on without turning for <see cref="LookAhead"/> metres or to its end;
    /// <paramref name="metres"/> is the distance along the route to where the turn starts.
    /// </summary>
    public static Side Find(IReadOnlyList<Vector3> route, Vector3 here, out float metres)
    {
        metres = -1f;
        if (route.Count < 2) return Side.None;
        int at = Nearest(route, here, out float t);
        var reference = Flat(route[at + 1] - route[at]);
        if (reference == Vector2.Zero) return Side.None;
        float along = (1f - t) * Length(route[at], route[at + 1]);
        float bendStart = -1f;
        for (int i = at + 1; i + 1 < route.Count && along <= LookAhead; i++)
        {
            var leg = Flat(route[i + 1] - route[i]);
            if (leg == Vector2.Zero) continue;
            float bend = SignedDegrees(reference, leg);
            float size = MathF.Abs(bend);
            if (size < StartDegrees)
            {
                // Straight on again (a lane change or a slight kink): this is the way ahead now.
                bendStart = -1f;
                reference = leg;
            }
            else
            {
                if (bendStart < 0f) bendStart = along;
                if (size >= TurnDegrees)
                {
                    metres = bendStart;
                    return bend > 0f ? Side.Right : Side.Left;
                }
                if (along - bendStart > BendStretch)
                {
                    // A long gentle curve: follow it without announcing it.
                    bendStart = -1f;
                    reference = leg;
                }
            }
            along += leg.Length();
        }
        return Side.None;
    }

    // The segment of the route nearest to the point seen from above, and how far along it (0 to 1).
    private static int Nearest(IReadOnlyList<Vector3> route, Vector3 p, out float bestT)
    {
        int best = 0;
        float bestD = float.MaxValue;
        bestT = 0f;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len2 = ex * ex + ez * ez;
            float t = len2 > 1e-6f ? Math.Clamp(((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2, 0f, 1f) : 0f;
            float dx = a.X + ex * t - p.X, dz = a.Z + ez * t - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
                bestT = t;
            }
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Length(Vector3 a, Vector3 b) => Flat(b - a).Length();

    // The angle from one heading to another seen from above, positive to the right (x is right
    // of z, as the truck sees it).
    private static float SignedDegrees(Vector2 from, Vector2 to)
    {
        float cross = from.Y * to.X - from.X * to.Y;
        float dot = from.X * to.X + from.Y * to.Y;
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }
}
