using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Game.Navigation;

/// <summary>
/// The way the autopilot drives to a loading bay: the lane graph's nodes from the lane ahead of
/// the truck to the lane beside the bay, turned into a drivable line on the ground (turns across a
/// junction bent into curves between the two lanes' headings), with a speed limit at every point
/// from the line's curvature and the stop lines of the junctions on the way. Built once per leg;
/// following it (<see cref="Project"/>, <see cref="PointAt"/>, <see cref="LimitAhead"/>) does not allocate.
/// </summary>
public sealed class AutopilotRoute
{
    /// <summary>Spacing of the points along straight lanes, metres: fine enough for the curvature.</summary>
    public const float Spacing = 3f;

    /// <summary>Points a turn across a junction is bent into.</summary>
    private const int TurnSegments = 10;

    /// <summary>How far before the bay the line has left the lane for the loading strip, metres.</summary>
    private const float BayApproach = 12f;

    /// <summary>The line runs this far past the bay, so the steering has a point to look at while it stops.</summary>
    private const float BayRunOut = 6f;

    private readonly List<Vector3> points = [];
    private readonly List<float> along = [];
    private readonly List<float> limit = [];
    private readonly List<Stop> stops = [];
    private readonly List<int> nodes = [];
    private readonly List<Vector3> ways = [];
    private readonly List<int> wayNodes = [];
    private NavPathfinder? finder;
    private NavGraph? finderGraph;

    /// <summary>
    /// A junction's stop line on the route: where the lane enters junction <see cref="Junction"/>
    /// heading <see cref="Heading"/>; <see cref="Turn"/> is +1 for a right turn (across the
    /// oncoming lane, traffic keeping left), −1 for a left turn, 0 straight on.
    /// </summary>
    public readonly record struct Stop(float Along, int Junction, Vector3 Heading, Vector3 Centre, int Turn);

    /// <summary>The line on the ground, truck first, bay run-out last.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>The junction stop lines on the line, in order.</summary>
    public IReadOnlyList<Stop> Stops => stops;

    /// <summary>Distance along the line to the bay, where the truck stops.</summary>
    public float StopAlong { get; private set; }

    /// <summary>Length of the whole line.</summary>
    public float Length => along.Count == 0 ? 0f : along[^1];

    /// <summary>The lane graph nodes of the last plan (empty for a straight run into the bay).</summary>
    public IReadOnlyList<int> Nodes => nodes;

    /// <summary>
    /// Plans from a truck standing at <paramref name="from"/> facing <paramref name="heading"/> to
    /// the bay at <paramref name="bay"/> facing <paramref name="bayFacing"/>, with curve speeds for
    /// <paramref name="lateralAccel"/> (m/s²) and no faster than <paramref name="cruise"/> (m/s).
    /// False when the lane graph has no way there.
    /// </summary>
    public bool Plan(RoadGraph roads, Vector3 from, Vector3 heading, Vector3 bay, Vector3 bayFacing, float cruise, float lateralAccel)
    {
        points.Clear(); along.Clear(); limit.Clear(); stops.Clear(); nodes.Clear();
        heading = Flat(heading);
        bayFacing = Flat(bayFacing);
        var approach = bay - bayFacing * BayApproach;
        if (!InLaneBehind(from, heading, approach, bayFacing, 3f))
        {
            int start = LaneNodeAhead(roads, from, heading, 12f);
            int goal = LaneNodeBehind(roads, bay, bayFacing, BayApproach + 8f);
            if (start < 0 || goal < 0) return false;
            if (!FindNodes(roads, start, goal, nodes)) return false;
        }

        ways.Clear();
        wayNodes.Clear();
        ways.Add(from);
        wayNodes.Add(-1);
        foreach (int n in nodes) { ways.Add(roads.Nodes[n].Position); wayNodes.Add(n); }
        Build(roads, bay, bayFacing, cruise, lateralAccel);
        return true;
    }

