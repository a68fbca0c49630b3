using System.Numerics;

namespace Haulbay.Traffic;

/// <summary>What a junction's signal shows to one approach.</summary>
public enum SignalState
{
    /// <summary>No signal: vehicles give way to whoever is already crossing.</summary>
    None,
    Green,
    Amber,
    Red,
}

/// <summary>The traffic lights of the world, asked by junction and the approaching lane's heading.</summary>
public interface ITrafficSignals
{
    /// <summary>The aspect junction <paramref name="junction"/> shows to traffic heading <paramref name="heading"/>.</summary>
    SignalState StateAt(int junction, Vector3 heading);
}

/// <summary>
/// The lanes traffic drives on: nodes on lane centres with the heading of their traffic (and the
/// junction they belong to, −1 for none), and directed lanes between them, straight along a road
/// or curving across a junction. Add the nodes and lanes, then <see cref="Build"/>. The network
/// knows nothing of the world beyond these points; the game describes its roads with it.
/// </summary>
public sealed class TrafficNetwork
{
    private const int TurnSegments = 8;
    private readonly List<(Vector3 Position, Vector3 Heading, int Junction)> nodes = [];
    private readonly List<(int From, int To, bool Turn)> lanes = [];

    // Built data, per lane.
    private int[] laneFrom = [], laneTo = [], sampleStart = [], sampleCount = [];
    private bool[] laneTurn = [];
    private float[] laneLength = [], laneSpeed = [];
    private int[] laneJunction = [], turnIndex = [];
    private ulong[] conflicts = [];
    private Vector3[] samples = [];
    private float[] sampleDistance = [];
    private int[] firstOut = [], outLanes = [];
    private int[] roadLanes = [];

    /// <summary>Top speed on straight lanes, m/s.</summary>
    public float CruiseSpeed { get; set; } = 12f;

    /// <summary>Top speed through a turn of a right angle, m/s.</summary>
    public float TurnSpeed { get; set; } = 6f;

    public int NodeCount => nodes.Count;
    public int LaneCount => lanes.Count;
    public bool IsBuilt { get; private set; }

    public int AddNode(Vector3 position, Vector3 heading, int junction = -1)
    {
        var h = new Vector3(heading.X, 0f, heading.Z);
        h = h.LengthSquared() > 1e-8f ? Vector3.Normalize(h) : Vector3.UnitZ;
        nodes.Add((position, h, junction));
        IsBuilt = false;
        return nodes.Count - 1;
    }

    /// <summary>
    /// Adds a lane from node <paramref name="from"/> to <paramref name="to"/>. A turn crosses a
    /// junction (it curves from the heading of its start to that of its end, and vehicles ask the
    /// junction before entering it); a plain lane runs straight.
    /// </summary>
    public int AddLane(int from, int to, bool turn)
    {
        if ((uint)from >= (uint)nodes.Count || (uint)to >= (uint)nodes.Count) throw new ArgumentOutOfRangeException(nameof(from));
        lanes.Add((from, to, turn));
        IsBuilt = false;
        return lanes.Count - 1;
    }

    public Vector3 NodePosition(int node) => nodes[node].Position;
    public Vector3 NodeHeading(int node) => nodes[node].Heading;
    public int NodeJunction(int node) => nodes[node].Junction;

    public int LaneFrom(int lane) => laneFrom[lane];
    public int LaneTo(int lane) => laneTo[lane];
    public bool IsTurn(int lane) => laneTurn[lane];
    public float LaneLength(int lane) => laneLength[lane];

    /// <summary>Top speed on the lane, m/s.</summary>
    public float LaneSpeed(int lane) => laneSpeed[lane];

    /// <summary>The junction a turn crosses, −1 for a plain lane.</summary>
    public int LaneJunction(int lane) => laneJunction[lane];

    public int OutCount(int node) => firstOut[node + 1] - firstOut[node];
    public int OutLane(int node, int i) => outLanes[firstOut[node] + i];

    /// <summary>The plain (non-turn) lanes, where vehicles may be placed.</summary>
    public ReadOnlySpan<int> RoadLanes => roadLanes;

    /// <summary>Whether two turns of one junction may not be driven at the same time (their paths cross or meet).</summary>
    public bool Conflicts(int turnA, int turnB)
    {
        if (laneJunction[turnA] < 0 || laneJunction[turnA] != laneJunction[turnB]) return false;
        return (conflicts[turnA] & (1UL << turnIndex[turnB])) != 0;
    }

    /// <summary>The point <paramref name="s"/> metres along a lane and the lane's direction there.</summary>
    public Vector3 PointAt(int lane, float s, out Vector3 direction)
    {
        int start = sampleStart[lane], count = sampleCount[lane];
        s = Math.Clamp(s, 0f, laneLength[lane]);
        int k = 0;
        while (k < count - 2 && sampleDistance[start + k + 1] < s) k++;
        var a = samples[start + k];
        var b = samples[start + k + 1];
        float d0 = sampleDistance[start + k], d1 = sampleDistance[start + k + 1];
        var seg = b - a;
        float len = d1 - d0;
        direction = len > 1e-5f ? seg / len : nodes[laneFrom[lane]].Heading;
        return len > 1e-5f ? a + seg * ((s - d0) / len) : a;
    }

