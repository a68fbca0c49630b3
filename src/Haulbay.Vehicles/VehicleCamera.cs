using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Vehicles;

/// <summary>The follow camera's views, in the order <see cref="VehicleCamera.NextView"/> goes through them.</summary>
public enum VehicleCameraView
{
    /// <summary>Third person, close behind and above the vehicle.</summary>
    Chase = 0,
    /// <summary>Driver's seat, at the vehicle's <see cref="CarController.CabCameraOffset"/>.</summary>
    Cab = 1,
    /// <summary>Cinematic: far behind and high, slowly following.</summary>
    FarChase = 2,
}

/// <summary>
/// The camera that follows the player's vehicle. It moves in LateUpdate on the body's interpolated pose and
/// damps with frame-rate-independent exponentials, so it is smooth at any frame rate and holds still
/// while the game is paused (time scale 0).
/// </summary>
public sealed class VehicleCamera : Component
{
    private CarController? target;
    private Camera? cam;
    private float farClip = 1000f;
    private float yaw;
    private bool snap = true;

    /// <summary>Distance behind and height above the vehicle in the chase view.</summary>
    public float ChaseDistance = 7f, ChaseHeight = 2.6f;

    /// <summary>Distance behind and height above the vehicle in the far (cinematic) view.</summary>
    public float FarDistance = 15f, FarHeight = 5.5f;

    /// <summary>Height above the vehicle's origin the outside views look at.</summary>
    public float LookHeight = 1.2f;

    /// <summary>How fast the outside views close the gap to their place, and turn behind the vehicle (per second).</summary>
    public float PositionDamping = 8f, YawDamping = 4f;

    /// <summary>The vehicle followed. Setting it puts the camera straight into place.</summary>
    public CarController? Target
    {
        get => target is { IsAlive: true } ? target : null;
        set { target = value; snap = true; }
    }

    /// <summary>The current view.</summary>
    public VehicleCameraView View { get; private set; } = VehicleCameraView.Chase;

    /// <summary>Far clip distance of the camera in metres.</summary>
    public float FarClip
    {
        get => cam?.FarClipPlane ?? farClip;
        set
        {
            farClip = Math.Max(1f, value);
            if (cam != null) cam.FarClipPlane = farClip;
        }
    }

    /// <summary>The engine camera this follow camera drives.</summary>
    public Camera? Camera => cam;

    /// <summary>Goes to the next view: chase → cab → far chase → chase.</summary>
    public void NextView() => SetView((VehicleCameraView)(((int)View + 1) % 3));

    public void SetView(VehicleCameraView view)
    {
        View = view;
        snap = true;
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        cam.FarClipPlane = farClip = cam.FarClipPlane;
        if (VehicleSceneManager.Instance is { } m && m.ActivePlayerCamera == null) m.ActivePlayerCamera = this;
    }

    protected override void LateUpdate()
    {
        var car = Target;
        if (car == null) return;
        var rb = car.Rigidbody;
        var pos = rb?.InterpolatedPosition ?? car.Transform.Position;
        var rot = rb?.InterpolatedRotation ?? car.Transform.Rotation;
        float dt = Time.DeltaTime;

        if (View == VehicleCameraView.Cab)
        {
            Transform.SetPositionAndRotation(pos + Vector3.Transform(car.CabCameraOffset, rot), rot);
            snap = false;
            return;
        }

        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float targetYaw = MathF.Atan2(fwd.X, fwd.Z);
        if (snap) yaw = targetYaw;
        else yaw += WrapAngle(targetYaw - yaw) * (1f - MathF.Exp(-YawDamping * dt));
        var back = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        bool far = View == VehicleCameraView.FarChase;
        var desired = pos - back * (far ? FarDistance : ChaseDistance) + Vector3.UnitY * (far ? FarHeight : ChaseHeight);
        var current = snap ? desired : Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-PositionDamping * dt));
        var look = pos + Vector3.UnitY * LookHeight;
        Transform.SetPositionAndRotation(current, MathUtil.LookRotation(look - current, Vector3.UnitY));
        snap = false;
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
