using System.Numerics;

/// <summary>
/// How people on foot keep clear of vehicles: a vehicle is a box on the ground in its own frame
/// (x right, z forward), and a person a circle. A person the box has reached is put back just
/// outside its nearest side (a vehicle shoulders people aside; it never runs them down), and a
/// person standing in the stretch the box will sweep in the next moments learns which way to step
/// out of it. Pure geometry, no allocation.
/// </summary>
public static class VehicleKeepOut
{
    /// <summary>How far outside the box a pushed person is put, metres.</summary>
    public const float PushMargin = 0.05f;

    /// <summary>Height band around the vehicle's origin in which it touches people (a person on a bridge above is left alone).</summary>
    public const float ReachBelow = 1f, ReachAbove = 2.5f;

    /// <summary>
    /// Moves <paramref name="p"/> out of the vehicle's box grown by <paramref name="radius"/>, across its nearest side.
    /// Returns true when it had to (the vehicle touched the person).
    /// </summary>
    public static bool PushOut(ref Vector3 p, Vector3 origin, Quaternion rotation, Vector2 min, Vector2 max, float radius)
    {
        var local = Vector3.Transform(p - origin, Quaternion.Conjugate(rotation));
        if (local.Y < -ReachBelow || local.Y > ReachAbove) return false;
        float x0 = min.X - radius, x1 = max.X + radius, z0 = min.Y - radius, z1 = max.Y + radius;
        if (local.X <= x0 || local.X >= x1 || local.Z <= z0 || local.Z >= z1) return false;
        // The side the person is least far into.
        float left = local.X - x0, right = x1 - local.X, back = local.Z - z0, front = z1 - local.Z;
        float least = MathF.Min(MathF.Min(left, right), MathF.Min(back, front));
        if (least == left) local.X = x0 - PushMargin;
        else if (least == right) local.X = x1 + PushMargin;
        else if (least == back) local.Z = z0 - PushMargin;
        else local.Z = z1 + PushMargin;
        p = origin + Vector3.Transform(local, rotation);
        return true;
    }

    /// <summary>
    /// Whether <paramref name="p"/> stands where the vehicle's box, moving at <paramref name="forwardSpeed"/>
    /// (m/s along its own z, negative when reversing), will be within <paramref name="seconds"/>; if so,
    /// <paramref name="escape"/> is the unit direction on the ground that takes the person out of its way
    /// (sideways, to the side of the vehicle the person already stands on).
    /// </summary>
    public static bool InPath(Vector3 p, Vector3 origin, Quaternion rotation, Vector2 min, Vector2 max, float radius,
        float forwardSpeed, float seconds, out Vector3 escape)
    {
        escape = default;
        if (MathF.Abs(forwardSpeed) < 0.3f) return false;
        var local = Vector3.Transform(p - origin, Quaternion.Conjugate(rotation));
        if (local.Y < -ReachBelow || local.Y > ReachAbove) return false;
        // A little wider than the box: a person brushing the mirror is in the way too.
        float side = radius + 0.4f;
        if (local.X <= min.X - side || local.X >= max.X + side) return false;
        float reach = MathF.Abs(forwardSpeed) * seconds + 1f;
        bool ahead = forwardSpeed > 0f
            ? local.Z > min.Y && local.Z < max.Y + radius + reach
            : local.Z < max.Y && local.Z > min.Y - radius - reach;
        if (!ahead) return false;
        float centre = (min.X + max.X) / 2f;
        var sideways = new Vector3(local.X >= centre ? 1f : -1f, 0f, 0f);
        escape = Vector3.Transform(sideways, rotation);
        escape.Y = 0f;
        float len = escape.Length();
        escape = len > 1e-5f ? escape / len : Vector3.UnitX;
        return true;
    }
}
