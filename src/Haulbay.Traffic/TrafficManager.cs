using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Traffic;

/// <summary>
/// The traffic package's component: fills the streets around the player with cars and vans that
/// drive their lanes of a <see cref="TrafficNetwork"/>, keep their distance from the vehicle
/// ahead and from the player, wait at red lights, take turns at other crossings and never
/// enter a crossing they cannot leave. Cars are box-shaped bodies carried along their lanes; near
/// the player they turn into free bodies of a car's mass that the truck can shove, which steer
/// back to their lane with a tyre's grip, so a bump feels like a car and not a wall. A vehicle
/// the player holds up (standing in its way, pressed against it, or shoving it) waits a moment,
/// then steers round the player on the right where its lane leaves room and nobody comes the
/// other way; otherwise it backs off along its lane to give room, and when that does not free
/// it, fades out and comes back somewhere out of sight: nobody waits for the player for ever. Vehicles too far from the
/// player are taken off the streets and placed again out of the player's view, never in the
/// player's way, so the count holds. All lights switch as one. Steady driving does not allocate.
/// </summary>
public sealed class TrafficManager : Component
{
    /// <summary>Comfortable braking, m/s², used to plan stops.</summary>
    public const float Braking = 3.5f;

    /// <summary>Gain of speed, m/s².</summary>
    public const float Acceleration = 2.5f;

    /// <summary>Bumper-to-bumper distance kept when standing, metres.</summary>
    public const float MinGap = 2.5f;

    private const float LookAhead = 60f;
    private const float PlayerProbeStep = 1.5f;
    private const float PlayerProbeRange = 40f;
    private const float RetireMargin = 30f;
    private const int SpawnTriesPerFrame = 400;

    // Standing off from the player: room kept in front when it stops for the player's vehicle,
    // the gap it backs off to, how fast, and the margin within which it counts as pressed against it.
    private const float PlayerStandOff = 3f;
    private const float BackOffRoom = 8f;
    private const float BackOffSpeed = 2f;
    private const float TouchMargin = 0.3f;
    private const float FadeSeconds = 0.8f;

    // Steering round: after this long held, it looks for a way past aside of its lane, moving
    // aside at most this many metres per metre driven, at a walking pace, with this much clear
    // of the oncoming lane ahead.
    private const float SteerRoundAfter = 1f;
    private const float QueuePassAfter = 5f;
    private const float AsideSlope = 0.8f;
    private const float PassSpeed = 4f;
    private const float OncomingClear = 60f;
    private const float PassLaneMargin = 25f;

    // Near the player a body is free (shoved by contacts); it is carried again beyond the far range.
    private const float LooseRange = 14f;
    private const float CarriedRange = 20f;
    // A free body steers back to its place with a tyre's grip (m/s², and rad/s² for its turn):
    // a shove harder than the grip moves it.
    private const float Grip = 6f;
    private const float TrackGain = 3f;
    private const float TurnGrip = 4f;
    // Moved along its lane by more than this, it takes the new place; aside by more than this, it counts as shoved.
    private const float ShoveSlack = 0.35f;
    private const float ShoveAside = 0.5f;
    // 1 − cos of the turn off its heading that counts as shoved (about 18°).
    private const float ShoveTurn = 0.05f;

    // Nobody is placed this near the player, nor in the band of its lane ahead of and behind it.
    private const float SpawnClearance = 12f;
    private const float PathHalfWidth = 3.5f;
    private const float PathAhead = 60f;
    private const float PathBehind = 25f;

    private readonly List<TrafficCar> cars = [];
    private readonly List<VehicleModel> models = [];
    private readonly Dictionary<int, Material> paints = [];
    private Material headLamps = null!, tailLamps = null!;
    private Random random = new(1);
    private GameObject? player;
    private Vector3 playerPosition, playerForward = Vector3.UnitZ, playerRight = Vector3.UnitX;
    private float playerSpeed;
    private bool started;

    /// <summary>The lanes to drive on; set before <see cref="Initialize"/>.</summary>
    public TrafficNetwork? Network { get; set; }

    /// <summary>The traffic lights; none means every junction is a give-way crossing.</summary>
    public ITrafficSignals? Signals { get; set; }

    /// <summary>Nearest distance from the player at which a vehicle is placed while driving, metres.</summary>
    public float SpawnRadiusMin { get; set; } = 150f;

    /// <summary>Farthest distance from the player at which a vehicle is placed; beyond it (and a margin) vehicles are taken off.</summary>
    public float SpawnRadiusMax { get; set; } = 400f;

    /// <summary>Nearest distance from the player for the vehicles placed when the traffic starts.</summary>
    public float StartRadiusMin { get; set; } = 40f;

    /// <summary>A vehicle standing this long out of the player's view is taken off and placed again elsewhere.</summary>
    public float StuckTimeout { get; set; } = 120f;

    /// <summary>
    /// Metres a vehicle may move to the right of its lane's centre to pass the player's vehicle
    /// standing in its way (into the oncoming lane, when that is clear); 0 never steers round.
    /// </summary>
    public float SteerRoundRoom { get; set; } = 3f;

    /// <summary>Seconds a vehicle held up by the player's vehicle waits before it backs off.</summary>
    public float BackOffAfter { get; set; } = 2f;

    /// <summary>Seconds a vehicle held up by the player's vehicle tries before it fades out and comes back elsewhere.</summary>
    public float GiveUpAfter { get; set; } = 8f;

    /// <summary>
    /// Seconds a vehicle queued behind the player's vehicle (in its lane, facing the same way, not
    /// touching it) waits before it gives up: the player may be waiting at a light too.
    /// </summary>
    public float QueuePatience { get; set; } = 40f;

