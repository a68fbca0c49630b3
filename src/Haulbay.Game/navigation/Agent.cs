using System.Numerics;
using System.Runtime.InteropServices;
using Haulbay.Engine;

/// <summary>
/// The invisible route agent: a navigation agent walks from the truck to the target over the
/// city's lanes, and its trail, a point every half second, is the route line. Every
/// <see cref="refreshNavInterval"/> seconds, while it is still far from the target, the trail
/// starts again from the truck. The route ends at a trigger tagged "EndOfLine".
/// </summary>
public class Agent : Component
{
    /// <summary>Tag of the trigger volume where a route ends.</summary>
    public const string EndOfLineTag = "EndOfLine";

    /// <summary>Within this distance of its destination the trail is no longer restarted.</summary>
    public const float RestartDistance = 40f;

    /// <summary>How often the trail is restarted from the truck, in seconds.</summary>
    public float refreshNavInterval = 15f;

    /// <summary>How often a trail point is added, in seconds.</summary>
    public float autoDrawInterval = 0.5f;

    /// <summary>The walker on the same object; disabled when the component is created.</summary>
    public NavMeshAgent? navAgent;

    /// <summary>The route line; its points are the trail.</summary>
    public LineRenderer? line;

    /// <summary>Index of the next point to write.</summary>
    public int currentLineIndex;

    /// <summary>Time since the last trail point; −1 after a stop.</summary>
    public float autoDrawCounter;

    /// <summary>Time since the last restart check.</summary>
    public float refreshNavCounter;

    /// <summary>The destination last given.</summary>
    public Vector3 currentTarget;

    /// <summary>
    /// Height of the trail points above the ground: the ribbon lies just over the asphalt, below
    /// the follow camera so it reads as a band along the road and not edge-on, and the first
    /// point after a restart lies at the truck's own height.
    /// </summary>
    public float lineHeight = 0.35f;

    /// <summary>
    /// The whole planned route drawn on the minimap's layer, from where it was planned to the
    /// target: the trail on the road shows the way a little at a time, the map shows all of it.
    /// </summary>
    public LineRenderer? mapLine;

    /// <summary>Height of the minimap's route line, just above the map's flat plan.</summary>
    public float mapLineHeight = 1f;

    // Room for the longest trail and route of the city from the start, so tracing and
    // re-planning never grow a list while the truck drives (routes across the city have under
    // 200 corners; a trail restarts every 15 s).
    private const int TrailCapacity = 256;
    private const int RouteCapacity = 512;

    private readonly List<Vector3> points = new(TrailCapacity);
    private readonly List<Vector3> planned = new(RouteCapacity);
    private readonly List<Vector3> mapPoints = new(RouteCapacity);

    /// <summary>The trail as drawn.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>
    /// The route as planned, for anyone who follows it (the minimap draws it, a driver may steer
    /// along it): world positions in order from the truck, where the route was last planned from,
    /// to the target. In between they lie on the centre line of the lanes it drives (ground
    /// height), the first leg running ahead along the truck's own lane, the last pulling in from
    /// the near lane to the target. Replaced whenever the route is planned again (each new route,
    /// each restart of the trail from the truck, and whenever the truck has strayed more than
    /// <see cref="offRouteDistance"/> from it; see <see cref="PlannedRouteVersion"/>); empty when
    /// no route is planned or none was found. Read it again when the version changes.
    /// </summary>
    public IReadOnlyList<Vector3> PlannedRoute => planned;

    /// <summary>Goes up by one each time <see cref="PlannedRoute"/> is replaced or emptied.</summary>
    public int PlannedRouteVersion { get; private set; }

    protected override void Awake()
    {
        navAgent ??= GetComponent<NavMeshAgent>();
        if (navAgent is not null) navAgent.Enabled = false;
    }

    /// <summary>Stops the walker, puts the agent at <paramref name="initialPos"/> and empties the line.</summary>
    public void Init(Vector3 initialPos)
    {
        DisableAgent();
        Transform.Position = initialPos;
        currentLineIndex = 0;
        points.Clear();
        line?.Clear();
        ClearPlan();
    }

