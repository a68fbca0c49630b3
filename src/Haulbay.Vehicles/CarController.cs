using System.Collections;
using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Vehicles;

/// <summary>
/// A drivable car or truck on ray-cast wheels. Each physics substep every wheel casts a ray down from its
/// mount; the suspension (spring and damper) pushes along the ground normal, and the tyre pushes along the
/// ground at the contact patch with longitudinal and lateral grip limited by the load (friction circle).
/// The engine (torque curve, rev limit) drives the driven wheels through a gearbox with reverse, neutral and
/// forward gears, changed by the gear-change routine; the semi-automatic mode shifts the forward gears by
/// itself. A fuel tank feeds the engine, which stops when it runs dry.
/// Inputs come from the keyboard, or in the custom mode (<see cref="VehicleSettings.ControllerType"/>)
/// from the game through <see cref="CustomInputSource"/> or <see cref="SetInputs"/>.
/// </summary>
// Reads its inputs last in the player input stage, after the keys and layouts that feed them.
[InputOrder(1)]
public sealed class CarController : Component
{
    private Rigidbody? body;
    private PhysicsWorld? world;
    private Action<float>? subStepHandler;
    private float mass = 1800f;
    private bool massSet;
    private Vector3? centerOfMass;
    private float steerAngle;
    private float driveForcePerWheel;
    private float engineBrakeForcePerWheel;
    private int drivenCount;
    private Coroutine? gearRoutine;
    private float throttle, brake, steer, handbrake;

    /// <summary>Where vehicles in the custom input mode take their driving values from (the game's control hub).</summary>
    public static IVehicleInputSource? CustomInputSource { get; set; }

    // ---------------- configuration ----------------

    /// <summary>The wheels; add them before the first physics step (see <see cref="AddWheel"/> and <see cref="SetupFourWheels"/>).</summary>
    public List<VehicleWheel> Wheels { get; } = [];

    /// <summary>Mass in kilograms (loaded pickup ≈ 1 800). Unless set, a rigidbody already on the object keeps its mass.</summary>
    public float Mass
    {
        get => body?.Mass ?? mass;
        set { mass = Math.Max(50f, value); massSet = true; if (body != null) body.Mass = mass; }
    }

    /// <summary>
    /// Centre of mass in the vehicle's local space; keep it low for stability in turns. Null (the default)
    /// leaves the rigidbody's own centre of mass as it is.
    /// </summary>
    public Vector3? CenterOfMass
    {
        get => centerOfMass;
        set { centerOfMass = value; ApplyCenterOfMass(); }
    }

    /// <summary>Peak engine torque in N·m.</summary>
    public float MaxEngineTorque = 180f;

    /// <summary>Idle speed of the engine in rpm.</summary>
    public float MinEngineRpm = 800f;

    /// <summary>Engine speed of the peak torque in rpm.</summary>
    public float PeakTorqueRpm = 2600f;

    /// <summary>Rev limit in rpm: no torque at or above it.</summary>
    public float MaxEngineRpm = 4500f;

    /// <summary>Share of the peak torque at idle and at the rev limit (the torque curve rises to 1 at <see cref="PeakTorqueRpm"/> between them).</summary>
    public float IdleTorqueFactor = 0.75f, LimitTorqueFactor = 0.8f;

    /// <summary>Engine braking when the throttle is closed, as a share of the peak torque at the rev limit.</summary>
    public float EngineBraking = 0.15f;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios = [3.2f, 1.9f, 1.3f, 1.0f, 0.8f];

    /// <summary>Reverse gear ratio.</summary>
    public float ReverseRatio = 3.4f;

    /// <summary>Final drive ratio.</summary>
    public float FinalDriveRatio = 3.9f;

    /// <summary>Share of the engine torque that reaches the wheels.</summary>
    public float DrivetrainEfficiency = 0.9f;

    /// <summary>Seconds without drive while the gear-change routine runs.</summary>
    public float ShiftTime = 0.35f;

    /// <summary>Semi-automatic mode shifts up above this engine speed and down below <see cref="ShiftDownRpm"/>.</summary>
    public float ShiftUpRpm = 3900f, ShiftDownRpm = 1500f;

    /// <summary>Top speed in km/h: the engine gives no more torque above it.</summary>
    public float MaxSpeed = 110f;

