using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Navigation;

/// <summary>
/// The city's lanes as the engine's walkable graph: one node per road graph node, one edge per
/// lane or turn, so the route agent keeps to the driving direction of each lane.
/// </summary>
public static class CityNavigation
{
    private static RoadGraph? builtFrom;
    private static NavGraph? built;

    /// <summary>The walkable graph of a road graph (built once per road graph).</summary>
    public static NavGraph GraphOf(RoadGraph roads)
    {
        if (ReferenceEquals(builtFrom, roads) && built is not null) return built;
        var g = new NavGraph();
        foreach (var n in roads.Nodes) g.AddNode(n.Position);
        foreach (var e in roads.Edges) g.AddEdge(e.From, e.To, e.Length);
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