    public void StopAgent() => DisableAgent();

    public void EnableAgent()
    {
        if (navAgent is not null) navAgent.Enabled = true;
    }

    public void DisableAgent()
    {
        if (navAgent is not null) navAgent.Enabled = false;
    }

    /// <summary>
    /// Sends the walker to <paramref name="pos"/>: it plans its route and starts walking. Standing
    /// where the truck stands, the route starts along the truck's lane in its heading.
    /// </summary>
    public void SetDest(Vector3 pos) => SetDest(pos, TruckHeadingAt(Transform.Position));

    /// <summary>
    /// Sends the walker to <paramref name="pos"/> for a truck facing <paramref name="heading"/>
    /// where the agent stands (zero: heading unknown): the route joins the lane ahead of it.
    /// </summary>
    public void SetDest(Vector3 pos, Vector3 heading)
    {
        currentTarget = pos;
        if (navAgent is null) return;
        navAgent.SetDestination(pos, heading);
        PublishPlan();
    }

    /// <summary>The truck's forward vector when it stands within a few metres of <paramref name="at"/>, else zero.</summary>
    private static Vector3 TruckHeadingAt(Vector3 at)
    {
        var player = Pool.LivePlayer;
        if (player is null) return Vector3.Zero;
        var truck = player.Transform;
        var d = truck.Position - at;
        return d.X * d.X + d.Z * d.Z <= 3f * 3f ? truck.Forward : Vector3.Zero;
    }

    // The walker's new route becomes the planned route and the minimap's line.
    private void PublishPlan()
    {
        planned.Clear();
        if (navAgent is not null)
        {
            var path = navAgent.Path;
            for (int i = 0; i < path.Count; i++) planned.Add(path[i]);
        }
        offRouteCounter = 0f;
        PublishMap();
    }

    // The planned route as it stands becomes the minimap's line.
    private void PublishMap()
    {
        mapPoints.Clear();
        for (int i = 0; i < planned.Count; i++) mapPoints.Add(planned[i] with { Y = mapLineHeight });
        PlannedRouteVersion++;
        mapLine?.SetPositions(CollectionsMarshal.AsSpan(mapPoints));
    }

    // The planned route follows the truck when it leaves it, also after the trail has reached
    // the target (the trail stays as drawn; the map and the route a driver follows do not).
    private void CheckOffRoute(float dt)
    {
        if (planned.Count < 2 || dt <= 0f) return;
        offRouteCounter += dt;
        if (offRouteCounter < offRouteInterval) return;
        offRouteCounter = 0f;
        var player = Pool.LivePlayer;
        if (player is null) return;
        var truck = player.Transform.Position;
        if (DistanceToPlan(truck) <= offRouteDistance) return;
        var graph = navAgent?.Graph;
        if (graph is null) return;
        if (!ReferenceEquals(plannerGraph, graph))
        {
            plannerGraph = graph;
            planner = new NavPathfinder(graph);
        }
        // A route from here is kept only when one exists: a truck off the map keeps the old one.
        if (!planner!.FindPath(truck, player.Transform.Forward, currentTarget, scratchPlan)) return;
        planned.Clear();
        planned.AddRange(scratchPlan);
        PublishMap();
    }

    private readonly List<Vector3> scratchPlan = new(RouteCapacity);

    /// <summary>
    /// How far is left to drive along <see cref="PlannedRoute"/> from the point of it nearest to
    /// <paramref name="position"/> to the target, in metres seen from above; −1 without a route.
    /// </summary>
    public float DistanceLeft(Vector3 position)
    {
        if (planned.Count == 0) return -1f;
        if (planned.Count == 1) return MathF.Sqrt(RoutePolyline.FlatDistanceSquared(planned[0], position));
        int bestSegment = RoutePolyline.Nearest(planned, position, out float bestT, out _);
        float left = (1f - bestT) * MathF.Sqrt(RoutePolyline.FlatDistanceSquared(planned[bestSegment], planned[bestSegment + 1]));
        for (int i = bestSegment + 1; i + 1 < planned.Count; i++) left += MathF.Sqrt(RoutePolyline.FlatDistanceSquared(planned[i], planned[i + 1]));
        return left;
    }

