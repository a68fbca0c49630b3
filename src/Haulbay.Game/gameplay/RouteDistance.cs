using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Game.Navigation;

/// <summary>
/// How far the truck still has to drive to a place, along the lanes (the way the route runs,
/// not as the crow flies). The search keeps its buffers, so asking again does not allocate.
/// </summary>
public sealed class RouteDistance
{
    private readonly List<Vector3> corners = [];
    private NavPathfinder? finder;
    private CityRoads? roads;
    private float nextLookup;

    /// <summary>
    /// Metres along the city's lanes from <paramref name="from"/> to <paramref name="to"/>. Without
    /// a city (or without a way through it) the straight distance on the ground.
    /// </summary>
    public float Metres(Vector3 from, Vector3 to)
    {
        var f = Finder();
        if (f is null || !f.FindPath(from, to, corners) || corners.Count < 2) return DistanceXZ(from, to);
        float metres = 0f;
        for (int i = 0; i + 1 < corners.Count; i++) metres += DistanceXZ(corners[i], corners[i + 1]);
        return metres;
    }

    private NavPathfinder? Finder()
    {
        if (roads is not { IsAlive: true })
        {
            // Looking through the scene is not free: without a city, look again only now and then.
            if (Time.UnscaledTime < nextLookup) return null;
            nextLookup = Time.UnscaledTime + 2f;
            roads = GameObject.FindObjectOfType<CityRoads>();
            finder = null;
        }
        if (roads?.Graph is null) return null;
        var graph = CityNavigation.GraphOf(roads.Graph);
        if (finder is null || !ReferenceEquals(finder.Graph, graph)) finder = new NavPathfinder(graph);
        return finder;
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
