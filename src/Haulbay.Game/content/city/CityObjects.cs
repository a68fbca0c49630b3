using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>Small helpers to make named child objects.</summary>
public static class CityObjects
{
    /// <summary>A new object under <paramref name="parent"/> at a local position and rotation.</summary>
    public static GameObject Child(Transform parent, string name, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        if (localRotation.HasValue) go.Transform.LocalRotation = localRotation.Value;
        return go;
    }

    /// <summary>A child object drawing a mesh with a material.</summary>
    public static MeshRenderer Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = Child(parent, name, localPosition, localRotation);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Rotation about Y by a heading on the ground (forward +Z turned onto it).</summary>
    public static Quaternion Facing(Vector3 heading) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
}