    /// <summary>Brake torque per wheel in N·m at full brake.</summary>
    public float MaxBrakeTorque = 1500f;

    /// <summary>Handbrake torque per handbrake wheel in N·m.</summary>
    public float HandbrakeTorque = 3000f;

    /// <summary>Rolling resistance as a share of the tyre's load.</summary>
    public float RollingResistance = 0.015f;

    /// <summary>Air drag: force = ½ · 1.2 · <see cref="DragArea"/> · v² (Cd × frontal area, m²).</summary>
    public float DragArea = 1.6f;

    /// <summary>Steering lock in degrees at low speed, and at <see cref="SteerSpeedReference"/> km/h and above.</summary>
    public float MaxSteerAngle = 35f, HighSpeedSteerAngle = 10f;

    /// <summary>Speed in km/h at which the steering lock has come down to <see cref="HighSpeedSteerAngle"/>.</summary>
    public float SteerSpeedReference = 90f;

    /// <summary>How fast the wheels turn toward the steering demand, degrees per second.</summary>
    public float SteerRate = 160f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance = 0.25f;

    /// <summary>Spring rate per wheel in N/m.</summary>
    public float SpringStiffness = 45000f;

    /// <summary>Damper rate per wheel in N·s/m.</summary>
    public float DamperRate = 4000f;

    /// <summary>Anti-roll bar rate of the front (steered) axle in N/m of compression difference between its wheels.</summary>
    public float AntiRollStiffness = 20000f;

    /// <summary>
    /// Anti-roll bar rate of the other axles in N/m. Softer than the front, so that the light tail of an
    /// empty pickup keeps its inside wheel down in a hard turn while the nose takes more of the load.
    /// </summary>
    public float RearAntiRollStiffness = 20000f;

    /// <summary>
    /// Roll damping per axle in N·s/m of the difference in compression speed between its wheels: settles the
    /// lean after a swerve or a kerb without stiffening the ride over bumps taken with both wheels.
    /// </summary>
    public float AntiRollDamping = 0f;

    /// <summary>Tyre friction coefficient: the largest tyre force is this times the load.</summary>
    public float TyreGrip = 1.0f;

    /// <summary>
    /// Sideways grip as a share of <see cref="TyreGrip"/> (a friction ellipse): road tyres hold a little less
    /// across than along, so a hard turn runs wide before a top-heavy truck goes over.
    /// </summary>
    public float TyreSideGrip = 1f;

    /// <summary>Share of the sideways slip the tyre takes out per substep (0..1): the slope of the linear part of the grip curve.</summary>
    public float LateralStiffness = 1f;

    /// <summary>Passes of the tyre solver per substep.</summary>
    public int TyrePasses = 3;

    /// <summary>Sideways grip of a wheel held by the handbrake, as a share of <see cref="TyreGrip"/>.</summary>
    public float HandbrakeSideGrip = 0.5f;

    /// <summary>
    /// Loose bodies lighter than this (kilograms) are squeezed out from under a tyre that meets them, as a
    /// carton would be, instead of lifting the wheel like a step; heavier ones are climbed and pushed back.
    /// </summary>
    public float PushAsideMass = 12f;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundLayers = Physics.AllLayers;

    /// <summary>Fuel tank capacity in litres.</summary>
    public float FuelCapacity = 60f;

    /// <summary>Fuel used in litres per hour at full throttle at the rev limit; the engine idles on 5 % of it.</summary>
    public float FuelConsumption = 30f;

    /// <summary>Starts the engine when the vehicle wakes.</summary>
    public bool RunEngineAtAwake = true;

    /// <summary>Where the cab (first-person) camera sits, vehicle-local.</summary>
    public Vector3 CabCameraOffset = new(-0.35f, 1.45f, 0.3f);

    /// <summary>How the cab camera looks, vehicle-local (a slight downward tilt brings the dashboard into view).</summary>
    public Quaternion CabCameraRotation = Quaternion.Identity;

    /// <summary>Vertical field of view of the cab view in degrees; 0 keeps the camera's own.</summary>
    public float CabFieldOfView;

    /// <summary>Layers the cab view does not draw (the driver's own figure, seen only from outside).</summary>
    public int CabHiddenLayers;

    // ---------------- state ----------------

