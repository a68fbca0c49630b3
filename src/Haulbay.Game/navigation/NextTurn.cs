using System.Numerics;

/// <summary>
/// The next turn along a planned route, as a driver wants it announced: which way and how far
/// ahead. Corners of the route are rounded into several short legs and the route jogs where it
/// joins a lane from a bay, so a turn is judged on the way the route runs over a stretch before a
/// corner against the way it runs over a stretch after it: a junction turns it far, a jog or a
/// lane change only a little.
/// </summary>
public static class NextTurn
{
    /// <summary>Which way the route turns.</summary>
    public enum Side { None, Left, Right }

    /// <summary>Degrees the route must turn between the stretches before and after a corner to count as a turn.</summary>
    public const float TurnDegrees = 40f;

    /// <summary>Metres of route before and after a corner whose directions are compared.</summary>
    public const float Stretch = 12f;

    /// <summary>How far ahead a turn is looked for, in metres.</summary>
    public const float LookAhead = 300f;

    /// <summary>
    /// Finds the next turn of <paramref name="route"/> ahead of <paramref name="here"/> (seen from
    /// above, from the point of the route nearest to it). Returns <see cref="Side.None"/> when the
    /// route runs on without turning for <see cref="LookAhead"/> metres or to its end;
    /// <paramref name="metres"/> is the distance along the route to the corner where it turns.
    /// </summary>
    public static Side Find(IReadOnlyList<Vector3> route, Vector3 here, out float metres)
    {
        metres = -1f;
        if (route.Count < 3) return Side.None;
        int at = RoutePolyline.Nearest(route, here, out float t, out _);
        float start = 0f;
        for (int i = 0; i < at; i++) start += Length(route[i], route[i + 1]);
        float truck = start + t * Length(route[at], route[at + 1]);
        float corner = start;
        for (int k = at + 1; k + 1 < route.Count; k++)
        {
            corner += Length(route[k - 1], route[k]);
            if (corner - truck > LookAhead) break;
            var c = Flat(route[k]);
            var before = c - Flat(PointAt(route, corner - Stretch));
            var after = Flat(PointAt(route, corner + Stretch)) - c;
            if (before == Vector2.Zero || after == Vector2.Zero) continue;
            float bend = SignedDegrees(before, after);
            if (MathF.Abs(bend) < TurnDegrees) continue;
            metres = MathF.Max(0f, corner - truck);
            return bend > 0f ? Side.Right : Side.Left;
        }
        return Side.None;
    }

    // The point of the route the given metres from its start (its ends beyond them).
    private static Vector3 PointAt(IReadOnlyList<Vector3> route, float metres)
    {
        if (metres <= 0f) return route[0];
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float len = Length(route[i], route[i + 1]);
            if (metres <= len) return len > 1e-4f ? Vector3.Lerp(route[i], route[i + 1], metres / len) : route[i];
            metres -= len;
        }
        return route[^1];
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
