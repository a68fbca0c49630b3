/*
 * Exercises the accounting of lost cargo: what happens to the penalty share, the item's active
 * flag and its parent when a body leaves the truck's load area or returns to it. Loaded enters the
 * gameplay scene and lets a placed load settle, then Hold pins one body at a chosen point of the
 * load place and steps the physics. The tests read the outcome from PenaltyJob and from the items
 * themselves.
 */
using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The cargo guard on the truck's load-area trigger, with real bodies crossing its edge.</summary>
public class CargoGuardTests
{
    /// <summary>Holds a body still at a point on the truck's load place (no gravity, no drift).</summary>
    private static void Hold(GameplayRig rig, Rigidbody body, float z, float y = 0.4f)
    {
        body.UseGravity = false;
        // The point is local to the load place: z near 0 is over the bed, and more negative z is
        // further out past the tailgate.
        body.Position = rig.Truck.LoadPlace!.TransformPoint(new Vector3(0f, y, z));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // The crossing is noticed while the physics steps, so callers can assert as soon as this
        // returns.
        rig.Host.StepSeconds(0.1f);
    }

    private static GameplayRig Loaded(string cargo)
    {
        var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        rig.Truck.PlaceLoad(Template.Get(cargo));
        rig.Host.StepSeconds(0.5f);
        return rig;
    }

    [Fact]
    public void LoadProtector_PlacedCargo_StartsActiveWithNothingLost()
    {
        using var rig = Loaded(TestCargo.Crates);
        var items = rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>();
        Assert.Equal(4, items.Length);
        Assert.All(items, i => Assert.True(i.active));
        Assert.Equal(0f, rig.Gm.PenaltyJob);
    }

    [Fact]
    public void LoadProtector_ItemOfTwoColliders_CountsOnlyWhenWhollyOutAndBackWhenIn()
    {
        using var rig = Loaded(TestCargo.TwoPartCrate);
        var item = rig.Truck.loads!.GetComponentInChildren<LoadIndividual>()!;
        var body = item.GetComponent<Rigidbody>()!;

        // Main box beyond the tailgate, the second half still over the bed.
        Hold(rig, body, z: -1.3f);
        Assert.True(item.active);
        Assert.Equal(0f, rig.Gm.PenaltyJob);

        // Both colliders are now past the edge. This load is a single item, so losing it costs the
        // whole share, 1.
        Hold(rig, body, z: -3f);
        Assert.False(item.active);
        Assert.Equal(1f, rig.Gm.PenaltyJob);
        Assert.Null(item.Transform.Parent);

        Hold(rig, body, z: -5f); // further off: counted once
        Assert.Equal(1f, rig.Gm.PenaltyJob);

        // Coming back undoes the loss completely: the flag, the share and the parent are all
        // restored.
        Hold(rig, body, z: -1.3f); // the second half is back over the bed
        Assert.True(item.active);
        Assert.Equal(0f, rig.Gm.PenaltyJob);
        Assert.Same(rig.Truck.LoadPlace, item.Transform.Parent);
    }

    [Fact]
    public void LoadProtector_ItemBouncesAcrossTheEdge_OnlyItsFinalSideCounts()
    {
        using var rig = Loaded(TestCargo.Crates);
        var item = rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>()[0];
        var body = item.GetComponent<Rigidbody>()!;
        // Each of the four crates carries 0.25. Every return must take that share off again,
        // otherwise the fourth exit would read 1 instead of 0.25.
        for (int i = 0; i < 3; i++)
        {
            Hold(rig, body, z: -3f);
            Assert.Equal(0.25f, rig.Gm.PenaltyJob, 5);
            Hold(rig, body, z: 0f);
            Assert.Equal(0f, rig.Gm.PenaltyJob, 5);
        }
        Hold(rig, body, z: -3f);
        Assert.Equal(0.25f, rig.Gm.PenaltyJob, 5);
    }

    [Theory]
    // Not tagged as cargo.
    [InlineData("Untagged", true)]
    // Tagged as cargo but without a share.
    [InlineData("Loads", false)]
    public void LoadProtector_NotACargoItem_ChangesNothing(string tag, bool withShare)
    {
        using var rig = Loaded(TestCargo.Crates);
        var stray = new GameObject("stray") { Tag = tag };
        stray.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        // A share of 0.5 would show up in the penalty if the tag were not checked.
        if (withShare) stray.AddComponent<LoadIndividual>().penaltyAmount = 0.5f;
        var body = stray.AddComponent<Rigidbody>();
        rig.Host.StepFrame();
        Hold(rig, body, z: 0f, y: 1.2f);
        Hold(rig, body, z: -4f);
        Hold(rig, body, z: 0f, y: 1.2f);
        Assert.Equal(0f, rig.Gm.PenaltyJob);
        Assert.Null(stray.Transform.Parent);
    }

    [Fact]
    public void DestroyLoad_ItemsOnTheRoad_AllRemoved()
    {
        using var rig = Loaded(TestCargo.Crates);
        var items = rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>();
        // A lost crate is detached from the truck, so removing the load's own hierarchy would not
        // reach these two; hence the search by tag below.
        Hold(rig, items[0].GetComponent<Rigidbody>()!, z: -6f);
        Hold(rig, items[1].GetComponent<Rigidbody>()!, z: -9f);
        rig.Truck.DestroyLoad();
        rig.Host.StepFrame();
        Assert.Empty(GameObject.FindGameObjectsWithTag("Loads"));
        Assert.Null(rig.Truck.loads);
    }
}
