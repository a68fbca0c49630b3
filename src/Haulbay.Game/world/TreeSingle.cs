using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// A group of billboard trees (flat pictures) that turn about the vertical to face the truck every
/// frame, so they never show their edge. With no truck they keep their last orientation.
/// </summary>
public class TreeSingle : Component
{
    /// <summary>The group's direct children, taken when created.</summary>
    public Transform[] trees = [];

    protected override void Awake()
    {
        trees = new Transform[Transform.ChildCount];
        for (int i = 0; i < trees.Length; i++) trees[i] = Transform.GetChild(i);
    }

    protected override void Update()
    {
        if (Pool.LivePlayer is not { } truck) return;
        var target = truck.Transform.Position;
        foreach (var tree in trees)
        {
            var p = tree.Position;
            var look = new Vector3(target.X - p.X, 0f, target.Z - p.Z);
            if (look.LengthSquared() < 1e-6f) continue;
            tree.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z));
        }
    }
}
