using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>Turns the city's collision plan into static colliders.</summary>
public static class CityPhysics
{
    /// <summary>Layer of the city's static colliders (ground, kerbs, buildings, poles).</summary>
    public const int StaticLayer = 0;

    /// <summary>Friction of roads and kerbs.</summary>
    public const float GroundFriction = 0.9f;

    /// <summary>
    /// Friction of walls, poles and the other upright statics: a truck that grazes a building
    /// slides along it instead of sticking to it with its tyres still pushing.
    /// </summary>
    public const float WallFriction = 0.2f;

    /// <summary>Whether a planned box is ground the truck drives on (kerbs, platforms) rather than something standing up.</summary>
    public static bool IsGround(string kind) => kind == "Kerb";

    /// <summary>
    /// Makes the ground (boxes whose tops are y = 0, out to the boundary wall), the boundary wall
    /// and the planned boxes under the group "Colliders": one object per chunk holding its boxes.
    /// </summary>
    public static void Apply(Transform root, StaticColliders colliders, CityRoads roads)
    {
        var group = CityObjects.Child(root, StaticColliders.Group).Transform;
        roads.ColliderPlan = colliders;
        // The ground in 400 m tiles (one huge box makes every contact on it dearer), out to the
        // boundary wall that keeps the truck inside the city.
        float edge = CityLayout.BoundaryWall;
        for (float x = -edge; x < edge - 1f; x += CityLayout.ChunkSize)
            for (float z = -edge; z < edge - 1f; z += CityLayout.ChunkSize)
            {
                var tile = CityObjects.Child(group, $"Ground_{x}_{z}");
                var gb = tile.AddComponent<BoxCollider>();
                gb.Center = new Vector3(x + CityLayout.ChunkSize / 2, -1f, z + CityLayout.ChunkSize / 2);
                gb.Size = new Vector3(CityLayout.ChunkSize, 2f, CityLayout.ChunkSize);
                gb.Friction = GroundFriction;
            }
        var wall = CityObjects.Child(group, "BoundaryWall");
        for (float s = -edge; s < edge - 1f; s += CityLayout.ChunkSize)
        {
            float c = s + CityLayout.ChunkSize / 2;
            foreach (var (center, size) in new[]
            {
                (new Vector3(c, 1.5f, -edge - 0.5f), new Vector3(CityLayout.ChunkSize, 3f, 1f)),
                (new Vector3(c, 1.5f, edge + 0.5f), new Vector3(CityLayout.ChunkSize, 3f, 1f)),
                (new Vector3(-edge - 0.5f, 1.5f, c), new Vector3(1f, 3f, CityLayout.ChunkSize)),
                (new Vector3(edge + 0.5f, 1.5f, c), new Vector3(1f, 3f, CityLayout.ChunkSize)),
            })
            {
                var w = wall.AddComponent<BoxCollider>();
                w.Center = center;
                w.Size = size;
                w.Friction = WallFriction;
            }
        }
        var chunks = new Dictionary<(int, int), GameObject>();
        GameObject Holder(Vector3 at)
        {
            var key = CityLayout.ChunkOf(at.X, at.Z);
            if (!chunks.TryGetValue(key, out var holder))
                chunks[key] = holder = CityObjects.Child(group, $"Colliders_{key.Item1}_{key.Item2}");
            return holder;
        }
        foreach (var box in colliders.Boxes)
        {
            var c = Holder(box.Center).AddComponent<BoxCollider>();
            c.Center = box.Center;
            c.Size = box.Size;
            c.Friction = IsGround(box.Kind) ? GroundFriction : WallFriction;
        }
        foreach (var hull in colliders.Hulls)
        {
            // The holders stand at the origin, so the hull's world points are its local points.
            var c = Holder(hull.Center).AddComponent<ConvexHullCollider>();
            c.Points = hull.Points;
            c.Friction = IsGround(hull.Kind) ? GroundFriction : WallFriction;
        }
    }
}
