using System.Numerics;
using Haulbay.Engine;

/// <summary>Reads Euler angles back from a rotation built by <see cref="MathUtil.Euler(float, float, float)"/> (Z, then X, then Y).</summary>
public static class EulerAngles
{
    /// <summary>Angles in degrees: X in -90..90, Y and Z in -180..180.</summary>
    public static Vector3 Of(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        // A positive X angle tips the forward axis down; yaw does not change heights, so the
        // roll is read from the heights of the right and up axes.
        float x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float y = MathF.Atan2(f.X, f.Z);
        float z = MathF.Atan2(r.Y, u.Y);
        const float toDeg = 180f / MathF.PI;
        return new Vector3(x * toDeg, y * toDeg, z * toDeg);
    }
}
