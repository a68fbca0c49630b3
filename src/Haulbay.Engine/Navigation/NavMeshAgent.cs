using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// Walks its object along the shortest route over a <see cref="NavGraph"/> to a destination, in
/// game time, speeding up with <see cref="Acceleration"/> to <see cref="Speed"/> and slowing down so
/// that it comes to rest <see cref="StoppingDistance"/> before the end. Setting
/// <see cref="Destination"/> plans a new route from where the object stands now. Disabled, it keeps
/// its route but does not move. Moving does not allocate.
/// </summary>
public sealed class NavMeshAgent : Component
{
    // Room for a route across a city from the start: planning again never grows it.
    private readonly List<Vector3> corners = new(512);
    private NavPathfinder? ownFinder;
    private NavGraph? graph;
    private int nextCorner;
    private float currentSpeed;
    private Vector3 velocity;
    private Vector3 destination;
    private bool hasDestination;

    /// <summary>Top speed in m/s.</summary>
    public float Speed { get; set; } = 10f;

    /// <summary>How fast it gains and sheds speed, in m/s².</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>It stops this far before the destination, in metres.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Turns the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Its own walkable graph; unset, it uses the one of <see cref="NavigationSystem.Graph"/>.</summary>
    public NavGraph? Graph
    {
        get => graph ?? NavigationSystem.Current?.Graph;
        set { graph = value; ownFinder = value is null ? null : new NavPathfinder(value); }
    }

    /// <summary>The last destination given; setting it plans a route from the current position.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>World velocity in m/s. Setting it sets the current speed (along the route) to its length: zero stops it, and it speeds up again.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            currentSpeed = MathF.Min(value.Length(), Speed);
            if (!float.IsFinite(currentSpeed)) currentSpeed = 0f;
            velocity = Vector3.Zero;
        }
    }

    /// <summary>Whether a route is planned (and not walked to its end).</summary>
    public bool HasPath => corners.Count > 0 && !HasArrived;

    /// <summary>Whether the agent has come to rest at the end of its route.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>The planned route's corners, from where it was planned to the destination.</summary>
    public IReadOnlyList<Vector3> Path => corners;

    /// <summary>Index into <see cref="Path"/> of the corner it walks towards.</summary>
    public int NextCorner => nextCorner;

    /// <summary>Distance still to walk along the route, in metres (0 without a route).</summary>
    public float RemainingDistance
    {
        get
        {
            if (corners.Count == 0 || nextCorner >= corners.Count) return 0f;
            float d = Vector3.Distance(Transform.Position, corners[nextCorner]);
            for (int i = nextCorner; i + 1 < corners.Count; i++) d += Vector3.Distance(corners[i], corners[i + 1]);
            return d;
        }
    }

    /// <summary>Plans a route from the current position to <paramref name="target"/>; false (and no route) when none exists.</summary>
    public bool SetDestination(Vector3 target) => SetDestination(target, Vector3.Zero);

    /// <summary>
    /// Plans a route from the current position to <paramref name="target"/> for a vehicle facing
    /// <paramref name="heading"/> there (zero: unknown), joining the lane it stands in ahead of it
    /// (see <see cref="NavPathfinder"/>); false (and no route) when none exists.
    /// </summary>
    public bool SetDestination(Vector3 target, Vector3 heading)
    {
        destination = target;
        hasDestination = true;
        HasArrived = false;
        nextCorner = 0;
        var finder = ownFinder ?? (graph is null ? NavigationSystem.Current?.Pathfinder : null);
        if (finder is null || !finder.FindPath(Transform.Position, heading, target, corners))
        {
            corners.Clear();
            return false;
        }
        // The first corner is where it stands.
        nextCorner = corners.Count > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Drops the route; the agent stands where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        hasDestination = false;
        HasArrived = false;
    }

    protected internal override void OnEnable() => NavigationSystem.Current?.Add(this);

    protected internal override void OnDisable()
    {
        NavigationSystem.Current?.Remove(this);
        velocity = Vector3.Zero;
    }

    internal void Step(float dt)
    {
        if (!hasDestination || corners.Count == 0 || HasArrived || nextCorner >= corners.Count)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }
        var pos = Transform.Position;
        float remaining = RemainingDistance - StoppingDistance;
        if (remaining <= 1e-3f)
        {
            Arrive();
            return;
        }
        // Speed up, but never faster than it can still stop before the end.
        float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * remaining);
        currentSpeed = MathF.Min(MathF.Min(currentSpeed + Acceleration * dt, Speed), MathF.Max(brake, 0.5f));
        float travel = MathF.Min(currentSpeed * dt, remaining);
        var start = pos;
        while (travel > 0f && nextCorner < corners.Count)
        {
            var target = corners[nextCorner];
            float d = Vector3.Distance(pos, target);
            if (d <= travel)
            {
                pos = target;
                travel -= d;
                nextCorner++;
            }
            else
            {
                pos += (target - pos) * (travel / d);
                travel = 0f;
            }
        }
        velocity = (pos - start) / dt;
        Transform.Position = pos;
        if (UpdateRotation)
        {
            var flat = new Vector3(velocity.X, 0f, velocity.Z);
            if (flat.LengthSquared() > 1e-6f) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        }
        if (RemainingDistance - StoppingDistance <= 1e-3f) Arrive();
    }

    private void Arrive()
    {
        HasArrived = true;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }
}
