using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;

/// <summary>
/// The driver on foot beside the truck. Walks forward and back and turns, as the truck's own
/// controls do (gas walks on, brake steps back, steering turns), stays on the ground it stands on
/// (up and down kerbs), slides along walls rather than through them, and is never inside a vehicle:
/// the parked truck is something to walk round, and a car that comes at the driver shoulders the
/// driver aside.
/// </summary>
public class DriverWalker : Component
{
    /// <summary>Walking pace forward and stepping back, m/s.</summary>
    public const float WalkSpeed = 1.8f, BackSpeed = 0.9f;

    /// <summary>How fast the driver turns with full steering, radians per second.</summary>
    public const float TurnRate = 2.6f;

    /// <summary>How quickly the pace follows the controls (per second).</summary>
    public const float PaceResponse = 8f;

    /// <summary>The tallest step the driver walks up without noticing (a kerb), metres.</summary>
    public const float StepHeight = 0.45f;

    /// <summary>Height of the sweep that finds walls: about the chest.</summary>
    private const float chest = 0.9f;

    public PersonFigure? figure;

    private readonly StreetVehicles vehicles = new();
    private float yaw;
    private float pace;

    /// <summary>Heading on the ground, radians from +Z towards +X.</summary>
    public float Yaw => yaw;

    /// <summary>Walking speed now, m/s (negative stepping back).</summary>
    public float Pace => pace;

    /// <summary>Puts the driver at <paramref name="position"/> facing <paramref name="heading"/> (radians), standing still.</summary>
    public void Place(Vector3 position, float heading)
    {
        yaw = heading;
        pace = 0f;
        Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>
    /// One step of walking: <paramref name="forward"/> from −1 (back) to 1 (on), <paramref name="turn"/>
    /// from −1 (left) to 1 (right), over <paramref name="dt"/> seconds.
    /// </summary>
    public void Move(float forward, float turn, float dt)
    {
        if (dt <= 0f) return;
        forward = Math.Clamp(forward, -1f, 1f);
        turn = Math.Clamp(turn, -1f, 1f);
        // Turning on the spot is quicker than turning mid-stride, so lining up with a door is easy.
        yaw += turn * TurnRate * dt;
        if (yaw > MathF.PI) yaw -= MathF.Tau;
        else if (yaw < -MathF.PI) yaw += MathF.Tau;
        float want = forward >= 0f ? forward * WalkSpeed : forward * BackSpeed;
        // Stopping is quicker than getting going: nobody coasts on foot.
        float response = want == 0f ? 2f * PaceResponse : PaceResponse;
        pace += (want - pace) * (1f - MathF.Exp(-response * dt));
        if (MathF.Abs(pace) < 0.05f && want == 0f) pace = 0f;

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var p = Transform.Position;
        var step = Vector3.Transform(Vector3.UnitZ, rot) * (pace * dt);
        p = Slide(p, step);
        vehicles.PushOut(ref p, PersonModel.Radius, out _);
        p.Y = Ground(p);
        Transform.SetPositionAndRotation(p, rot);
        figure?.Stride(MathF.Abs(pace), dt);
    }

    // Moves by `step` unless a wall stands in the way; against one, the part of the step along it.
    private static Vector3 Slide(Vector3 p, Vector3 step)
    {
        float len = step.Length();
        if (len < 1e-6f) return p;
        var dir = step / len;
        var from = p + new Vector3(0f, chest, 0f);
        if (!Physics.SphereCast(from, PersonModel.Radius, dir, len, Physics.AllLayers, QueryTargets.StaticOnly, out var hit))
            return p + step;
        float free = MathF.Max(0f, hit.Distance - 0.02f);
        p += dir * free;
        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        float nl = n.Length();
        if (nl < 1e-4f) return p;
        n /= nl;
        var rest = (step - dir * free);
        rest -= n * Vector3.Dot(rest, n);
        if (rest.LengthSquared() < 1e-8f) return p;
        float rl = rest.Length();
        var rdir = rest / rl;
        from = p + new Vector3(0f, chest, 0f);
        if (Physics.SphereCast(from, PersonModel.Radius, rdir, rl, Physics.AllLayers, QueryTargets.StaticOnly, out var hit2))
            return p + rdir * MathF.Max(0f, hit2.Distance - 0.02f);
        return p + rest;
    }

    // The height of the ground under the feet: kerbs and ramps are walked up, a drop is stepped down.
    private static float Ground(Vector3 p)
    {
        var from = new Vector3(p.X, p.Y + StepHeight, p.Z);
        if (Physics.Raycast(from, -Vector3.UnitY, StepHeight + 3f, Physics.AllLayers, QueryTargets.StaticOnly, out var hit))
            return hit.Point.Y;
        return p.Y;
    }
}
