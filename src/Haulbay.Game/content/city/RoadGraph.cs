using System.Numerics;

namespace Haulbay.Game.Content.City;

/// <summary>What a road graph node marks on its lane.</summary>
public enum RoadNodeKind
{
    /// <summary>The stop line where a lane enters a junction.</summary>
    JunctionEntry,

    /// <summary>Where a lane leaves a junction.</summary>
    JunctionExit,

    /// <summary>The middle of a block, where the loading bays are.</summary>
    MidBlock,
}

/// <summary>What a road graph edge follows.</summary>
public enum RoadEdgeKind
{
    /// <summary>Along a lane between two junctions (through the mid-block node).</summary>
    Lane,

    /// <summary>Across a junction from an entry to an exit: straight on, left or right.</summary>
    Turn,
}

/// <summary>
/// A point on the centre of a lane, with the heading of its traffic. <c>Junction</c> is the index
/// into <see cref="RoadGraph.Junctions"/> for entry and exit nodes, −1 for mid-block nodes.
/// </summary>
public readonly record struct RoadNode(int Id, Vector3 Position, Vector3 Heading, RoadNodeKind Kind, int Junction);

/// <summary>A directed piece of lane from one node to another.</summary>
public readonly record struct RoadEdge(int From, int To, float Length, RoadEdgeKind Kind);

/// <summary>
/// The city's lanes as a directed graph for route guidance and traffic. Every road is two-way
/// with one lane each way, traffic keeping left. Each junction has an entry node at the stop
/// line of every approach and an exit node on every departing lane; entries connect to the exits
/// straight on, to the left and to the right (no U-turns). Lanes between junctions pass through a
/// mid-block node, so every loading bay lies a lane's width from a node.
/// Built from <see cref="CityPlan"/> alone, so it is usable without building the city's meshes.
/// </summary>
public sealed class RoadGraph
{
    private const float CellSize = 50f;
    private readonly List<RoadNode> nodes = [];
    private readonly List<RoadEdge> edges = [];
    private readonly List<int>[] outgoing;
    private readonly List<int>[] incoming;
    private readonly Dictionary<(int, int), List<int>> cells = [];

    private RoadGraph(List<RoadNode> nodes, List<RoadEdge> edges, List<Vector3> junctions)
    {
        this.nodes = nodes;
        this.edges = edges;
        Junctions = junctions;
        outgoing = new List<int>[nodes.Count];
        incoming = new List<int>[nodes.Count];
        for (int i = 0; i < nodes.Count; i++) { outgoing[i] = []; incoming[i] = []; }
        for (int e = 0; e < edges.Count; e++)
        {
            outgoing[edges[e].From].Add(e);
            incoming[edges[e].To].Add(e);
        }
        foreach (var n in nodes)
        {
            var key = CellOf(n.Position);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
            list.Add(n.Id);
        }
    }

    /// <summary>Width of one lane in metres.</summary>
    public float LaneWidth => CityPlan.LaneWidth;

    public IReadOnlyList<RoadNode> Nodes => nodes;
    public IReadOnlyList<RoadEdge> Edges => edges;

    /// <summary>Junction centres on the ground, indexed by <see cref="RoadNode.Junction"/>.</summary>
    public IReadOnlyList<Vector3> Junctions { get; }

    /// <summary>Indices into <see cref="Edges"/> of the edges leaving a node.</summary>
    public IReadOnlyList<int> Outgoing(int node) => outgoing[node];

    /// <summary>Indices into <see cref="Edges"/> of the edges arriving at a node.</summary>
    public IReadOnlyList<int> Incoming(int node) => incoming[node];

    /// <summary>The node nearest to a position on the ground (height ignored), or −1 for an empty graph.</summary>
    public int NearestNode(Vector3 position)
    {
        var (cx, cz) = CellOf(position);
        int best = -1;
        float bestD = float.MaxValue;
        // Rings of cells outwards until a ring adds nothing nearer than what was found.
        for (int ring = 0; ring < 64; ring++)
        {
            for (int dx = -ring; dx <= ring; dx++)
            {
                for (int dz = -ring; dz <= ring; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                    if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (int id in list)
                    {
                        float d = DistanceXZSquared(nodes[id].Position, position);
                        if (d < bestD) { bestD = d; best = id; }
                    }
                }
            }
            if (best >= 0 && MathF.Sqrt(bestD) <= ring * CellSize) break;
        }
        return best;
    }

