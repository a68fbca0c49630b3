using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haulbay.Engine;

/// <summary>
/// Base of all colliders. A collider gives its object a physical shape: the colliders on a
/// <see cref="Rigidbody"/>'s object and its children form that body's compound shape; colliders
/// with no rigidbody above them are static. A trigger collider does not collide; it reports other
/// colliders entering and leaving it (OnTriggerEnter/OnTriggerExit on both objects' components,
/// and on the objects holding their rigidbodies).
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;
    private bool isTrigger;
    private float friction = 0.5f, restitution;

    internal readonly int Id = Interlocked.Increment(ref nextId);

    /// <summary>Jitter shapes this collider contributes (in its body's frame, or its own frame for triggers and static colliders).</summary>
    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>The rigidbody whose compound shape holds this collider, or null for static colliders and triggers without one.</summary>
    internal Rigidbody? Owner;

    /// <summary>The static Jitter body of a static collider.</summary>
    internal RigidBody? StaticBody;

    internal PhysicsWorld? World;
    internal int BuiltVersion = -1;
    internal bool Registered;

    /// <summary>A trigger volume reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkChanged(); } }
    }

    /// <summary>Friction of the surface (0 = ice). A touching pair uses the larger value of the two bodies.</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); MarkChanged(); }
    }

    /// <summary>Bounciness of the surface, 0 to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(value, 0f, 1f); MarkChanged(); }
    }

    /// <summary>The rigidbody this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => FindRigidbody();

    /// <summary>World-space bounding box of the collider (as last built by the physics step).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Transform.Position);
            var box = WorldBox();
            return new Bounds(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>Adds this collider's shapes, in the frame given by <paramref name="toFrame"/> (collider object space → frame, scale included).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame);

    /// <summary>Triangle meshes cannot move: they only ever become static shapes.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Current;
        World?.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
    }

    /// <summary>Shape parameters changed: the physics rebuilds the shape before its next step or query.</summary>
    protected void MarkChanged()
    {
        if (Registered) World?.MarkColliderDirty(this);
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = GameObject?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is Rigidbody rb && rb.IsAlive && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>World pose of the frame the shapes live in.</summary>
    internal void GetShapeFrame(out JVector position, out JQuaternion orientation)
    {
        if (StaticBody != null) { position = StaticBody.Position; orientation = StaticBody.Orientation; return; }
        if (Owner?.Body != null && !IsTrigger) { position = Owner.Body.Position; orientation = Owner.Body.Orientation; return; }
        position = Transform.Position.ToJ();
        orientation = Transform.Rotation.ToJ();
    }

    internal JBoundingBox WorldBox()
    {
        GetShapeFrame(out var pos, out var ori);
        var box = JBoundingBox.SmallBox;
        bool first = true;
        foreach (var s in Shapes)
        {
            s.CalculateBoundingBox(ori, pos, out var b);
            box = first ? b : JBoundingBox.CreateMerged(box, b);
            first = false;
        }
        return box;
    }

    /// <summary>Scale, rotation and translation of a collider-space offset expressed in the target frame.</summary>
    internal static void Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            rotation = Quaternion.Identity;
            translation = m.Translation;
        }
        scale = Vector3.Abs(scale);
    }

    /// <summary>Wraps a base shape placed at <paramref name="center"/> (collider space) into the target frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 center, in Matrix4x4 toFrame, Quaternion extraRotation)
    {
        Decompose(toFrame, out _, out var rot, out _);
        var pos = Vector3.Transform(center, toFrame);
        var orientation = Quaternion.Normalize(rot * extraRotation);
        if (pos.LengthSquared() < 1e-12f && Math.Abs(orientation.W) > 0.999999f) return shape;
        return new TransformedShape(shape, pos.ToJ(), orientation.ToJMatrix());
    }
}
