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
/// A large merged mesh is also cut into cells on a ground grid, each with its own bounds, so the
/// renderer culls the parts of a city tile that are out of view instead of drawing it whole.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxChunkVertices = 65_535;

    /// <summary>Meshes with more triangles than this, spread wider than two cells, are cut into cells.</summary>
    private const int CellTriangles = 4096;
    private const float MinCellSize = 15f;
    private const int MaxCellsPerSide = 27;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly List<Chunk> chunks = [];
    private readonly List<Cell> cells = [];

    public int Version { get; private set; } = int.MinValue;

    public int ChunkCount => chunks.Count;

    public int TriangleCount { get; private set; }

    /// <summary>Parts of the mesh with their own local bounds (one cell for small meshes).</summary>
    public int CellCount => cells.Count;

    public Bounds CellBounds(int cell) => cells[cell].Bounds;

    public int CellTriangleCount(int cell) => cells[cell].Triangles;

    private readonly record struct Chunk(uint Vao, uint Vbo, uint Ebo, int IndexCount);

    private readonly record struct Cell(Bounds Bounds, int FirstChunk, int ChunkCount, int Triangles);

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

    /// <summary>Draws every cell.</summary>
    public void Draw()
    {
        foreach (var c in CollectionsMarshal.AsSpan(chunks))
        {
            if (!Rlgl.EnableVertexArray(c.Vao)) continue;
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws one cell.</summary>
    public void Draw(int cell)
    {
        var c = cells[cell];
        var span = CollectionsMarshal.AsSpan(chunks).Slice(c.FirstChunk, c.ChunkCount);
        foreach (var ch in span)
        {
            if (!Rlgl.EnableVertexArray(ch.Vao)) continue;
            Rlgl.DrawVertexArrayElements(0, ch.IndexCount, null);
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

        // Which cell each triangle goes to (by its centre on the ground grid).
        var bounds = new Bounds(verts[0], verts[0]);
        foreach (var v in verts) bounds.Encapsulate(v);
        var size = bounds.Size;
        float cellSize = Math.Max(MinCellSize, Math.Max(size.X, size.Z) / MaxCellsPerSide);
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize)), nz = Math.Max(1, (int)MathF.Ceiling(size.Z / cellSize));
        if (triCount <= CellTriangles || nx * nz <= 2) { nx = 1; nz = 1; }
        var cellOf = new int[triCount];
        var perCell = new int[nx * nz];
        for (int t = 0; t < triCount; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) { cellOf[t] = -1; continue; }
            var centre = (verts[a] + verts[b] + verts[c]) / 3f;
            int cx = Math.Clamp((int)((centre.X - bounds.Min.X) / cellSize), 0, nx - 1);
            int cz = Math.Clamp((int)((centre.Z - bounds.Min.Z) / cellSize), 0, nz - 1);
            cellOf[t] = cz * nx + cx;
            perCell[cellOf[t]]++;
        }

        // Triangles of a cell go into chunks in order; each chunk renumbers the vertices it uses.
        var remap = new int[verts.Length];
        var stamp = new int[verts.Length];
        int chunkId = 0;
        var chunkVerts = new List<GpuVertex>(Math.Min(verts.Length, MaxChunkVertices));
        var chunkIdx = new List<ushort>(Math.Min(idx.Length, MaxChunkVertices * 3));
        for (int cell = 0; cell < perCell.Length; cell++)
        {
            if (perCell[cell] == 0) continue;
            chunkId++;
            int firstChunk = chunks.Count;
            var cb = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
            for (int t = 0; t < triCount; t++)
            {
                if (cellOf[t] != cell) continue;
                int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
                int fresh = (stamp[a] != chunkId ? 1 : 0) + (stamp[b] != chunkId ? 1 : 0) + (stamp[c] != chunkId ? 1 : 0);
                if (chunkVerts.Count + fresh > MaxChunkVertices)
                {
                    Flush(chunkVerts, chunkIdx);
                    chunkId++;
                }
                chunkIdx.Add(Map(a)); chunkIdx.Add(Map(b)); chunkIdx.Add(Map(c));
                cb.Encapsulate(verts[a]); cb.Encapsulate(verts[b]); cb.Encapsulate(verts[c]);
            }
            Flush(chunkVerts, chunkIdx);
            cells.Add(new Cell(cb, firstChunk, chunks.Count - firstChunk, perCell[cell]));
        }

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
        uint vao, vbo, ebo;
        fixed (GpuVertex* v = CollectionsMarshal.AsSpan(verts))
        fixed (ushort* i = CollectionsMarshal.AsSpan(indices))
            vao = CreateVertexArray(v, verts.Count, i, indices.Count, dynamic: false, out vbo, out ebo);
        chunks.Add(new Chunk(vao, vbo, ebo, indices.Count));
        TriangleCount += indices.Count / 3;
        verts.Clear();
        indices.Clear();
    }

    /// <summary>A vertex array over new vertex and index buffers in the forward shader's layout; <c>dynamic</c> for buffers rewritten often.</summary>
    internal static uint CreateVertexArray(GpuVertex* v, int vertexCount, ushort* i, int indexCount, bool dynamic, out uint vbo, out uint ebo)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(v, vertexCount * GpuVertex.Size, dynamic);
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
        ebo = Rlgl.LoadVertexBufferElement(i, indexCount * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        return vao;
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
        cells.Clear();
        TriangleCount = 0;
    }

    public void Dispose() => Release();
}
