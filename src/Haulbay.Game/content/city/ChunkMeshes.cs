using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// Collects the city's static geometry into one mesh builder per group, material and chunk, and
/// turns them into renderers under named group objects ("Roads", "Buildings"...).
/// </summary>
public sealed class ChunkMeshes
{
    private readonly Dictionary<(string Group, Material Material, int Cx, int Cz), MeshBuilder> builders = [];
    private readonly List<(string Group, Material Material, int Cx, int Cz)> order = [];

    /// <summary>
    /// Distance beyond which the renderers of a group are not drawn: small details (trees, lamps,
    /// paint) need not be drawn across the whole city. Groups not listed are drawn to the far clip.
    /// </summary>
    public static readonly Dictionary<string, float> DrawDistance = new()
    {
        ["Trees"] = 320f,
        ["StreetLamps"] = 260f,
        ["RoadMarkings"] = 260f,
        ["FuelStations"] = 400f,
    };

    /// <summary>The builder of a group and material for the chunk holding (x, z).</summary>
    public MeshBuilder At(string group, Material material, float x, float z)
    {
        var (cx, cz) = CityLayout.ChunkOf(x, z);
        var key = (group, material, cx, cz);
        if (!builders.TryGetValue(key, out var b))
        {
            builders[key] = b = new MeshBuilder();
            order.Add(key);
        }
        return b;
    }

    /// <summary>
    /// Makes one object with a renderer per non-empty builder, under the group object of its group
    /// (created under <paramref name="root"/> when missing); calls <paramref name="made"/> for each.
    /// </summary>
    public void Emit(Transform root, Action<string, MeshRenderer>? made = null)
    {
        var groups = new Dictionary<string, Transform>();
        foreach (var key in order)
        {
            var b = builders[key];
            if (b.VertexCount == 0) continue;
            if (!groups.TryGetValue(key.Group, out var g))
            {
                g = root.Find(key.Group) ?? CityObjects.Child(root, key.Group).Transform;
                groups[key.Group] = g;
            }
            string name = $"{key.Group}_{key.Material.Name}_{key.Cx}_{key.Cz}";
            var go = CityObjects.Child(g, name);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh(name);
            r.SharedMaterial = key.Material;
            if (DrawDistance.TryGetValue(key.Group, out float far)) r.MaxDrawDistance = far;
            made?.Invoke(key.Group, r);
        }
        builders.Clear();
        order.Clear();
    }
}
