using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Trucks;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The real truck in the generated city with the streets to itself (no traffic), driven by a
/// script through the control hub: it steers along a path of points at a set speed, and notes
/// every piece of street furniture, tree or building the truck's body touches and how long its
/// wheels spend up on a kerb.
/// </summary>
internal sealed class StreetDriving : IDisposable
{
    private readonly int savedTraffic = Pool.TrafficCount;

    public GameplayRig Rig { get; }

    public CarController Car => DrivingFeelTests.Car(Rig);

    public TruckSpec Spec { get; }

    /// <summary>The boxes the truck must never touch: poles, buildings, the blocks' built mass, station furniture.</summary>
    public List<StaticColliders.BoxSpec> Furniture { get; } = [];

    /// <summary>The foot of every tree (trees stand for solid trunks the truck must not drive through).</summary>
    public List<Vector3> Trees { get; } = [];

    /// <summary>Names of the things touched so far (kind and position).</summary>
    public List<string> Touched { get; } = [];

    /// <summary>Called after every frame the script drives (for measures of a test's own).</summary>
    public Action? EachFrame { get; set; }

    /// <summary>Seconds with wheels up on a kerb or sidewalk, each wheel counting a quarter.</summary>
    public float KerbSeconds { get; private set; }

    public StreetDriving(int carId = 1)
    {
        Pool.TrafficCount = 0;
        Rig = new GameplayRig(realCity: true, carId: carId, before: () => VehicleSettings.ControllerType = VehicleControllerType.Custom);
        Rig.Enter();
        Rig.PastLoading();
        Rig.ShiftToDrive();
        Component.FindObjectOfType<MainControlParent>()!.GameObject.SetActive(false);
        Spec = carId == 2 ? TruckSpec.Truck2 : TruckSpec.Truck1;
        var roads = Component.FindObjectOfType<CityRoads>()!;
        foreach (var b in roads.ColliderPlan.Boxes)
            if (b.Kind != "Kerb") Furniture.Add(b);
        foreach (var t in roads.Trees) Trees.AddRange(t.Positions);
    }

