using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulbay.Engine;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; MarkChanged(); } }

    /// <summary>Full edge lengths in the object's space (scaled by the object's scale).</summary>
    public Vector3 Size { get => size; set { size = Vector3.Max(value, new Vector3(0.001f)); MarkChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        Decompose(toFrame, out var scale, out _, out _);
        var s = Vector3.Max(size * scale, new Vector3(0.001f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), center, toFrame, Quaternion.Identity));
    }
}

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; MarkChanged(); } }
    public float Radius { get => radius; set { radius = Math.Max(0.001f, value); MarkChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        Decompose(toFrame, out var scale, out _, out _);
        float r = Math.Max(0.001f, radius * Math.Max(scale.X, Math.Max(scale.Y, scale.Z)));
        into.Add(Place(new SphereShape(r), center, toFrame, Quaternion.Identity));
    }
}

/// <summary>Axis of a capsule or cylinder in the object's space.</summary>
public enum ColliderAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: total <see cref="Height"/> (caps included) along <see cref="Direction"/>, of <see cref="Radius"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f, height = 2f;
    private ColliderAxis direction = ColliderAxis.Y;

    public Vector3 Center { get => center; set { center = value; MarkChanged(); } }
    public float Radius { get => radius; set { radius = Math.Max(0.001f, value); MarkChanged(); } }
    public float Height { get => height; set { height = Math.Max(0.001f, value); MarkChanged(); } }
    public ColliderAxis Direction { get => direction; set { direction = value; MarkChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        Decompose(toFrame, out var scale, out _, out _);
        var (along, across) = AxisScale(direction, scale);
        float r = Math.Max(0.001f, radius * across);
        float len = Math.Max(0f, height * along - 2f * r);
        into.Add(Place(new CapsuleShape(r, len), center, toFrame, AxisRotation(direction)));
    }

    internal static (float Along, float Across) AxisScale(ColliderAxis axis, Vector3 s) => axis switch
    {
        ColliderAxis.X => (s.X, Math.Max(s.Y, s.Z)),
        ColliderAxis.Z => (s.Z, Math.Max(s.X, s.Y)),
        _ => (s.Y, Math.Max(s.X, s.Z)),
    };

    /// <summary>Jitter's round shapes stand along Y; this turns Y onto the chosen axis.</summary>
    internal static Quaternion AxisRotation(ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}

/// <summary>A cylinder of <see cref="Height"/> along <see cref="Direction"/> and <see cref="Radius"/> (wheels use X).</summary>
public sealed class CylinderCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f, height = 1f;
    private ColliderAxis direction = ColliderAxis.Y;

    public Vector3 Center { get => center; set { center = value; MarkChanged(); } }
    public float Radius { get => radius; set { radius = Math.Max(0.001f, value); MarkChanged(); } }
    public float Height { get => height; set { height = Math.Max(0.001f, value); MarkChanged(); } }
    public ColliderAxis Direction { get => direction; set { direction = value; MarkChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        Decompose(toFrame, out var scale, out _, out _);
        var (along, across) = CapsuleCollider.AxisScale(direction, scale);
        into.Add(Place(new CylinderShape(Math.Max(0.001f, height * along), Math.Max(0.001f, radius * across)), center, toFrame, CapsuleCollider.AxisRotation(direction)));
    }
}

/// <summary>The convex hull of a set of points in the object's space.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] points = [];

    /// <summary>Beyond this distance (m) from the frame's origin the hull is built round its own middle.</summary>
    private const float FarFromOrigin = 50f;

    /// <summary>Points whose hull is the shape (at least four, not all in one plane).</summary>
    public Vector3[] Points { get => points; set { points = value ?? []; MarkChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        if (points.Length < 4) return;
        var world = new Vector3[points.Length];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            world[i] = Vector3.Transform(points[i], toFrame);
            min = Vector3.Min(min, world[i]);
            max = Vector3.Max(max, world[i]);
        }
        // A small hull far from its frame's origin (a kerb stone of a city built in world space)
        // loses its volume to rounding: build it round its own middle and move it there.
        var middle = (min + max) * 0.5f;
        bool far = middle.LengthSquared() > FarFromOrigin * FarFromOrigin;
        var j = new Jitter2.LinearMath.JVector[points.Length];
        for (int i = 0; i < points.Length; i++) j[i] = (far ? world[i] - middle : world[i]).ToJ();
        var shape = new PointCloudShape(j);
        into.Add(far ? new TransformedShape(shape, middle.ToJ(), Jitter2.LinearMath.JMatrix.Identity) : shape);
    }
}

/// <summary>
/// A static triangle mesh (roads, kerbs, building shells). It never moves with a rigidbody: under a
/// dynamic body it is left out with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh { get => mesh; set { mesh = value; MarkChanged(); } }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        if (mesh == null || mesh.Indices.Length < 3 || mesh.Vertices.Length < 3) return;
        var verts = new Jitter2.LinearMath.JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.Vertices[i], toFrame).ToJ();
        int n = mesh.Indices.Length / 3 * 3;
        var idx = new int[n];
        for (int i = 0; i < n; i++) idx[i] = mesh.Indices[i];
        var tm = new TriangleMesh(verts, idx, true);
        foreach (var t in TriangleShape.CreateAllShapes(tm)) into.Add(t);
    }
}