    /// <summary>
    /// The nearest node whose traffic heads within 90° of <paramref name="heading"/> (for a vehicle
    /// joining the lane it faces), or the nearest node at all when none is within 30 m.
    /// </summary>
    public int NearestNode(Vector3 position, Vector3 heading)
    {
        var (cx, cz) = CellOf(position);
        int best = -1;
        float bestD = 30f * 30f;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (int id in list)
                {
                    if (Vector3.Dot(nodes[id].Heading, heading) <= 0f) continue;
                    float d = DistanceXZSquared(nodes[id].Position, position);
                    if (d < bestD) { bestD = d; best = id; }
                }
            }
        }
        return best >= 0 ? best : NearestNode(position);
    }

    /// <summary>
    /// Shortest route between two nodes (A* over edge lengths). Fills <paramref name="path"/> with
    /// the node ids from <paramref name="from"/> to <paramref name="to"/>, both included; false
    /// (and an empty path) when no route exists.
    /// </summary>
    public bool FindPath(int from, int to, List<int> path)
    {
        path.Clear();
        int n = nodes.Count;
        if (from < 0 || to < 0 || from >= n || to >= n) return false;
        var cost = new float[n];
        var previous = new int[n];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(previous, -1);
        var open = new PriorityQueue<int, float>();
        var goal = nodes[to].Position;
        cost[from] = 0f;
        open.Enqueue(from, Vector3.Distance(nodes[from].Position, goal));
        var closed = new bool[n];
        while (open.TryDequeue(out int current, out _))
        {
            if (closed[current]) continue;
            closed[current] = true;
            if (current == to) break;
            foreach (int e in outgoing[current])
            {
                var edge = edges[e];
                float c = cost[current] + edge.Length;
                if (c >= cost[edge.To]) continue;
                cost[edge.To] = c;
                previous[edge.To] = current;
                open.Enqueue(edge.To, c + Vector3.Distance(nodes[edge.To].Position, goal));
            }
        }
        if (from != to && previous[to] < 0) return false;
        for (int v = to; v >= 0; v = previous[v]) path.Add(v);
        path.Reverse();
        return true;
    }

    /// <summary>Builds the lane graph of the street grid of <see cref="CityPlan"/>.</summary>
    public static RoadGraph Build()
    {
        var nodes = new List<RoadNode>();
        var edges = new List<RoadEdge>();
        var junctions = new List<Vector3>();
        int count = CityPlan.RoadCount;
        Vector3[] directions = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];
        // Node ids per junction (i along X, j along Z) and direction; −1 where there is no lane.
        var entry = new int[count, count, 4];
        var exit = new int[count, count, 4];
        var mid = new int[count, count, 4];
        bool InGrid(int i, int j) => i >= 0 && j >= 0 && i < count && j < count;
        (int, int) Step(int d) => d switch { 0 => (0, 1), 1 => (1, 0), 2 => (0, -1), _ => (-1, 0) };
        Vector3 Centre(int i, int j) => new(CityPlan.GridMin + i * CityPlan.BlockPitch, 0f, CityPlan.GridMin + j * CityPlan.BlockPitch);
        int AddNode(Vector3 p, Vector3 heading, RoadNodeKind kind, int junction)
        {
            nodes.Add(new RoadNode(nodes.Count, p, heading, kind, junction));
            return nodes.Count - 1;
        }

        // The stop line sits behind the zebra crossing of the approach.
        float entryBack = CityPlan.RoadHalfWidth + CityMarkings.CrossingWidth + 1f;
        float exitAhead = CityPlan.RoadHalfWidth;
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < count; j++)
            {
                var c = Centre(i, j);
                int jid = junctions.Count;
                junctions.Add(c);
                for (int d = 0; d < 4; d++)
                {
                    var dir = directions[d];
                    var lane = CityLayout.LeftOf(dir) * CityLayout.LaneOffset;
                    var (si, sj) = Step(d);
                    entry[i, j, d] = InGrid(i - si, j - sj) ? AddNode(c - dir * entryBack + lane, dir, RoadNodeKind.JunctionEntry, jid) : -1;
                    exit[i, j, d] = InGrid(i + si, j + sj) ? AddNode(c + dir * exitAhead + lane, dir, RoadNodeKind.JunctionExit, jid) : -1;
                    mid[i, j, d] = InGrid(i + si, j + sj) ? AddNode(c + dir * (CityPlan.BlockPitch / 2f) + lane, dir, RoadNodeKind.MidBlock, -1) : -1;
                }
            }
        }

        void AddEdge(int a, int b, RoadEdgeKind kind) =>
            edges.Add(new RoadEdge(a, b, Vector3.Distance(nodes[a].Position, nodes[b].Position), kind));

        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < count; j++)
            {
                for (int d = 0; d < 4; d++)
                {
                    var (si, sj) = Step(d);
                    if (exit[i, j, d] >= 0)
                    {
                        AddEdge(exit[i, j, d], mid[i, j, d], RoadEdgeKind.Lane);
                        AddEdge(mid[i, j, d], entry[i + si, j + sj, d], RoadEdgeKind.Lane);
                    }
                    if (entry[i, j, d] < 0) continue;
                    // Straight on, right (+1 step clockwise seen from above) and left (−1).
                    foreach (int to in (int[])[d, (d + 1) % 4, (d + 3) % 4])
                        if (exit[i, j, to] >= 0) AddEdge(entry[i, j, d], exit[i, j, to], RoadEdgeKind.Turn);
                }
            }
        }
        return new RoadGraph(nodes, edges, junctions);
    }

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static float DistanceXZSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
