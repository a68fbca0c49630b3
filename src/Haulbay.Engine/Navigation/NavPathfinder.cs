using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// Shortest routes over a <see cref="NavGraph"/> by A*, from a free position to a free position:
/// the route may join the graph at any node near the start (not only the nearest, which may lie on
/// a lane running the wrong way) and leave it at any node near the goal, paying the straight
/// distance for those legs. Its buffers are kept between searches, so searching does not
/// allocate once they have grown to the graph's size.
/// </summary>
public sealed class NavPathfinder
{
    private const int MaxJoinNodes = 24;
    private readonly NavGraph graph;
    private float[] cost = [];
    private int[] previous = [];
    private int[] seen = [];
    private int[] closed = [];
    private int[] goalMark = [];
    private float[] goalLeg = [];
    private int generation;
    private (float F, int Node)[] heap = new (float, int)[64];
    private int heapCount;
    private readonly int[] joinScratch = new int[MaxJoinNodes];
    private readonly List<int> nodeScratch = [];

    public NavPathfinder(NavGraph graph) => this.graph = graph;

    public NavGraph Graph => graph;

    /// <summary>How much farther than the nearest node a route may join or leave the graph, in metres.</summary>
    public float JoinRadius { get; set; } = 20f;

    /// <summary>
    /// Fills <paramref name="corners"/> with the route from <paramref name="from"/> through the
    /// graph's nodes to <paramref name="to"/> (both ends included). False, with the list empty,
    /// when the graph is empty or no route connects the two.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!FindNodes(from, to, nodeScratch)) return false;
        corners.Add(from);
        foreach (int id in nodeScratch) corners.Add(graph.Position(id));
        corners.Add(to);
        return true;
    }

    /// <summary>Like <see cref="FindPath"/>, giving the node ids of the route only.</summary>
    public bool FindNodes(Vector3 from, Vector3 to, List<int> nodes)
    {
        nodes.Clear();
        graph.EnsureBuilt();
        int n = graph.NodeCount;
        if (n == 0) return false;
        Prepare(n);
        int gen = ++generation;
        int start = n, goal = n + 1;
        heapCount = 0;

        // Goal side: the nodes near the destination, each with its straight leg to it.
        int nearGoal = graph.NearestNode(to);
        float goalRadius = MathF.Sqrt(NavGraph.DistanceXZSquared(graph.Position(nearGoal), to)) + JoinRadius;
        int goals = graph.NodesWithin(to, goalRadius, joinScratch);
        for (int k = 0; k < goals; k++)
        {
            int g = joinScratch[k];
            goalMark[g] = gen;
            goalLeg[g] = Vector3.Distance(graph.Position(g), to);
        }
        if (goals == 0) { goalMark[nearGoal] = gen; goalLeg[nearGoal] = Vector3.Distance(graph.Position(nearGoal), to); }

        // Start side: every node near the start is reached by its straight leg.
        int nearStart = graph.NearestNode(from);
        float startRadius = MathF.Sqrt(NavGraph.DistanceXZSquared(graph.Position(nearStart), from)) + JoinRadius;
        int starts = graph.NodesWithin(from, startRadius, joinScratch);
        if (starts == 0) { joinScratch[0] = nearStart; starts = 1; }
        for (int k = 0; k < starts; k++)
            Relax(joinScratch[k], start, Vector3.Distance(from, graph.Position(joinScratch[k])), to, gen);
        // Standing along an edge that leaves a node near the start, the route may join that edge
        // where it stands and run on to its far end: going back to the near end first would double
        // back on itself.
        float side = graph.EdgeJoinDistance;
        if (side > 0f)
        {
            for (int k = 0; k < starts; k++)
            {
                int u = joinScratch[k];
                var a = graph.Position(u);
                int deg = graph.OutDegree(u);
                for (int i = 0; i < deg; i++)
                {
                    int v = graph.OutTarget(u, i);
                    if (AlongEdge(from, a, graph.Position(v), side))
                        Relax(v, start, Vector3.Distance(from, graph.Position(v)), to, gen);
                }
            }
        }

        bool found = false;
        while (heapCount > 0)
        {
            var (_, u) = Pop();
            if (u == goal) { found = true; break; }
            if (closed[u] == gen) continue;
            closed[u] = gen;
            float cu = cost[u];
            if (goalMark[u] == gen)
            {
                float c = cu + goalLeg[u];
                if (seen[goal] != gen || c < cost[goal])
                {
                    seen[goal] = gen; cost[goal] = c; previous[goal] = u;
                    Push(c, goal);
                }
            }
            int deg = graph.OutDegree(u);
            for (int i = 0; i < deg; i++)
                Relax(graph.OutTarget(u, i), u, cu + graph.OutCost(u, i), to, gen);
        }
        if (!found) return false;
        for (int v = previous[goal]; v != start; v = previous[v]) nodes.Add(v);
        nodes.Reverse();
        return true;
    }

    /// <summary>Whether <paramref name="p"/> lies beside the edge from <paramref name="a"/> to <paramref name="b"/>, strictly between its ends and at most <paramref name="side"/> from it, seen from above.</summary>
    private static bool AlongEdge(Vector3 p, Vector3 a, Vector3 b, float side)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len2 = ex * ex + ez * ez;
        if (len2 < 1e-6f) return false;
        float px = p.X - a.X, pz = p.Z - a.Z;
        float t = (px * ex + pz * ez) / len2;
        if (t <= 0f || t >= 1f) return false;
        float dx = px - ex * t, dz = pz - ez * t;
        return dx * dx + dz * dz <= side * side;
    }

    private void Relax(int v, int from, float c, Vector3 to, int gen)
    {
        if (closed[v] == gen) return;
        if (seen[v] == gen && c >= cost[v]) return;
        seen[v] = gen;
        cost[v] = c;
        previous[v] = from;
        Push(c + Vector3.Distance(graph.Position(v), to), v);
    }

    private void Prepare(int n)
    {
        if (cost.Length >= n + 2) return;
        cost = new float[n + 2];
        previous = new int[n + 2];
        seen = new int[n + 2];
        closed = new int[n + 2];
        goalMark = new int[n + 2];
        goalLeg = new float[n + 2];
        generation = 0;
        int want = Math.Max(64, graph.EdgeCount + n + 2 * MaxJoinNodes);
        if (heap.Length < want) heap = new (float, int)[want];
    }

    private void Push(float f, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent].F <= f) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = (f, node);
    }

    private (float F, int Node) Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heap[child + 1].F < heap[child].F) child++;
            if (heap[child].F >= last.F) break;
            heap[i] = heap[child];
            i = child;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }
}
