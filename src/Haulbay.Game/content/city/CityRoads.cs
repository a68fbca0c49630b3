using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// On the root of the city "City1": the road graph for route guidance and traffic, and the
/// city's named groups so the day/night switching and the gameplay find what they need without
/// searching the scene.
/// </summary>
public sealed class CityRoads : Component
{
    /// <summary>The lanes of the street grid.</summary>
    public RoadGraph Graph { get; set; } = null!;

    /// <summary>Building renderers, merged per chunk and material; their materials glow at night with "_EMISSION".</summary>
    public List<MeshRenderer> BuildingRenderers { get; } = [];

    /// <summary>Sign boards (shops, depots, fuel stations) that may glow at night too.</summary>
    public List<MeshRenderer> SignRenderers { get; } = [];

    /// <summary>Every street lamp, under the group "StreetLamps".</summary>
    public List<StreetLamp> StreetLamps { get; } = [];

    /// <summary>The merged glowing lamp heads, one renderer per chunk.</summary>
    public List<MeshRenderer> LampHeadRenderers { get; } = [];

    /// <summary>The tree groups (one per chunk), each tagged "Tree".</summary>
    public List<TreeGroup> Trees { get; } = [];

    /// <summary>The signalled junctions, under the group "TrafficLights".</summary>
    public List<TrafficSignalJunction> TrafficLights { get; } = [];

    public List<FuelStation> FuelStations { get; } = [];
    public List<LoadingBay> LoadingBays { get; } = [];

    /// <summary>The static boxes the city's colliders were made from (world space).</summary>
    public StaticColliders ColliderPlan { get; set; } = null!;

    /// <summary>The object tagged "SpawnPoint".</summary>
    public Transform SpawnPoint { get; set; } = null!;
}
