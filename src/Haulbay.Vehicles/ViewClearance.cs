using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Vehicles;

/// <summary>
/// How far an outside camera can stand from the vehicle it watches: sweeps a small sphere from the
/// point the camera looks at out to where it would like to be, against the city's static geometry
/// only (the vehicle, its load, traffic and trigger volumes never block a view), and how far out
/// along that line the vehicle's own box reaches.
/// </summary>
internal static class ViewClearance
{
    /// <summary>
    /// Distance the camera can go from <paramref name="look"/> along the unit <paramref name="dir"/>
    /// before its sphere of <paramref name="radius"/> touches something solid, up to <paramref name="max"/>.
    /// </summary>
    public static float Clear(Vector3 look, Vector3 dir, float max, float radius, int layers)
    {
        if (!(max > 0)) return 0f;
        if (Physics.SphereCast(look, radius, dir, max, layers, QueryTargets.StaticOnly, out var hit))
            return Math.Clamp(hit.Distance, 0f, max);
        return max;
    }

    /// <summary>True when nothing solid stands on the straight line from <paramref name="eye"/> to <paramref name="target"/>.</summary>
    public static bool LineOfSight(Vector3 eye, Vector3 target, int layers)
    {
        var d = target - eye;
        float len = d.Length();
        if (len < 1e-4f) return true;
        return !Physics.Raycast(eye, d / len, len, layers, QueryTargets.StaticOnly, out _);
    }

    /// <summary>
    /// How far from <paramref name="localOrigin"/> the ray along <paramref name="localDir"/> leaves
    /// <paramref name="box"/> (all in the vehicle's own frame), or 0 when the ray misses it.
    /// </summary>
    public static float ExitDistance(in Bounds box, Vector3 localOrigin, Vector3 localDir)
    {
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        if (!Slab(box.Min.X, box.Max.X, localOrigin.X, localDir.X, ref enter, ref exit)) return 0f;
        if (!Slab(box.Min.Y, box.Max.Y, localOrigin.Y, localDir.Y, ref enter, ref exit)) return 0f;
        if (!Slab(box.Min.Z, box.Max.Z, localOrigin.Z, localDir.Z, ref enter, ref exit)) return 0f;
        if (exit < 0f || exit < enter) return 0f;
        return exit;
    }

    private static bool Slab(float min, float max, float o, float d, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-7f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > enter) enter = a;
        if (b < exit) exit = b;
        return true;
    }

    /// <summary>
    /// The box around the vehicle's own solid colliders in its frame (wheels hang below it), or false
    /// when it has none.
    /// </summary>
    public static bool VehicleBox(CarController car, out Bounds box)
    {
        box = default;
        var rb = car.Rigidbody;
        if (rb == null) return false;
        var t = car.Transform;
        var inv = Quaternion.Inverse(t.Rotation);
        bool any = false;
        foreach (var c in car.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || c.AttachedRigidbody != rb) continue;
            // A box collider's own corners; any other shape by its world box (a little larger when turned).
            Bounds b;
            Matrix4x4 toWorld;
            if (c is BoxCollider bc)
            {
                b = new Bounds(bc.Center - bc.Size * 0.5f, bc.Center + bc.Size * 0.5f);
                toWorld = c.Transform.LocalToWorldMatrix;
            }
            else
            {
                b = c.Bounds;
                if (b.Size.LengthSquared() < 1e-8f) continue;
                toWorld = Matrix4x4.Identity;
            }
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var local = Vector3.Transform(Vector3.Transform(corner, toWorld) - t.Position, inv);
                if (!any) box = new Bounds(local, local);
                else box.Encapsulate(local);
                any = true;
            }
        }
        return any;
    }
}
