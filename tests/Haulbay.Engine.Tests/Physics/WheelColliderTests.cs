using System.Numerics;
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

    [Fact]
    public void Cart_DrivenOffABoardOnIce_PushesTheBoardBack()
    {
        using var t = TestHost.Start(delta: 0.02f);
        PhysicsTests.Ground();
        // A slippery slab and a loose 20 kg board on it, under all four wheels.
        var ice = new GameObject("ice");
        ice.Transform.Position = new Vector3(1, 0.05f, 2);
        var iceBox = ice.AddComponent<BoxCollider>();
        iceBox.Size = new Vector3(3f, 0.1f, 6f);
        iceBox.Friction = 0f;
        var board = new GameObject("board");
        board.Transform.Position = new Vector3(1, 0.125f, 2);
        var boardBox = board.AddComponent<BoxCollider>();
        boardBox.Size = new Vector3(1.6f, 0.05f, 2f);
        boardBox.Friction = 0f;
        var boardBody = board.AddComponent<Rigidbody>();
        boardBody.Mass = 20f;
        var (cart, wheels) = Cart();
        cart.Transform.Position += new Vector3(0, 0.15f, 0);
        foreach (var w in wheels) w.BrakeTorque = 50f;
        t.StepSeconds(2f);
        Assert.All(wheels, w => Assert.True(w.GetGroundHit(out var hit) && hit.Rigidbody == boardBody, "every wheel stands on the board"));
        foreach (var w in wheels) { w.BrakeTorque = 0f; w.MotorTorque = 30f; }
        // A fifth of a second: the board is still under the wheels.
        t.StepSeconds(0.2f);
        // Nothing holds the board but the tyres: the cart goes forward only by pushing it back.
        float cartSpeed = Vector3.Dot(cart.Velocity, cart.Transform.Forward);
        float boardSpeed = Vector3.Dot(boardBody.Velocity, cart.Transform.Forward);
        Assert.True(cartSpeed > 0.3f, $"the cart rolls at {cartSpeed:0.00} m/s");
        // Momentum is kept: the 20 kg board goes back five times as fast as the 100 kg cart goes forward.
        Assert.InRange(-boardSpeed / cartSpeed, 4.5f, 5.5f);
        Assert.InRange(boardBody.Position.Y, 0.11f, 0.14f);
    }
}
