using System.Numerics;

namespace Haulbay.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider? Collider;

    /// <summary>The rigidbody the hit collider belongs to, or null for static geometry.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.Owner;

    /// <summary>The transform of the hit collider.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>What a scene query may hit.</summary>
public enum QueryTargets
{
    /// <summary>Every collider on the query's layers.</summary>
    Everything = 0,
    /// <summary>Only static geometry: colliders of rigidbodies (vehicles, cargo, kinematic traffic) are looked through.</summary>
    StaticOnly = 1,
}

/// <summary>Scene queries and global physics settings of the running engine.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Gravity in m/s².</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current?.Gravity ?? new Vector3(0, -9.81f, 0);
        set { if (PhysicsWorld.Current is { } w) w.Gravity = value; }
    }

    /// <summary>Casts a ray against the colliders on the layers of <paramref name="layerMask"/> (triggers are never hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return PhysicsWorld.Current?.Raycast(origin, direction, maxDistance, layerMask, null, out hit) ?? false;
    }

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, float, int, out RaycastHit)"/>, skipping the colliders of one body (a vehicle's own wheels look past it).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        return PhysicsWorld.Current?.Raycast(origin, direction, maxDistance, layerMask, ignore, out hit) ?? false;
    }

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, float, int, Rigidbody?, out RaycastHit)"/>, skipping the colliders of two bodies (a wheel looks past its own vehicle and a light thing it pushes aside).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, Rigidbody? alsoIgnore, out RaycastHit hit)
    {
        hit = default;
        return PhysicsWorld.Current?.Raycast(origin, direction, maxDistance, layerMask, ignore, alsoIgnore, QueryTargets.Everything, out hit) ?? false;
    }

    /// <summary>Casts a ray against the <paramref name="targets"/> on the layers of <paramref name="layerMask"/> (triggers are never hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTargets targets, out RaycastHit hit)
    {
        hit = default;
        return PhysicsWorld.Current?.Raycast(origin, direction, maxDistance, layerMask, null, targets, out hit) ?? false;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// against the <paramref name="targets"/> on the layers of <paramref name="layerMask"/> (triggers are never hit).
    /// The hit's distance is how far the centre got before the sphere touched (0 when it starts inside
    /// something); its point is where it touched.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTargets targets, out RaycastHit hit)
    {
        hit = default;
        return PhysicsWorld.Current?.SphereCast(origin, radius, direction, maxDistance, layerMask, targets, out hit) ?? false;
    }

    /// <summary>Casts a ray in the usual argument order: origin, direction, hit, then distance and layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>True when the ray hits anything on the given layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Raycast(origin, direction, maxDistance, layerMask, out _);
}
