/*
 * Places three billboard trees under one TreeSingle and moves the object held in Pool.Player
 * around them. After each move one frame is stepped, and AssertFaces compares every tree with a
 * heading worked out by hand. Finally the truck is destroyed and the rotations must stay exactly
 * as they were.
 */
using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.World;

public class BillboardTests
{
    private static void AssertFaces(Transform tree, Vector3 truck)
    {
        var p = tree.Position;
        // The height difference is dropped, so a tree at (100, 0, 100) with the truck at (40, 6,
        // 170) should look along (-60, 0, 70), normalized. The 0.9999 limit on the dot product
        // leaves about 0.8 degrees of slack.
        var want = Vector3.Normalize(new Vector3(truck.X - p.X, 0f, truck.Z - p.Z));
        Assert.True(Vector3.Dot(tree.Forward, want) > 0.9999f, $"{tree.Name} looks along {tree.Forward}, not {want}");
        Assert.True(Vector3.Dot(tree.Up, Vector3.UnitY) > 0.9999f, $"{tree.Name} tilts");
    }

    [Fact]
    public void TreeSingle_TruckMoves_EveryTreeTurnsToItAboutTheVertical()
    {
        using var w = new WorldHost();
        var group = w.Build(() =>
        {
            var go = new GameObject("Trees");
            go.Transform.Position = new Vector3(100f, 0f, 100f);
            var t = go.AddComponent<TreeSingle>();
            var spots = new[] { new Vector3(0f, 0f, 0f), new Vector3(12f, 3f, -4f), new Vector3(-20f, 0.5f, 30f) };
            for (int i = 0; i < spots.Length; i++)
            {
                var k = new GameObject("Tree_" + i);
                k.Transform.SetParent(go.Transform, false);
                k.Transform.LocalPosition = spots[i];
            }
            return t;
        });
        Assert.Equal(3, group.trees.Length);
        var truck = new GameObject("Truck");
        Pool.Player = truck.AddComponent<Player>();
        // The truck stands higher than the trees: they still only turn about the vertical.
        foreach (var at in new[] { new Vector3(40f, 6f, 170f), new Vector3(180f, 1f, 60f), new Vector3(90f, 0f, -50f) })
        {
            truck.Transform.Position = at;
            w.Host.StepFrame();
            foreach (var tree in group.trees) AssertFaces(tree, at);
        }

        // With the truck gone the trees keep their last orientation.
        var last = group.trees.Select(t => t.Rotation).ToArray();
        GameObject.Destroy(truck);
        // Several frames run without a target, so a tree that reset or drifted would fail the
        // exact comparison.
        w.Host.StepFrames(3);
        for (int i = 0; i < last.Length; i++) Assert.Equal(last[i], group.trees[i].Rotation);
    }
}
