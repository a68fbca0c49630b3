using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Navigation;

/// <summary>
/// The city's lanes as the engine's walkable graph: one node per road graph node (with the same
/// ids), one edge per lane, and each turn across a junction bent into an arc through a few nodes
/// of its own (ids after the road graph's), so the route agent keeps to the driving direction of
/// each lane and a route rounds a corner the way a truck drives it instead of cutting across.
/// </summary>
public static class CityNavigation
{
    /// <summary>How far beside a lane, in metres, a route may start and join it part-way: the lane beside the truck's and a little more.</summary>
    public const float EdgeJoinDistance = 1.5f * Haulbay.Game.Content.CityPlan.LaneWidth;

    private static RoadGraph? builtFrom;
    private static NavGraph? built;

    /// <summary>The walkable graph of a road graph (built once per road graph).</summary>
    public static NavGraph GraphOf(RoadGraph roads)
    {
        if (ReferenceEquals(builtFrom, roads) && built is not null) return built;
        var g = new NavGraph();
        foreach (var n in roads.Nodes) g.AddNode(n.Position);
        foreach (var e in roads.Edges)
        {
            if (e.Kind == RoadEdgeKind.Turn) AddTurn(g, roads.Nodes[e.From], roads.Nodes[e.To]);
            else g.AddEdge(e.From, e.To, e.Length);
        }
        // A truck stopped a few metres past a lane node, in that lane or the next, joins the lane
        // where it stands: a route that went back to the node first would fold the route line
        // into a zig-zag beside the truck.
        g.EdgeJoinDistance = EdgeJoinDistance;
        // Traffic keeps left: the bays and job circles lie on the left of their lane, so a route
        // arrives by the lane on the place's own side of the road.
        g.KerbSide = KerbSide.Left;
        g.Build();
        builtFrom = roads;
        built = g;
        return g;
    }

    /// <summary>Nodes inside each turn's arc.</summary>
    public const int TurnArcPoints = 3;

    /// <summary>
    /// A turn from an entry to an exit: straight on is one edge; a left or right turn is a curve
    /// from the entry's lane line to the exit's, bending about the point where the two lane lines
    /// cross (a quadratic curve with that point as its control), so it leaves and joins each lane
    /// along it.
    /// </summary>
    private static void AddTurn(NavGraph g, RoadNode entry, RoadNode exit)
    {
        var a = entry.Position;
        var b = exit.Position;
        // Where the entry's lane line meets the exit's: a + entry.Heading * s.
        float cross = entry.Heading.X * exit.Heading.Z - entry.Heading.Z * exit.Heading.X;
        if (MathF.Abs(cross) < 1e-3f)
        {
            g.AddEdge(entry.Id, exit.Id, Vector3.Distance(a, b));
            return;
        }
        var d = b - a;
        float s = (d.X * exit.Heading.Z - d.Z * exit.Heading.X) / cross;
        var control = a + entry.Heading * s;
        int previous = entry.Id;
        var at = a;
        for (int k = 1; k <= TurnArcPoints + 1; k++)
        {
            float t = k / (float)(TurnArcPoints + 1);
            var p = k <= TurnArcPoints ? (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b : b;
            int next = k <= TurnArcPoints ? g.AddNode(p) : exit.Id;
            g.AddEdge(previous, next, Vector3.Distance(at, p));
            previous = next;
            at = p;
        }
    }

    /// <summary>
    /// Gives the engine's navigation the loaded city's lanes, unless it already has them.
    /// False when no city is loaded.
    /// </summary>
    public static bool EnsureGraph()
    {
        var nav = NavigationSystem.Current;
        if (nav is null) return false;
        var roads = GameObject.FindObjectOfType<CityRoads>();
        if (roads?.Graph is null) return nav.Graph is not null;
        var g = GraphOf(roads.Graph);
        if (!ReferenceEquals(nav.Graph, g)) nav.Graph = g;
        return true;
    }
}
