using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// Shortest routes over a <see cref="NavGraph"/> by A*, from a free position to a free position.
/// <para>
/// Joining: given the heading of the vehicle at the start, a route joins the edge the vehicle
/// stands beside and faces along (its lane), a little ahead of where it stands, and runs on to
/// that edge's far end: never behind the vehicle, never by a turn the graph has not got. Without a
/// heading, or with none of the edges near the start running its way, the route joins at a node
/// near the start (ahead of the vehicle when a heading is given), paying the straight distance.
/// </para>
/// <para>
/// Leaving: on a graph that knows its <see cref="NavGraph.KerbSide"/>, a route leaves by the edge
/// whose kerb side the goal lies beside, a little before the goal, so it arrives from the near
/// lane and never across the oncoming one. Otherwise it leaves at any node near the goal.
/// </para>
/// Its buffers are kept between searches, so searching does not allocate once they have grown to
/// the graph's size.
/// </summary>
public sealed class NavPathfinder
{
    private const int MaxJoinNodes = 24;
    private const int MaxNearNodes = 512;
    private const int MaxGoalEdges = 64;
    private readonly NavGraph graph;
    private float[] cost = [];
    private int[] previous = [];
    private int[] seen = [];
    private int[] closed = [];
    private int[] goalMark = [];
    private float[] goalLeg = [];
    private int[] joinMark = [];
    private Vector3[] joinPoint = [];
    private int[] leaveMark = [];
    private Vector3[] leavePoint = [];
    private int generation;
    private (float F, int Node)[] heap = new (float, int)[64];
    private int heapCount;
    private readonly int[] joinScratch = new int[MaxJoinNodes];
    private readonly int[] nearScratch = new int[MaxNearNodes];
    private readonly GoalEdge[] goalEdges = new GoalEdge[MaxGoalEdges];
    private int goalEdgeCount;
    private readonly List<int> nodeScratch = new(512);
    private readonly Vector3[] directVia = new Vector3[2];
    private int directViaCount;

    // An edge the goal lies beside on its kerb side: where along it (metres from its start) and where the route leaves it.
    private readonly record struct GoalEdge(int From, int To, float Along, Vector3 Leave, bool HasLeave);

    public NavPathfinder(NavGraph graph) => this.graph = graph;

    public NavGraph Graph => graph;

    /// <summary>How much farther than the nearest node a route may join or leave the graph at a node, in metres.</summary>
    public float JoinRadius { get; set; } = 20f;

    /// <summary>
    /// How far to the side of an edge's line, in metres, a position still counts as beside that
    /// edge for joining and leaving it: its lane, the strip beside it and the footway beyond (a
    /// truck that has mounted the kerb is led back into its lane ahead, not round behind it).
    /// </summary>
    public float LaneReach { get; set; } = 9.5f;

    /// <summary>The widest angle, in degrees, between the start heading and an edge the route may join part-way.</summary>
    public float JoinAngle { get; set; } = 60f;

    /// <summary>How far ahead of the start, along the edge joined, the route reaches the edge's line, in metres: a merge, not a sideways hop.</summary>
    public float JoinLead { get; set; } = 8f;

    /// <summary>How far before the point beside the goal the route leaves its edge, in metres: it pulls in towards the kerb.</summary>
    public float LeaveLead { get; set; } = 8f;

    /// <summary>
    /// Fills <paramref name="corners"/> with the route from <paramref name="from"/> through the
    /// graph's nodes to <paramref name="to"/> (both ends included). False, with the list empty,
    /// when the graph is empty or no route connects the two.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, Vector3.Zero, to, corners);

