using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// The city's static collision boxes (ground, block platforms with their kerbs, buildings, poles),
/// gathered while the city is planned and then made into collider objects under the group
/// "Colliders", one child object per chunk holding that chunk's boxes.
/// </summary>
public sealed class StaticColliders
{
    public const string Group = "Colliders";

    /// <summary>One box in world space, axis-aligned.</summary>
    public readonly record struct BoxSpec(string Kind, Vector3 Center, Vector3 Size);

    private readonly List<BoxSpec> boxes = [];

    public IReadOnlyList<BoxSpec> Boxes => boxes;

    public void Box(string kind, Vector3 center, Vector3 size) => boxes.Add(new BoxSpec(kind, center, size));

    /// <summary>A box from its min and max corners.</summary>
    public void MinMax(string kind, Vector3 min, Vector3 max) => boxes.Add(new BoxSpec(kind, (min + max) * 0.5f, max - min));
}
