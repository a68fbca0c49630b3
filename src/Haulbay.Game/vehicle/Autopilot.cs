using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.City;
using Haulbay.Traffic;
using Haulbay.Vehicles;

/// <summary>
/// A driver that delivers the current job the way a player would: it moves the gear slider,
/// works the pedals and the steering through the active control layout (the same calls the keys
/// and the touch pedals make), taps the handbrake switch, and clicks the load button, the unload
/// button and the result window's continue button. It never touches the truck's body. It follows
/// the lane graph to each circle, stops at red lights, gives way at junctions, keeps its distance
/// to the traffic ahead (it reads where the traffic cars are, as a driver sees them), drives
/// corners at a speed the cargo keeps to, and stops inside the circle. Stuck with no progress, it
/// backs up and plans again; each such stand-off is counted.
/// <para>
/// With <see cref="Controls.Keys"/> the same driver uses only the keyboard: it holds and taps the
/// player's driving keys (see <see cref="AutopilotKeys"/>), so the game's key ramps shape its
/// pedals and wheel exactly as a person's, and Enter presses Muat, Bongkar and Lanjut.
/// </para>
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>What the autopilot is doing.</summary>
    public enum Phase { Starting, ToOrigin, Loading, ToDest, Unloading, Done, Failed }

    /// <summary>What the autopilot drives with.</summary>
    public enum Controls
    {
        /// <summary>The control layout's analogue pedals and steering, the gear slider and clicks on the buttons (as a pad or touch player).</summary>
        Analogue,

        /// <summary>Only the keyboard: the player's driving keys held and tapped, Enter for the buttons.</summary>
        Keys,
    }

    /// <summary>What it drives with; set before its first frame.</summary>
    public Controls DrivesWith { get; set; } = Controls.Analogue;

    /// <summary>The hands on the keyboard, in <see cref="Controls.Keys"/>.</summary>
    public AutopilotKeys Keys { get; } = new();

    private bool ByKeys => DrivesWith == Controls.Keys;

    /// <summary>Top speed on a straight lane, m/s (about 32 km/h).</summary>
    public float CruiseSpeed = 9f;

    /// <summary>Sideways pull allowed in a curve, m/s²: loose cargo on a bare bed keeps its place.</summary>
    public float LateralAccel = 1.2f;

    /// <summary>Braking planned for corners and stops, m/s².</summary>
    public float Braking = 1.0f;

    /// <summary>Seconds with no progress, not held by anything it can see, before it backs up and tries again.</summary>
    public float StuckSeconds = 6f;

    /// <summary>Seconds held by the same traffic with no progress before it counts a stand-off and backs up.</summary>
    public float TrafficStuckSeconds = 30f;

    /// <summary>Game seconds a leg may take before the autopilot gives up, besides <see cref="LegSecondsPerMetre"/> for each metre of its first plan.</summary>
    public float LegTimeout = 240f;

    /// <summary>Time allowed per metre of a leg: at 2.5 m/s with the stops, a leg is well behind.</summary>
    public float LegSecondsPerMetre = 0.4f;

    private float legAllowed;

    /// <summary>Distance kept to the car ahead when stopped, metres (bumper to bumper).</summary>
    public float StandingGap = 3f;

    /// <summary>The most throttle it gives: pulling away harder slides the cargo off the back.</summary>
    public float MaxGas = 0.4f;

    /// <summary>Gain of speed, m/s², above which the throttle eases off.</summary>
    public float MaxAccel = 0.8f;

    /// <summary>Whether it unloads in the end circle; false stops there (a show drive that must not pay).</summary>
    public bool UnloadAtEnd = true;

    /// <summary>Whether it closes the result window with its continue button when done; false leaves it open for the player.</summary>
    public bool CloseResultWindow = true;

    /// <summary>Half the truck's length ahead of its origin, metres.</summary>
    private const float NoseAhead = 2.9f;

    /// <summary>Half the truck's width plus a margin, metres.</summary>
    private const float HalfWidth = 1.3f;

    /// <summary>A change of the truck's speed in one frame above this (m/s) is an impact, not the pedals.</summary>
    public const float ImpactDeltaV = 1.2f;

    public Phase Current { get; private set; } = Phase.Starting;

    /// <summary>Why the autopilot gave up, when it did.</summary>
    public string? FailReason { get; private set; }

    /// <summary>The figures of the run so far.</summary>
    public AutopilotLog Log { get; } = new();

    /// <summary>The leg being driven.</summary>
    public AutopilotRoute Route { get; } = new();

    /// <summary>
    /// Where the route comes from: none (the default) plans over the lane graph from the lane
    /// ahead of the truck; set, it gives the points of a route planned elsewhere (truck to bay,
    /// such as the route guidance's), which the autopilot then follows instead when it has two
    /// or more.
    /// </summary>
    public Func<IReadOnlyList<Vector3>>? PlannedRoute { get; set; }

    /// <summary>Told what the autopilot decides (stand-offs, plans, phases), for looking into a run; none by default.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Raised once when the job is delivered (the result window closed) or the autopilot gives up.</summary>
    public event Action<Autopilot>? Finished;

    private GameManager? gm;
    private CarController? car;
    private MainControlParent? layouts;
    private SliderGear? gear;
    private ButtonHandbrake? handbrake;
    private TrafficManager? traffic;
    private CityRoads? roads;
    private float searchWait;
    private readonly PointerEventData click = new();

    private float gasOut, brakeOut, steerOut, speedIntegral;
    private float phaseTime, legTime, noProgress, heldByTraffic, bestAlong;
    private int segment;
    private bool reversing;
    private float reverseTime, reverseStill;
    private Vector3 reverseFrom;
    private Vector3 lastVelocity;
    private float impactQuiet;
    private HeldBy held, lastHeld;
    private float stopAt, accel, lastSpeed;

    /// <summary>What keeps the truck from driving on.</summary>
    private enum HeldBy { None, Light, Junction, Traffic, Stop }

    /// <summary>Adds an autopilot to the active scene, driving with <paramref name="controls"/>; it starts on the next frame.</summary>
    public static Autopilot Attach(Controls controls = Controls.Analogue)
    {
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.DrivesWith = controls;
        // The route the player is shown, so the autopilot proves that route drives.
        pilot.PlannedRoute = static () => FindObjectOfType<Gps>()?.PlannedRoute ?? [];
        return pilot;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (Current is Phase.Done or Phase.Failed)
        {
            // The last taps still come up.
            if (ByKeys) Keys.Tick(dt, car is { IsAlive: true } ? car.ForwardSpeed : 0f);
            return;
        }
        if (!Find()) return;
        if (ByKeys && !Keys.Find())
        {
            // No keyboard to drive with (a backend without one, or a HUD without its keys).
            noKeyboard += dt;
            if (noKeyboard > 10f) Fail("no keyboard to drive with");
            return;
        }
        phaseTime += dt;
        Measure(dt);
        switch (Current)
        {
            case Phase.Starting: Starting(); break;
            case Phase.ToOrigin:
            case Phase.ToDest: Drive(dt); break;
            case Phase.Loading: Loading(); break;
            case Phase.Unloading: Unloading(); break;
        }
        // The keys move after the decisions of this frame; the game reads them at the next.
        if (ByKeys) Keys.Tick(dt, car!.ForwardSpeed);
    }

    private bool Find()
    {
        gm = Pool.LiveGameManager;
        var truck = Pool.LivePlayer;
        if (gm is null || truck is null) return false;
        if (car is not { IsAlive: true }) car = truck.GetComponent<CarController>();
        // A scene without one of these (no traffic, no HUD) is searched again once a second, not every frame.
        searchWait -= Time.DeltaTime;
        bool missing = layouts is not { IsAlive: true } || gear is not { IsAlive: true } || handbrake is not { IsAlive: true }
            || traffic is not { IsAlive: true } || roads is not { IsAlive: true };
        if (missing && searchWait <= 0f)
        {
            searchWait = 1f;
            if (layouts is not { IsAlive: true }) layouts = FindObjectOfType<MainControlParent>();
            if (gear is not { IsAlive: true }) gear = FindObjectOfType<SliderGear>();
            if (handbrake is not { IsAlive: true }) handbrake = FindObjectOfType<ButtonHandbrake>();
            if (traffic is not { IsAlive: true }) traffic = FindObjectOfType<TrafficManager>();
            if (roads is not { IsAlive: true }) roads = FindObjectOfType<CityRoads>();
        }
        return car is not null && roads is { IsAlive: true };
    }

    private float noKeyboard;

    private void Starting()
    {
        // The scene is ready once the loading overlay has gone and the gear slider found the truck.
        if (gm!.GameState == GameManager.State.PREPARING || gear is not { Ready: true }) return;
        if (gm.currentJob is null)
        {
            if (phaseTime > 5f) Fail("no job waiting: start with a job taken");
            return;
        }
        if (ByKeys && Keys.Unbound() is DriveAction unbound)
        {
            Fail("no key for " + DriveBindings.RowOf(unbound).Name + " in the player's keys");
            return;
        }
        Log.Begin(gm.currentJob, Pool.User?.Money ?? 0f);
        if (handbrake is { active: true }) PressHandbrake();
        if (!car!.EngineRunning)
        {
            if (ByKeys) Keys.Tap(DriveAction.Engine);
            else FindObjectOfType<ButtonStartEngine>()?.PerformClick();
        }
        Shift(1f);
        StartLeg(Phase.ToOrigin);
    }

    private void StartLeg(Phase leg)
    {
        var job = gm!.currentJob!;
        var (bay, facing) = leg == Phase.ToOrigin
            ? (job.OriginPosition, Vector3.Transform(Vector3.UnitZ, job.OriginRotation))
            : (job.DestPosition, Vector3.Transform(Vector3.UnitZ, job.DestRotation));
        Enter(leg);
        legTime = 0f;
        bool planned = Replan(bay, facing);
        legAllowed = LegTimeout + LegSecondsPerMetre * Route.StopAlong;
        if (!planned) Fail("no way over the lanes to " + (leg == Phase.ToOrigin ? job.OriginName : job.DestName));
    }

    private Vector3 legBay, legFacing;

    private bool Replan(Vector3 bay, Vector3 facing)
    {
        legBay = bay;
        legFacing = facing;
        var body = car!.Rigidbody!;
        var heading = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        segment = 0;
        var planned = PlannedRoute?.Invoke();
        // Only a route that ends at this leg's bay (the guidance may still show the last leg's).
        bool ok = planned is { Count: >= 2 } && Vector2.Distance(new(planned[^1].X, planned[^1].Z), new(bay.X, bay.Z)) < 20f
            ? Route.PlanAlong(roads!.Graph, planned, bay, facing, CruiseSpeed, LateralAccel)
            : Route.Plan(roads!.Graph, body.Position, heading, bay, facing, CruiseSpeed, LateralAccel);
        Trace?.Invoke($"plan from {body.Position.X:F1},{body.Position.Z:F1} to {bay.X:F1},{bay.Z:F1}: {(ok ? Route.StopAlong.ToString("F0") + " m over " + Route.Nodes.Count + " nodes" : "none")}");
        bestAlong = Route.Project(body.Position, ref segment, out _);
        noProgress = heldByTraffic = 0f;
        return ok;
    }

    private void Drive(float dt)
    {
        legTime += dt;
        if (legTime > legAllowed) { Fail("took longer than " + legAllowed.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s to reach the circle"); return; }
        var body = car!.Rigidbody!;
        var pos = body.Position;
        float v = car.ForwardSpeed / 3.6f;
        // The truck's gain of speed, smoothed over a few tenths of a second.
        accel += ((v - lastSpeed) / dt - accel) * MathF.Min(1f, dt / 0.25f);
        lastSpeed = v;

        if (reversing) { Reverse(dt, pos, v); return; }

        float s = Route.Project(pos, ref segment, out float side);
        Log.OffLane(MathF.Abs(side), dt);
        float target = TargetSpeed(s, v);
        if (held != lastHeld) { Trace?.Invoke($"{legTime:F1} s: held {lastHeld} -> {held}, target {target:F1}, v {v:F1}, s {s:F1}"); lastHeld = held; }
        Pedals(target, v, dt);
        Steer(pos, body.Rotation, s, v);
        // A gear key that did not take is tapped again.
        if (ByKeys) Shift(1f);

        // Progress: the farthest point reached along the line.
        // Waiting for traffic has its own, longer patience than standing still with nothing in the way.
        if (s > bestAlong + 1f) { bestAlong = s; noProgress = heldByTraffic = 0f; }
        else if (held == HeldBy.None) noProgress += dt;
        else if (held is HeldBy.Traffic or HeldBy.Junction) heldByTraffic += dt;
        if (noProgress > StuckSeconds || heldByTraffic > TrafficStuckSeconds)
        {
            Log.StandOff();
            Trace?.Invoke($"stand-off at {pos.X:F1},{pos.Z:F1} along {s:F0}/{Route.StopAlong:F0} m, held by {held}, side {side:F1}, target {target:F1} m/s, gas {gasOut:F2}, gear {gear?.GearText}, {NearestCar(pos)}");
            BeginReverse(pos);
            return;
        }

        if (s >= Route.StopAlong - 1f && MathF.Abs(v) < 0.4f)
            Enter(Current == Phase.ToOrigin ? Phase.Loading : Phase.Unloading);
    }

    /// <summary>The speed to drive at now: the line's limits, the stop in the circle, lights, junctions and traffic.</summary>
    private float TargetSpeed(float s, float v)
    {
        held = HeldBy.None;
        stopAt = float.MaxValue;
        float target = MathF.Min(CruiseSpeed, Route.LimitAhead(s, s + 40f, Braking));
        float stop = Route.StopAlong - s;
        if (stop < 40f) Consider(ref target, stop, HeldBy.Stop);

        float lightStop = LightStop(s, v, out var why);
        if (lightStop < float.MaxValue) Consider(ref target, lightStop, why);
        float carStop = TrafficStop(s, v);
        if (carStop < float.MaxValue) Consider(ref target, carStop, HeldBy.Traffic);
        return target;
    }

    /// <summary>Takes a stop <paramref name="d"/> metres ahead into the target speed when it is the nearer limit.</summary>
    private void Consider(ref float target, float d, HeldBy why)
    {
        float t = StopSpeed(d);
        if (t >= target) return;
        target = t;
        stopAt = d;
        held = why == HeldBy.Stop && d >= 0.6f ? HeldBy.None : why;
    }

    /// <summary>The speed from which the truck still stops within <paramref name="d"/> metres, creeping the last of them.</summary>
    private float StopSpeed(float d)
    {
        if (d <= 0.3f) return 0f;
        float v = MathF.Sqrt(2f * Braking * (d - 0.3f));
        return MathF.Min(v, MathF.Max(0.8f, 0.5f * d));
    }

    /// <summary>
    /// Distance to where the truck's origin must stop for the next junction, or MaxValue: a red
    /// light (or an amber one it can still stop for), or, where there is no light, a junction
    /// someone is crossing; turning right, it also waits for oncoming traffic.
    /// </summary>
    private float LightStop(float s, float v, out HeldBy why)
    {
        why = HeldBy.None;
        var stops = Route.Stops;
        for (int i = 0; i < stops.Count; i++)
        {
            var stop = stops[i];
            float line = stop.Along - NoseAhead - 0.5f;
            float d = line - s;
            // Once the nose is over the line, it is committed: it clears the junction.
            if (d < -1.5f) continue;
            if (d > 60f) break;
            var state = traffic?.Signals?.StateAt(stop.Junction, stop.Heading) ?? SignalState.None;
            bool wait = state switch
            {
                SignalState.Red => true,
                // Amber lasts 3 s: it goes on only when it cannot stop gently and reaches the line
                // within 2 s even if it slows a little on the way; from further out it stops, a
                // little firmer than 1.5 m/s² at speed (2 m/s² at 30 km/h).
                SignalState.Amber => v * v < 2f * 1.5f * MathF.Max(0f, d) || d > 2f * v,
                _ => false,
            };
            if (wait) { why = HeldBy.Light; return MathF.Max(0f, d); }
            if (d < 12f && (state == SignalState.None ? JunctionBusy(stop) : stop.Turn == 1 && OncomingNear(stop)))
            {
                why = HeldBy.Junction;
                return MathF.Max(0f, d);
            }
            return float.MaxValue;
        }
        return float.MaxValue;
    }

    /// <summary>Whether a traffic car is in the junction box, or about to enter it from another road.</summary>
    private bool JunctionBusy(AutopilotRoute.Stop stop)
    {
        if (traffic is null) return false;
        var cars = traffic.Vehicles;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || !c.GameObject.ActiveInHierarchy) continue;
            var p = c.Transform.Position - stop.Centre;
            if (MathF.Abs(p.X) < 9f && MathF.Abs(p.Z) < 9f) return true;
            var dir = Vector3.Transform(Vector3.UnitZ, c.Transform.Rotation);
            if (MathF.Abs(Vector3.Dot(dir, stop.Heading)) > 0.7f) continue;
            float toward = -(p.X * dir.X + p.Z * dir.Z);
            if (toward > 0f && toward < 9f + c.Speed * 3f && c.Speed > 1f) return true;
        }
        return false;
    }

    /// <summary>Whether an oncoming car is in the junction or close enough to it that a right turn would cut it off.</summary>
    private bool OncomingNear(AutopilotRoute.Stop stop)
    {
        if (traffic is null) return false;
        var cars = traffic.Vehicles;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || !c.GameObject.ActiveInHierarchy) continue;
            var dir = Vector3.Transform(Vector3.UnitZ, c.Transform.Rotation);
            if (Vector3.Dot(dir, stop.Heading) > -0.7f) continue;
            var p = c.Transform.Position - stop.Centre;
            float toward = -(p.X * dir.X + p.Z * dir.Z);
            float side = MathF.Abs(p.X * dir.Z - p.Z * dir.X);
            if (side > 6f) continue;
            if (toward > -6f && toward < 10f + c.Speed * 4f) return true;
        }
        return false;
    }

    /// <summary>Distance the truck's origin may still go before it is a standing gap behind the nearest traffic car on its line, or MaxValue.</summary>
    private float TrafficStop(float s, float v)
    {
        if (traffic is null) return float.MaxValue;
        float best = float.MaxValue;
        var pos = car!.Rigidbody!.Position;
        var cars = traffic.Vehicles;
        float reach = 12f + v * 4f;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || !c.GameObject.ActiveInHierarchy) continue;
            var p = c.Transform.Position;
            float dx = p.X - pos.X, dz = p.Z - pos.Z;
            if (dx * dx + dz * dz > (reach + 10f) * (reach + 10f)) continue;
            float at = Route.AlongWithin(p, s, s + reach, out float side);
            if (float.IsNaN(at)) continue;
            // How far the car reaches across the line: its half width when it runs along it, its
            // half length when it stands across it (crossing a junction in front).
            var tangent = Route.PointAt(at + 1f) - Route.PointAt(at - 1f);
            float tl = tangent.Length();
            var dir = Vector3.Transform(Vector3.UnitZ, c.Transform.Rotation);
            float across = tl < 1e-3f ? 0f : MathF.Abs(dir.X * tangent.Z - dir.Z * tangent.X) / tl;
            if (side > c.Width * 0.5f + across * (c.Length - c.Width) * 0.5f + HalfWidth) continue;
            float d = at - s - c.Length * 0.5f - NoseAhead - StandingGap;
            if (d < best) best = d;
        }
        return best == float.MaxValue ? best : MathF.Max(0f, best);
    }

    private string NearestCar(Vector3 pos)
    {
        if (traffic is null) return "no traffic";
        TrafficCar? best = null;
        float bestD = float.MaxValue;
        foreach (var c in traffic.Vehicles)
        {
            if (!c.OnStreet) continue;
            float d = Vector3.Distance(c.Transform.Position, pos);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best is null ? "no car near" : $"nearest car {bestD:F1} m at {best.Transform.Position.X:F1},{best.Transform.Position.Z:F1} speed {best.Speed:F1}";
    }

    /// <summary>Pedals from the speed error: a gentle throttle that settles on the speed, a gentle brake above it.</summary>
    private void Pedals(float target, float v, float dt)
    {
        float err = target - v;
        float gas = 0f, brake = 0f;
        // Braking for a stop ahead: as hard as the distance left needs (8 m/s² at the full
        // pedal), so a car pulling in late gets a firm stop and a red light a gentle one.
        float need = stopAt < float.MaxValue && v > 0.3f ? v * v / (2f * MathF.Max(0.4f, stopAt)) / 8f : 0f;
        if (target < 0.05f)
        {
            speedIntegral = 0f;
            brake = MathF.Abs(v) > 0.3f ? Math.Clamp(1.2f * need, 0.15f, 0.8f) : 0.35f;
        }
        else
        {
            speedIntegral = Math.Clamp(speedIntegral + err * dt * 0.04f, 0f, 0.35f);
            gas = Math.Clamp(speedIntegral + 0.1f * err, 0f, MaxGas);
            // Pulling away as hard as the gas allows still slides a high stack off the back: the
            // throttle backs off while the truck gains speed faster than MaxAccel.
            if (accel > MaxAccel) gas = MathF.Min(gas, gasOut - 0.05f);
            if (err < -0.4f) brake = Math.Clamp(MathF.Max(MathF.Min(0.2f * (-err - 0.4f), 0.2f), 1.1f * need), 0f, 0.8f);
            if (brake > 0f) gas = 0f;
        }
        SetPedals(gas, brake, dt);
    }

    private void SetPedals(float gas, float brake, float dt)
    {
        // Feet move at a person's pace: no pedal jumps from nothing to full in one frame.
        gasOut = MoveTowards(gasOut, gas, (gas > gasOut ? 0.8f : 2f) * dt);
        brakeOut = MoveTowards(brakeOut, brake, (brake > brakeOut ? 2f : 3f) * dt);
        if (ByKeys)
        {
            // The keys press the pedals toward the same: their ramps never go faster than a foot.
            Keys.Pedals(gasOut, brakeOut);
            return;
        }
        var layout = layouts?.ActiveLayout;
        if (layout == null) return;
        layout.SetGas(gasOut);
        layout.SetBrake(brakeOut);
    }

    /// <summary>Pure pursuit: steer onto the arc through a point a speed-dependent distance ahead on the line.</summary>
    private void Steer(Vector3 pos, Quaternion rotation, float s, float v)
    {
        float look = Math.Clamp(3.5f + 0.6f * MathF.Abs(v), 4.5f, 11f);
        var goal = Route.PointAt(s + look);
        var local = Vector3.Transform(goal - pos, Quaternion.Inverse(rotation));
        float ld = MathF.Max(1f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float sinAlpha = local.X / ld;
        float angle = MathF.Atan(2f * Wheelbase() * sinAlpha / ld) * (180f / MathF.PI);
        float lockAngle = car!.MaxSteerAngle + (car.HighSpeedSteerAngle - car.MaxSteerAngle) * Math.Clamp(car.Speed / MathF.Max(1f, car.SteerSpeedReference), 0f, 1f);
        SetSteer(Math.Clamp(angle / lockAngle, -1f, 1f));
    }

    private void SetSteer(float steer)
    {
        // Rounded so a wheel held still is not sent a new value every frame.
        steer = MathF.Round(steer, 3);
        if (steer == steerOut) return;
        steerOut = steer;
        if (ByKeys)
        {
            Keys.Steer(steer);
            return;
        }
        var layout = layouts?.ActiveLayout;
        if (layout == null) return;
        layout.SetSteer(steer);
        layout.joystick?.SetExternal(steer);
        layout.steeringWheel?.SetExternal(steer);
    }

    private float wheelbase;

    private float Wheelbase()
    {
        if (wheelbase > 0f) return wheelbase;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var w in car!.Wheels) { min = MathF.Min(min, w.LocalPosition.Z); max = MathF.Max(max, w.LocalPosition.Z); }
        wheelbase = max > min ? max - min : 3f;
        return wheelbase;
    }

    private void BeginReverse(Vector3 pos)
    {
        reversing = true;
        reverseTime = reverseStill = 0f;
        reverseFrom = pos;
        SetSteer(0f);
    }

    /// <summary>Backs up a few metres, then shifts to drive and plans again from where it stands.</summary>
    private void Reverse(float dt, Vector3 pos, float v)
    {
        reverseTime += dt;
        // Stop first, then select reverse, as a driver does.
        if (gear?.Slider is { } slider && slider.Value != -1f)
        {
            SetPedals(0f, 0.4f, dt);
            if (MathF.Abs(v) < 0.3f) Shift(-1f);
            return;
        }
        float backed = Vector3.Distance(pos, reverseFrom);
        if (backed < 6f && reverseTime < 8f)
        {
            SetPedals(-v < 1.5f ? 0.3f : 0f, 0f, dt);
            return;
        }
        SetPedals(0f, 0.4f, dt);
        if (MathF.Abs(v) > 0.3f) { reverseStill = 0f; return; }
        // Standing back, it gives whoever it was stuck against a moment to go first.
        reverseStill += dt;
        if (reverseStill < 3f) return;
        Shift(1f);
        // A gear key goes in at the next frame: it waits for D before it drives on.
        if (ByKeys && gear?.Slider is { } s && s.Value != 1f) return;
        reversing = false;
        if (!Replan(legBay, legFacing)) Fail("no way over the lanes after backing up");
    }

    private void Loading()
    {
        Hold(Time.DeltaTime);
        if (gm!.GameState == GameManager.State.GOTODEST)
        {
            // Let the cargo settle on the bed before pulling away.
            if (phaseTime > 1.5f) StartLeg(Phase.ToDest);
            return;
        }
        if (Click(gm.btnMuat)) { phaseTime = 0f; return; }
        if (phaseTime > 5f) Fail("stopped, but the load button was not offered");
    }

    private void Unloading()
    {
        Hold(Time.DeltaTime);
        if (!UnloadAtEnd)
        {
            Finish();
            return;
        }
        var window = gm!.canvasJobDone;
        if (window?.Window is { ActiveSelf: true })
        {
            if (!Log.Paid)
            {
                Log.Unloaded(Pool.User?.Money ?? 0f);
                if (handbrake is { active: false }) PressHandbrake();
            }
            // Enter closes the window at the next frame: done once it has gone.
            if (!CloseResultWindow || (phaseTime > 1f && Click(window.btnContinue) && !ByKeys))
                Finish();
            return;
        }
        if (ByKeys && Log.Paid && Keys.Tapping(DriveAction.LoadUnload))
        {
            Finish();
            return;
        }
        // The share lost is read before the click: unloading resets it.
        float lost = gm.PenaltyJob;
        if (!Log.Paid && Click(gm.btnBongkar)) { Log.Unloading(lost); phaseTime = 0f; return; }
        if (phaseTime > 5f) Fail("stopped, but the unload button was not offered");
    }

    private void Finish()
    {
        if (ByKeys) Keys.LetGo();
        Enter(Phase.Done);
        Finished?.Invoke(this);
    }

    /// <summary>Holds the truck still on the brake pedal with the wheel straight.</summary>
    private void Hold(float dt)
    {
        SetPedals(0f, 0.4f, dt);
        SetSteer(0f);
    }

    /// <summary>
    /// Clicks a button the way a pointer click does, when it is shown and can be clicked. With the
    /// keys, Enter does it (Muat, Bongkar or Lanjut, whichever shows), tapped once.
    /// </summary>
    private bool Click(Button? b)
    {
        if (b is null || !Toggle.IsShown(b.GameObject) || !b.IsInteractable()) return false;
        if (ByKeys) return Keys.Tap(DriveAction.LoadUnload);
        b.OnPointerClick(click);
        return true;
    }

    /// <summary>The handbrake switch, or its key.</summary>
    private void PressHandbrake()
    {
        if (ByKeys) Keys.Tap(DriveAction.Handbrake);
        else handbrake?.PerformClick();
    }

    /// <summary>The gear slider, or the gear's key (D, N or R), tapped until the slider shows it.</summary>
    private void Shift(float value)
    {
        if (gear?.Slider is not { } slider || slider.Value == value) return;
        if (!ByKeys) { slider.Value = value; return; }
        Keys.Tap(value > 0f ? DriveAction.GearDrive : value < 0f ? DriveAction.GearReverse : DriveAction.GearNeutral);
    }

    private void Enter(Phase phase)
    {
        Trace?.Invoke($"{legTime:F0} s: {phase}");
        Current = phase;
        phaseTime = 0f;
    }

    private void Fail(string reason)
    {
        FailReason = reason;
        Enter(Phase.Failed);
        if (ByKeys)
        {
            // Off the keys, the handbrake on.
            Keys.LetGo();
            if (handbrake is { active: false }) Keys.Tap(DriveAction.Handbrake);
            Clog.LogError("Autopilot gave up: " + reason);
            Finished?.Invoke(this);
            return;
        }
        var layout = layouts?.ActiveLayout;
        layout?.SetGas(0f);
        layout?.SetBrake(0.4f);
        SetSteer(0f);
        Clog.LogError("Autopilot gave up: " + reason);
        Finished?.Invoke(this);
    }

    /// <summary>The run's figures: distance, kerb time, impacts.</summary>
    private void Measure(float dt)
    {
        var body = car!.Rigidbody;
        if (body is null || Current == Phase.Starting) return;
        var vel = body.Velocity;
        Log.Drive(new Vector2(vel.X, vel.Z).Length() * dt, dt);
        bool onKerb = false;
        foreach (var w in car.Wheels)
            if (w.IsGrounded && w.ContactPoint.Y > CityLayout.KerbHeight * 0.5f) onKerb = true;
        if (onKerb) Log.Kerb(dt);
        impactQuiet -= dt;
        if ((vel - lastVelocity).Length() > ImpactDeltaV && impactQuiet <= 0f)
        {
            Log.Impact();
            impactQuiet = 0.5f;
        }
        lastVelocity = vel;
        if (gm!.PenaltyJob != lastPenalty)
        {
            lastPenalty = gm.PenaltyJob;
            Trace?.Invoke($"{legTime:F0} s: cargo lost {lastPenalty:P0} at {body.Position.X:F1},{body.Position.Z:F1}, {car.ForwardSpeed:F0} km/h, steer {car.SteerAngle:F0}°, gas {gasOut:F2} brake {brakeOut:F2}");
        }
    }

    private float lastPenalty;

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
