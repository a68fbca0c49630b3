using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// A single ray-cast wheel on a <see cref="Rigidbody"/> in this object's parents (a cart, a trailer).
/// The object's position is the suspension mount and its forward axis the rolling direction. Every
/// physics substep the wheel casts a ray down, pushes the body up along the ground normal with a spring
/// and damper, holds it sideways within the tyre's grip, and applies motor and brake torque. Standing on a
/// loose body (a board, a sack), it pushes that body back: pressed into what lies below and dragged by the tyre.
/// </summary>
public sealed class WheelCollider : Component
{
    private PhysicsWorld? world;
    private Rigidbody? body;
    private Vector3 mountLocal;
    private Quaternion rotationLocal = Quaternion.Identity;
    private int cachedVersion = -1, cachedBodyVersion = -1;
    private float hitDistance, spin, forwardSpeed;
    private RaycastHit lastHit;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;

    /// <summary>Spring rate in N/m.</summary>
    public float Spring { get; set; } = 20000f;

    /// <summary>Damper rate in N·s/m.</summary>
    public float Damper { get; set; } = 2000f;

    /// <summary>Tyre friction coefficient (largest tyre force over load).</summary>
    public float Friction { get; set; } = 1f;

    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Drive torque in N·m (positive rolls forward).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the body's up axis (positive turns right).</summary>
    public float SteerAngle { get; set; }

    /// <summary>Layers the wheel stands on.</summary>
    public int LayerMask { get; set; } = Physics.AllLayers;

    public bool IsGrounded { get; private set; }

    /// <summary>Suspension compression in metres.</summary>
    public float Compression { get; private set; }

    /// <summary>Load on the tyre in newtons.</summary>
    public float Load { get; private set; }

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => forwardSpeed / (2f * MathF.PI * Math.Max(0.01f, Radius)) * 60f;

