using System.Numerics;
using Haulbay.Engine;
using Haulbay.Traffic;

/// <summary>
/// The vehicles people on foot watch out for: the player's truck and the traffic's cars. Finds
/// them once and again only when they are gone, so asking every frame costs no search and no
/// allocation.
/// </summary>
public sealed class StreetVehicles
{
    /// <summary>Vehicles farther than this (centre to person, metres) are not looked at.</summary>
    public const float Near = 14f;

    private TrafficManager? traffic;
    private float nextTrafficSearch;

    /// <summary>The player's truck now, or none.</summary>
    public static Player? Truck => Pool.LivePlayer;

    /// <summary>
    /// Moves <paramref name="p"/> out of every vehicle that has reached it. <paramref name="byTruck"/>
    /// tells whether the player's truck was one of them.
    /// </summary>
    public bool PushOut(ref Vector3 p, float radius, out bool byTruck)
    {
        byTruck = false;
        bool any = false;
        if (Truck is { } truck && truck.Footprint(out var min, out var max))
        {
            var t = truck.Transform;
            if (Vector3.DistanceSquared(t.Position, p) < Near * Near && VehicleKeepOut.PushOut(ref p, t.Position, t.Rotation, min, max, radius))
                byTruck = any = true;
        }
        var cars = Cars();
        if (cars is null) return any;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || !c.IsAlive) continue;
            var t = c.Transform;
            if (Vector3.DistanceSquared(t.Position, p) > Near * Near) continue;
            var half = new Vector2(c.Width / 2f, c.Length / 2f);
            if (VehicleKeepOut.PushOut(ref p, t.Position, t.Rotation, -half, half, radius)) any = true;
        }
        return any;
    }

    /// <summary>
    /// Whether a moving vehicle is about to reach <paramref name="p"/> within <paramref name="seconds"/>;
    /// <paramref name="escape"/> is then the way to step out of its path (the nearest such vehicle's).
    /// </summary>
    public bool InPath(Vector3 p, float radius, float seconds, out Vector3 escape)
    {
        escape = default;
        float best = float.MaxValue;
        if (Truck is { } truck && truck.Footprint(out var min, out var max))
        {
            var t = truck.Transform;
            float d2 = Vector3.DistanceSquared(t.Position, p);
            if (d2 < 4f * Near * Near && VehicleKeepOut.InPath(p, t.Position, t.Rotation, min, max, radius, truck.ForwardSpeed, seconds, out var e))
            {
                escape = e;
                best = d2;
            }
        }
        var cars = Cars();
        if (cars is null) return best < float.MaxValue;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || !c.IsAlive) continue;
            var t = c.Transform;
            float d2 = Vector3.DistanceSquared(t.Position, p);
            if (d2 > Near * Near || d2 >= best) continue;
            var half = new Vector2(c.Width / 2f, c.Length / 2f);
            if (VehicleKeepOut.InPath(p, t.Position, t.Rotation, -half, half, radius, c.Speed, seconds, out var e))
            {
                escape = e;
                best = d2;
            }
        }
        return best < float.MaxValue;
    }

    private IReadOnlyList<TrafficCar>? Cars()
    {
        if (traffic is { IsAlive: true }) return traffic.Vehicles;
        traffic = null;
        // Looked for now and then, not every frame: a city without traffic should not pay a search per frame.
        if (Time.UnscaledTime < nextTrafficSearch) return null;
        nextTrafficSearch = Time.UnscaledTime + 2f;
        traffic = Component.FindObjectOfType<TrafficManager>();
        return traffic?.Vehicles;
    }
}