    /// <summary>Prepares the lanes' shapes, the junctions' conflicts and the lookup tables. Call after the last change.</summary>
    public void Build()
    {
        int n = lanes.Count;
        laneFrom = new int[n]; laneTo = new int[n]; laneTurn = new bool[n];
        laneLength = new float[n]; laneSpeed = new float[n]; laneJunction = new int[n];
        sampleStart = new int[n]; sampleCount = new int[n]; turnIndex = new int[n];
        conflicts = new ulong[n];
        var pts = new List<Vector3>();
        var dist = new List<float>();
        var roads = new List<int>();
        for (int l = 0; l < n; l++)
        {
            var (from, to, turn) = lanes[l];
            laneFrom[l] = from; laneTo[l] = to; laneTurn[l] = turn;
            laneJunction[l] = turn ? (nodes[from].Junction >= 0 ? nodes[from].Junction : nodes[to].Junction) : -1;
            sampleStart[l] = pts.Count;
            var p0 = nodes[from].Position;
            var p2 = nodes[to].Position;
            float total = 0f;
            if (!turn)
            {
                pts.Add(p0); dist.Add(0f);
                total = Vector3.Distance(p0, p2);
                pts.Add(p2); dist.Add(total);
                roads.Add(l);
            }
            else
            {
                var p1 = Control(p0, nodes[from].Heading, p2, nodes[to].Heading);
                var prev = p0;
                pts.Add(p0); dist.Add(0f);
                for (int k = 1; k <= TurnSegments; k++)
                {
                    float t = k / (float)TurnSegments;
                    var q = (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2;
                    total += Vector3.Distance(prev, q);
                    pts.Add(q); dist.Add(total);
                    prev = q;
                }
            }
            sampleCount[l] = pts.Count - sampleStart[l];
            laneLength[l] = MathF.Max(total, 0.01f);
            float bend = Vector3.Dot(nodes[from].Heading, nodes[to].Heading);
            laneSpeed[l] = turn && bend < 0.9f ? TurnSpeed : CruiseSpeed;
        }
        samples = [.. pts];
        sampleDistance = [.. dist];
        roadLanes = [.. roads];

        // Lanes by start node.
        firstOut = new int[nodes.Count + 1];
        foreach (var (from, _, _) in lanes) firstOut[from + 1]++;
        for (int i = 0; i < nodes.Count; i++) firstOut[i + 1] += firstOut[i];
        outLanes = new int[n];
        var fill = new int[nodes.Count];
        for (int l = 0; l < n; l++) outLanes[firstOut[laneFrom[l]] + fill[laneFrom[l]]++] = l;

        // Conflicts between the turns of each junction: they share an end, or their paths cross
        // or pass closer than a car's width.
        var byJunction = new Dictionary<int, List<int>>();
        for (int l = 0; l < n; l++)
        {
            if (laneJunction[l] < 0) continue;
            if (!byJunction.TryGetValue(laneJunction[l], out var list)) byJunction[laneJunction[l]] = list = [];
            turnIndex[l] = list.Count;
            list.Add(l);
        }
        foreach (var list in byJunction.Values)
        {
            if (list.Count > 64) throw new InvalidOperationException("a junction has more than 64 turns");
            foreach (int a in list)
            {
                foreach (int b in list)
                {
                    if (a == b) continue;
                    if (TurnsConflict(a, b)) conflicts[a] |= 1UL << turnIndex[b];
                }
            }
        }
        IsBuilt = true;
    }

    private bool TurnsConflict(int a, int b)
    {
        if (laneFrom[a] == laneFrom[b]) return false;            // one behind the other, from the same lane
        if (laneTo[a] == laneTo[b]) return true;                 // merging into the same lane
        const float clearance = 2.6f;
        for (int i = 0; i + 1 < sampleCount[a]; i++)
        {
            var a0 = samples[sampleStart[a] + i]; var a1 = samples[sampleStart[a] + i + 1];
            for (int j = 0; j + 1 < sampleCount[b]; j++)
            {
                var b0 = samples[sampleStart[b] + j]; var b1 = samples[sampleStart[b] + j + 1];
                if (SegmentDistanceXZ(a0, a1, b0, b1) < clearance) return true;
            }
        }
        return false;
    }

    // The quadratic curve's middle point: where the start heading's line meets the end heading's.
    private static Vector3 Control(Vector3 p0, Vector3 h0, Vector3 p2, Vector3 h2)
    {
        float cross = h0.X * h2.Z - h0.Z * h2.X;
        if (MathF.Abs(cross) < 1e-3f) return (p0 + p2) / 2f;
        var d = p2 - p0;
        float t = (d.X * h2.Z - d.Z * h2.X) / cross;
        return p0 + h0 * t;
    }

    internal static float SegmentDistanceXZ(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
    {
        var p1 = new Vector2(a0.X, a0.Z); var q1 = new Vector2(a1.X, a1.Z);
        var p2 = new Vector2(b0.X, b0.Z); var q2 = new Vector2(b1.X, b1.Z);
        if (Intersects(p1, q1, p2, q2)) return 0f;
        return MathF.Min(MathF.Min(PointSegment(p1, p2, q2), PointSegment(q1, p2, q2)), MathF.Min(PointSegment(p2, p1, q1), PointSegment(q2, p1, q1)));
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Intersects(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        static float Orient(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        float d1 = Orient(p2, q2, p1), d2 = Orient(p2, q2, q1), d3 = Orient(p1, q1, p2), d4 = Orient(p1, q1, q2);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }
}
