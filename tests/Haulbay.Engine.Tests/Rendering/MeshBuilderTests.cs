/*
 * Builds each MeshBuilder shape around a known centre and tests each triangle's winding and stored
 * normal against the direction away from that centre.
 */
using System.Numerics;

namespace Haulbay.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "pole", "wheel" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_EveryFace_IsWoundClockwiseFromOutside(string shape)
    {
        var b = new MeshBuilder();
        var center = new Vector3(1, 2, 3);
        switch (shape)
        {
            case "box": b.AddBox(center, new Vector3(2, 1, 3), Color.White); break;
            case "pole": b.AddCylinder(center, 0.5f, 4f, 12, Color.White); break;
            default: b.AddCylinder(center, 0.4f, 0.3f, 16, Color.White, alongX: true); break;
        }
        var m = b.ToMesh();
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var p0 = m.Vertices[m.Indices[i]];
            var p1 = m.Vertices[m.Indices[i + 1]];
            var p2 = m.Vertices[m.Indices[i + 2]];
            var normal = Vector3.Cross(p1 - p0, p2 - p0);
            // From the centre to the middle of the triangle. The shapes are convex, so this has a
            // positive dot product with a normal that points out. Subtracting the centre matters
            // because it isn't the origin.
            var outward = (p0 + p1 + p2) / 3f - center;
            Assert.True(Vector3.Dot(normal, outward) > 0, $"{shape}: triangle {i / 3} faces inward");
            // Samples the normal of the triangle's first corner only.
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], outward) > 0, $"{shape}: normal of triangle {i / 3} points inward");
        }
    }
}