    /// <summary>The body the wheel carries.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // The body may be added after the wheel (templates add it last): look again until found.
            if (body is not { IsAlive: true }) body = GetComponentInParent<Rigidbody>();
            return body;
        }
    }

    /// <summary>The ground under the wheel, while it touches it.</summary>
    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = lastHit;
        return IsGrounded;
    }

    /// <summary>Where the drawn wheel goes: its centre on the suspension and its rotation with steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var rb = AttachedRigidbody;
        Vector3 bodyPos;
        Quaternion bodyRot;
        if (rb != null) { bodyPos = rb.InterpolatedPosition; bodyRot = rb.InterpolatedRotation; }
        else { bodyPos = Transform.Position; bodyRot = Transform.Rotation; }
        Refresh(rb);
        var mount = rb != null ? bodyPos + Vector3.Transform(mountLocal, bodyRot) : Transform.Position;
        var rot = rb != null ? bodyRot * rotationLocal : Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float drop = Math.Clamp(hitDistance - Radius, 0f, SuspensionDistance);
        position = mount - up * drop;
        rotation = Quaternion.Normalize(rot * MathUtil.AngleAxis(SteerAngle, Vector3.UnitY) * MathUtil.AngleAxis(spin, Vector3.UnitX));
    }

    protected internal override void OnEnable()
    {
        body = GetComponentInParent<Rigidbody>();
        hitDistance = SuspensionDistance + Radius;
        world = PhysicsWorld.Current;
        world?.AddWheel(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveWheel(this);
        world = null;
    }

    protected internal override void LateUpdate()
    {
        spin = (spin + forwardSpeed / Math.Max(0.01f, Radius) * Time.DeltaTime * MathUtil.Rad2Deg) % 360f;
    }

    /// <summary>The mount and axes in the body's frame, refreshed when either transform moves relative to the other.</summary>
    private void Refresh(Rigidbody? rb)
    {
        if (rb == null) return;
        var t = Transform;
        if (t.Version == cachedVersion && rb.Transform.Version == cachedBodyVersion) return;
        if (t == rb.Transform) { mountLocal = Vector3.Zero; rotationLocal = Quaternion.Identity; }
        else
        {
            var inv = Quaternion.Inverse(rb.Transform.Rotation);
            mountLocal = Vector3.Transform(t.Position - rb.Transform.Position, inv);
            rotationLocal = Quaternion.Normalize(inv * t.Rotation);
        }
        cachedVersion = t.Version;
        cachedBodyVersion = rb.Transform.Version;
    }

    // Per-substep state between the suspension and the grip passes.
    private bool active;
    private Vector3 fwdDir, sideDir, centrePoint;
    private Rigidbody? ground;

    // How hard the wheel presses a loose body it stands on, in times the body's weight: enough for it to
    // hold on the road, not so much that the solver lets it sink through a thin one.
    private const float PressLimit = 4f;
    private float driveImpulse, heldImpulse, latImpulse;

    /// <summary>First phase of a substep: the suspension push and the motor's drive.</summary>
    internal void Suspend(float dt)
    {
        active = false;
        var rb = AttachedRigidbody;
        if (rb == null || rb.IsKinematic || !IsActiveAndEnabled) return;
        Refresh(rb);
        var bodyRot = rb.Rotation;
        var rot = bodyRot * rotationLocal;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = rb.Position + Vector3.Transform(mountLocal, bodyRot);
        float length = SuspensionDistance + Radius;
        if (!Physics.Raycast(mount, -up, length, LayerMask, rb, out var hit))
        {
            ground = null;
            IsGrounded = false;
            Compression = Load = 0f;
            hitDistance = length;
            forwardSpeed *= 0.99f;
            return;
        }
        IsGrounded = true;
        lastHit = hit;
        hitDistance = hit.Distance;
        float x = length - hit.Distance;
        Compression = Math.Min(x, SuspensionDistance);
        var n = hit.Normal;
        ground = hit.Rigidbody;
        float vn = Vector3.Dot(rb.GetPointVelocity(hit.Point) - GroundVelocity(hit.Point), n);
        float f = Spring * x - Damper * vn;
        if (x > SuspensionDistance) f += Spring * 10f * (x - SuspensionDistance);
        Load = Math.Max(0f, f);
        rb.ApplyImpulse(n * (Load * dt), hit.Point);
        if (ground is { IsKinematic: false } g)
            g.ApplyImpulse(-n * (Math.Min(Load, PressLimit * g.Mass * Physics.Gravity.Length()) * dt), hit.Point);

        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        if (SteerAngle != 0f) fwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad));
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-8f) return;
        fwdDir = Vector3.Normalize(fwd);
        sideDir = Vector3.Normalize(Vector3.Cross(n, fwdDir));
        centrePoint = hit.Point + n * Radius;
        forwardSpeed = Vector3.Dot(rb.GetPointVelocity(centrePoint) - GroundVelocity(centrePoint), fwdDir);
        float max = Friction * Load * dt;
        driveImpulse = Math.Clamp(MotorTorque / Math.Max(0.01f, Radius) * dt, -max, max);
        if (driveImpulse != 0f) Push(rb, fwdDir * driveImpulse);
        heldImpulse = latImpulse = 0f;
        active = true;
    }

    /// <summary>A grip pass: takes out what is left of the slip within the tyre's grip (all wheels share the work over a few passes).</summary>
    internal void Grip(float dt, Vector3 gravityStep)
    {
        if (!active) return;
        var rb = body!;
        // Gravity comes after these impulses in the substep: hold against the velocity it will end with
        // (a loose body under the tyre falls with it, so their speeds apart do not change).
        var v = rb.GetPointVelocity(centrePoint) - GroundVelocity(centrePoint);
        if (rb.UseGravity && ground is not { IsKinematic: false }) v += gravityStep;
        float max = Friction * Load * dt;
        float resist = (RollingResistance * Load + Math.Max(0f, BrakeTorque) / Math.Max(0.01f, Radius)) * dt;
        float newHeld = Math.Clamp(heldImpulse - Vector3.Dot(v, fwdDir) * PairMass(rb, fwdDir), -resist, resist);
        newHeld = Math.Clamp(newHeld, -max - driveImpulse, max - driveImpulse);
        float total = driveImpulse + newHeld;
        float room = MathF.Sqrt(Math.Max(0f, max * max - total * total));
        float newLat = Math.Clamp(latImpulse - Vector3.Dot(v, sideDir) * PairMass(rb, sideDir), -room, room);
        float dLong = newHeld - heldImpulse, dLat = newLat - latImpulse;
        heldImpulse = newHeld;
        latImpulse = newLat;
        if (dLong != 0f || dLat != 0f) Push(rb, fwdDir * dLong + sideDir * dLat);
    }

    /// <summary>Velocity of the ground at a point: zero on static ground, the body's own where the wheel stands on one.</summary>
    private Vector3 GroundVelocity(Vector3 point) => ground is { } g ? g.GetPointVelocity(point) : Vector3.Zero;

    /// <summary>The mass a tyre impulse along <paramref name="dir"/> works against: the carried body's, and a loose ground body's with it (1/m = 1/m₁ + 1/m₂).</summary>
    private float PairMass(Rigidbody rb, Vector3 dir)
    {
        float m = rb.GetEffectiveMass(centrePoint, dir);
        float g = ground?.GetEffectiveMass(centrePoint, dir) ?? 0f; // 0 for kinematic ground: it does not give way
        return g > 0f && m > 0f ? m * g / (m + g) : m;
    }

    /// <summary>A tyre impulse on the carried body, and the same back on a loose body the wheel stands on.</summary>
    private void Push(Rigidbody rb, Vector3 impulse)
    {
        rb.ApplyImpulse(impulse, centrePoint);
        if (ground is { IsKinematic: false } g) g.ApplyImpulse(-impulse, centrePoint);
    }
}