    /// <summary>Puts the truck down standing on the road at a point, facing a heading.</summary>
    public void Place(Vector3 at, Vector3 heading)
    {
        Rig.Teleport(at with { Y = at.Y + 0.05f }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z)));
        var hub = PlayerControl.Instance!;
        hub.Gas = 0f; hub.Brake = 1f; hub.Steer = 0f;
        Rig.Host.StepSeconds(0.6f);
        hub.Brake = 0f;
    }

    /// <summary>
    /// Drives along <paramref name="path"/> (points on the ground) at <paramref name="kmh"/>,
    /// looking <paramref name="lookAhead"/> metres ahead, until the truck passes the last point or
    /// the time runs out. Returns whether it got there.
    /// </summary>
    public bool Follow(IReadOnlyList<Vector3> path, float kmh, float maxSeconds = 40f, float lookAhead = 4.5f)
    {
        var hub = PlayerControl.Instance!;
        float t = 0f, integral = 0f;
        int seg = 0;
        while (t < maxSeconds)
        {
            var pos = Rig.Body.Position with { Y = 0f };
            var fwd = CityPlan.Forward(Rig.Body.Rotation) with { Y = 0f };
            fwd = Vector3.Normalize(fwd);
            // The segment the truck is on: advance while the truck has passed a segment's end.
            while (seg < path.Count - 2 && Vector3.Dot(pos - path[seg + 1], path[seg + 1] - path[seg]) > 0f) seg++;
            if (seg >= path.Count - 2 && Vector3.Dot(pos - path[^1], path[^1] - path[^2]) > 0f) break;
            var target = PointAhead(path, seg, pos, lookAhead);
            // Pure pursuit from the rear axle: the arc through the target point.
            var rear = pos + fwd * Spec.RearAxleZ;
            var to = target - rear;
            var left = CityLayout.LeftOf(fwd);
            float lateral = -Vector3.Dot(to, left);
            float dist2 = MathF.Max(to.LengthSquared(), 1f);
            float curvature = 2f * lateral / dist2;
            float angle = MathF.Atan(curvature * Spec.WheelBase) * 180f / MathF.PI;
            float lockAngle = MathUtil.Lerp(Car.MaxSteerAngle, Car.HighSpeedSteerAngle, Car.Speed / Car.SteerSpeedReference);
            hub.Steer = Math.Clamp(angle / lockAngle, -1f, 1f);
            float err = kmh - Car.ForwardSpeed;
            integral = Math.Clamp(integral + err * Rig.Host.Delta, -20f, 20f);
            float u = 0.25f * err + 0.05f * integral;
            hub.Gas = Math.Clamp(u, 0f, 1f);
            hub.Brake = Math.Clamp(-u, 0f, 1f);
            Rig.Host.StepFrame();
            t += Rig.Host.Delta;
            Check();
        }
        hub.Gas = 0f;
        hub.Steer = 0f;
        return t < maxSeconds;
    }

    /// <summary>Holds the pedals and the steering for a while, checking for contacts on the way.</summary>
    public void Hold(float gas, float brake, float steer, float seconds)
    {
        var hub = PlayerControl.Instance!;
        hub.Gas = gas; hub.Brake = brake; hub.Steer = steer;
        for (float t = 0f; t < seconds; t += Rig.Host.Delta)
        {
            Rig.Host.StepFrame();
            Check();
        }
    }

    // The point lookAhead metres along the path from the truck's projection on segment `seg`.
    private static Vector3 PointAhead(IReadOnlyList<Vector3> path, int seg, Vector3 pos, float lookAhead)
    {
        var a = path[seg];
        var b = path[seg + 1];
        var ab = b - a;
        float len = ab.Length();
        float s = Math.Clamp(Vector3.Dot(pos - a, ab) / (len * len), 0f, 1f) * len;
        float left = lookAhead;
        while (true)
        {
            if (s + left <= len) return a + ab / len * (s + left);
            left -= len - s;
            seg++;
            if (seg >= path.Count - 1) return path[^1] + Vector3.Normalize(ab) * left;
            a = path[seg]; b = path[seg + 1]; ab = b - a; len = ab.Length(); s = 0f;
        }
    }

    /// <summary>Records what the truck's body touches this frame, and whether a wheel is up on a kerb.</summary>
    public void Check()
    {
        var rot = Rig.Body.Rotation;
        var pos = Rig.Body.Position;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The body as one box round its colliders (the bonnet's reaches 10 cm past the nose), a
        // few centimetres larger so that grazing counts.
        const float m = 0.05f;
        float front = Spec.FrontZ + 0.1f;
        var centre = pos + fwd * ((front + Spec.RearZ) / 2f) + up * ((Spec.ChassisBottom + Spec.RoofHeight) / 2f);
        var half = new Vector3(Spec.HalfWidth + m, (Spec.RoofHeight - Spec.ChassisBottom) / 2f + m, (front - Spec.RearZ) / 2f + m);
        foreach (var box in Furniture)
        {
            if (MathF.Abs(box.Center.X - pos.X) > box.Size.X / 2f + 8f || MathF.Abs(box.Center.Z - pos.Z) > box.Size.Z / 2f + 8f) continue;
            if (ObbTouchesBox(centre, right, up, fwd, half, box.Center, box.Size / 2f))
                Note($"{box.Kind} at ({box.Center.X:0.0}, {box.Center.Z:0.0})");
        }
        foreach (var tree in Trees)
        {
            if (MathF.Abs(tree.X - pos.X) > 8f || MathF.Abs(tree.Z - pos.Z) > 8f) continue;
            // A trunk as a 0.6 m square post.
            if (ObbTouchesBox(centre, right, up, fwd, half, tree + new Vector3(0, 2f, 0), new Vector3(0.3f, 2f, 0.3f)))
                Note($"Tree at ({tree.X:0.0}, {tree.Z:0.0})");
        }
        foreach (var w in Car.Wheels)
            if (w.IsGrounded && w.ContactPoint.Y > 0.03f) KerbSeconds += Rig.Host.Delta / Car.Wheels.Count;
        EachFrame?.Invoke();
    }

    private void Note(string what)
    {
        if (!Touched.Contains(what)) Touched.Add(what);
    }

    // Separating axis test of an oriented box against an axis-aligned one.
    private static bool ObbTouchesBox(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 h, Vector3 bc, Vector3 bh)
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, ax, ay, az];
        Vector3 d = bc - c;
        foreach (var a in axes)
        {
            float ra = MathF.Abs(Vector3.Dot(ax, a)) * h.X + MathF.Abs(Vector3.Dot(ay, a)) * h.Y + MathF.Abs(Vector3.Dot(az, a)) * h.Z;
            float rb = MathF.Abs(a.X) * bh.X + MathF.Abs(a.Y) * bh.Y + MathF.Abs(a.Z) * bh.Z;
            if (MathF.Abs(Vector3.Dot(d, a)) > ra + rb) return false;
        }
        return true;
    }

    public void Dispose()
    {
        Rig.Dispose();
        Pool.TrafficCount = savedTraffic;
    }
}