    /// <summary>
    /// Builds the line along a route planned elsewhere (world points from the truck to the bay,
    /// such as the route guidance's planned route): points on lane graph nodes are known as such,
    /// so turns across a junction are bent and stop lines found as for <see cref="Plan"/>. False
    /// for a route of fewer than two points.
    /// </summary>
    public bool PlanAlong(RoadGraph roads, IReadOnlyList<Vector3> planned, Vector3 bay, Vector3 bayFacing, float cruise, float lateralAccel)
    {
        points.Clear(); along.Clear(); limit.Clear(); stops.Clear(); nodes.Clear();
        ways.Clear();
        wayNodes.Clear();
        if (planned.Count < 2) return false;
        bayFacing = Flat(bayFacing);
        for (int i = 0; i < planned.Count; i++)
        {
            var p = planned[i];
            // The route's end, at or beside the bay, is replaced by this line's own way in.
            if (i > 0 && DistanceXZ(p, bay) < BayApproach) break;
            int n = roads.NearestNode(p);
            bool onNode = i > 0 && n >= 0 && DistanceXZ(roads.Nodes[n].Position, p) < 0.3f;
            ways.Add(p);
            wayNodes.Add(onNode ? n : -1);
            if (onNode) nodes.Add(n);
        }
        Build(roads, bay, bayFacing, cruise, lateralAccel);
        return true;
    }

    /// <summary>The line through <see cref="ways"/>, then into the bay and a little past it, with its stops and limits.</summary>
    private void Build(RoadGraph roads, Vector3 bay, Vector3 bayFacing, float cruise, float lateralAccel)
    {
        Add(ways[0]);
        for (int k = 1; k < ways.Count; k++)
        {
            int id = wayNodes[k];
            int before = wayNodes[k - 1];
            if (id >= 0 && before >= 0 && roads.Nodes[id].Kind == RoadNodeKind.JunctionExit && roads.Nodes[before].Kind == RoadNodeKind.JunctionEntry)
                AddTurn(roads.Nodes[before], roads.Nodes[id]);
            else
                AddStraight(ways[k]);
            if (id < 0) continue;
            var node = roads.Nodes[id];
            if (node.Kind != RoadNodeKind.JunctionEntry || node.Junction < 0) continue;
            int turn = 0;
            if (k + 1 < ways.Count && wayNodes[k + 1] >= 0)
            {
                var h2 = roads.Nodes[wayNodes[k + 1]].Heading;
                float cross = node.Heading.X * h2.Z - node.Heading.Z * h2.X;
                turn = cross < -0.5f ? 1 : cross > 0.5f ? -1 : 0;
            }
            stops.Add(new Stop(along[^1], node.Junction, node.Heading, roads.Junctions[node.Junction], turn));
        }
        AddStraight(bay - bayFacing * BayApproach);
        AddStraight(bay);
        StopAlong = along[^1];
        AddStraight(bay + bayFacing * BayRunOut);
        Limits(cruise, lateralAccel);
    }

    /// <summary>
    /// The lane graph search: the same pathfinder as the route guidance, over the same lanes, but
    /// from a node to a node, so it neither hops across to the other lane nor turns on the spot.
    /// </summary>
    private bool FindNodes(RoadGraph roads, int start, int goal, List<int> into)
    {
        var graph = CityNavigation.GraphOf(roads);
        if (finder is null || !ReferenceEquals(finderGraph, graph))
        {
            finder = new NavPathfinder(graph) { JoinRadius = 0f };
            finderGraph = graph;
        }
        if (start == goal) { into.Add(start); return true; }
        if (finder.FindNodes(roads.Nodes[start].Position, roads.Nodes[goal].Position, into) && into.Count > 0 && into[0] == start && into[^1] == goal)
            return true;
        // A search that joined or left the lanes elsewhere than at the two nodes: the road graph's
        // own node-to-node search, which only ever follows lanes.
        return roads.FindPath(start, goal, into);
    }

    /// <summary>
    /// Whether <paramref name="p"/>, facing <paramref name="heading"/>, stands on the line into
    /// <paramref name="target"/> (heading its way, behind it, at most a lane and a half to the side),
    /// so it can run straight in.
    /// </summary>
    private static bool InLaneBehind(Vector3 p, Vector3 heading, Vector3 target, Vector3 facing, float minAhead)
    {
        if (Vector3.Dot(heading, facing) < 0.8f) return false;
        var d = target - p;
        float ahead = d.X * facing.X + d.Z * facing.Z;
        float side = MathF.Abs(d.X * facing.Z - d.Z * facing.X);
        return ahead >= minAhead && ahead <= 60f && side <= 5.5f;
    }

