/*
 * Builds a one-wheel cart around a CarController and checks that Gerobak passes the COM object's
 * local position to the rigidbody and keeps a separate drawn wheel at the physics wheel's
 * VisualPosition. All of Gerobak's fields are set before the first frame is stepped.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

public class GerobakTests
{
    [Fact]
    public void Gerobak_SceneStart_SetsCentreOfMassAndWheelFollowsPhysicsWheel()
    {
        using var t = TestHost.Start();
        var cart = new GameObject("Cart");
        cart.Transform.Position = new Vector3(3, 2, 5);
        var com = new GameObject("COM");
        com.Transform.SetParent(cart.Transform, false);
        com.Transform.LocalPosition = new Vector3(0, 0.3f, -0.4f);
        // Has no parent, so the cart's fall alone cannot move it.
        var drawn = new GameObject("Drawn Wheel");
        var body = new GameObject("Body Box");
        body.Transform.SetParent(cart.Transform, false);
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 0.4f, 1.5f);
        var car = cart.AddComponent<CarController>();
        car.RunEngineAtAwake = false;
        var wheel = car.AddWheel(new VehicleWheel { LocalPosition = new Vector3(0.6f, 0, 0), Radius = 0.3f });
        var g = cart.AddComponent<Gerobak>();
        g.wheel1 = wheel;
        g.WheelTrans = drawn.Transform;
        g.COM = com.Transform;
        t.StepFrames(10);

        Assert.Equal(new Vector3(0, 0.3f, -0.4f), car.Rigidbody!.CenterOfMass);
        // Rules out a pass in which both wheel positions are still at their zero default.
        Assert.NotEqual(Vector3.Zero, wheel.VisualPosition);
        Assert.Equal(wheel.VisualPosition, drawn.Transform.Position);
        // The cart falls; the drawn wheel goes with its physics wheel.
        var before = drawn.Transform.Position;
        t.StepFrames(10);
        Assert.True(drawn.Transform.Position.Y < before.Y);
        Assert.Equal(wheel.VisualPosition, drawn.Transform.Position);
    }
}
