using System.Numerics;

namespace Haulbay.Engine.Raylib;

/// <summary>A line renderer's flat ribbon: a strip facing up through its points, rebuilt when the points change.</summary>
internal sealed class LineRibbon
{
    private const float Lift = 0.02f;

    private readonly Mesh mesh = new() { Name = "Line" };
    private int version = int.MinValue;
    private float width = float.NaN;

    public GpuMesh? Gpu { get; private set; }
    public Bounds Bounds { get; private set; }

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

    private void Rebuild(LineRenderer line)
    {
        version = line.Version;
        width = line.Width;
        var pts = line.Positions;
        int n = pts.Count;
        var verts = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var idx = new int[(n - 1) * 6];
        float half = line.Width * 0.5f;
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
            verts[i * 2] = p - side * half;
            verts[i * 2 + 1] = p + side * half;
            normals[i * 2] = normals[i * 2 + 1] = Vector3.UnitY;
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2;
            idx[i * 6] = a; idx[i * 6 + 1] = a + 2; idx[i * 6 + 2] = a + 3;
            idx[i * 6 + 3] = a; idx[i * 6 + 4] = a + 3; idx[i * 6 + 5] = a + 1;
        }
        mesh.Vertices = verts;
        mesh.Normals = normals;
        mesh.Indices = idx;
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        Bounds = mesh.Bounds;
        Gpu = GpuMesh.For(mesh);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