    /// <summary>The first lane node ahead of a truck, on a lane heading its way, at least <paramref name="minAhead"/> in front.</summary>
    public static int LaneNodeAhead(RoadGraph roads, Vector3 p, Vector3 heading, float minAhead)
    {
        int best = -1;
        float bestAhead = float.MaxValue;
        foreach (var n in roads.Nodes)
        {
            if (Vector3.Dot(n.Heading, heading) < 0.7f) continue;
            var d = n.Position - p;
            float ahead = d.X * heading.X + d.Z * heading.Z;
            float side = MathF.Abs(d.X * heading.Z - d.Z * heading.X);
            if (ahead < minAhead || ahead > 120f || side > 6f) continue;
            if (ahead < bestAhead) { bestAhead = ahead; best = n.Id; }
        }
        if (best < 0) best = roads.NearestNode(p, heading);
        return best;
    }

    /// <summary>The last lane node before a bay, on the lane beside it, at least <paramref name="minBehind"/> short of it.</summary>
    public static int LaneNodeBehind(RoadGraph roads, Vector3 bay, Vector3 facing, float minBehind)
    {
        int best = -1;
        float bestBehind = float.MaxValue;
        foreach (var n in roads.Nodes)
        {
            if (Vector3.Dot(n.Heading, facing) < 0.7f) continue;
            var d = bay - n.Position;
            float behind = d.X * facing.X + d.Z * facing.Z;
            float side = MathF.Abs(d.X * facing.Z - d.Z * facing.X);
            if (behind < minBehind || behind > 120f || side > 6f) continue;
            if (behind < bestBehind) { bestBehind = behind; best = n.Id; }
        }
        return best;
    }

    private void Add(Vector3 p)
    {
        p.Y = 0f;
        if (points.Count > 0)
        {
            float d = DistanceXZ(points[^1], p);
            if (d < 0.05f) return;
            along.Add(along[^1] + d);
        }
        else along.Add(0f);
        points.Add(p);
    }

    /// <summary>A straight piece to <paramref name="to"/>, in steps of at most <see cref="Spacing"/>.</summary>
    private void AddStraight(Vector3 to)
    {
        var from = points[^1];
        float d = DistanceXZ(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(d / Spacing));
        for (int i = 1; i <= steps; i++) Add(Vector3.Lerp(from, to, i / (float)steps));
    }

    /// <summary>
    /// A turn across a junction as a quadratic curve whose control point is where the entry
    /// lane's line meets the exit lane's: it leaves along the one lane and arrives along the other.
    /// </summary>
    private void AddTurn(RoadNode entry, RoadNode exit)
    {
        AddStraight(entry.Position);
        var a = entry.Position;
        var b = exit.Position;
        var h1 = Flat(entry.Heading);
        var h2 = Flat(exit.Heading);
        float cross = h1.X * h2.Z - h1.Z * h2.X;
        if (MathF.Abs(cross) < 0.2f) { AddStraight(b); return; }
        // a + t h1 = b − u h2, solved for t across the two headings.
        var ab = b - a;
        float t = (ab.X * h2.Z - ab.Z * h2.X) / cross;
        var c = a + h1 * t;
        for (int i = 1; i <= TurnSegments; i++)
        {
            float u = i / (float)TurnSegments;
            float w = 1f - u;
            Add(w * w * a + 2f * w * u * c + u * u * b);
        }
    }

    /// <summary>
    /// Speed limits: at each point the speed whose sideways pull on the curve there is
    /// <paramref name="lateralAccel"/> (v² κ = a, with κ the turn angle over the points' spacing),
    /// never above <paramref name="cruise"/>.
    /// </summary>
    private void Limits(float cruise, float lateralAccel)
    {
        for (int i = 0; i < points.Count; i++)
        {
            float v = cruise;
            if (i > 0 && i < points.Count - 1)
            {
                var d0 = points[i] - points[i - 1];
                var d1 = points[i + 1] - points[i];
                float l0 = d0.Length(), l1 = d1.Length();
                if (l0 > 1e-3f && l1 > 1e-3f)
                {
                    float cos = Math.Clamp(Vector3.Dot(d0, d1) / (l0 * l1), -1f, 1f);
                    float kappa = MathF.Acos(cos) / (0.5f * (l0 + l1));
                    if (kappa > 1e-4f) v = MathF.Min(v, MathF.Sqrt(lateralAccel / kappa));
                }
            }
            limit.Add(MathF.Max(v, 2f));
        }
        // The limit at a point already holds for the stretch before it: a corner's speed is reached
        // on the last few metres before it, not after the nose is in.
        for (int i = points.Count - 2; i >= 0; i--)
            if (along[i + 1] - along[i] < Spacing * 1.5f && limit[i + 1] < limit[i])
                limit[i] = MathF.Min(limit[i], limit[i + 1] + 0.5f);
    }

