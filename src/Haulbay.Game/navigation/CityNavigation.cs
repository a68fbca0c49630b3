using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Navigation;

/// <summary>
/// The city's lanes as the engine's walkable graph: one node per road graph node, one edge per
/// lane or turn, so the route agent keeps to the driving direction of each lane.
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
        foreach (var e in roads.Edges) g.AddEdge(e.From, e.To, e.Length);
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
