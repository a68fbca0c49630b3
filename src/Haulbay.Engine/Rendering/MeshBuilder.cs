using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// Builds meshes from simple shapes with flat normals and per-vertex colours, clockwise winding
/// (front faces clockwise seen from outside). Shapes can be placed by a matrix, so a whole truck
/// or a city block merges into one mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<float> emission = [];
    private readonly List<int> indices = [];

    /// <summary>Placement applied to everything added (row-vector matrix, like transforms).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>Emission weight given to vertices added from now on (0 = never glows).</summary>
    public float EmissionWeight { get; set; }

    /// <summary>
    /// Tint of the glow of vertices added from now on (see <see cref="Mesh.Emission"/>): 0 the
    /// material's emission colour as it is, 1 cool, 2 pale white, 3 dim orange.
    /// </summary>
    public int EmissionTint { get; set; }

    // The stored per-vertex value: strength 0..1 plus two per tint step.
    private float Glow => Math.Clamp(EmissionWeight, 0f, 1f) + 2f * Math.Clamp(EmissionTint, 0, Mesh.EmissionTints - 1);

    public int VertexCount => vertices.Count;

    /// <summary>Adds a quad from four corners in clockwise order seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvMin = default, Vector2 uvMax = default)
    {
        if (uvMax == default) uvMax = Vector2.One;
        a = Vector3.Transform(a, Placement); b = Vector3.Transform(b, Placement);
        c = Vector3.Transform(c, Placement); d = Vector3.Transform(d, Placement);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        normals.AddRange([n, n, n, n]);
        uvs.AddRange([new(uvMin.X, uvMax.Y), new(uvMax.X, uvMax.Y), new(uvMax.X, uvMin.Y), new(uvMin.X, uvMin.Y)]);
        colors.AddRange([color, color, color, color]);
        float glow = Glow;
        emission.AddRange([glow, glow, glow, glow]);
        indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>Adds one triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Placement); b = Vector3.Transform(b, Placement); c = Vector3.Transform(c, Placement);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = vertices.Count;
        vertices.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
        uvs.AddRange([Vector2.Zero, Vector2.UnitX, Vector2.One]);
        colors.AddRange([color, color, color]);
        float glow = Glow;
        emission.AddRange([glow, glow, glow]);
        indices.AddRange([i, i + 1, i + 2]);
    }

    /// <summary>
    /// Adds an axis-aligned box. <paramref name="uvPerMetre"/> &gt; 0 maps textures by size
    /// (building facades repeat their window texture per storey); 0 maps 0..1 on every face.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, float uvPerMetre = 0f, bool top = true, bool bottom = true)
    {
        var h = size * 0.5f;
        float x0 = center.X - h.X, x1 = center.X + h.X, y0 = center.Y - h.Y, y1 = center.Y + h.Y, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        Vector2 U(float w, float hh) => uvPerMetre > 0 ? new Vector2(w * uvPerMetre, hh * uvPerMetre) : Vector2.One;
        // Front (-Z), back (+Z), left (-X), right (+X), top (+Y), bottom (-Y); corners clockwise from outside.
        AddQuad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), new(x0, y0, z0), color, default, U(size.X, size.Y));
        AddQuad(new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), new(x1, y0, z1), color, default, U(size.X, size.Y));
        AddQuad(new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), new(x0, y0, z1), color, default, U(size.Z, size.Y));
        AddQuad(new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), new(x1, y0, z0), color, default, U(size.Z, size.Y));
        if (top) AddQuad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0), color, default, U(size.X, size.Z));
        if (bottom) AddQuad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), color, default, U(size.X, size.Z));
    }

    /// <summary>Adds a cylinder along the local X axis (a wheel) or Y axis (a pole, a barrel).</summary>
    public void AddCylinder(Vector3 center, float radius, float length, int segments, Color color, bool alongX = false, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var rot = alongX ? Matrix4x4.CreateRotationZ(-MathF.PI / 2f) : Matrix4x4.Identity;
        Vector3 P(float angle, float y) => center + Vector3.Transform(new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius), rot);
        float hl = length * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            // Side quad and caps, clockwise seen from outside.
            AddQuad(P(a0, hl), P(a1, hl), P(a1, -hl), P(a0, -hl), color);
            if (caps)
            {
                AddTriangle(center + Vector3.Transform(new Vector3(0, hl, 0), rot), P(a1, hl), P(a0, hl), color);
                AddTriangle(center + Vector3.Transform(new Vector3(0, -hl, 0), rot), P(a0, -hl), P(a1, -hl), color);
            }
        }
    }

    /// <summary>Adds another mesh's triangles, placed by <see cref="Placement"/>.</summary>
    public void AddMesh(Mesh mesh, Color tint)
    {
        int baseIndex = vertices.Count;
        var rot = Placement;
        rot.Translation = Vector3.Zero;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], Placement));
            normals.Add(i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], rot)) : Vector3.UnitY);
            uvs.Add(i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero);
            colors.Add(i < mesh.Colors.Length ? mesh.Colors[i] * tint : tint);
            emission.Add(i < mesh.Emission.Length ? mesh.Emission[i] : Glow);
        }
        foreach (var idx in mesh.Indices) indices.Add(baseIndex + idx);
    }

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); emission.Clear(); indices.Clear();
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh
        {
            Name = name,
            Vertices = [.. vertices],
            Normals = [.. normals],
            UV = [.. uvs],
            Colors = [.. colors],
            Emission = [.. emission],
            Indices = [.. indices],
        };
        m.RecalculateBounds();
        return m;
    }
}