    /// <summary>Litres in the tank. The game adds fuel (no upper bound here; the fuel station stops at the capacity).</summary>
    public float Fuel { get; set; } = 60f;

    public bool EngineRunning { get; private set; }

    /// <summary>Engine speed in rpm.</summary>
    public float EngineRpm { get; private set; }

    /// <summary>Selected gear: −1 reverse, 0 first forward gear, 1 second…</summary>
    public int CurrentGear { get; private set; }

    /// <summary>Neutral: the engine is disconnected from the wheels whatever the gear.</summary>
    public bool NeutralGear { get; set; }

    /// <summary>Semi-automatic mode: forward gears change by themselves; reverse and neutral are chosen by the driver.</summary>
    public bool SemiAutomaticGear { get; set; }

    /// <summary>True while the gear-change routine runs (no drive).</summary>
    public bool ChangingGear { get; private set; }

    /// <summary>Driving direction: −1 while the reverse gear is in, otherwise 1.</summary>
    public int Direction => CurrentGear < 0 ? -1 : 1;

    /// <summary>Speed in km/h.</summary>
    public float Speed => body == null ? 0f : body.Velocity.Length() * 3.6f;

    /// <summary>Speed along the vehicle's forward axis in km/h (negative when rolling backwards).</summary>
    public float ForwardSpeed => body == null ? 0f : Vector3.Dot(body.Velocity, Vector3.Transform(Vector3.UnitZ, body.Rotation)) * 3.6f;

    /// <summary>Current steering angle of the front wheels in degrees.</summary>
    public float SteerAngle => steerAngle;

    public float ThrottleInput { get => throttle; set => throttle = Clamp01(value); }
    public float BrakeInput { get => brake; set => brake = Clamp01(value); }
    public float SteerInput { get => steer; set => steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }
    public float HandbrakeInput { get => handbrake; set => handbrake = Clamp01(value); }

    /// <summary>The vehicle's rigidbody.</summary>
    public Rigidbody? Rigidbody => body;

    /// <summary>Sets the four driving values at once (custom input source).</summary>
    public void SetInputs(float throttleInput, float brakeInput, float steerInput, float handbrakeInput)
    {
        ThrottleInput = throttleInput;
        BrakeInput = brakeInput;
        SteerInput = steerInput;
        HandbrakeInput = handbrakeInput;
    }

    /// <summary>Adds a wheel; left and right wheels at the same length position work as one axle for the anti-roll bar.</summary>
    public VehicleWheel AddWheel(VehicleWheel wheel)
    {
        Wheels.Add(wheel);
        PairAxles();
        return wheel;
    }

    /// <summary>
    /// Four wheels of a pickup: steered front, driven rear with the handbrake. <paramref name="mountHeight"/> is
    /// the mount's height in the vehicle's local space; the visuals are optional (front left, front right, rear left, rear right).
    /// </summary>
    public void SetupFourWheels(float halfTrack, float frontZ, float rearZ, float mountHeight, float radius,
        Transform? frontLeft = null, Transform? frontRight = null, Transform? rearLeft = null, Transform? rearRight = null)
    {
        Wheels.Clear();
        Wheels.Add(new VehicleWheel { LocalPosition = new(-halfTrack, mountHeight, frontZ), Radius = radius, IsSteered = true, Visual = frontLeft });
        Wheels.Add(new VehicleWheel { LocalPosition = new(halfTrack, mountHeight, frontZ), Radius = radius, IsSteered = true, Visual = frontRight });
        Wheels.Add(new VehicleWheel { LocalPosition = new(-halfTrack, mountHeight, rearZ), Radius = radius, IsDriven = true, HasHandbrake = true, Visual = rearLeft });
        Wheels.Add(new VehicleWheel { LocalPosition = new(halfTrack, mountHeight, rearZ), Radius = radius, IsDriven = true, HasHandbrake = true, Visual = rearRight });
        PairAxles();
    }

    /// <summary>
    /// The mount height that puts a wheel centre at <paramref name="wheelCentreHeight"/> (vehicle-local) when the
    /// vehicle stands still on its springs: the centre hangs below the mount by the travel less the sag
    /// under its share of the weight.
    /// </summary>
    public float MountHeightFor(float wheelCentreHeight, int wheelCount = 4)
    {
        float sag = Mass * 9.81f / Math.Max(1, wheelCount) / Math.Max(1f, SpringStiffness);
        return wheelCentreHeight + SuspensionDistance - Math.Min(sag, SuspensionDistance);
    }

