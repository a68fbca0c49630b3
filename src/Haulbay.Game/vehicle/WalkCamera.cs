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
        var back = new Vector3(-MathF.Sin(yaw) * Distance, Height - LookHeight, -MathF.Cos(yaw) * Distance);
        float dist = back.Length();
        var dir = back / dist;
        float reach = dist;
        if (Physics.SphereCast(look, WallClearance, dir, dist, Physics.AllLayers, QueryTargets.StaticOnly, out var hit))
            reach = MathF.Max(0.4f, hit.Distance - WallMargin);
        var place = look + dir * reach;
        var pos = snap ? place : Vector3.Lerp(Transform.Position, place, 1f - MathF.Exp(-PositionDamping * dt));
        // Never left behind a wall by the smoothing: the camera is at most as far out as the sweep allows.
        var off = pos - look;
        if (off.Length() > reach) pos = look + Vector3.Normalize(off) * reach;
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(look - pos, Vector3.UnitY));
        snap = false;
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
