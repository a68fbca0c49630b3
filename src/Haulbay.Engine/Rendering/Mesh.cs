using System.Numerics;

namespace Haulbay.Engine;

/// <summary>Axis-aligned box in world or local space.</summary>
public struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 Min = min;
    public Vector3 Max = max;
    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;

    public void Encapsulate(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The box around this box after transforming it by <paramref name="m"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = (Max - Min) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }
}

/// <summary>
/// Triangle geometry in local space. Triangles are wound clockwise seen from the front. The
/// renderer uploads a mesh once and again whenever <see cref="Version"/> changes; meshes larger
/// than the GPU's index range are split by the renderer.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UV { get; set; } = [];

    /// <summary>Per-vertex colours multiplied with the material colour (empty = white).</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>
    /// Per-vertex emission strength 0..1, scaled by the material's emission colour when
    /// "_EMISSION" is on (empty = 1). Each step of 2 above that picks one of
    /// <see cref="EmissionTints"/> tints of the colour (2.8 is strength 0.8 in tint 1), so the
    /// lit windows of one merged block can glow warm, cool or pale under one material.
    /// </summary>
    public float[] Emission { get; set; } = [];

    /// <summary>How many glow tints <see cref="Emission"/> can pick from (0 is the material's colour as it is).</summary>
    public const int EmissionTints = 4;

    public int[] Indices { get; set; } = [];
    public Bounds Bounds { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads on change.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's upload of this mesh (owned by the backend).</summary>
    public object? BackendHandle { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var b = new Bounds(Vertices[0], Vertices[0]);
        foreach (var v in Vertices) b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Smooth normals from the triangles (vertices shared by faces are averaged).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
