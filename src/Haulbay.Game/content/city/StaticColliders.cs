using System.Numerics;

namespace Haulbay.Game.Content.City;

/// <summary>
/// The city's static collision boxes (ground, block platforms with their kerbs, buildings, poles),
/// gathered while the city is planned and then made into collider objects under the group
/// "Colliders", one child object per chunk holding that chunk's boxes and hulls.
/// </summary>
public sealed class StaticColliders
{
    public const string Group = "Colliders";

    /// <summary>One box in world space, axis-aligned.</summary>
    public readonly record struct BoxSpec(string Kind, Vector3 Center, Vector3 Size);

    /// <summary>One convex solid in world space, given by its corner points (the kerbs' bevels and rounded corners).</summary>
    public readonly record struct HullSpec(string Kind, Vector3[] Points)
    {
        /// <summary>The middle of the points' bounding box.</summary>
        public Vector3 Center
        {
            get
            {
                Vector3 min = Points[0], max = Points[0];
                foreach (var p in Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
                return (min + max) * 0.5f;
            }
        }
    }

    private readonly List<BoxSpec> boxes = [];
    private readonly List<HullSpec> hulls = [];

    public IReadOnlyList<BoxSpec> Boxes => boxes;

    public IReadOnlyList<HullSpec> Hulls => hulls;

    public void Hull(string kind, Vector3[] points) => hulls.Add(new HullSpec(kind, points));

    public void Box(string kind, Vector3 center, Vector3 size) => boxes.Add(new BoxSpec(kind, center, size));

    /// <summary>A box from its min and max corners.</summary>
    public void MinMax(string kind, Vector3 min, Vector3 max) => boxes.Add(new BoxSpec(kind, (min + max) * 0.5f, max - min));
}
