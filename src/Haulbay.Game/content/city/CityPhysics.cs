using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>Turns the city's collision plan into static colliders.</summary>
public static class CityPhysics
{
    /// <summary>Layer of the city's static colliders (ground, kerbs, buildings, poles).</summary>
    public const int StaticLayer = 0;

    /// <summary>Friction of roads, kerbs and walls.</summary>
    public const float GroundFriction = 0.9f;

    /// <summary>
    /// Makes the ground (one box whose top is y = 0 under the whole city) and the planned boxes
    /// under the group "Colliders": one object per chunk holding that chunk's boxes.
    /// </summary>
    public static void Apply(Transform root, StaticColliders colliders, CityRoads roads)
    {
        var group = CityObjects.Child(root, StaticColliders.Group).Transform;
        roads.ColliderPlan = colliders;
        float g = CityLayout.GroundHalfSize;
        var ground = CityObjects.Child(group, "Ground");
        var gb = ground.AddComponent<BoxCollider>();
        gb.Center = new Vector3(0, -1f, 0);
        gb.Size = new Vector3(2 * g, 2f, 2 * g);
        gb.Friction = GroundFriction;
        var chunks = new Dictionary<(int, int), GameObject>();
        foreach (var box in colliders.Boxes)
        {
            var key = CityLayout.ChunkOf(box.Center.X, box.Center.Z);
            if (!chunks.TryGetValue(key, out var holder))
                chunks[key] = holder = CityObjects.Child(group, $"Colliders_{key.Item1}_{key.Item2}");
            var c = holder.AddComponent<BoxCollider>();
            c.Center = box.Center;
            c.Size = box.Size;
            c.Friction = GroundFriction;
        }
    }
}
