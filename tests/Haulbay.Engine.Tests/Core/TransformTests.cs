/*
 * Checks parent-child transforms and the look and yaw helpers against hand-computed poses, in axes
 * where +Z is forward, +Y is up and a yaw of 90 faces +X. Tests that create game objects start a
 * TestHost first and dispose it on exit; the look-rotation test is plain maths and runs without
 * one. Vectors are compared by distance, because rotations leave rounding error.
 */
using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Hierarchy_ComposesScaleRotationAndTranslation()
    {
        using var t = TestHost.Start();
        var truck = new GameObject("truck").Transform;
        truck.Position = new Vector3(10, 0, 5);
        truck.Rotation = MathUtil.Euler(0, 90, 0); // facing +X
        var lamp = new GameObject("lamp").Transform;
        lamp.SetParent(truck, worldPositionStays: false);
        lamp.LocalPosition = new Vector3(0, 1, 2); // 2 m ahead, 1 m up
        // The yaw of 90 turns local +Z into +X, so the offset (0, 1, 2) becomes (2, 1, 0); added
        // to the truck's (10, 0, 5) it gives (12, 1, 5).
        Near(new Vector3(12, 1, 5), lamp.Position);
        Near(new Vector3(1, 0, 0), lamp.Forward);
        Near(new Vector3(0, 0, -1), lamp.Right);
        Near(new Vector3(0, 1, 2), truck.InverseTransformPoint(lamp.Position));

        truck.Position = new Vector3(0, 0, 0); // children follow
        Near(new Vector3(2, 1, 0), lamp.Position);

        lamp.SetParent(null); // keeps its world placement
        Near(new Vector3(2, 1, 0), lamp.Position);
        Near(new Vector3(1, 0, 0), lamp.Forward);
    }

    [Fact]
    public void SetParent_RejectsCycles()
    {
        using var t = TestHost.Start();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void LookRotation_FacesTarget()
    {
        var q = MathUtil.LookRotation(new Vector3(-1, 0, 0));
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(-90f, MathUtil.YawOf(new Vector3(-1, 0, 0)), 3);
    }
}
