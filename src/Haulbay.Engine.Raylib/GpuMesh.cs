using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>One vertex as the forward shader reads it (attribute locations 0..4).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 UV;
    public uint Color;   // RGBA8, normalised
    public float Emission;

    public const int Size = 40;
}

/// <summary>
/// A mesh on the GPU. raylib draws with 16-bit indices, so a mesh with more vertices (a merged
/// city block) is split into chunks of at most 65 535 vertices, each with its own vertex array.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxChunkVertices = 65_535;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly List<Chunk> chunks = [];

    public int Version { get; private set; } = int.MinValue;

    public int ChunkCount => chunks.Count;

    private readonly record struct Chunk(uint Vao, uint Vbo, uint Ebo, int IndexCount);

    /// <summary>The mesh's upload, made or refreshed when the mesh changed since.</summary>
    public static GpuMesh? For(Mesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return null;
        if (mesh.BackendHandle is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            mesh.BackendHandle = gpu;
        }
        if (gpu.Version != mesh.Version) gpu.Upload(mesh);
        return gpu;
    }

    public void Draw()
    {
        foreach (var c in CollectionsMarshal.AsSpan(chunks))
        {
            if (!Rlgl.EnableVertexArray(c.Vao)) continue;
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    public void Upload(Mesh mesh)
    {
        Release();
        Version = mesh.Version;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        int triCount = idx.Length / 3;

        // Triangles go into chunks in order; each chunk renumbers the vertices it uses.
        var remap = new int[verts.Length];
        var stamp = new int[verts.Length];
        int chunkId = 0;
        var chunkVerts = new List<GpuVertex>(Math.Min(verts.Length, MaxChunkVertices));
        var chunkIdx = new List<ushort>(Math.Min(idx.Length, MaxChunkVertices * 3));
        chunkId++;
        for (int t = 0; t < triCount; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) continue;
            int fresh = (stamp[a] != chunkId ? 1 : 0) + (stamp[b] != chunkId ? 1 : 0) + (stamp[c] != chunkId ? 1 : 0);
            if (chunkVerts.Count + fresh > MaxChunkVertices)
            {
                Flush(chunkVerts, chunkIdx);
                chunkId++;
            }
            chunkIdx.Add(Map(a)); chunkIdx.Add(Map(b)); chunkIdx.Add(Map(c));
        }
        Flush(chunkVerts, chunkIdx);

        ushort Map(int v)
        {
            if (stamp[v] != chunkId)
            {
                stamp[v] = chunkId;
                remap[v] = chunkVerts.Count;
                chunkVerts.Add(MakeVertex(mesh, v));
            }
            return (ushort)remap[v];
        }
    }

    private static GpuVertex MakeVertex(Mesh mesh, int i) => new()
    {
        Position = mesh.Vertices[i],
        Normal = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY,
        UV = i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero,
        Color = i < mesh.Colors.Length ? Pack(mesh.Colors[i]) : 0xFFFFFFFFu,
        Emission = i < mesh.Emission.Length ? mesh.Emission[i] : 1f,
    };

    internal static uint Pack(Color c) =>
        Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    internal static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Flush(List<GpuVertex> verts, List<ushort> indices)
    {
        if (indices.Count == 0) { verts.Clear(); return; }
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (GpuVertex* v = CollectionsMarshal.AsSpan(verts))
            vbo = Rlgl.LoadVertexBuffer(v, verts.Count * GpuVertex.Size, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 2, GlFloat, false, GpuVertex.Size, 24);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, GpuVertex.Size, 32);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(4, 1, GlFloat, false, GpuVertex.Size, 36);
        Rlgl.EnableVertexAttribute(4);
        fixed (ushort* i = CollectionsMarshal.AsSpan(indices))
            ebo = Rlgl.LoadVertexBufferElement(i, indices.Count * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        chunks.Add(new Chunk(vao, vbo, ebo, indices.Count));
        verts.Clear();
        indices.Clear();
    }

    private void Release()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
        }
        chunks.Clear();
    }

    public void Dispose() => Release();
}
