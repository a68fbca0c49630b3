using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// Convex pieces for vehicle bodies: prisms extruded across X from a side profile, with every
/// face turned to point away from the piece's centre, so profiles may be listed either way round.
/// </summary>
public static class Solid
{
    /// <summary>
    /// A prism across X from <paramref name="x0"/> to <paramref name="x1"/> whose side profile is
    /// the convex polygon <paramref name="zy"/> (points as (z, y)). <paramref name="faceColor"/>
    /// may colour each edge's face by its index (the edge from point i to i+1).
    /// </summary>
    public static void Prism(MeshBuilder b, IReadOnlyList<Vector2> zy, float x0, float x1, Color color, Func<int, Color?>? faceColor = null, bool caps = true)
    {
        var c2 = Vector2.Zero;
        foreach (var p in zy) c2 += p;
        c2 /= zy.Count;
        var centre = new Vector3((x0 + x1) / 2, c2.Y, c2.X);
        Vector3 P(float x, Vector2 p) => new(x, p.Y, p.X);
        for (int i = 0; i < zy.Count; i++)
        {
            var a = zy[i];
            var bb = zy[(i + 1) % zy.Count];
            var col = faceColor?.Invoke(i) ?? color;
            Quad(b, P(x0, a), P(x0, bb), P(x1, bb), P(x1, a), centre, col);
        }
        if (!caps) return;
        for (int i = 1; i + 1 < zy.Count; i++)
        {
            Tri(b, P(x0, zy[0]), P(x0, zy[i]), P(x0, zy[i + 1]), centre, color);
            Tri(b, P(x1, zy[0]), P(x1, zy[i]), P(x1, zy[i + 1]), centre, color);
        }
    }

    /// <summary>A quad (corners in order round it) facing away from <paramref name="inside"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var mid = (p0 + p1 + p2 + p3) / 4;
        if (Vector3.Dot(n, mid - inside) >= 0) b.AddQuad(p0, p1, p2, p3, color);
        else b.AddQuad(p0, p3, p2, p1, color);
    }

    public static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-12f) return;
        var mid = (p0 + p1 + p2) / 3;
        if (Vector3.Dot(n, mid - inside) >= 0) b.AddTriangle(p0, p1, p2, color);
        else b.AddTriangle(p0, p2, p1, color);
    }

    /// <summary>A box from its min and max corners.</summary>
    public static void Box(MeshBuilder b, Vector3 min, Vector3 max, Color color) => b.AddBox((min + max) / 2, max - min, color);

    /// <summary>A box given by its centre and size.</summary>
    public static void BoxAt(MeshBuilder b, Vector3 centre, Vector3 size, Color color) => b.AddBox(centre, size, color);

    /// <summary>A thin bar from one point to another (bull bars, mirror arms, limbs).</summary>
    public static void Bar(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var saved = b.Placement;
        var rot = Haulbay.Engine.MathUtil.LookRotation(d / len, MathF.Abs(d.Y) / len > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        b.Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) / 2) * saved;
        b.AddBox(Vector3.Zero, new Vector3(thickness, thickness, len), color);
        b.Placement = saved;
    }
}
