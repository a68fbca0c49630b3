using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Traffic;

/// <summary>
/// The traffic package's component: fills the streets around the player with cars and vans that
/// drive their lanes of a <see cref="TrafficNetwork"/>, keep their distance from the vehicle
/// ahead and from the player, wait at red lights, take turns at other crossings and never
/// enter a crossing they cannot leave. Cars are kinematic bodies with box colliders, so the
/// player can bump into them. Vehicles too far from the player are taken off the streets and
/// placed again out of the player's view, so the count holds. All lights switch as one.
/// Steady driving does not allocate.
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

    private readonly List<TrafficCar> cars = [];
    private readonly List<VehicleModel> models = [];
    private readonly Dictionary<int, Material> paints = [];
    private Material headLamps = null!, tailLamps = null!;
    private Random random = new(1);
    private GameObject? player;
    private Vector3 playerPosition;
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

    /// <summary>Half extents of the player's vehicle (across, up, along), metres.</summary>
    public Vector3 PlayerHalfSize { get; set; } = new(1.15f, 1f, 2.9f);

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
        playerPosition = playerObject.Transform.Position;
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
    }

    protected override void Update()
    {
        if (!started || Network is null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (player is { IsDestroyed: false }) playerPosition = player.Transform.Position;
        else player = null;

        for (int i = 0; i < cars.Count; i++)
            if (cars[i].OnStreet) Drive(cars[i], dt);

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
        var net = Network!;
        var route = c.Route;
        float s = c.Distance;
        float d1 = net.LaneLength(route[0]) - s;
        float d2 = d1 + net.LaneLength(route[1]);
        float d3 = d2 + net.LaneLength(route[2]);
        float limit = MathF.Min(net.LaneSpeed(route[0]), CruiseOf(c));

        // The junction ahead: the first turn after the lane it is on.
        int turnSlot = net.IsTurn(route[1]) ? 1 : net.IsTurn(route[2]) ? 2 : -1;
        int turn = turnSlot > 0 ? route[turnSlot] : -1;
        float toStopLine = turnSlot == 1 ? d1 : turnSlot == 2 ? d2 : float.MaxValue;
        int junction = turn >= 0 ? net.LaneJunction(turn) : -1;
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
            else continue;
            if (along > LookAhead + d1) continue;
            float gap = along - (c.Length + o.Length) / 2f;
            limit = MathF.Min(limit, Follow(gap, o.Speed));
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

        if (player is not null) limit = MathF.Min(limit, PlayerLimit(c, d3));

        float v = MathF.Min(c.Speed + Acceleration * dt, MathF.Max(0f, limit));
        c.Speed = v;
        c.StoppedTime = v < 0.2f ? c.StoppedTime + dt : 0f;
        s += v * dt;
        while (s > net.LaneLength(route[0]))
        {
            s -= net.LaneLength(route[0]);
            if (net.IsTurn(route[0]))
            {
                if (c.ReservedTurn == route[0]) c.ReservedTurn = -1;
                c.Crossings++;
            }
            route[0] = route[1]; route[1] = route[2]; route[2] = route[3];
            route[3] = ChooseNext(net.LaneTo(route[2]));
            if (route[3] < 0) { TakeOff(c); return; }
        }
        c.Distance = s;
        Pose(c, out var pos, out var rot);
        c.Transform.SetPositionAndRotation(pos, rot);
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
    private float PlayerLimit(TrafficCar c, float routeLength)
    {
        var pos = c.Transform.Position;
        if (DistanceXZ(pos, playerPosition) > PlayerProbeRange + 8f) return float.MaxValue;
        var t = player!.Transform;
        var fwd = t.Forward; var right = t.Right;
        var f = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var r = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
        var half = PlayerHalfSize;
        float reachX = half.X + c.Width / 2f + 0.4f, reachZ = half.Z + c.Length / 2f + 0.4f;
        float range = MathF.Min(PlayerProbeRange, routeLength);
        for (float a = 0f; a <= range; a += PlayerProbeStep)
        {
            var q = PointAlong(c, a);
            var d = q - playerPosition;
            if (MathF.Abs(Vector3.Dot(d, r)) < reachX && MathF.Abs(Vector3.Dot(d, f)) < reachZ)
                return StopWithin(a - PlayerProbeStep);
        }
        return float.MaxValue;
    }

    /// <summary>The point <paramref name="ahead"/> metres further along the vehicle's planned lanes.</summary>
    private Vector3 PointAlong(TrafficCar c, float ahead)
    {
        var net = Network!;
        float s = c.Distance + ahead;
        for (int i = 0; i < 4; i++)
        {
            float len = net.LaneLength(c.Route[i]);
            if (s <= len || i == 3) return net.PointAt(c.Route[i], s, out _);
            s -= len;
        }
        return c.Transform.Position;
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

    private void Pose(TrafficCar c, out Vector3 position, out Quaternion rotation)
    {
        position = Network!.PointAt(c.Route[0], c.Distance, out var dir);
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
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
        c.Speed = CruiseOf(c) * 0.5f;
        c.StoppedTime = 0f;
        c.ReservedTurn = -1;
        c.Crossings = 0;
        c.OnStreet = true;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        c.Transform.SetPositionAndRotation(pos, rot);
        c.BodyRenderer.Enabled = true;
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
        Lamp(go, "HeadLamps", model.HeadLamps, headLamps);
        Lamp(go, "TailLamps", model.TailLamps, tailLamps);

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

    private static void Lamp(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
    }
}
