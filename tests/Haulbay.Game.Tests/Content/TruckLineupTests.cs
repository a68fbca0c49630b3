/*
 * Builds trucks from their templates and checks where job cargo lands, how truck 4's cart hangs on
 * its hitch, and which paint the meshes carry. Each test opens its own host through Start, which
 * registers the scenes and loads the data cache before a template is asked for. A stored paint
 * choice has to be set before the truck is instantiated, since the tests look for the colour in
 * the freshly built mesh. Repaint is the other path, for a truck that is already built.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Cargo;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Tests.Content;

/// <summary>The small and the heavy truck beside the first two: where their load goes, the cart, the paint.</summary>
public class TruckLineupTests
{
    /// <summary>
    /// The caller owns the returned host and holds it with using. Asserting Init here makes a data
    /// failure show up at once instead of as a null template further on.
    /// </summary>
    private static TestHost Start()
    {
        var t = TestHost.Start();
        GameScenes.RegisterAll();
        Assert.True(DataCache.Init());
        return t;
    }

    /// <summary>
    /// Pairs jobs 1 to 10 with trucks 3 and 4, giving 20 cases in the order (1, 3), (1, 4), (2, 3)
    /// and so on. A new job needs the upper bound raised to be covered.
    /// </summary>
    public static TheoryData<int, int> JobsOnNewTrucks()
    {
        var d = new TheoryData<int, int>();
        for (int job = 1; job <= 10; job++)
        {
            d.Add(job, 3);
            d.Add(job, 4);
        }
        return d;
    }

    /// <summary>
    /// Hangs the cargo under the load place and compares the world bounds of each direct child with
    /// the inner bed, in the bed owner's own frame. Every direct child of a cargo template
    /// therefore needs a MeshRenderer.
    /// </summary>
    [Theory]
    [MemberData(nameof(JobsOnNewTrucks))]
    public void CargoOfJob_OnTheTrucksLoadPlace_StartsInsideTheBedItIsLoadedInto(int jobId, int carId)
    {
        using var t = Start();
        var rig = Template.Get("Truck" + carId)!.Instantiate().GetComponent<TruckRig>()!;
        // Truck 4's load goes into its cart; the others' onto their own bed.
        var (place, min, max) = rig.Cart is { } cart
            ? (cart.LoadPlace, cart.BedInnerMin, cart.BedInnerMax)
            : (rig.LoadPlace, rig.BedInnerMin, rig.BedInnerMax);
        // The bed limits are given in the frame of the truck or cart that carries the load place,
        // so its parent is the frame to measure in.
        var owner = place.Parent!;
        var cargo = Template.Get(CargoTemplates.NameOf(jobId))!.Instantiate(place);
        foreach (var child in cargo.Transform.Children)
        {
            var w = child.GameObject.GetComponent<MeshRenderer>()!.WorldBounds;
            // The owner (truck or cart) stands unrotated, so its frame is the world's moved.
            var b = new Bounds(owner.InverseTransformPoint(w.Min), owner.InverseTransformPoint(w.Max));
            // There is no slack across or along the bed: a piece even slightly through a wall
            // fails.
            Assert.True(b.Min.X >= min.X && b.Max.X <= max.X, $"{child.GameObject.Name} across {b.Min.X:0.000}..{b.Max.X:0.000}");
            Assert.True(b.Min.Z >= min.Z && b.Max.Z <= max.Z, $"{child.GameObject.Name} along {b.Min.Z:0.000}..{b.Max.Z:0.000}");
            // The millimetre of slack lets a load resting right on the floor pass despite
            // rounding. The top is not checked, so cargo may rise above the walls.
            Assert.True(b.Min.Y >= min.Y - 1e-3f, child.GameObject.Name);
        }
    }

    /// <summary>
    /// Positions on the cart are turned into world space and compared with the hitch and with the
    /// truck's own spec. Comparing a world Z with the spec's RearZ works only while the truck
    /// stands unmoved at the origin.
    /// </summary>
    [Fact]
    public void TowingTruck_Built_HasItsCartOnTheBallAsABodyOfItsOwnClearOfTheTail()
    {
        using var t = Start();
        var truck = Template.Get(TruckTemplates.Truck4)!.Instantiate();
        var rig = truck.GetComponent<TruckRig>()!;
        var cart = Assert.IsType<CartRig>(rig.Cart);
        var cartBody = Assert.IsType<Rigidbody>(cart.Rigidbody);
        Assert.NotSame(rig.Rigidbody, cartBody);
        // A cart collider attached to the truck's body would move with the truck and not swing
        // with the cart.
        Assert.All(cart.GetComponentsInChildren<Collider>(), c => Assert.Same(cartBody, c.AttachedRigidbody));
        Assert.True(cart.LoadArea!.GetComponent<BoxCollider>()!.IsTrigger);
        // Coupling is a point in the cart's frame, so it has to be transformed before it can be
        // compared with the hitch's world position.
        Assert.True(Vector3.Distance(cart.Transform.TransformPoint(cart.Spec.Coupling), rig.Hitch!.Position) < 1e-4f);
        // The cart's front wall stands well behind the truck's tail, so the two meet only in a jackknife.
        Assert.True(cart.Transform.TransformPoint(new Vector3(0, 0, cart.Spec.FrontZ)).Z < rig.Spec.RearZ - 0.5f);
        // Its centre of mass is ahead of the axle: the drawbar presses down on the ball.
        Assert.True(cart.Com.LocalPosition.Z > 0f);
    }

    [Theory]
    [InlineData("Truck1")]
    [InlineData("Truck2")]
    [InlineData("Truck3")]
    public void TruckWithoutCart_Built_HasNoHitchNorCart(string name)
    {
        using var t = Start();
        var rig = Template.Get(name)!.Instantiate().GetComponent<TruckRig>()!;
        Assert.Null(rig.Cart);
        Assert.Null(rig.Hitch);
    }

    /// <summary>
    /// Paint is kept as vertex colours. One exactly matching vertex is enough for true, so false
    /// means that no vertex has the colour.
    /// </summary>
    private static bool Wears(MeshRenderer r, Color c) => r.Mesh!.Colors.Contains(c);

    [Fact]
    public void TruckTemplate_PaintStoredForIt_IsBuiltInThatPaintAndTheOthersInTheirOwn()
    {
        using var t = Start();
        // Stored choices count from 1, with 0 for the factory paint, so choice 3 is Palette[2] and
        // choice 6 is Palette[5]. Truck 1 gets no choice and must keep its own paint.
        Pref.SetTruckPaint(2, 3);
        Pref.SetTruckPaint(4, 6);
        var two = Template.Get(TruckTemplates.Truck2)!.Instantiate().GetComponent<TruckRig>()!;
        var four = Template.Get(TruckTemplates.TruckDisplay4)!.Instantiate().GetComponent<TruckRig>()!;
        var one = Template.Get(TruckTemplates.Truck1)!.Instantiate().GetComponent<TruckRig>()!;

        Assert.True(Wears(two.Body, TruckPaint.Palette[2].Color));
        Assert.False(Wears(two.Body, TruckSpec.Truck2.Paint));
        Assert.True(Wears(four.Cart!.Body, TruckPaint.Palette[5].Color));
        Assert.True(Wears(one.Body, TruckSpec.Truck1.Paint));
    }

    [Theory]
    // A stored choice past the palette reads as the factory paint.
    [InlineData(99)]
    [InlineData(-1)]
    public void TruckPaint_UnknownStoredChoice_IsTheFactoryPaint(int stored)
    {
        using var t = Start();
        Pref.SetTruckPaint(1, stored);
        // Both 99 and -1 must come back as 0, not be clamped to the nearest palette entry.
        Assert.Equal(0, TruckPaint.ChosenIndex(1));
        Assert.True(Wears(Template.Get(TruckTemplates.Truck1)!.Instantiate().GetComponent<TruckRig>()!.Body, TruckSpec.Truck1.Paint));
    }

    [Fact]
    public void Repaint_BuiltTruck_ChangesTheColoursOfItsOwnMeshesInPlace()
    {
        using var t = Start();
        var rig = Template.Get(TruckTemplates.TruckDisplay4)!.Instantiate().GetComponent<TruckRig>()!;
        var body = rig.Body.Mesh!;
        int version = body.Version;
        // This is a direct palette index, not a stored choice; the stored choice for the same
        // colour would be 7.
        var blue = TruckPaint.Palette[6].Color;

        TruckModel.Repaint(rig, blue);

        // Keeping the same mesh object while its version changes shows that the colours were
        // rewritten in place and not by swapping in a new mesh.
        Assert.Same(body, rig.Body.Mesh);
        Assert.NotEqual(version, body.Version);
        Assert.True(Wears(rig.Body, blue));
        Assert.False(Wears(rig.Body, TruckSpec.Truck4.Paint));
        // The tailgate and the cart have renderers of their own, so a repaint that stopped at the
        // body would leave them in the old colour.
        Assert.True(Wears(rig.Tailgate.GameObject.GetComponent<MeshRenderer>()!, blue));
        Assert.True(Wears(rig.Cart!.Body, blue));
    }
}
