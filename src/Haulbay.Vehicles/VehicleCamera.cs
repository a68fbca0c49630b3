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
///
/// The outside views keep the vehicle in sight. The chase view pulls in when a wall, pillar or tree
/// trunk stands between it and the vehicle: it comes in quickly to a little short of the obstacle, never
/// behind it, and eases back out slowly once the way is clear; with no room behind the vehicle at all
/// (backed against a wall) it swings up over the roof instead of sitting inside the vehicle. The
/// cinematic view chooses among a few places around the vehicle one with a clear line to it, keeps it
/// for a while, and cuts to another when the one it has is blocked. Only the city's static geometry
/// blocks a view: the vehicle, its load, traffic and trigger volumes never do.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>Places of the cinematic view about the vehicle (x right, y up, z ahead), tried in this order.</summary>
    private static readonly Vector3[] CinemaShots =
    [
        new(0f, 0f, 0f),       // straight behind and high: FarDistance and FarHeight
        new(-8f, 5f, -12f),    // behind, over the left shoulder
        new(8f, 5f, -12f),     // behind, over the right shoulder
        new(-11f, 3.5f, 3f),   // beside, on the left
        new(11f, 3.5f, 3f),    // beside, on the right
        new(-7f, 7f, 12f),     // ahead on the left, looking back at the cab
        new(7f, 7f, 12f),      // ahead on the right
        new(0f, 15f, -3f),     // high above, looking down
    ];

    /// <summary>Upward swings of the chase view tried when there is no room behind the vehicle (radians).</summary>
    private static readonly float[] LiftSteps = [0f, 0.35f, 0.7f, 1.05f, 1.4f];

    private CarController? target;
    private Camera? cam;
    private float farClip = 1000f;
    private float yaw;
    private bool snap = true;

    // Where the outside view would be with nothing in the way, and how far out from the look point
    // along that line it may go now.
    private Vector3 freePosition;
    private float reach;
    private float lift;

    private int shot;
    private float shotHeld, shotBlocked, nextShotSearch;

    private Bounds vehicleBox = new(new Vector3(-1f, 0f, -2.6f), new Vector3(1f, 2f, 2.6f));
    private CarController? boxOf;

    /// <summary>Distance behind and height above the vehicle in the chase view.</summary>
    public float ChaseDistance = 7f, ChaseHeight = 2.6f;

    /// <summary>Distance behind and height above the vehicle in the far (cinematic) view.</summary>
    public float FarDistance = 15f, FarHeight = 5.5f;

    /// <summary>Height above the vehicle's origin the outside views look at.</summary>
    public float LookHeight = 1.2f;

    /// <summary>How fast the outside views close the gap to their place, and turn behind the vehicle (per second).</summary>
    public float PositionDamping = 8f, YawDamping = 4f;

    /// <summary>Layers whose static geometry blocks the outside views.</summary>
    public int ObstacleLayers = Physics.AllLayers;

    /// <summary>
    /// Radius of the sphere swept from the look point to the camera (the camera never comes closer
    /// to a wall than this), and how much further in a pulled-in view settles.
    /// </summary>
    public float WallClearance = 0.25f, PullInMargin = 0.35f;

    /// <summary>How fast a pulled-in view comes in, and eases back out once the way is clear (per second).</summary>
    public float PullInRate = 14f, EaseOutRate = 1.2f;

    /// <summary>How far outside the vehicle's own box the camera stays (its near plane must not cut into the body).</summary>
    public float BodyClearance = 0.45f;

    /// <summary>How long the cinematic view keeps a place at least, and how long it waits out a blocked view before cutting (seconds).</summary>
    public float ShotHoldSeconds = 4f, ShotBlockedSeconds = 0.4f;

    /// <summary>The vehicle followed. Setting it puts the camera straight into place.</summary>
    public CarController? Target
    {
        get => target is { IsAlive: true } ? target : null;
        set { target = value; snap = true; }
    }

    /// <summary>The current view.</summary>
    public VehicleCameraView View { get; private set; } = VehicleCameraView.Chase;

    /// <summary>Which of the cinematic places the far view is at (0: straight behind).</summary>
    public int CinemaShot => shot;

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

    /// <summary>The point the outside views look at.</summary>
    public Vector3 LookPoint { get; private set; }

    /// <summary>Goes to the next view: chase → cab → far chase → chase.</summary>
    public void NextView() => SetView((VehicleCameraView)(((int)View + 1) % 3));

    public void SetView(VehicleCameraView view)
    {
        View = view;
        snap = true;
    }

    // The cab view's own field of view and hidden layers, put on when it starts and the outside
    // views' taken back when it ends (or the vehicle changes).
    private CarController? lensOf;
    private int outsideMask;
    private float outsideFov;

    private void ApplyViewLens(CarController car)
    {
        if (cam == null) return;
        var want = View == VehicleCameraView.Cab ? car : null;
        if (ReferenceEquals(want, lensOf)) return;
        if (lensOf != null)
        {
            cam.CullingMask = outsideMask;
            cam.FieldOfView = outsideFov;
        }
        lensOf = want;
        if (want == null) return;
        outsideMask = cam.CullingMask;
        outsideFov = cam.FieldOfView;
        cam.CullingMask = outsideMask & ~want.CabHiddenLayers;
        if (want.CabFieldOfView > 0f) cam.FieldOfView = want.CabFieldOfView;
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

        ApplyViewLens(car);
        if (View == VehicleCameraView.Cab)
        {
            Transform.SetPositionAndRotation(pos + Vector3.Transform(car.CabCameraOffset, rot), rot * car.CabCameraRotation);
            snap = false;
            return;
        }

        if (boxOf != car && ViewClearance.VehicleBox(car, out var box))
        {
            vehicleBox = box;
            boxOf = car;
        }

        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float targetYaw = MathF.Atan2(fwd.X, fwd.Z);
        if (snap) yaw = targetYaw;
        else yaw += WrapAngle(targetYaw - yaw) * (1f - MathF.Exp(-YawDamping * dt));
        var look = pos + Vector3.UnitY * LookHeight;
        LookPoint = look;

        bool far = View == VehicleCameraView.FarChase;
        if (far) ChooseShot(look, dt);
        var desired = look + ShotOffset(far ? shot : -1);
        bool cut = snap;
        freePosition = cut ? desired : Vector3.Lerp(freePosition, desired, 1f - MathF.Exp(-PositionDamping * dt));

        var current = Place(pos, rot, look, cut, dt);
        Transform.SetPositionAndRotation(current, MathUtil.LookRotation(look - current, Vector3.UnitY));
        snap = false;
    }

    /// <summary>
    /// Where the camera stands this frame: on the line from the look point to its free place, swung up
    /// over the roof when there is no room behind, and as far out as the obstacles let it.
    /// </summary>
    private Vector3 Place(Vector3 pos, Quaternion rot, Vector3 look, bool cut, float dt)
    {
        var offset = freePosition - look;
        float dist = offset.Length();
        if (dist < 1e-3f) return freePosition;
        var baseDir = offset / dist;
        var inv = Quaternion.Inverse(rot);
        var localLook = Vector3.Transform(look - pos, inv);

        // The lowest swing that leaves room between the vehicle's box and whatever is behind it; boxed
        // in all round (backed against a wall under a canopy), the swing with the most room.
        float wantLift = 0f, bestShort = float.MaxValue;
        for (int i = 0; i < LiftSteps.Length; i++)
        {
            var d = Lift(baseDir, LiftSteps[i]);
            float need = BodyReach(localLook, Vector3.Transform(d, inv)) + WallClearance;
            float shortBy = need - ViewClearance.Clear(look, d, need, WallClearance, ObstacleLayers);
            if (shortBy <= 0f) { wantLift = LiftSteps[i]; break; }
            if (shortBy < bestShort) { bestShort = shortBy; wantLift = LiftSteps[i]; }
        }
        if (cut) lift = wantLift;
        else lift += (wantLift - lift) * (1f - MathF.Exp(-(wantLift > lift ? PullInRate : EaseOutRate) * dt));

        var dir = Lift(baseDir, lift);
        float minReach = BodyReach(localLook, Vector3.Transform(dir, inv));
        if (lift < wantLift && ViewClearance.Clear(look, dir, minReach + WallClearance, WallClearance, ObstacleLayers) < minReach + WallClearance)
        {
            // Still swinging up and there is no room where the camera is: go the rest of the way now
            // rather than show the inside of a wall or of the vehicle.
            lift = wantLift;
            dir = Lift(baseDir, lift);
            minReach = BodyReach(localLook, Vector3.Transform(dir, inv));
        }
        // Never past where the sweep touches something; settle a little short of it.
        float hard = ViewClearance.Clear(look, dir, dist, WallClearance, ObstacleLayers);
        float want = hard < dist ? Math.Max(0f, hard - PullInMargin) : dist;
        if (cut) reach = want;
        else reach += (want - reach) * (1f - MathF.Exp(-(want < reach ? PullInRate : EaseOutRate) * dt));
        reach = Math.Min(reach, hard);
        return look + dir * Math.Max(reach, minReach);
    }

    /// <summary>How far from the look point along a direction (vehicle frame) the camera is clear of the vehicle's own box.</summary>
    private float BodyReach(Vector3 localLook, Vector3 localDir)
    {
        var b = vehicleBox;
        var grow = new Vector3(BodyClearance);
        return ViewClearance.ExitDistance(new Bounds(b.Min - grow, b.Max + grow), localLook, localDir);
    }

    /// <summary>A direction turned up towards the sky by <paramref name="angle"/> (not past straight up).</summary>
    private static Vector3 Lift(Vector3 dir, float angle)
    {
        if (angle <= 0f) return dir;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        float fl = flat.Length();
        if (fl < 1e-4f) return dir;
        float pitch = MathF.Min(MathF.Atan2(dir.Y, fl) + angle, 1.45f);
        flat /= fl;
        return flat * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch);
    }

    /// <summary>Offset from the look point of the chase view (-1) or of a cinematic place, turned with the view's yaw.</summary>
    private Vector3 ShotOffset(int index)
    {
        Vector3 local = index switch
        {
            < 0 => new Vector3(0f, ChaseHeight - LookHeight, -ChaseDistance),
            0 => new Vector3(0f, FarHeight - LookHeight, -FarDistance),
            _ => CinemaShots[index] - new Vector3(0f, LookHeight, 0f),
        };
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        return new Vector3(local.X * c + local.Z * s, local.Y, -local.X * s + local.Z * c);
    }

    /// <summary>
    /// Keeps the cinematic place for a while; once it has been held long enough and its line to the
    /// vehicle stays blocked, cuts to the first place that sees the vehicle.
    /// </summary>
    private void ChooseShot(Vector3 look, float dt)
    {
        if (snap)
        {
            shot = FirstClearShot(look, -1);
            shotHeld = shotBlocked = nextShotSearch = 0f;
            return;
        }
        shotHeld += dt;
        if (nextShotSearch > 0f) nextShotSearch -= dt;
        if (ShotSees(look, shot)) { shotBlocked = 0f; return; }
        shotBlocked += dt;
        if (shotHeld < ShotHoldSeconds || shotBlocked < ShotBlockedSeconds || nextShotSearch > 0f) return;
        nextShotSearch = 0.25f;
        int next = FirstClearShot(look, shot);
        if (next == shot) return;
        shot = next;
        shotHeld = shotBlocked = 0f;
        snap = true; // a cut, not a glide through whatever blocked the last place
    }

    private int FirstClearShot(Vector3 look, int skip)
    {
        for (int i = 0; i < CinemaShots.Length; i++)
            if (i != skip && ShotSees(look, i)) return i;
        return skip < 0 ? 0 : skip;
    }

    /// <summary>True when a cinematic place has a clear sweep to the look point for most of its distance.</summary>
    private bool ShotSees(Vector3 look, int index)
    {
        var offset = ShotOffset(index);
        float dist = offset.Length();
        return ViewClearance.Clear(look, offset / dist, dist, WallClearance, ObstacleLayers) >= dist * 0.85f;
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
