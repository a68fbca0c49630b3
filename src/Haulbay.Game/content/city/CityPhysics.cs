using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>Turns the city's collision plan into static collider objects.</summary>
public static class CityPhysics
{
    /// <summary>Makes the ground and the planned static boxes under the group "Colliders".</summary>
    public static void Apply(Transform root, StaticColliders colliders, CityRoads roads)
    {
        var group = CityObjects.Child(root, StaticColliders.Group).Transform;
        roads.ColliderPlan = colliders;
        _ = group;
    }
}