    // ---------------- engine and gears ----------------

    /// <summary>Starts the engine (not with an empty tank).</summary>
    public void StartEngine()
    {
        if (Fuel <= 0f) return;
        EngineRunning = true;
        if (EngineRpm < MinEngineRpm) EngineRpm = MinEngineRpm;
    }

    /// <summary>Stops the engine.</summary>
    public void KillEngine() => EngineRunning = false;

    /// <summary>
    /// The gear-change routine: the drive is cut for <see cref="ShiftTime"/> seconds of game time, then
    /// <paramref name="gear"/> is in (−1 reverse, 0 first forward gear…). Start it with
    /// <c>StartCoroutine(ChangeGear(g))</c> or <see cref="StartGearChange"/>.
    /// </summary>
    public IEnumerator ChangeGear(int gear)
    {
        ChangingGear = true;
        if (ShiftTime > 0f) yield return new WaitForSeconds(ShiftTime);
        CurrentGear = Math.Clamp(gear, -1, Math.Max(0, GearRatios.Length - 1));
        ChangingGear = false;
    }

    /// <summary>Starts the gear-change routine, replacing one that is running.</summary>
    public void StartGearChange(int gear)
    {
        if (gearRoutine != null) StopCoroutine(gearRoutine);
        gearRoutine = StartCoroutine(ChangeGear(gear));
    }

