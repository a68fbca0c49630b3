using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haulbay.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step.</summary>
    Force = 0,
    /// <summary>An impulse in newton-seconds, applied at once.</summary>
    Impulse = 1,
    /// <summary>A change of velocity in m/s, applied at once whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration in m/s², acting over the next fixed step whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>
/// Makes its object a physical body moved by the physics step. The colliders on this object and its
/// children (down to the next rigidbody) form the body's shape. Each fixed step the body's pose is
/// written to the transform; moving the transform by hand teleports the body. A kinematic body follows
/// its transform and pushes dynamic bodies without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f, drag, angularDrag = 0.05f;
    private Vector3 centerOfMass;
    private bool customCenterOfMass, isKinematic, useGravity = true;
    private Vector3 pendingVelocity, pendingAngularVelocity;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal bool ShapesDirty = true;
    internal readonly List<Collider> Colliders = [];

    /// <summary>Centre of mass in the body frame (object rotation, world-size units).</summary>
    internal Vector3 ComOffset;

    // Pose last written to the transform (to tell a hand-made move from our own writes).
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal bool HasWritten;
    internal int Depth;

    // Pose of the body before the last step, for interpolation.
    internal JVector PreviousPosition;
    internal JQuaternion PreviousOrientation = JQuaternion.Identity;

    // Forces gathered since the last step, turned into impulses at the step (world space, about the centre of mass).
    internal Vector3 AccumulatedForce, AccumulatedTorque;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = Math.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            if (Body != null && !ShapesDirty) Body.SetMassInertia(mass);
        }
    }

    /// <summary>Centre of mass in the object's local space. Unless set, it is the centre of the colliders' volume.</summary>
    public Vector3 CenterOfMass
    {
        get => customCenterOfMass ? centerOfMass : LocalComFromOffset();
        set { centerOfMass = value; customCenterOfMass = true; ShapesDirty = true; World?.MarkBodyDirty(); }
    }

    /// <summary>Goes back to the centre of the colliders' volume.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        ShapesDirty = true;
        World?.MarkBodyDirty();
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;
    internal Vector3 CustomCenterOfMass => centerOfMass;

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body != null) Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (Body != null && !value) Body.Velocity = JVector.Zero;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag: velocity falls by the factor 1 / (1 + Drag · dt) each step.</summary>
    public float Drag { get => drag; set => drag = Math.Max(0f, value); }

    /// <summary>Angular drag, like <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = Math.Max(0f, value); }

    /// <summary>When set, the transform shows the pose between the last two steps that matches the frame time (smooth at any frame rate).</summary>
    public bool Interpolate { get; set; }

    /// <summary>World velocity of the centre of mass in m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToNumerics() : pendingVelocity;
        set
        {
            if (!value.IsFinite()) return;
            if (Body != null) Body.Velocity = value.ToJ();
            else pendingVelocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToNumerics() : pendingAngularVelocity;
        set
        {
            if (!value.IsFinite()) return;
            if (Body != null) Body.AngularVelocity = value.ToJ();
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>Position of the object as the physics has it (the transform may show an interpolated pose).</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null) return Transform.Position;
            var rot = Body.Orientation.ToNumerics();
            return Body.Position.ToNumerics() - Vector3.Transform(ComOffset, rot);
        }
        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    /// <summary>Rotation of the object as the physics has it.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToNumerics() : Transform.TransformPoint(CenterOfMass);

    /// <summary>The pose the transform shows this frame: between the last two steps when <see cref="Interpolate"/> is on.</summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            if (Body == null) return Transform.Position;
            InterpolatedPose(World?.InterpolationAlpha ?? 1f, out var p, out _);
            return p;
        }
    }

    /// <summary>The rotation the transform shows this frame (see <see cref="InterpolatedPosition"/>).</summary>
    public Quaternion InterpolatedRotation
    {
        get
        {
            if (Body == null) return Transform.Rotation;
            InterpolatedPose(World?.InterpolationAlpha ?? 1f, out _, out var q);
            return q;
        }
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return pendingVelocity;
        var r = worldPoint - Body.Position.ToNumerics();
        return Body.Velocity.ToNumerics() + Vector3.Cross(Body.AngularVelocity.ToNumerics(), r);
    }

    /// <summary>
    /// The mass an impulse along <paramref name="worldDirection"/> at <paramref name="worldPoint"/> feels
    /// (less than <see cref="Mass"/> away from the centre, where the body also turns). Zero for kinematic bodies.
    /// </summary>
    public float GetEffectiveMass(Vector3 worldPoint, Vector3 worldDirection)
    {
        if (Body == null || isKinematic) return 0f;
        var d = worldDirection;
        float len = d.Length();
        if (len < 1e-9f) return 0f;
        d /= len;
        var r = worldPoint - Body.Position.ToNumerics();
        var rxd = Vector3.Cross(r, d).ToJ();
        var w = JVector.Transform(rxd, Body.Data.InverseInertiaWorld);
        float inv = 1f / mass + JVector.Dot(rxd, w);
        return inv > 1e-12f ? 1f / inv : 0f;
    }

    /// <summary>Adds a world-space force through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!force.IsFinite() || Body == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedForce += force; break;
            case ForceMode.Acceleration: AccumulatedForce += force * mass; break;
            case ForceMode.Impulse: Body.ApplyImpulse(force.ToJ()); break;
            case ForceMode.VelocityChange: Body.Velocity += force.ToJ(); break;
        }
    }

    /// <summary>Adds a world-space force at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!force.IsFinite() || !position.IsFinite() || Body == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var f = mode == ForceMode.Acceleration ? force * mass : force;
                AccumulatedForce += f;
                AccumulatedTorque += Vector3.Cross(position - Body.Position.ToNumerics(), f);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(force.ToJ(), position.ToJ());
                break;
            case ForceMode.VelocityChange:
                Body.ApplyImpulse((force * mass).ToJ(), position.ToJ());
                break;
        }
    }

    /// <summary>Adds a world-space torque in newton-metres over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!torque.IsFinite() || Body == null || isKinematic) return;
        AccumulatedTorque += torque;
    }

    /// <summary>Applies a world-space impulse (N·s) through the centre of mass at once.</summary>
    public void ApplyImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Applies a world-space impulse (N·s) at a world point at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 position) => AddForceAtPosition(impulse, position, ForceMode.Impulse);

    /// <summary>Moves a kinematic body (or teleports a dynamic one) to a position.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns a kinematic body (or teleports a dynamic one) to a rotation.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Current;
        World?.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveRigidbody(this);
    }

    internal void TakePending()
    {
        if (Body == null) return;
        if (pendingVelocity != Vector3.Zero) Body.Velocity = pendingVelocity.ToJ();
        if (pendingAngularVelocity != Vector3.Zero) Body.AngularVelocity = pendingAngularVelocity.ToJ();
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }

    internal void InterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        var body = Body!;
        Quaternion q1 = body.Orientation.ToNumerics();
        Vector3 c1 = body.Position.ToNumerics();
        if (Interpolate && alpha < 1f)
        {
            var q0 = PreviousOrientation.ToNumerics();
            var c0 = PreviousPosition.ToNumerics();
            q1 = Quaternion.Normalize(Quaternion.Slerp(q0, q1, alpha));
            c1 = Vector3.Lerp(c0, c1, alpha);
        }
        rotation = q1;
        position = c1 - Vector3.Transform(ComOffset, q1);
    }

    private Vector3 LocalComFromOffset()
    {
        var s = Transform.LossyScale;
        return new Vector3(s.X == 0 ? 0 : ComOffset.X / s.X, s.Y == 0 ? 0 : ComOffset.Y / s.Y, s.Z == 0 ? 0 : ComOffset.Z / s.Z);
    }
}

internal static class VectorChecks
{
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
