using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Vehicles;

/// <summary>
/// One ray-cast wheel of a <see cref="CarController"/>. <see cref="LocalPosition"/> is the suspension's
/// mount in the vehicle's local space; the wheel centre hangs below it by up to
/// <see cref="CarController.SuspensionDistance"/> and touches the ground through a ray.
/// </summary>
public sealed class VehicleWheel
{
    /// <summary>Suspension mount, vehicle-local (the wheel centre at full compression).</summary>
    public Vector3 LocalPosition;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius = 0.38f;

    /// <summary>Turned by the steering (front wheels).</summary>
    public bool IsSteered;

    /// <summary>Takes engine torque.</summary>
    public bool IsDriven;

    /// <summary>Held by the handbrake (rear wheels).</summary>
    public bool HasHandbrake;

    /// <summary>The wheel's mesh, placed on the wheel's pose every frame when set.</summary>
    public Transform? Visual;

    // ---- state, read-only for the game ----

    /// <summary>True while the tyre touches the ground.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Suspension compression in metres (0 = fully extended).</summary>
    public float Compression { get; internal set; }

    /// <summary>Load on the tyre in newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>Steering angle in degrees (positive turns to the right).</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Spin angle in degrees (forward roll is positive).</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Forward speed of the tyre over the ground in m/s.</summary>
    public float ForwardSpeed { get; internal set; }

    /// <summary>Sideways sliding speed at the contact in m/s.</summary>
    public float SideSlip { get; internal set; }

    /// <summary>The point of contact (valid while grounded).</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>The ground normal (valid while grounded).</summary>
    public Vector3 ContactNormal { get; internal set; }

    /// <summary>The body the tyre stands on (a loose sack, a traffic car), or null on static ground or in the air.</summary>
    public Rigidbody? Ground { get; internal set; }

    /// <summary>World position of the wheel centre this frame (interpolated with the body).</summary>
    public Vector3 VisualPosition { get; internal set; }

    /// <summary>World rotation of the wheel this frame, steering and spin included.</summary>
    public Quaternion VisualRotation { get; internal set; } = Quaternion.Identity;

    internal float HitDistance, CompressionSpeed;
    internal float HeldLong, AccumLat, DriveImpulse;
    internal int Partner = -1;
}
