using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived and
/// cached; changing a local value marks the subtree dirty. Units are metres; rotations are unit
/// quaternions; the world is left-handed (X right, Y up, Z forward).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool dirty = true;
    private readonly List<Transform> children = [];

    /// <summary>Bumped whenever the world matrix may have changed (renderers and physics compare it).</summary>
    public int Version { get; private set; }

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler degrees (set only; reading Euler angles back is ambiguous).</summary>
    public Vector3 LocalEulerAngles { set => LocalRotation = MathUtil.Euler(value); }

    /// <summary>Local-to-world matrix (row vectors: world = local * parent).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (dirty) Recompute();
            return world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Scale of the whole chain, assuming no skew.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(MathUtil.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y, ps.Z == 0 ? 0 : scale.Z / ps.Z);
            Rotation = rot;
            Position = pos;
        }
        MarkDirty();
        GameObject.Host?.Scenes.OnReparented(GameObject);
        GameObject.Host?.RefreshHierarchy(GameObject);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates about an axis given in local space by degrees.</summary>
    public void Rotate(Vector3 localAxis, float degrees) => LocalRotation = localRotation * MathUtil.AngleAxis(degrees, localAxis);

    public void LookAt(Vector3 worldTarget) => Rotation = MathUtil.LookRotation(worldTarget - Position, MathUtil.Up);

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Lets go of every child at once, when they have all been destroyed with this one.</summary>
    internal void DetachChildrenForDestroy()
    {
        foreach (var c in children) c.Parent = null;
        children.Clear();
    }

    private void MarkDirty()
    {
        Version++;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        world = Parent == null ? local : local * Parent.LocalToWorldMatrix;
        dirty = false;
    }
}
