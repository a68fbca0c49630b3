using System.Numerics;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// A line renderer's flat ribbon: a strip facing up through its points, rebuilt when the points
/// change. A route's trail changes every few metres the truck drives, so the ribbon keeps its
/// arrays and GPU buffers and rewrites them in place, growing them only when the line outgrows
/// them.
/// </summary>
internal sealed unsafe class LineRibbon
{
    private const float Lift = 0.02f;

    // 16-bit indices: two vertices a point.
    private const int MaxPoints = ushort.MaxValue / 2;

    private int version = int.MinValue;
    private float width = float.NaN;
    private GpuVertex[] vertices = [];
    private ushort[] indices = [];
    private uint vao, vbo, ebo;
    private int capacity;   // points the GPU buffers hold
    private int indexCount;

    public Bounds Bounds { get; private set; }

    /// <summary>Whether there is anything to draw (two points or more).</summary>
    public bool HasGeometry => indexCount > 0;

    public static LineRibbon For(LineRenderer line)
    {
        if (line.BackendHandle is not LineRibbon r)
        {
            r = new LineRibbon();
            line.BackendHandle = r;
        }
        if (r.version != line.Version || r.width != line.Width) r.Rebuild(line);
        return r;
    }

    public void Draw()
    {
        if (indexCount == 0 || !Rlgl.EnableVertexArray(vao)) return;
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    private void Rebuild(LineRenderer line)
    {
        version = line.Version;
        width = line.Width;
        var pts = line.Positions;
        int n = Math.Min(pts.Count, MaxPoints);
        indexCount = 0;
        if (n < 2) return;
        if (vertices.Length < n * 2)
        {
            int grown = Math.Min(MaxPoints, Math.Max(n, capacity * 2));
            vertices = new GpuVertex[grown * 2];
            indices = new ushort[(grown - 1) * 6];
        }

        float half = line.Width * 0.5f;
        var bounds = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (int i = 0; i < n; i++)
        {
            // Side vector: perpendicular to the path in the ground plane, averaged at the joints.
            var dir = Vector3.Zero;
            if (i > 0) dir += Flat(pts[i] - pts[i - 1]);
            if (i < n - 1) dir += Flat(pts[i + 1] - pts[i]);
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
            dir = Vector3.Normalize(dir);
            var side = new Vector3(dir.Z, 0, -dir.X);
            // A finger's breadth above its points, so a route laid on the road does not flicker into it.
            var p = pts[i] + new Vector3(0, Lift, 0);
            vertices[i * 2] = Vertex(p - side * half);
            vertices[i * 2 + 1] = Vertex(p + side * half);
            bounds.Encapsulate(vertices[i * 2].Position);
            bounds.Encapsulate(vertices[i * 2 + 1].Position);
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2;
            indices[i * 6] = (ushort)a; indices[i * 6 + 1] = (ushort)(a + 2); indices[i * 6 + 2] = (ushort)(a + 3);
            indices[i * 6 + 3] = (ushort)a; indices[i * 6 + 4] = (ushort)(a + 3); indices[i * 6 + 5] = (ushort)(a + 1);
        }
        indexCount = (n - 1) * 6;
        Bounds = bounds;

        fixed (GpuVertex* v = vertices)
        fixed (ushort* ix = indices)
        {
            if (capacity * 2 < vertices.Length)
            {
                Release();
                capacity = vertices.Length / 2;
                vao = GpuMesh.CreateVertexArray(v, vertices.Length, ix, indices.Length, dynamic: true, out vbo, out ebo);
            }
            else
            {
                // The index buffer belongs to the vertex array: bound with it while rewritten.
                Rlgl.EnableVertexArray(vao);
                Rlgl.UpdateVertexBuffer(vbo, v, n * 2 * GpuVertex.Size, 0);
                Rlgl.UpdateVertexBufferElements(ebo, ix, indexCount * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
        }
    }

    private static GpuVertex Vertex(Vector3 p) => new() { Position = p, Normal = Vector3.UnitY, Color = 0xFFFFFFFFu, Emission = 1f };

    private void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
        capacity = 0;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