    /// <summary>Half extents of the player's vehicle (across, up, along), metres.</summary>
    public Vector3 PlayerHalfSize { get; set; } = new(1.15f, 1f, 2.9f);

    /// <summary>How far ahead of the player's origin the middle of its footprint lies, metres (negative: behind, as for a truck towing a cart).</summary>
    public float PlayerCentreAhead { get; set; }

    /// <summary>Seed of the traffic's own random choices (routes, places, shapes).</summary>
    public int Seed { get; set; } = 20240;

    /// <summary>Whether the vehicles' head and tail lamps are lit.</summary>
    public bool LightsOn { get; private set; }

    /// <summary>Every vehicle of the traffic, on the streets or waiting to be placed.</summary>
    public IReadOnlyList<TrafficCar> Vehicles => cars;

    /// <summary>Vehicles on the streets now.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>How many times a vehicle was taken off and placed again.</summary>
    public int Respawns { get; private set; }

    /// <summary>How many times a vehicle held up by the player set off to steer round it.</summary>
    public int SteeredRound { get; private set; }

    /// <summary>How many times a vehicle held up by the player backed off.</summary>
    public int BackOffs { get; private set; }

    /// <summary>How many times a vehicle held up by the player faded out to come back elsewhere.</summary>
    public int GaveWay { get; private set; }

    /// <summary>The player object the traffic gathers around.</summary>
    public GameObject? Player => player;

    /// <summary>
    /// Starts the traffic around <paramref name="playerObject"/> with <paramref name="count"/>
    /// vehicles, replacing any from an earlier start. Needs <see cref="Network"/>.
    /// </summary>
    public void Initialize(GameObject playerObject, int count)
    {
        if (Network is null)
        {
            Debug.LogError("Traffic has no lanes to drive on");
            return;
        }
        if (!Network.IsBuilt) Network.Build();
        foreach (var c in cars) if (c.IsAlive) Destroy(c.GameObject);
        cars.Clear();
        random = new Random(Seed);
        player = playerObject;
        TakePlayerPose();
        BackOffs = GaveWay = Respawns = 0;
        EnsureAssets();
        count = Math.Max(0, count);
        var shapes = Enum.GetValues<VehicleShape>();
        for (int i = 0; i < count; i++) cars.Add(CreateCar(shapes[i % shapes.Length], i));
        started = true;
        ActiveCount = 0;
        // The first vehicles are placed nearer than later ones, so the streets are not empty at
        // the start; the loading screen hides their arrival.
        // Half of them near the player, so some are in sight from the start; the rest anywhere out
        // to the far edge.
        float near = MathF.Max(StartRadiusMin, MathF.Min(StartRadiusMin + 60f, SpawnRadiusMax));
        for (int i = 0; i < cars.Count; i++)
        {
            bool placed = false;
            if (i < cars.Count / 2)
                for (int tries = 0; tries < 200 && !placed; tries++) placed = TryPlace(cars[i], StartRadiusMin, near, requireHidden: false);
            for (int tries = 0; tries < 2000 && !placed; tries++) placed = TryPlace(cars[i], StartRadiusMin, SpawnRadiusMax, requireHidden: false);
        }
        SwitchLights(LightsOn);
    }

    /// <summary>Switches the head and tail lamps of every vehicle on or off at once.</summary>
    public void SwitchLights(bool on)
    {
        LightsOn = on;
        if (headLamps is null) return;
        foreach (var m in (Material[])[headLamps, tailLamps])
        {
            if (on) m.EnableKeyword("_EMISSION"); else m.DisableKeyword("_EMISSION");
        }
        foreach (var c in cars) HeadGlow(c);
    }

    // The head lamps' glow shows while the lamps are lit and the car is not fading out.
    private void HeadGlow(TrafficCar c)
    {
        float on = LightsOn && c.HeadLamps.Enabled ? 1f : 0f;
        if (c.HeadGlowLeft != null) c.HeadGlowLeft.Intensity = on;
        if (c.HeadGlowRight != null) c.HeadGlowRight.Intensity = on;
    }

    // A glow-only light at a head lamp: no range, so it lights nothing; seen from in front only.
    private static Light HeadGlowAt(GameObject car, Vector3 local)
    {
        var go = new GameObject("HeadGlow");
        go.Transform.SetParent(car.Transform, false);
        go.Transform.LocalPosition = local;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Range = 0f;
        l.SpotAngle = 60f;
        l.Intensity = 0f;
        l.Color = new Color(1f, 0.95f, 0.82f);
        l.HaloSize = 0.8f;
        l.HaloInBeamOnly = true;
        return l;
    }

    protected override void Update()
    {
        if (!started || Network is null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (player is { IsDestroyed: false })
        {
            var was = playerPosition;
            TakePlayerPose();
            playerSpeed = DistanceXZ(playerPosition, was) / dt;
        }
        else player = null;

        for (int i = 0; i < cars.Count; i++)
            if (cars[i].OnStreet) Drive(cars[i], dt);

        // Bodies near the player are free to be shoved; the others are carried along their lanes.
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || c.Yield == TrafficYield.Fading) continue;
            float d = player is null ? float.MaxValue : DistanceXZ(c.Transform.Position, playerPosition);
            if (!c.Loose && d < LooseRange) Loosen(c);
            else if (c.Loose && d > CarriedRange && !c.Shoved) Carry(c);
        }