    /// <summary>Engine torque in N·m at full throttle and the given engine speed (0 at the rev limit).</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm >= MaxEngineRpm) return 0f;
        float f = rpm <= PeakTorqueRpm
            ? MathUtil.Lerp(IdleTorqueFactor, 1f, MathUtil.InverseLerp(MinEngineRpm, PeakTorqueRpm, rpm))
            : MathUtil.Lerp(1f, LimitTorqueFactor, MathUtil.InverseLerp(PeakTorqueRpm, MaxEngineRpm, rpm));
        return MaxEngineTorque * f;
    }

    /// <summary>Overall ratio of the selected gear (engine turns per wheel turn), 0 in neutral.</summary>
    public float CurrentRatio
    {
        get
        {
            if (NeutralGear) return 0f;
            float g = CurrentGear < 0 ? ReverseRatio : GearRatios.Length == 0 ? 0f : GearRatios[Math.Clamp(CurrentGear, 0, GearRatios.Length - 1)];
            return g * FinalDriveRatio;
        }
    }

    // ---------------- component life ----------------

    protected override void Awake()
    {
        var existing = GetComponent<Rigidbody>();
        body = existing ?? GameObject.AddComponent<Rigidbody>();
        if (existing == null || massSet) body.Mass = mass;
        body.Interpolate = true;
        body.AngularDrag = 0.1f;
        ApplyCenterOfMass();
        subStepHandler = OnSubStep;
        PairAxles();
        if (RunEngineAtAwake) StartEngine();
    }

    protected override void OnEnable()
    {
        world = PhysicsWorld.Current;
        if (world != null && subStepHandler != null) world.SubStep += subStepHandler;
    }

    protected override void OnDisable()
    {
        if (world != null && subStepHandler != null) world.SubStep -= subStepHandler;
        world = null;
    }

    protected override void InputUpdate()
    {
        PollInputs();
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        if (pairedCount != Wheels.Count) PairAxles(); // wheels added straight to the list
        float dt = Time.FixedDeltaTime;
        float speed = Speed;

        // Steering: the lock shrinks with speed; the wheels turn at a limited rate.
        float lockAngle = MathUtil.Lerp(MaxSteerAngle, HighSpeedSteerAngle, speed / Math.Max(1f, SteerSpeedReference));
        steerAngle = MathUtil.MoveTowards(steerAngle, steer * lockAngle, SteerRate * dt);

        // Engine speed follows the driven wheels when a gear is in, else it revs freely.
        float wheelSpeed = 0f, radius = 0.38f;
        drivenCount = 0;
        foreach (var w in Wheels)
        {
            if (!w.IsDriven) continue;
            wheelSpeed += w.ForwardSpeed;
            radius = w.Radius;
            drivenCount++;
        }
        if (drivenCount > 0) wheelSpeed /= drivenCount;
        float ratio = CurrentRatio;
        bool engaged = EngineRunning && !NeutralGear && !ChangingGear && ratio > 0f;
        float wheelRpm = MathF.Abs(wheelSpeed) / (2f * MathF.PI * radius) * 60f;
        if (engaged) EngineRpm = Math.Max(MinEngineRpm, wheelRpm * ratio);
        else
        {
            float target = EngineRunning ? MinEngineRpm + throttle * (MaxEngineRpm - MinEngineRpm) * 0.9f : 0f;
            EngineRpm = MathUtil.MoveTowards(EngineRpm, target, 3000f * dt);
        }

        float thr = throttle;
        if (speed >= MaxSpeed) thr = 0f;
        driveForcePerWheel = 0f;
        engineBrakeForcePerWheel = 0f;
        if (engaged && drivenCount > 0)
        {
            float torque = TorqueAt(EngineRpm) * thr;
            float force = torque * ratio * DrivetrainEfficiency / radius;
            driveForcePerWheel = force * Direction / drivenCount;
            if (thr < 0.05f)
                engineBrakeForcePerWheel = EngineBraking * MaxEngineTorque * (EngineRpm / MaxEngineRpm) * ratio / radius / drivenCount;
        }

        // Semi-automatic forward gears.
        if (SemiAutomaticGear && engaged && CurrentGear >= 0)
        {
            if (EngineRpm > ShiftUpRpm && CurrentGear < GearRatios.Length - 1 && thr > 0.05f) StartGearChange(CurrentGear + 1);
            else if (EngineRpm < ShiftDownRpm && CurrentGear > 0) StartGearChange(CurrentGear - 1);
        }

        // Fuel.
        if (EngineRunning)
        {
            float load = Math.Max(0.05f, throttle * EngineRpm / MaxEngineRpm);
            Fuel -= FuelConsumption / 3600f * load * dt;
            if (Fuel <= 0f)
            {
                Fuel = 0f;
                KillEngine();
            }
        }
    }

    protected override void LateUpdate()
    {
        if (body == null) return;
        // Wheel poses on the interpolated body, so the meshes move as smoothly as the body.
        var pos = body.InterpolatedPosition;
        var rot = body.InterpolatedRotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float dt = Time.DeltaTime;
        foreach (var w in Wheels)
        {
            w.SpinAngle = (w.SpinAngle + w.ForwardSpeed / w.Radius * dt * MathUtil.Rad2Deg * (IsLocked(w) ? 0f : 1f)) % 360f;
            float drop = Math.Clamp(w.HitDistance - w.Radius, 0f, SuspensionDistance);
            w.VisualPosition = pos + Vector3.Transform(w.LocalPosition, rot) - up * drop;
            w.VisualRotation = Quaternion.Normalize(rot * MathUtil.AngleAxis(w.SteerAngle, Vector3.UnitY) * MathUtil.AngleAxis(w.SpinAngle, Vector3.UnitX));
            w.Visual?.SetPositionAndRotation(w.VisualPosition, w.VisualRotation);
        }
    }

    // ---------------- inputs ----------------

    private void PollInputs()
    {
        if (VehicleSettings.ControllerType == VehicleControllerType.Custom)
        {
            if (CustomInputSource != null && CustomInputSource.TryGetInputs(this, out var i))
                SetInputs(i.Throttle, i.Brake, i.Steer, i.Handbrake);
            return;
        }
        // The package's own driving keys (and a gamepad), for its demo and tests.
        float t = Input.GetKey(Key.W) || Input.GetKey(Key.Up) ? 1f : 0f;
        float b = Input.GetKey(Key.S) || Input.GetKey(Key.Down) ? 1f : 0f;
        float s = (Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? 1f : 0f);
        float h = Input.GetKey(Key.Space) ? 1f : 0f;
        if (Input.GamepadConnected)
        {
            t = Math.Max(t, Input.GetGamepadAxis(GamepadAxis.RightTrigger));
            b = Math.Max(b, Input.GetGamepadAxis(GamepadAxis.LeftTrigger));
            float gx = Input.GetGamepadAxis(GamepadAxis.LeftX);
            if (MathF.Abs(gx) > 0.1f) s = gx;
        }
        SetInputs(t, b, s, h);
        if (Input.GetKeyDown(Key.R)) { NeutralGear = false; StartGearChange(-1); }
        if (Input.GetKeyDown(Key.F)) { NeutralGear = false; StartGearChange(0); }
        if (Input.GetKeyDown(Key.N)) NeutralGear = !NeutralGear;
        if (Input.GetKeyDown(Key.E)) { if (EngineRunning) KillEngine(); else StartEngine(); }
    }

    // ---------------- the wheels, every substep ----------------

    private bool IsLocked(VehicleWheel w) => w.HasHandbrake && handbrake > 0.5f;

    private void OnSubStep(float dt)
    {
        var rb = body;
        if (rb == null || !IsActiveAndEnabled || rb.IsKinematic || Wheels.Count == 0) return;
        var rot = rb.Rotation;
        var origin = rb.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);

        // Suspension: spring and damper along the ground normal.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.SteerAngle = w.IsSteered ? steerAngle : 0f;
            var mount = origin + Vector3.Transform(w.LocalPosition, rot);
            float length = SuspensionDistance + w.Radius;
            bool found = Physics.Raycast(mount, -up, length, GroundLayers, rb, out var hit);
            // Something loose and light under the tyre (a fallen carton) is squeezed out from under it
            // rather than climbed like a kerb; the wheel then stands on whatever lies below.
            if (found && hit.Rigidbody is { IsKinematic: false } light && light.Mass < PushAsideMass)
            {
                PushAside(rb, w, light, hit.Point, forward, up);
                found = Physics.Raycast(mount, -up, length, GroundLayers, rb, light, out hit);
            }
            if (found)
            {
                w.IsGrounded = true;
                w.HitDistance = hit.Distance;
                // What the wheel stands on when it is a body: the spring and the tyre push it back
                // (a sack pressed into the road, a plank dragged by a braking wheel), and a moving one
                // (a traffic car's roof) carries the tyre along.
                w.Ground = hit.Rigidbody;
                float x = length - hit.Distance;
                w.Compression = Math.Min(x, SuspensionDistance);
                var n = hit.Normal;
                float vn = Vector3.Dot(rb.GetPointVelocity(hit.Point) - GroundVelocity(w, hit.Point), n);
                w.CompressionSpeed = -vn;
                float f = SpringStiffness * x - DamperRate * vn;
                if (x > SuspensionDistance) f += SpringStiffness * 10f * (x - SuspensionDistance); // bump stop
                w.Load = Math.Max(0f, f);
                w.ContactPoint = hit.Point;
                w.ContactNormal = n;
            }
            else
            {
                w.IsGrounded = false;
                w.Ground = null;
                w.HitDistance = length;
                w.Compression = 0f;
                w.CompressionSpeed = 0f;
                w.Load = 0f;
            }
        }

        // Anti-roll bars move load from the more compressed side to the other.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (w.Partner <= i) continue;
            var o = Wheels[w.Partner];
            float k = w.IsSteered || o.IsSteered ? AntiRollStiffness : RearAntiRollStiffness;
            float arb = (w.Compression - o.Compression) * k;
            // The roll damper works only while both tyres touch: a wheel in the air has no road to push on.
            if (w.IsGrounded && o.IsGrounded) arb += (w.CompressionSpeed - o.CompressionSpeed) * AntiRollDamping;
            if (w.IsGrounded) w.Load = Math.Max(0f, w.Load + arb);
            if (o.IsGrounded) o.Load = Math.Max(0f, o.Load - arb);
        }

        // Suspension first, all wheels together; then the engine's push on the driven wheels.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.HeldLong = w.AccumLat = w.DriveImpulse = 0f;
            if (!w.IsGrounded) { w.ForwardSpeed *= 0.98f; continue; }
            rb.ApplyImpulse(w.ContactNormal * (w.Load * dt), w.ContactPoint);
            Press(w, dt);
            if (!TyreFrame(w, forward, up, out var fwd, out _, out var patch)) continue;
            float maxImpulse = TyreGrip * w.Load * dt;
            if (w.IsDriven && !IsLocked(w) && driveForcePerWheel != 0f)
            {
                w.DriveImpulse = Math.Clamp(driveForcePerWheel * dt, -maxImpulse, maxImpulse);
                Push(rb, w, fwd * w.DriveImpulse, patch);
            }
        }

        var gravityStep = rb.UseGravity ? Physics.Gravity * dt : Vector3.Zero;

        // Tyre grip: a few passes over the wheels, each taking out what is left of the slip within what the
        // tyre can hold, so the wheels share the work instead of pushing the body around in turn.
        for (int pass = 0; pass < TyrePasses; pass++)
        {
            for (int i = 0; i < Wheels.Count; i++)
            {
                var w = Wheels[i];
                if (!w.IsGrounded || !TyreFrame(w, forward, up, out var fwd, out var side, out var patch)) continue;
                var v = rb.GetPointVelocity(patch) - GroundVelocity(w, patch);
                if (pass == 0)
                {
                    w.ForwardSpeed = Vector3.Dot(v, fwd);
                    w.SideSlip = Vector3.Dot(v, side);
                }
                // Gravity is added after these impulses in the same substep: hold against the velocity
                // the substep will end with, or a braked truck creeps down a slope. (A loose body under the
                // tyre falls with it: their speeds apart do not change.)
                if (w.Ground is not { IsKinematic: false }) v += gravityStep;
                float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
                float maxImpulse = TyreGrip * w.Load * dt;
                bool locked = IsLocked(w);

                // Longitudinal: brakes, handbrake, engine braking and rolling resistance hold up to their force.
                float resist = RollingResistance * w.Load + brake * MaxBrakeTorque / w.Radius;
                if (locked) resist += HandbrakeTorque / w.Radius;
                if (w.IsDriven) resist += engineBrakeForcePerWheel;
                float oldHeld = w.HeldLong;
                float newHeld = Math.Clamp(oldHeld - vLong * PairMass(rb, w, patch, fwd), -resist * dt, resist * dt);
                newHeld = Math.Clamp(newHeld, -maxImpulse - w.DriveImpulse, maxImpulse - w.DriveImpulse);

                // Lateral: take out the side slip (the linear part of the grip curve), saturating at the grip
                // limit that the longitudinal force leaves (friction circle).
                float total = w.DriveImpulse + newHeld;
                float room = TyreSideGrip * MathF.Sqrt(Math.Max(0f, maxImpulse * maxImpulse - total * total));
                if (locked) room = Math.Min(room, maxImpulse * HandbrakeSideGrip);
                float oldLat = w.AccumLat;
                float newLat = Math.Clamp(oldLat - vLat * PairMass(rb, w, patch, side) * LateralStiffness, -room, room);

                w.HeldLong = newHeld;
                w.AccumLat = newLat;
                float dLong = newHeld - oldHeld, dLat = newLat - oldLat;
                if (dLong != 0f || dLat != 0f) Push(rb, w, fwd * dLong + side * dLat, patch);
            }
        }

        // Air drag on the body.
        var vel = rb.Velocity;
        float sp = vel.Length();
        if (sp > 0.1f) rb.ApplyImpulse(-vel * (0.5f * 1.2f * DragArea * sp * dt));
    }

    /// <summary>Velocity of the ground under a wheel at a point: zero on the static road, the body's own where it stands on one.</summary>
    private static Vector3 GroundVelocity(VehicleWheel w, Vector3 point) => w.Ground is { } g ? g.GetPointVelocity(point) : Vector3.Zero;

    /// <summary>
    /// The mass a tyre impulse at <paramref name="point"/> along <paramref name="dir"/> works against: the
    /// vehicle's, and where the wheel stands on a loose body, the two together (1/m = 1/m₁ + 1/m₂), as
    /// both take the impulse, each its own way.
    /// </summary>
    private static float PairMass(Rigidbody rb, VehicleWheel w, Vector3 point, Vector3 dir)
    {
        float m = rb.GetEffectiveMass(point, dir);
        float g = w.Ground?.GetEffectiveMass(point, dir) ?? 0f; // 0 for kinematic bodies: they do not give way
        return g > 0f && m > 0f ? m * g / (m + g) : m;
    }

    // How hard a wheel presses a loose body it stands on into what lies below, in times the body's
    // weight: enough for the road to hold it against the tyre, not so much that the solver lets it sink
    // through a thin road (the full load of a wheel on a 25 kg sack is about twenty times its weight).
    private const float PressLimit = 4f;

    /// <summary>The spring's push back on a loose body under the wheel (see <see cref="PressLimit"/>).</summary>
    private static void Press(VehicleWheel w, float dt)
    {
        if (w.Ground is not { IsKinematic: false } g) return;
        float press = Math.Min(w.Load, PressLimit * g.Mass * Physics.Gravity.Length());
        g.ApplyImpulse(-w.ContactNormal * (press * dt), w.ContactPoint);
    }

    /// <summary>A tyre's impulse on the vehicle at the contact, and the same back on a loose body it stands on.</summary>
    private static void Push(Rigidbody rb, VehicleWheel w, Vector3 impulse, Vector3 point)
    {
        rb.ApplyImpulse(impulse, point);
        if (w.Ground is { IsKinematic: false } g) g.ApplyImpulse(-impulse, point);
    }

    // How hard the tyre squeezes a light thing out from under itself: forward a little faster than the
    // tyre rolls, and aside at a walking pace more (or at that pace alone when the vehicle stands).
    private const float PushAheadFactor = 1.3f, PushAsideSpeed = 1.5f, PushAsideSpeedFactor = 0.3f;

    /// <summary>
    /// The tyre meets a light loose body under it (see <see cref="PushAsideMass"/>): it is pushed on ahead
    /// of the tyre and out to the side it lies on, and the vehicle takes the same impulse back.
    /// </summary>
    private static void PushAside(Rigidbody rb, VehicleWheel w, Rigidbody light, Vector3 point, Vector3 forward, Vector3 up)
    {
        var travel = rb.GetPointVelocity(point) - light.GetPointVelocity(point);
        travel -= up * Vector3.Dot(travel, up);
        var side = Vector3.Cross(up, forward);
        float offset = Vector3.Dot(light.WorldCenterOfMass - point, side);
        // Straight under the wheel it goes out on the outside of the vehicle.
        if (MathF.Abs(offset) < 0.01f) offset = w.LocalPosition.X;
        var aside = offset >= 0f ? side : -side;
        var v = light.Velocity;
        float speed = travel.Length();
        var dv = Vector3.Zero;
        if (speed > 0.3f)
        {
            var ahead = travel / speed;
            var vt = rb.GetPointVelocity(point);
            dv += ahead * Math.Max(0f, Vector3.Dot(vt, ahead) * PushAheadFactor - Vector3.Dot(v, ahead));
        }
        dv += aside * Math.Max(0f, PushAsideSpeed + PushAsideSpeedFactor * speed - Vector3.Dot(v, aside));
        if (dv == Vector3.Zero) return;
        var impulse = dv * light.Mass;
        light.ApplyImpulse(impulse);
        rb.ApplyImpulse(-impulse, point);
    }

    /// <summary>
    /// The tyre's forward and side directions on the ground plane and its contact patch, where the tyre's
    /// forces act: so the body leans out of a turn, dives under the brakes and squats under power by the
    /// height of its centre of mass over the road, and a high load can lift the inside wheels.
    /// </summary>
    private static bool TyreFrame(VehicleWheel w, Vector3 forward, Vector3 up, out Vector3 fwd, out Vector3 side, out Vector3 patch)
    {
        var n = w.ContactNormal;
        fwd = w.SteerAngle != 0f ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathUtil.Deg2Rad)) : forward;
        fwd -= n * Vector3.Dot(fwd, n);
        patch = w.ContactPoint;
        side = default;
        if (fwd.LengthSquared() < 1e-8f) return false;
        fwd = Vector3.Normalize(fwd);
        side = Vector3.Normalize(Vector3.Cross(n, fwd));
        return true;
    }

    private int pairedCount = -1;

    private void PairAxles()
    {
        pairedCount = Wheels.Count;
        foreach (var w in Wheels) w.Partner = -1;
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (Wheels[i].Partner >= 0) continue;
            for (int j = i + 1; j < Wheels.Count; j++)
            {
                var a = Wheels[i].LocalPosition;
                var b = Wheels[j].LocalPosition;
                if (Wheels[j].Partner < 0 && MathF.Abs(a.Z - b.Z) < 0.1f && a.X * b.X < 0f)
                {
                    Wheels[i].Partner = j;
                    Wheels[j].Partner = i;
                    break;
                }
            }
        }
    }

    private void ApplyCenterOfMass()
    {
        if (body == null) return;
        if (centerOfMass is Vector3 c) body.CenterOfMass = c;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