    // The distance from a position to the planned route seen from above.
    private float DistanceToPlan(Vector3 p)
    {
        RoutePolyline.Nearest(planned, p, out _, out float d);
        return MathF.Sqrt(d);
    }

    private void ClearPlan()
    {
        if (planned.Count == 0 && mapPoints.Count == 0) return;
        planned.Clear();
        mapPoints.Clear();
        PlannedRouteVersion++;
        mapLine?.Clear();
    }

    private bool Walking => navAgent is { Enabled: true };

    /// <summary>
    /// A truck farther than this from the planned route, in metres, has left it (a wrong turn, a
    /// reset onto another street): the route is planned again from the truck. More than a lane or
    /// two, so pulling into a bay or swerving round a car is not leaving it, yet a missed turn is
    /// caught a few metres into the wrong street.
    /// </summary>
    public float offRouteDistance = 10f;

    /// <summary>How often the truck is checked against the planned route, in seconds.</summary>
    public float offRouteInterval = 1f;

    private float offRouteCounter;
    private NavPathfinder? planner;
    private NavGraph? plannerGraph;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        CheckOffRoute(dt);
        if (!Walking) return;
        autoDrawCounter += dt;
        if (autoDrawCounter >= autoDrawInterval)
        {
            autoDrawCounter = 0f;
            var p = Transform.Position;
            Draw(new Vector3(p.X, lineHeight, p.Z), false);
        }
        refreshNavCounter += dt;
        if (refreshNavCounter >= refreshNavInterval)
        {
            refreshNavCounter = 0f;
            RefreshNav();
        }
    }

    /// <summary>Adds a trail point; with <paramref name="stopAfterDraw"/> the walker loses its speed and the next point comes later.</summary>
    public void Draw(Vector3 pos, bool stopAfterDraw)
    {
        points.Add(pos);
        if (currentLineIndex >= 0 && currentLineIndex < points.Count) points[currentLineIndex] = pos;
        currentLineIndex++;
        line?.SetPositions(CollectionsMarshal.AsSpan(points));
        if (stopAfterDraw)
        {
            if (navAgent is not null) navAgent.Velocity = Vector3.Zero;
            autoDrawCounter = -1f;
        }
        else
        {
            autoDrawCounter = 0f;
        }
    }

    /// <summary>Starts the trail again from the truck while the agent is still far from its destination.</summary>
    private void RefreshNav()
    {
        if (navAgent is null) return;
        if (Vector3.Distance(Transform.Position, navAgent.Destination) <= RestartDistance) return;
        var player = Pool.LivePlayer;
        if (player is null) return;
        var truck = player.Transform.Position;
        Transform.Position = truck;
        points.Clear();
        points.Add(truck);
        currentLineIndex = 1;
        line?.SetPositions(CollectionsMarshal.AsSpan(points));
        // From where the truck is, along its lane the way it faces.
        navAgent.SetDestination(currentTarget, player.Transform.Forward);
        PublishPlan();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only trigger volumes count, and only while a route is traced: after a reset or at the
        // end of a route nothing may add to the line. The truck's own volumes (its load area)
        // are where the agent starts each restart, not places on the way.
        if (!other.IsTrigger || !Walking || IsOnPlayerTruck(other)) return;
        var at = other.Transform.Position;
        var point = new Vector3(at.X, lineHeight, at.Z);
        if (other.GameObject.CompareTag(EndOfLineTag))
        {
            Draw(point, true);
            DisableAgent();
            return;
        }
        Clog.Log("GOT!");
        Draw(point, true);
    }

    private static bool IsOnPlayerTruck(Collider other)
    {
        var player = Pool.LivePlayer;
        if (player is null) return false;
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.GameObject == player.GameObject) return true;
        return false;
    }
}