    /// <summary>
    /// The distance along the line of the point nearest <paramref name="p"/>, searched forward from
    /// the segment <paramref name="segment"/> (updated) so a line that passes near itself is not
    /// confused; also the signed distance to the side (positive: right of the line).
    /// </summary>
    public float Project(Vector3 p, ref int segment, out float side)
    {
        side = 0f;
        if (points.Count < 2) return 0f;
        int best = Math.Clamp(segment, 0, points.Count - 2);
        float bestD = float.MaxValue, bestAlong = along[best];
        int last = Math.Min(points.Count - 2, best + 12);
        for (int i = Math.Max(0, segment - 1); i <= last; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len2 = ex * ex + ez * ez;
            float t = len2 < 1e-6f ? 0f : Math.Clamp(((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2, 0f, 1f);
            float qx = a.X + ex * t - p.X, qz = a.Z + ez * t - p.Z;
            float d = qx * qx + qz * qz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
                bestAlong = along[i] + t * (along[i + 1] - along[i]);
                float len = MathF.Sqrt(len2);
                side = len < 1e-3f ? 0f : ((p.X - a.X) * ez - (p.Z - a.Z) * ex) / len;
            }
        }
        segment = best;
        return bestAlong;
    }

    /// <summary>
    /// Where <paramref name="p"/> lies against the line between <paramref name="s0"/> and
    /// <paramref name="s1"/>: the distance along it of its nearest point (NaN when it is nearer the
    /// ends than any point between) and how far to the side.
    /// </summary>
    public float AlongWithin(Vector3 p, float s0, float s1, out float side)
    {
        side = float.MaxValue;
        float result = float.NaN, bestD = float.MaxValue;
        if (points.Count < 2) return result;
        for (int i = Segment(Math.Max(0f, s0)); i < points.Count - 1 && along[i] <= s1; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len2 = ex * ex + ez * ez;
            if (len2 < 1e-6f) continue;
            float t = ((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2;
            if (t < 0f || t > 1f) continue;
            float qx = a.X + ex * t - p.X, qz = a.Z + ez * t - p.Z;
            float d = qx * qx + qz * qz;
            if (d < bestD)
            {
                bestD = d;
                result = along[i] + t * (along[i + 1] - along[i]);
            }
        }
        if (!float.IsNaN(result)) side = MathF.Sqrt(bestD);
        return result;
    }

    /// <summary>The point on the line at distance <paramref name="s"/> along it (clamped to its ends).</summary>
    public Vector3 PointAt(float s)
    {
        if (points.Count == 0) return Vector3.Zero;
        if (s <= 0f) return points[0];
        if (s >= along[^1]) return points[^1];
        int i = Segment(s);
        float t = (s - along[i]) / MathF.Max(1e-4f, along[i + 1] - along[i]);
        return Vector3.Lerp(points[i], points[i + 1], t);
    }

    /// <summary>The lowest speed limit on the line between <paramref name="s0"/> and <paramref name="s1"/>, each point's limit eased by the distance left to brake for it.</summary>
    public float LimitAhead(float s0, float s1, float braking)
    {
        if (points.Count == 0) return 0f;
        float v = float.MaxValue;
        for (int i = Segment(Math.Max(0f, s0)); i < points.Count; i++)
        {
            float d = along[i] - s0;
            if (d > s1 - s0) break;
            float allowed = MathF.Sqrt(limit[i] * limit[i] + 2f * braking * MathF.Max(0f, d));
            if (allowed < v) v = allowed;
        }
        return v == float.MaxValue ? limit[^1] : v;
    }

    private int Segment(float s)
    {
        int lo = 0, hi = along.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (along[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return Math.Max(0, lo);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-5f ? Vector3.UnitZ : v / l;
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
