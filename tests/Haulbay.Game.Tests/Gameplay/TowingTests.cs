/*
 * Runs truck 4 and the cart it pulls through the gameplay rig and checks that the two act as one
 * vehicle. Each test builds its own rig, enters the scene and gets past loading before it looks up
 * the TruckRig, whose Cart gives the towed half. One test drives off with crates aboard, one moves
 * a single crate by hand between road, deck and cart while reading the penalty, and one sets the
 * control hub and compares the lamps of truck and cart.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>Truck 4 and its cart on the flat stand-in city: the coupling, the load in the cart, and its losses.</summary>
public class TowingTests
{
    /// <summary>
    /// Pins a body at a world point long enough for the cargo's state to be updated. With gravity
    /// off and both velocities zeroed it does not drop away during the 0.1 s of stepping; gravity
    /// stays off afterwards, so the item hangs there until the next call moves it.
    /// </summary>
    private static void Hold(GameplayRig rig, Rigidbody body, Vector3 world)
    {
        body.UseGravity = false;
        body.Position = world;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rig.Host.StepSeconds(0.1f);
    }

    [Fact]
    public void TowingTruck_DrivenWithALoad_CartFollowsOnTheBallAndTheLoadRidesInIt()
    {
        using var rig = new GameplayRig(carId: 4);
        rig.Enter();
        rig.PastLoading();
        var truck = rig.Truck.GetComponent<TruckRig>()!;
        var cart = truck.Cart!;
        // The truck handle's load place is the cart's own, so PlaceLoad below fills the cart and
        // not the truck's deck.
        Assert.Same(cart.LoadPlace, rig.Truck.LoadPlace);
        rig.Truck.PlaceLoad(Template.Get(TestCargo.Crates));
        rig.Host.StepSeconds(0.5f);
        Assert.True(cart.GetComponent<BallJoint>()!.IsConnected);

        var cartStart = cart.Transform.Position;
        var ahead = rig.Body.Position + rig.Truck.Transform.Forward * 25f;
        rig.CreepTo(ahead, speed: 4f);
        rig.Host.StepSeconds(1f);

        // The cart came along behind, its coupling still on the ball, and nothing fell out.
        Assert.True(Vector3.Distance(cart.Transform.Position, cartStart) > 20f);
        Assert.True(Vector3.Distance(cart.Transform.TransformPoint(cart.Spec.Coupling), truck.Hitch!.Position) < 0.05f);
        // The offset projected on the truck's forward axis is negative behind it, so this asks for
        // the cart to be more than 4 m back.
        Assert.True(Vector3.Dot(cart.Transform.Position - rig.Body.Position, rig.Truck.Transform.Forward) < -4f);
        var items = rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>();
        Assert.All(items, i => Assert.True(i.active));
        // Measured in the cart's own space, so the cart's position and tilt do not matter; 5 cm of
        // sinking is allowed.
        Assert.All(items, i => Assert.True(cart.Transform.InverseTransformPoint(i.Transform.Position).Y > cart.Spec.BedFloor - 0.05f));
        Assert.Equal(0f, rig.Gm.PenaltyJob);
    }

    [Fact]
    public void TowingTruck_ItemLeavesTheCart_CountsAsLostUnlessItLandsOnTheTrucksDeck()
    {
        using var rig = new GameplayRig(carId: 4);
        rig.Enter();
        rig.PastLoading();
        var truck = rig.Truck.GetComponent<TruckRig>()!;
        rig.Truck.PlaceLoad(Template.Get(TestCargo.Crates));
        rig.Host.StepSeconds(0.5f);
        var item = rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>()[0];
        var body = item.GetComponent<Rigidbody>()!;

        // Beside the rig on the road: lost.
        Hold(rig, body, rig.Body.Position + rig.Truck.Transform.Right * 4f + Vector3.UnitY);
        Assert.False(item.active);
        // One crate of four, each with a 0.25 share.
        Assert.Equal(0.25f, rig.Gm.PenaltyJob, 5);
        // Onto the truck's own deck: on the truck again.
        Hold(rig, body, truck.LoadPlace.TransformPoint(new Vector3(0f, 0.4f, 0f)));
        Assert.True(item.active);
        Assert.Equal(0f, rig.Gm.PenaltyJob, 5);
        // Back into the cart: still on the truck, counted nowhere.
        Hold(rig, body, truck.Cart!.LoadPlace.TransformPoint(new Vector3(0f, 0.4f, 0f)));
        Assert.True(item.active);
        Assert.Equal(0f, rig.Gm.PenaltyJob, 5);
    }

    [Fact]
    public void TowingTruck_LampsCommanded_TheCartsRearLampsDoTheSame()
    {
        using var rig = new GameplayRig(carId: 4);
        rig.Enter();
        rig.PastLoading();
        var truck = rig.Truck.GetComponent<TruckRig>()!;
        var cart = truck.Cart!;
        var hub = rig.Truck.GetComponent<PlayerControl>()!;
        // A lamp can be dark in two ways, inactive or scaled to zero, so both are checked.
        static bool Lit(GameObject lamp) => lamp.ActiveSelf && lamp.Transform.LocalScale != Vector3.Zero;

        hub.HandBrake = 0f;
        hub.Brake = 0f;
        rig.Host.StepFrames(2);
        Assert.False(Lit(cart.BrakeLampGlow));
        Assert.False(Lit(cart.TailLampGlow));

        // The foot brake stays at 0, so the brake lamps below are lit by the hand brake alone.
        hub.HandBrake = 1f;
        hub.HeadLight = 1;
        hub.SignLeft = true;
        // Over a whole blink: the cart's left indicator is lit whenever the truck's is.
        bool blinked = false;
        for (int i = 0; i < 60; i++)
        {
            rig.Host.StepFrame();
            Assert.Equal(Lit(truck.IndicatorsLeft[1]), Lit(cart.IndicatorLeft));
            blinked |= Lit(cart.IndicatorLeft);
            Assert.False(Lit(cart.IndicatorRight));
        }
        // Without this the comparison in the loop would also pass with both indicators dark
        // throughout.
        Assert.True(blinked);
        Assert.True(Lit(truck.BrakeLampGlow));
        Assert.True(Lit(cart.BrakeLampGlow));
        Assert.True(Lit(cart.TailLampGlow));

        hub.HeadLight = 0;
        hub.HandBrake = 0f;
        rig.Host.StepFrames(2);
        Assert.False(Lit(cart.TailLampGlow));
        Assert.False(Lit(cart.BrakeLampGlow));
    }
}
