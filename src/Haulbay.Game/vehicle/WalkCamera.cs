using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// The camera that follows the driver on foot: behind and a little above the shoulders, swinging
/// round behind the driver's heading as the driver turns, and pulled in short of a wall that stands
/// between it and the driver. On the same object as the truck's follow camera, which rests while
/// this one works (they take turns; only one is enabled).
/// </summary>
public class WalkCamera : Component
{
    /// <summary>Distance behind, height above the feet, and the height looked at (about the head).</summary>
    public float Distance = 3.6f, Height = 2.1f, LookHeight = 1.45f;

    /// <summary>How fast the camera swings round behind the driver, and closes the gap to its place (per second).</summary>
    public float YawDamping = 5f, PositionDamping = 10f;

    /// <summary>Radius of the sweep from the driver to the camera, and how far short of a wall it stops.</summary>
    public float WallClearance = 0.2f, WallMargin = 0.15f;

    public Transform? target;

    private float yaw;
    private bool snap = true;

    /// <summary>The figure followed. Setting it puts the camera straight into place behind it.</summary>
    public Transform? Target
    {
        get => target is { GameObject.IsDestroyed: false } ? target : null;
        set
        {
            target = value;
            snap = true;
        }
    }

    protected override void OnEnable() => snap = true;

    protected override void LateUpdate()
    {
        var t = Target;
        if (t == null) return;
        float dt = Time.DeltaTime;
        var fwd = t.Forward;
        float want = MathF.Atan2(fwd.X, fwd.Z);
        if (snap) yaw = want;
        else yaw += Wrap(want - yaw) * (1f - MathF.Exp(-YawDamping * dt));

        var look = t.Position + new Vector3(0f, LookHeight, 0f);
        // Behind the driver; with a wall close behind, swung up over the head rather than into the wall.
        float best = -1f, reach = 0f;
        var dir = Vector3.Zero;
        for (int i = 0; i < Lifts.Length; i++)
        {
            var d = Direction(Lifts[i]);
            float free = Reach(look, d);
            if (free > best) { best = free; dir = d; reach = free; }
            if (free >= MinReach) { dir = d; reach = free; break; }
        }
        var place = look + dir * reach;
        var pos = snap ? place : Vector3.Lerp(Transform.Position, place, 1f - MathF.Exp(-PositionDamping * dt));
        // Never left behind a wall by the smoothing: where it glides to must be clear of the driver too.
        var off = pos - look;
        float len = off.Length();
        if (len > 1e-3f && Physics.SphereCast(look, WallClearance, off / len, len, Physics.AllLayers, QueryTargets.StaticOnly, out var hit))
            pos = look + off / len * MathF.Max(0f, hit.Distance - WallMargin);
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(look - pos, Vector3.UnitY));
        snap = false;
    }

    /// <summary>Closer than this behind the driver the camera swings up instead (metres).</summary>
    public float MinReach = 1.4f;

    // Upward swings of the view tried in turn when there is no room behind (radians).
    private static readonly float[] Lifts = [0f, 0.45f, 0.85f, 1.2f];

    // The unit direction from the look point to the camera's place, lifted by `lift` radians.
    private Vector3 Direction(float lift)
    {
        float flat = Distance, up = Height - LookHeight;
        float pitch = MathF.Min(MathF.Atan2(up, flat) + lift, 1.45f);
        float c = MathF.Cos(pitch);
        return new Vector3(-MathF.Sin(yaw) * c, MathF.Sin(pitch), -MathF.Cos(yaw) * c);
    }

    // How far out along `dir` the camera may stand: its full distance, or short of what the sweep meets.
    private float Reach(Vector3 look, Vector3 dir)
    {
        float dist = MathF.Sqrt(Distance * Distance + (Height - LookHeight) * (Height - LookHeight));
        if (Physics.SphereCast(look, WallClearance, dir, dist, Physics.AllLayers, QueryTargets.StaticOnly, out var hit))
            return MathF.Max(0f, hit.Distance - WallMargin);
        return dist;
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