        // Far vehicles (and ones stuck out of sight) go, and return somewhere out of view.
        float retire = SpawnRadiusMax + RetireMargin;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet) continue;
            var p = c.Transform.Position;
            bool far = player is not null && DistanceXZ(p, playerPosition) > retire;
            bool stuck = c.StoppedTime > StuckTimeout && !InView(p);
            if (far || stuck) TakeOff(c);
            // Stuck for good in plain view (a knot no rule foresaw): it fades out rather than stand for ever.
            else if (c.StoppedTime > 2f * StuckTimeout && c.Yield != TrafficYield.Fading) StartFade(c);
        }
        int tries = 0;
        for (int i = 0; i < cars.Count && tries < SpawnTriesPerFrame; i++)
        {
            var c = cars[i];
            while (!c.OnStreet && tries < SpawnTriesPerFrame)
            {
                tries++;
                if (TryPlace(c, SpawnRadiusMin, SpawnRadiusMax, requireHidden: true)) { Respawns++; break; }
            }
        }
    }

    // ---- driving ----

    private void Drive(TrafficCar c, float dt)
    {
        if (c.Yield == TrafficYield.Fading)
        {
            Fade(c, dt);
            return;
        }
        var net = Network!;
        var route = c.Route;
        if (c.Loose) TakeShove(c);
        float s = c.Distance;
        float d1 = net.LaneLength(route[0]) - s;
        float d2 = d1 + net.LaneLength(route[1]);
        float d3 = d2 + net.LaneLength(route[2]);
        float limit = MathF.Min(net.LaneSpeed(route[0]), CruiseOf(c));

        // The junction ahead: the first turn after the lane it is on.
        int turnSlot = net.IsTurn(route[1]) ? 1 : net.IsTurn(route[2]) ? 2 : -1;
        int turn = turnSlot > 0 ? route[turnSlot] : -1;
        float toStopLine = turnSlot == 1 ? d1 : turnSlot == 2 ? d2 : float.MaxValue;
        bool leaderWaits = false;

        // Vehicles ahead on its lanes.
        for (int k = 0; k < cars.Count; k++)
        {
            var o = cars[k];
            if (o == c || !o.OnStreet) continue;
            float along;
            int slot;
            if (o.Route[0] == route[0] && o.Distance > s) { along = o.Distance - s; slot = 0; }
            else if (o.Route[0] == route[1]) { along = d1 + o.Distance; slot = 1; }
            else if (o.Route[0] == route[2]) { along = d2 + o.Distance; slot = 2; }
            else if (o.Route[0] == route[3]) { along = d3 + o.Distance; slot = 3; }
            else
            {
                // One steering round the player out of another lane, coming into its way: it waits for it.
                if (o.Aside > 0.2f) limit = MathF.Min(limit, GiveWayTo(c, o));
                continue;
            }
            if (along > LookAhead + d1) continue;
            float gap = along - (c.Length + o.Length) / 2f;
            // One backing towards it counts as standing: it keeps its own distance.
            limit = MathF.Min(limit, Follow(gap, MathF.Max(0f, o.Speed)));
            // A vehicle between it and the stop line that may not cross yet: it waits its turn.
            if (turnSlot > 0 && slot < turnSlot && o.ReservedTurn < 0) leaderWaits = true;
        }

        if (turn >= 0 && c.ReservedTurn != turn)
        {
            if (toStopLine < LookAhead)
            {
                bool may = MayCross(c, turn, toStopLine, turnSlot);
                float commit = MathF.Max(3f, c.Speed * c.Speed / (2f * Braking) + 3f);
                if (may && !leaderWaits && toStopLine <= commit) c.ReservedTurn = turn;
                else limit = MathF.Min(limit, StopWithin(toStopLine - c.Length / 2f - 0.5f));
            }
        }
        if (turn >= 0)
        {
            float vt = net.LaneSpeed(turn);
            limit = MathF.Min(limit, MathF.Sqrt(vt * vt + 2f * Braking * MathF.Max(0f, toStopLine - c.Length / 2f)));
        }

        // Steering round: past the obstacle it comes back into its lane, and it passes at a walking pace.
        if (c.AsideTarget > 0f && s > c.PassEnd) c.AsideTarget = 0f;
        if (c.AsideTarget > 0f || c.Aside > 0.05f) limit = MathF.Min(limit, PassSpeed);
        else if (c.Yield == TrafficYield.SteeringRound) c.Yield = TrafficYield.None;

        // The player's vehicle: in its way ahead, or pressed against it.
        float blockAt = float.MaxValue;
        bool byPlayer = false, touching = false, queued = false;
        if (player is not null)
        {
            float forPlayer = PlayerLimit(c, d3, out blockAt);
            byPlayer = forPlayer < limit;
            limit = MathF.Min(limit, forPlayer);
            touching = TouchesPlayer(c, TouchMargin);
            // Behind the player in its lane, facing the same way and not touching: a queue, as at a light.
            // A player's vehicle coming back towards it (reversing) is no queue.
            if (byPlayer && !touching && !c.Shoved && blockAt > PlayerStandOff)
            {
                Pose(c, out var at, out var rot);
                var dir = Vector3.Transform(Vector3.UnitZ, rot);
                var off = playerPosition - at;
                float across = MathF.Abs(off.X * dir.Z - off.Z * dir.X);
                queued = Vector3.Dot(playerForward, dir) > 0.7f && across < 1.5f;
            }
        }
        if (c.Shoved) limit = 0f;

        // Held: brought to a stand (or backing) by the player's vehicle, or shoved by it.
        bool held = c.Shoved || ((byPlayer || touching) && c.Speed < 0.5f);
        c.HeldTime = held ? c.HeldTime + dt : 0f;
        if (c.HeldTime >= (queued ? QueuePatience : GiveUpAfter))
        {
            StartFade(c);
            GaveWay++;
            return;
        }
        // First choice: steer round it, where the lane leaves room to pass and come back (so never
        // past a player waiting at a stop line).
        // Behind the player's vehicle in its lane it waits longer first: the player may be about to go on.
        if (held && byPlayer && !touching && !c.Shoved && c.HeldTime >= (queued ? QueuePassAfter : SteerRoundAfter)
            && c.Yield == TrafficYield.None && c.AsideTarget <= 0f && PlanPass(c))
        {
            c.HeldTime = 0f;
            return;
        }

        // Backing off: the player stands close ahead (or presses on its front) and there is room behind.
        bool playerAhead = player is not null && Vector3.Dot(playerPosition - c.Transform.Position, c.Transform.Forward) > 0f;
        float room = RoomBehind(c);
        // Once it gives way it stays put (or backs off); it does not creep up on the player again.
        bool giving = held && !queued && c.HeldTime >= BackOffAfter;
        bool backOff = giving && (blockAt < BackOffRoom || (touching && playerAhead)) && room > 1f;

        float v;
        if (backOff)
        {
            if (c.Yield != TrafficYield.BackingOff) BackOffs++;
            c.Yield = TrafficYield.BackingOff;
            v = MathF.Max(MathF.Max(c.Speed - Braking * dt, -BackOffSpeed), -StopWithin(room - 1f));
        }
        else
        {
            if (c.Yield == TrafficYield.BackingOff) c.Yield = TrafficYield.None;
            if (giving) limit = 0f;
            v = c.Speed < 0f
                ? MathF.Min(0f, c.Speed + Braking * dt)
                : MathF.Min(c.Speed + Acceleration * dt, MathF.Max(0f, limit));
        }
        c.Speed = v;
        c.StoppedTime = MathF.Abs(v) < 0.2f ? c.StoppedTime + dt : 0f;
        // Aside and back as it drives, never sideways on the spot.
        float step = AsideSlope * MathF.Abs(v) * dt;
        float aside = c.Aside < c.AsideTarget ? MathF.Min(c.AsideTarget, c.Aside + step) : MathF.Max(c.AsideTarget, c.Aside - step);
        c.AsideRate = (aside - c.Aside) / dt;
        c.Aside = aside;
        s = MathF.Max(0f, s + v * dt);
        while (s > net.LaneLength(route[0]))
        {
            s -= net.LaneLength(route[0]);
            if (net.IsTurn(route[0]))
            {
                if (c.ReservedTurn == route[0]) c.ReservedTurn = -1;
                c.Crossings++;
            }
            c.Aside = c.AsideTarget = c.AsideRate = 0f;
            route[0] = route[1]; route[1] = route[2]; route[2] = route[3];
            route[3] = ChooseNext(net.LaneTo(route[2]));
            if (route[3] < 0) { TakeOff(c); return; }
        }
        c.Distance = s;
        // A free body follows its place through the physics (see FixedUpdate); a carried one is put there.
        if (c.Loose) return;
        Pose(c, out var pos, out var r);
        c.Transform.SetPositionAndRotation(pos, r);
    }

    /// <summary>Metres it may back along its lane: to the lane's start, the vehicle behind, or the player's vehicle behind it.</summary>
    private float RoomBehind(TrafficCar c)
    {
        float room = c.Distance - c.Length / 2f;
        for (int k = 0; k < cars.Count; k++)
        {
            var o = cars[k];
            if (o == c || !o.OnStreet || o.Route[0] != c.Route[0] || o.Distance > c.Distance) continue;
            room = MathF.Min(room, c.Distance - o.Distance - (c.Length + o.Length) / 2f - MinGap);
        }
        if (player is not null)
        {
            var p = c.Transform.Position;
            var f = c.Transform.Forward;
            var d = playerPosition - p;
            float along = -(d.X * f.X + d.Z * f.Z);
            float across = MathF.Abs(d.X * f.Z - d.Z * f.X);
            if (along > 0f && across < PlayerHalfSize.Z + c.Width / 2f)
                room = MathF.Min(room, along - c.Length / 2f - PlayerHalfSize.Z - MinGap);
        }
        return room;
    }

    /// <summary>
    /// A free body moved along its lane takes its new place there (it does not push back into the
    /// truck to regain the old one); shoved aside or turned, it stops until it is back in its lane.
    /// </summary>
    private void TakeShove(TrafficCar c)
    {
        var net = Network!;
        var body = c.Body.Position;
        var at = PlaceOnLane(c, out var dir);
        float dx = body.X - at.X, dz = body.Z - at.Z;
        float along = dx * dir.X + dz * dir.Z;
        float aside = MathF.Abs(dx * dir.Z - dz * dir.X);
        var f = c.Body.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, f);
        float turned = 1f - (fwd.X * dir.X + fwd.Z * dir.Z);
        // Along its lane it takes the place its body is at, whether shoved there or slid there
        // braking harder than its tyres allow; a metre out, or any way aside or turned, it was shoved.
        bool off = aside > ShoveAside || turned > ShoveTurn || MathF.Abs(along) > 1f;
        if (MathF.Abs(along) > ShoveSlack) c.Distance = Math.Clamp(c.Distance + along, 0f, net.LaneLength(c.Route[0]));
        if (off) c.Shoved = true;
        else if (c.Shoved && aside < 0.1f && MathF.Abs(along) < 0.1f && turned < 0.005f) c.Shoved = false;
    }

    /// <summary>
    /// Steers each free body towards its place in the lane before the physics step: a velocity that
    /// changes by no more than the tyres' grip allows, and a turn about the vertical only, so a
    /// shove moves it like a car of its mass and it never tips.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!started || Network is null) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || !c.Loose) continue;
            var rb = c.Body;
            var pos = rb.Position;
            var target = PlaceOnLane(c, out var dir);
            float speed = c.Yield == TrafficYield.Fading ? 0f : c.Speed;
            var want = dir * speed + (target - pos) * TrackGain;
            var vel = rb.Velocity;
            float ax = want.X - vel.X, az = want.Z - vel.Z;
            float change = MathF.Sqrt(ax * ax + az * az), most = Grip * dt;
            if (change > most) { ax *= most / change; az *= most / change; }
            rb.Velocity = new Vector3(vel.X + ax, (target.Y - pos.Y) / dt * 0.5f, vel.Z + az);

            var fwd = Vector3.Transform(Vector3.UnitZ, rb.Rotation);
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            float error = MathF.Atan2(dir.X, dir.Z) - yaw;
            if (error > MathF.PI) error -= 2f * MathF.PI;
            else if (error < -MathF.PI) error += 2f * MathF.PI;
            float spin = rb.AngularVelocity.Y;
            float turn = Math.Clamp(error * 4f - spin, -TurnGrip * dt, TurnGrip * dt);
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            rb.AngularVelocity = new Vector3(0f, spin + turn, 0f);
        }
    }

    /// <summary>Makes its body a free one near the player, moving on at the speed it drives.</summary>
    private static void Loosen(TrafficCar c)
    {
        var rb = c.Body;
        rb.UseGravity = false;
        rb.IsKinematic = false;
        rb.Velocity = c.Transform.Forward * c.Speed;
        c.Shoved = false;
    }

    /// <summary>Carries its body along its lane again, put back in its place.</summary>
    private void Carry(TrafficCar c)
    {
        c.Body.IsKinematic = true;
        c.Shoved = false;
        Pose(c, out var pos, out var rot);
        c.Transform.SetPositionAndRotation(pos, rot);
    }

    private void StartFade(TrafficCar c)
    {
        c.Yield = TrafficYield.Fading;
        c.FadeLeft = FadeSeconds;
        c.Speed = 0f;
        c.HeldTime = 0f;
        c.FadePaint.Color = c.Paint.Color;
        c.BodyRenderer.SharedMaterial = c.FadePaint;
        c.HeadLamps.Enabled = false;
        c.TailLamps.Enabled = false;
        HeadGlow(c);
    }

    private void Fade(TrafficCar c, float dt)
    {
        c.FadeLeft -= dt;
        if (c.FadeLeft <= 0f)
        {
            TakeOff(c);
            return;
        }
        var paint = c.Paint.Color;
        c.FadePaint.Color = paint with { A = paint.A * c.FadeLeft / FadeSeconds };
    }

    /// <summary>Whether a vehicle <paramref name="toStopLine"/> metres before <paramref name="turn"/> may cross now.</summary>
    private bool MayCross(TrafficCar c, int turn, float toStopLine, int turnSlot)
    {
        var net = Network!;
        int junction = net.LaneJunction(turn);
        if (Signals is not null && junction >= 0)
        {
            var state = Signals.StateAt(junction, net.NodeHeading(net.LaneFrom(turn)));
            if (state == SignalState.Red) return false;
            // On amber only a vehicle that could no longer stop goes on.
            if (state == SignalState.Amber && toStopLine - c.Length / 2f > c.Speed * c.Speed / (2f * 6f) + 1f) return false;
        }
        int exit = c.Route[turnSlot + 1];
        float free = net.LaneLength(exit);
        float queued = 0f;
        for (int k = 0; k < cars.Count; k++)
        {
            var o = cars[k];
            if (o == c || !o.OnStreet) continue;
            if (o.ReservedTurn >= 0 && o.ReservedTurn != turn && net.Conflicts(turn, o.ReservedTurn)) return false;
            if (o.Route[0] == exit) { free = MathF.Min(free, o.Distance - o.Length / 2f); continue; }
            // Ahead of it into the same lane: on a turn there, or about to take one.
            bool intoExit = (o.ReservedTurn >= 0 && net.LaneTo(o.ReservedTurn) == net.LaneFrom(exit))
                || (net.IsTurn(o.Route[0]) && net.LaneTo(o.Route[0]) == net.LaneFrom(exit));
            if (intoExit) queued += o.Length + MinGap;
        }
        // Never enter a crossing without room to leave it.
        return free - queued >= c.Length + MinGap;
    }

    /// <summary>Top speed that still stops short of the player's vehicle if it stands on the lanes ahead.</summary>
    private float PlayerLimit(TrafficCar c, float routeLength, out float blockAt)
    {
        blockAt = float.MaxValue;
        // Its place on the lane (a vehicle being placed is not there yet; a shoved one is off it).
        var pos = PointAlong(c, 0f, out _);
        if (DistanceXZ(pos, playerPosition) > PlayerProbeRange + 8f) return float.MaxValue;
        var f = playerForward;
        var r = playerRight;
        var half = PlayerHalfSize;
        float range = MathF.Min(PlayerProbeRange, routeLength);
        for (float a = 0f; a <= range; a += PlayerProbeStep)
        {
            var q = PointAlong(c, a, out var dir);
            // Steering round, it will be aside there (on the lane it is on).
            if ((c.Aside > 0f || c.AsideTarget > 0f) && c.Distance + a <= Network!.LaneLength(c.Route[0]))
            {
                float aside = c.Aside < c.AsideTarget ? MathF.Min(c.AsideTarget, c.Aside + AsideSlope * a) : MathF.Max(c.AsideTarget, c.Aside - AsideSlope * a);
                q += RightOf(dir) * aside;
            }
            var d = q - playerPosition;
            // The vehicle's footprint there, as the player's sides see it.
            float fr = MathF.Abs(dir.X * r.X + dir.Z * r.Z), ff = MathF.Abs(dir.X * f.X + dir.Z * f.Z);
            float reachX = half.X + (fr * c.Length + ff * c.Width) / 2f + 0.4f;
            float reachZ = half.Z + (ff * c.Length + fr * c.Width) / 2f + 0.4f;
            if (MathF.Abs(d.X * r.X + d.Z * r.Z) < reachX && MathF.Abs(d.X * f.X + d.Z * f.Z) < reachZ)
            {
                blockAt = a;
                return StopWithin(a - PlayerProbeStep - PlayerStandOff);
            }
        }
        return float.MaxValue;
    }

    /// <summary>Whether the vehicle's footprint and the player's, each grown by <paramref name="margin"/>, overlap.</summary>
    private bool TouchesPlayer(TrafficCar c, float margin)
    {
        var p = c.Transform.Position;
        if (DistanceXZ(p, playerPosition) > c.Length + 2f * PlayerHalfSize.Z + 2f * margin) return false;
        var cf = c.Transform.Forward;
        var a = Vector2.Normalize(new Vector2(cf.X, cf.Z));
        return FootprintsOverlap(new Vector2(p.X, p.Z), a, new Vector2(c.Width / 2f + margin, c.Length / 2f + margin),
            new Vector2(playerPosition.X, playerPosition.Z), new Vector2(playerForward.X, playerForward.Z),
            new Vector2(PlayerHalfSize.X + margin, PlayerHalfSize.Z + margin));
    }

    /// <summary>Whether two rectangles on the ground overlap (centre, forward axis, half width and half length).</summary>
    internal static bool FootprintsOverlap(Vector2 ca, Vector2 fa, Vector2 ha, Vector2 cb, Vector2 fb, Vector2 hb)
    {
        var ra = new Vector2(fa.Y, -fa.X);
        var rb = new Vector2(fb.Y, -fb.X);
        var d = cb - ca;
        foreach (var axis in (ReadOnlySpan<Vector2>)[fa, ra, fb, rb])
        {
            float ea = ha.X * MathF.Abs(Vector2.Dot(ra, axis)) + ha.Y * MathF.Abs(Vector2.Dot(fa, axis));
            float eb = hb.X * MathF.Abs(Vector2.Dot(rb, axis)) + hb.Y * MathF.Abs(Vector2.Dot(fb, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ea + eb) return false;
        }
        return true;
    }

    /// <summary>The point <paramref name="ahead"/> metres further along the vehicle's planned lanes, and the way it drives there.</summary>
    private Vector3 PointAlong(TrafficCar c, float ahead, out Vector3 direction)
    {
        var net = Network!;
        float s = c.Distance + ahead;
        for (int i = 0; i < 4; i++)
        {
            float len = net.LaneLength(c.Route[i]);
            if (s <= len || i == 3) return net.PointAt(c.Route[i], s, out direction);
            s -= len;
        }
        direction = c.Transform.Forward;
        return c.Transform.Position;
    }

    private void TakePlayerPose()
    {
        var t = player!.Transform;
        var f = t.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            playerForward = Vector3.Normalize(flat);
            // Right of forward in the left-handed world (X right, Z forward).
            playerRight = new Vector3(playerForward.Z, 0f, -playerForward.X);
        }
        playerPosition = t.Position + playerForward * PlayerCentreAhead;
    }

    /// <summary>
    /// Whether a vehicle placed at <paramref name="position"/> would be in the player's way: near
    /// the player's vehicle, in the band of its lane ahead of or behind it, or with the player's
    /// vehicle on its own way ahead.
    /// </summary>
    private bool InPlayersWay(TrafficCar c, Vector3 position)
    {
        if (player is null) return false;
        float dx = position.X - playerPosition.X, dz = position.Z - playerPosition.Z;
        if (dx * dx + dz * dz < SpawnClearance * SpawnClearance) return true;
        float along = dx * playerForward.X + dz * playerForward.Z;
        float across = dx * playerRight.X + dz * playerRight.Z;
        if (MathF.Abs(across) < PathHalfWidth && along > -PathBehind && along < PathAhead) return true;
        PlayerLimit(c, float.MaxValue, out float blockAt);
        return blockAt < float.MaxValue;
    }

    private static float Follow(float gap, float leaderSpeed)
    {
        float excess = gap - MinGap;
        if (excess <= 0f) return 0f;
        return MathF.Min(MathF.Sqrt(leaderSpeed * leaderSpeed + 2f * Braking * excess), leaderSpeed + excess / 1.2f);
    }

    private static float StopWithin(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * Braking * distance);

    private static float CruiseOf(TrafficCar c) => c.Shape switch
    {
        VehicleShape.Angkot => 10f,
        VehicleShape.Pickup => 11f,
        VehicleShape.Minivan => 11.5f,
        _ => 12.5f,
    };

    private int ChooseNext(int node)
    {
        var net = Network!;
        int n = net.OutCount(node);
        if (n == 0) return -1;
        if (n == 1) return net.OutLane(node, 0);
        // Straight on twice as often as each turn.
        var heading = net.NodeHeading(node);
        float total = 0f;
        for (int i = 0; i < n; i++) total += Weight(net, heading, net.OutLane(node, i));
        float pick = (float)random.NextDouble() * total;
        for (int i = 0; i < n; i++)
        {
            int lane = net.OutLane(node, i);
            pick -= Weight(net, heading, lane);
            if (pick <= 0f) return lane;
        }
        return net.OutLane(node, n - 1);
    }

    private static float Weight(TrafficNetwork net, Vector3 heading, int lane) =>
        Vector3.Dot(heading, net.NodeHeading(net.LaneTo(lane))) > 0.9f ? 2f : 1f;

    /// <summary>
    /// Its place on its lane (aside of it while steering round) and the lane's heading there;
    /// through a turn the heading is taken over a metre either side, so it turns smoothly rather
    /// than in steps of the curve's segments.
    /// </summary>
    private Vector3 PlaceOnLane(TrafficCar c, out Vector3 direction)
    {
        var net = Network!;
        int lane = c.Route[0];
        var at = net.PointAt(lane, c.Distance, out direction);
        if (net.IsTurn(lane))
        {
            var ahead = net.PointAt(lane, c.Distance + 1f, out _) - net.PointAt(lane, c.Distance - 1f, out _);
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 1e-6f) direction = Vector3.Normalize(ahead);
        }
        if (c.Aside != 0f) at += RightOf(direction) * c.Aside;
        return at;
    }

    private void Pose(TrafficCar c, out Vector3 position, out Quaternion rotation)
    {
        position = PlaceOnLane(c, out var dir);
        float yaw = MathF.Atan2(dir.X, dir.Z);
        if (c.Aside != 0f || c.AsideRate != 0f)
        {
            // Turned towards where it moves while it goes aside or back.
            if (MathF.Abs(c.Speed) > 0.1f) yaw += MathF.Atan2(c.AsideRate, MathF.Abs(c.Speed)) * MathF.Sign(c.Speed);
        }
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>Right of a heading in the left-handed world (X right, Z forward), on the ground.</summary>
    private static Vector3 RightOf(Vector3 dir) => Vector3.Normalize(new Vector3(dir.Z, 0f, -dir.X));

    /// <summary>
    /// Plans a pass round the player's vehicle standing in its way: the least offset to its right
    /// (up to <see cref="SteerRoundRoom"/>) along which it clears the player's vehicle, the pass
    /// ending on the lane it is on, and nobody oncoming on that side ahead.
    /// </summary>
    private bool PlanPass(TrafficCar c)
    {
        // Only round a vehicle that stands: one that moves may move into the way round it.
        if (SteerRoundRoom <= 0f || player is null || playerSpeed > 0.3f) return false;
        var net = Network!;
        int lane = c.Route[0];
        if (net.IsTurn(lane)) return false;
        var at = net.PointAt(lane, c.Distance, out var dir);
        var right = RightOf(dir);
        var toPlayer = playerPosition - at;
        float truckAlong = toPlayer.X * dir.X + toPlayer.Z * dir.Z;
        if (truckAlong <= 0f) return false;
        float passEnd = c.Distance + truckAlong + PlayerHalfSize.Z + c.Length / 2f + 2f;
        // The pass ends well before the lane does: whoever turns into the oncoming lane at the
        // junction ahead has room to see it and stop.
        if (passEnd + PassLaneMargin > net.LaneLength(lane)) return false;
        for (float aside = 1f; aside <= SteerRoundRoom + 1e-3f; aside += 0.5f)
        {
            if (!PassClearsPlayer(c, lane, aside, passEnd)) continue;
            // Nobody oncoming (or standing) on that side between here and well past the end.
            for (int k = 0; k < cars.Count; k++)
            {
                var o = cars[k];
                if (o == c || !o.OnStreet || o.Route[0] == lane) continue;
                var d = o.Transform.Position - at;
                float along = d.X * dir.X + d.Z * dir.Z, across = d.X * right.X + d.Z * right.Z;
                if (along > -c.Length - o.Length && along < passEnd - c.Distance + OncomingClear
                    && MathF.Abs(across - aside) < (c.Width + o.Width) / 2f + 0.6f)
                    return false;
            }
            c.AsideTarget = aside;
            c.PassEnd = passEnd;
            c.Yield = TrafficYield.SteeringRound;
            SteeredRound++;
            return true;
        }
        return false;
    }

    /// <summary>Whether driving its lane <paramref name="aside"/> metres to the right (reached at the pass's slope) clears the player's vehicle up to <paramref name="passEnd"/>.</summary>
    private bool PassClearsPlayer(TrafficCar c, int lane, float aside, float passEnd)
    {
        var net = Network!;
        var f = playerForward;
        var r = playerRight;
        var half = PlayerHalfSize;
        for (float a = 0f; c.Distance + a <= passEnd; a += 0.5f)
        {
            var q = net.PointAt(lane, c.Distance + a, out var dir);
            q += RightOf(dir) * MathF.Min(aside, c.Aside + AsideSlope * a);
            var d = q - playerPosition;
            float fr = MathF.Abs(dir.X * r.X + dir.Z * r.Z), ff = MathF.Abs(dir.X * f.X + dir.Z * f.Z);
            float reachX = half.X + (fr * c.Length + ff * c.Width) / 2f + 0.4f;
            float reachZ = half.Z + (ff * c.Length + fr * c.Width) / 2f + 0.4f;
            if (MathF.Abs(d.X * r.X + d.Z * r.Z) < reachX && MathF.Abs(d.X * f.X + d.Z * f.Z) < reachZ) return false;
        }
        return true;
    }

    /// <summary>Top speed that stops short of <paramref name="other"/>, steering round out of another lane, if it stands in this vehicle's way.</summary>
    private static float GiveWayTo(TrafficCar c, TrafficCar other)
    {
        var p = c.Transform.Position;
        var f = c.Transform.Forward;
        var d = other.Transform.Position - p;
        float along = d.X * f.X + d.Z * f.Z;
        if (along <= 0f || along > LookAhead) return float.MaxValue;
        float across = MathF.Abs(d.X * f.Z - d.Z * f.X);
        if (across > (c.Width + other.Width) / 2f + 0.4f) return float.MaxValue;
        return Follow(along - (c.Length + other.Length) / 2f, 0f);
    }

    // ---- placing and taking off ----

    private bool TryPlace(TrafficCar c, float minRadius, float maxRadius, bool requireHidden)
    {
        var net = Network!;
        var lanes = net.RoadLanes;
        if (lanes.Length == 0) return false;
        int lane = lanes[random.Next(lanes.Length)];
        float len = net.LaneLength(lane);
        if (len < 2f * c.Length + 4f) return false;
        float s = c.Length + 2f + (float)random.NextDouble() * (len - 2f * c.Length - 4f);
        var pos = net.PointAt(lane, s, out var dir);
        if (player is not null)
        {
            float d = DistanceXZ(pos, playerPosition);
            if (d < minRadius || d > maxRadius) return false;
        }
        if (requireHidden && InView(pos)) return false;
        for (int k = 0; k < cars.Count; k++)
        {
            var o = cars[k];
            if (o == c || !o.OnStreet) continue;
            if (DistanceXZ(o.Transform.Position, pos) < 14f) return false;
        }
        c.Route[0] = lane;
        for (int i = 1; i < 4; i++)
        {
            c.Route[i] = ChooseNext(net.LaneTo(c.Route[i - 1]));
            if (c.Route[i] < 0) return false;
        }
        c.Distance = s;
        if (InPlayersWay(c, pos)) return false;
        c.Speed = CruiseOf(c) * 0.5f;
        c.StoppedTime = 0f;
        c.HeldTime = 0f;
        c.Yield = TrafficYield.None;
        c.Shoved = false;
        c.Aside = c.AsideTarget = c.AsideRate = 0f;
        c.ReservedTurn = -1;
        c.Crossings = 0;
        c.OnStreet = true;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        c.Body.IsKinematic = true;
        c.Transform.SetPositionAndRotation(pos, rot);
        c.BodyRenderer.SharedMaterial = c.Paint;
        c.BodyRenderer.Enabled = true;
        c.HeadLamps.Enabled = true;
        c.TailLamps.Enabled = true;
        HeadGlow(c);
        c.Body.Position = pos;
        c.Body.Rotation = rot;
        ActiveCount++;
        return true;
    }

    private void TakeOff(TrafficCar c)
    {
        if (!c.OnStreet) return;
        c.OnStreet = false;
        c.ReservedTurn = -1;
        c.Speed = 0f;
        c.HeldTime = 0f;
        c.Shoved = false;
        c.Yield = TrafficYield.None;
        c.Aside = c.AsideTarget = c.AsideRate = 0f;
        c.Body.IsKinematic = true;
        ActiveCount--;
        // Parked out of the way below the world until it is placed again.
        var away = new Vector3(0f, -500f - 10f * cars.IndexOf(c), 0f);
        c.Transform.Position = away;
        c.Body.Position = away;
    }

    /// <summary>Whether a point is in the main camera's view (within its far clip and field of view).</summary>
    private static bool InView(Vector3 p)
    {
        var cam = Camera.Main;
        if (cam is null) return false;
        var t = cam.Transform;
        var to = p - t.Position;
        float d = to.Length();
        if (d > cam.FarClipPlane + 10f) return false;
        if (d < 25f) return true;
        float cos = Vector3.Dot(to / d, t.Forward);
        return cos > MathF.Cos(MathF.Min(85f, cam.FieldOfView) * MathUtil.Deg2Rad);
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- the vehicles' objects ----

    private void EnsureAssets()
    {
        if (models.Count > 0) return;
        foreach (var shape in Enum.GetValues<VehicleShape>()) models.Add(TrafficModels.Build(shape));
        headLamps = new Material("TrafficHeadLamps") { Color = new Color(0.85f, 0.85f, 0.8f), EmissionColor = new Color(1f, 0.95f, 0.8f) };
        tailLamps = new Material("TrafficTailLamps") { Color = new Color(0.45f, 0.04f, 0.04f), EmissionColor = new Color(1f, 0.08f, 0.05f) };
    }

    private TrafficCar CreateCar(VehicleShape shape, int index)
    {
        var model = models[(int)shape];
        var go = new GameObject($"Traffic_{index}_{shape}") { Tag = "Traffic" };
        go.Transform.SetParent(Transform, false);
        go.Transform.Position = new Vector3(0f, -500f - 10f * index, 0f);
        var car = go.AddComponent<TrafficCar>();
        car.Shape = shape;
        car.Length = model.Length;
        car.Width = model.Width;
        car.Route[0] = car.Route[1] = car.Route[2] = car.Route[3] = 0;

        var palette = shape == VehicleShape.Angkot ? TrafficModels.AngkotPaints : TrafficModels.Paints;
        int paint = random.Next(palette.Length);
        int key = ((int)shape << 8) | paint;
        if (!paints.TryGetValue(key, out var mat))
            paints[key] = mat = new Material($"TrafficPaint_{shape}_{paint}") { Color = palette[paint], Smoothness = 0.5f };
        var body = go.AddComponent<MeshRenderer>();
        body.Mesh = model.Body;
        body.SharedMaterial = mat;
        car.BodyRenderer = body;
        car.Paint = mat;
        // Its own see-through copy of the paint, worn only while it fades out.
        car.FadePaint = new Material(mat) { Transparent = true };
        car.HeadLamps = Lamp(go, "HeadLamps", model.HeadLamps, headLamps);
        car.TailLamps = Lamp(go, "TailLamps", model.TailLamps, tailLamps);
        var lamps = model.HeadLamps.Bounds;
        if (lamps.Size != Vector3.Zero)
        {
            float x = lamps.Size.X * 0.5f - MathF.Min(0.12f, lamps.Size.X * 0.1f);
            var front = new Vector3(lamps.Center.X, lamps.Center.Y, lamps.Max.Z + 0.05f);
            car.HeadGlowLeft = HeadGlowAt(go, front - new Vector3(x, 0f, 0f));
            car.HeadGlowRight = HeadGlowAt(go, front + new Vector3(x, 0f, 0f));
        }
        // Its soft shadow on the road.
        var shadow = go.AddComponent<ContactShadow>();
        shadow.Size = new Vector2(model.Width + 0.4f, model.Length + 0.5f);
        shadow.Darkness = 0.55f;

        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(model.Width, model.Height - 0.25f, model.Length);
        box.Center = new Vector3(0f, 0.25f + (model.Height - 0.25f) / 2f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        car.Body = rb;
        return car;
    }

    private static MeshRenderer Lamp(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        return r;
    }
}