    /// <summary>
    /// Like <see cref="FindPath(Vector3, Vector3, List{Vector3})"/> for a vehicle at
    /// <paramref name="from"/> facing <paramref name="heading"/> (a zero vector: heading unknown).
    /// The corners are world positions in order from <paramref name="from"/> to
    /// <paramref name="to"/>: the start, the point where the route meets the lane it joins (when
    /// it joins part-way), the graph's nodes, the point where it leaves its last lane (when it
    /// leaves by the kerb side), and the goal.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 heading, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Search(from, heading, to, nodeScratch)) return false;
        corners.Add(from);
        if (nodeScratch.Count == 0)
        {
            for (int i = 0; i < directViaCount; i++) corners.Add(directVia[i]);
        }
        else
        {
            int first = nodeScratch[0], last = nodeScratch[^1];
            if (joinMark[first] == generation) corners.Add(joinPoint[first]);
            foreach (int id in nodeScratch) corners.Add(graph.Position(id));
            if (leaveMark[last] == generation) corners.Add(leavePoint[last]);
        }
        corners.Add(to);
        return true;
    }

    /// <summary>Like <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>, giving the node ids of the route only.</summary>
    public bool FindNodes(Vector3 from, Vector3 to, List<int> nodes) => Search(from, Vector3.Zero, to, nodes);

    /// <summary>
    /// Like <see cref="FindPath(Vector3, Vector3, Vector3, List{Vector3})"/>, giving the node ids
    /// of the route only (none when the goal lies ahead on the very edge the start joins).
    /// </summary>
    public bool FindNodes(Vector3 from, Vector3 heading, Vector3 to, List<int> nodes) => Search(from, heading, to, nodes);

    private bool Search(Vector3 from, Vector3 heading, Vector3 to, List<int> nodes)
    {
        nodes.Clear();
        directViaCount = 0;
        graph.EnsureBuilt();
        int n = graph.NodeCount;
        if (n == 0) return false;
        Prepare(n);
        int gen = ++generation;
        int start = n, goal = n + 1;
        heapCount = 0;

        var h = new Vector3(heading.X, 0f, heading.Z);
        bool hasHeading = h.LengthSquared() > 1e-6f && float.IsFinite(h.X) && float.IsFinite(h.Z);
        if (hasHeading) h = Vector3.Normalize(h);

        if (!MarkKerbGoals(to, gen)) MarkNodeGoals(to, gen);
        if (!(hasHeading && JoinLanes(from, h, to, gen))) JoinNodes(from, h, hasHeading, to, gen);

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

    // Goal side, kerb rule: the edges the goal lies beside on their kerb side, each left a little
    // before the goal. False when the graph knows no kerb side or no edge qualifies.
    private bool MarkKerbGoals(Vector3 to, int gen)
    {
        goalEdgeCount = 0;
        if (graph.KerbSide == KerbSide.Unknown) return false;
        float kerb = graph.KerbSide == KerbSide.Left ? 1f : -1f;
        int near = graph.NodesWithin(to, graph.MaxEdgeLength + LaneReach, nearScratch);
        for (int k = 0; k < near; k++)
        {
            int u = nearScratch[k];
            var a = graph.Position(u);
            int deg = graph.OutDegree(u);
            for (int i = 0; i < deg; i++)
            {
                int v = graph.OutTarget(u, i);
                var b = graph.Position(v);
                if (!Beside(to, a, b, out float along, out float len, out var dir, out var offset)) continue;
                if (along <= 0f || along > len) continue;
                // Left of a heading on the ground: (−z, 0, x); the kerb's side is that or its opposite.
                float side = kerb * (offset.X * -dir.Z + offset.Z * dir.X);
                // On the lane itself (a little to either side) or towards the kerb, never across the road.
                if (side < -1f || side > LaneReach) continue;
                float leaveAt = MathF.Max(along - LeaveLead, 0f);
                bool hasLeave = leaveAt > 0.5f;
                var leave = hasLeave ? Vector3.Lerp(a, b, leaveAt / len) : a;
                float leg = leaveAt * graph.OutCost(u, i) / len + Vector3.Distance(leave, to);
                if (goalEdgeCount < MaxGoalEdges) goalEdges[goalEdgeCount++] = new GoalEdge(u, v, along, leave, hasLeave);
                if (goalMark[u] == gen && leg >= goalLeg[u]) continue;
                goalMark[u] = gen;
                goalLeg[u] = leg;
                leavePoint[u] = leave;
                leaveMark[u] = hasLeave ? gen : 0;
            }
        }
        return goalEdgeCount > 0;
    }

    // Goal side without kerb knowledge: the nodes near the goal, each with its straight leg to it.
    private void MarkNodeGoals(Vector3 to, int gen)
    {
        int nearGoal = graph.NearestNode(to);
        float goalRadius = MathF.Sqrt(NavGraph.DistanceXZSquared(graph.Position(nearGoal), to)) + JoinRadius;
        int goals = graph.NodesWithin(to, goalRadius, joinScratch);
        if (goals == 0) { joinScratch[0] = nearGoal; goals = 1; }
        for (int k = 0; k < goals; k++)
        {
            int g = joinScratch[k];
            goalMark[g] = gen;
            goalLeg[g] = Vector3.Distance(graph.Position(g), to);
            leaveMark[g] = 0;
        }
    }

    // Start side, lane rule: the edges the start stands beside and faces along, joined a little
    // ahead. False when there are none.
    private bool JoinLanes(Vector3 from, Vector3 h, Vector3 to, int gen)
    {
        int start = graph.NodeCount, goal = start + 1;
        float minCos = MathF.Cos(Math.Clamp(JoinAngle, 0f, 89f) * MathF.PI / 180f);
        int near = graph.NodesWithin(from, graph.MaxEdgeLength + LaneReach, nearScratch);
        bool any = false;
        for (int k = 0; k < near; k++)
        {
            int u = nearScratch[k];
            var a = graph.Position(u);
            int deg = graph.OutDegree(u);
            for (int i = 0; i < deg; i++)
            {
                int v = graph.OutTarget(u, i);
                var b = graph.Position(v);
                if (!Beside(from, a, b, out float along, out float len, out var dir, out var offset)) continue;
                // Standing on the edge or a little short of its start (just before a stop line, the
                // edge across the junction), facing along it, in its lane or the strip beside.
                if (along < -JoinLead || along >= len || dir.X * h.X + dir.Z * h.Z < minCos) continue;
                if (offset.X * offset.X + offset.Z * offset.Z > LaneReach * LaneReach) continue;
                float perMetre = graph.OutCost(u, i) / len;
                // The merge lies the lead ahead of the truck; short of the edge, the edge before it is the one to join.
                float joinAt = along + JoinLead;
                if (joinAt < 0.5f) continue;
                bool hasJoin = joinAt < len - 1f;
                // Too near the far end to merge on this edge: straight to its end would be a
                // sideways hop, so the route merges on the next edge instead, unless the truck
                // is already in the lane, where running on to the end is running along it.
                if (!hasJoin && offset.X * offset.X + offset.Z * offset.Z > 1f && graph.OutDegree(v) > 0) continue;
                any = true;
                var join = hasJoin ? Vector3.Lerp(a, b, joinAt / len) : b;
                float leg = hasJoin ? Vector3.Distance(from, join) + (len - joinAt) * perMetre : Vector3.Distance(from, b);
                if (Relax(v, start, leg, to, gen))
                {
                    joinMark[v] = hasJoin ? gen : 0;
                    joinPoint[v] = join;
                }
                // The goal ahead on this very edge: straight along it, no node at all.
                for (int g = 0; g < goalEdgeCount; g++)
                {
                    ref readonly var e = ref goalEdges[g];
                    if (e.From != u || e.To != v || e.Along <= along + 1f) continue;
                    var leave = e.HasLeave && (e.Along - LeaveLead) > along + 1f ? e.Leave : Vector3.Lerp(a, b, MathF.Min(MathF.Max(along, 0f) + 1f, len) / len);
                    bool viaJoin = hasJoin && joinAt < e.Along - LeaveLead - 1f;
                    float c = (viaJoin ? Vector3.Distance(from, join) + Vector3.Distance(join, leave) : Vector3.Distance(from, leave)) + Vector3.Distance(leave, to);
                    if (seen[goal] == gen && c >= cost[goal]) continue;
                    seen[goal] = gen; cost[goal] = c; previous[goal] = start;
                    directViaCount = 0;
                    if (viaJoin) directVia[directViaCount++] = join;
                    directVia[directViaCount++] = leave;
                    Push(c, goal);
                }
            }
        }
        return any;
    }

    // Start side without a lane to join: the nodes near the start, by their straight legs (ahead
    // of the vehicle when its heading is known and any lies ahead).
    private void JoinNodes(Vector3 from, Vector3 h, bool hasHeading, Vector3 to, int gen)
    {
        int start = graph.NodeCount;
        int nearStart = graph.NearestNode(from);
        float startRadius = MathF.Sqrt(NavGraph.DistanceXZSquared(graph.Position(nearStart), from)) + JoinRadius;
        int[] ids = joinScratch;
        int starts = graph.NodesWithin(from, startRadius, ids);
        if (starts == 0) { ids[0] = nearStart; starts = 1; }
        if (hasHeading)
        {
            int ahead = KeepAhead(from, h, ids, starts);
            if (ahead == 0)
            {
                // Nothing ahead close by: look farther ahead before giving in to a node behind.
                int wide = graph.NodesWithin(from, MathF.Max(startRadius, graph.MaxEdgeLength + LaneReach) * 1.5f, nearScratch);
                ahead = KeepAhead(from, h, nearScratch, wide);
                if (ahead > 0) ids = nearScratch;
            }
            if (ahead > 0) starts = ahead;
        }
        for (int k = 0; k < starts; k++)
            if (Relax(ids[k], start, Vector3.Distance(from, graph.Position(ids[k])), to, gen)) joinMark[ids[k]] = 0;
        // Standing along an edge that leaves a node near the start, the route may join that edge
        // where it stands and run on to its far end: going back to the near end first would double
        // back on itself.
        float side = graph.EdgeJoinDistance;
        if (side <= 0f) return;
        for (int k = 0; k < starts; k++)
        {
            int u = ids[k];
            var a = graph.Position(u);
            int deg = graph.OutDegree(u);
            for (int i = 0; i < deg; i++)
            {
                int v = graph.OutTarget(u, i);
                if (!Beside(from, a, graph.Position(v), out float along, out float len, out _, out var offset)) continue;
                if (along <= 0f || along >= len || offset.X * offset.X + offset.Z * offset.Z > side * side) continue;
                if (Relax(v, start, Vector3.Distance(from, graph.Position(v)), to, gen)) joinMark[v] = 0;
            }
        }
    }

    // Moves the nodes ahead of a vehicle at from facing h to the front of ids; returns how many.
    private int KeepAhead(Vector3 from, Vector3 h, int[] ids, int count)
    {
        int ahead = 0;
        for (int k = 0; k < count; k++)
        {
            var d = graph.Position(ids[k]) - from;
            if (d.X * h.X + d.Z * h.Z > 0f) (ids[ahead], ids[k]) = (ids[k], ids[ahead++]);
        }
        return ahead;
    }

    /// <summary>
    /// Where <paramref name="p"/> lies against the edge from <paramref name="a"/> to
    /// <paramref name="b"/> seen from above: <paramref name="along"/> metres from a along the
    /// edge's direction <paramref name="dir"/> (of length <paramref name="len"/>), and
    /// <paramref name="offset"/> the flat offset from that point to p. False for an edge of no length.
    /// </summary>
    private static bool Beside(Vector3 p, Vector3 a, Vector3 b, out float along, out float len, out Vector3 dir, out Vector3 offset)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        len = MathF.Sqrt(ex * ex + ez * ez);
        if (len < 1e-3f) { along = 0f; dir = offset = Vector3.Zero; return false; }
        dir = new Vector3(ex / len, 0f, ez / len);
        float px = p.X - a.X, pz = p.Z - a.Z;
        along = px * dir.X + pz * dir.Z;
        offset = new Vector3(px - dir.X * along, 0f, pz - dir.Z * along);
        return true;
    }

    private bool Relax(int v, int from, float c, Vector3 to, int gen)
    {
        if (closed[v] == gen) return false;
        if (seen[v] == gen && c >= cost[v]) return false;
        seen[v] = gen;
        cost[v] = c;
        previous[v] = from;
        Push(c + Vector3.Distance(graph.Position(v), to), v);
        return true;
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
        joinMark = new int[n + 2];
        joinPoint = new Vector3[n + 2];
        leaveMark = new int[n + 2];
        leavePoint = new Vector3[n + 2];
        generation = 0;
        int want = Math.Max(64, graph.EdgeCount + n + 2 * MaxNearNodes);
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
