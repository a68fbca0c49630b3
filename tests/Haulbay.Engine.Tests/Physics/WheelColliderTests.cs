using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>A 100 kg cart on four wheels of radius 0.3 m.</summary>
    private static (Rigidbody Cart, WheelCollider[] Wheels) Cart()
    {
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(1, 0.8f, 2);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.3f, 1.6f);
        box.Center = new Vector3(0, 0.2f, 0);
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("wheel" + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.55f : 0.55f, 0.1f, i < 2 ? 0.6f : -0.6f);
            var w = go.AddComponent<WheelCollider>();
            w.Radius = 0.3f;
            w.SuspensionDistance = 0.15f;
            w.Spring = 8000f;
            w.Damper = 800f;
            wheels[i] = w;
        }
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 100f;
        return (rb, wheels);
    }

    [Fact]
    public void Cart_OnFourWheels_RestsOnItsSpringsWithoutCreeping()
    {
        using var t = TestHost.Start(delta: 0.02f);
        PhysicsTests.Ground();
        var (cart, wheels) = Cart();
        foreach (var w in wheels) w.BrakeTorque = 50f;
        t.StepSeconds(3f);
        // Sag: a quarter of 981 N on 8 kN/m is about 3 cm of the 15 cm travel.
        Assert.All(wheels, w => Assert.True(w.IsGrounded && w.Compression > 0.02f && w.Compression < 0.05f, $"compression {w.Compression}"));
        var p = cart.Transform.Position;
        t.StepSeconds(10f);
        Assert.True(Vector3.Distance(p, cart.Transform.Position) < 0.005f, $"crept {p} → {cart.Transform.Position}");
        // The drawn wheel sits one radius above the road, under its mount.
        wheels[0].GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, 0.29f, 0.31f);
        Assert.True(MathF.Abs(pos.X - wheels[0].Transform.Position.X) < 0.01f);
    }

    [Fact]
    public void Cart_PushedAndBraked_RollsForwardThenStops()
    {
        using var t = TestHost.Start(delta: 0.02f);
        PhysicsTests.Ground();
        var (cart, wheels) = Cart();
        t.StepSeconds(2f);
        foreach (var w in wheels) w.MotorTorque = 30f;
        t.StepSeconds(2f);
        Assert.True(Vector3.Dot(cart.Velocity, cart.Transform.Forward) > 1f, $"velocity {cart.Velocity}");
        Assert.True(MathF.Abs(Vector3.Dot(cart.Velocity, cart.Transform.Right)) < 0.05f, "no side slip");
        Assert.True(wheels[0].Rpm > 30f);
        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 200f; }
        t.StepSeconds(3f);
        Assert.True(cart.Velocity.Length() < 0.05f);
    }
}
