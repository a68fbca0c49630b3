using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;
using Haulbay.Game.Tests.Gameplay;

namespace Haulbay.Game.Tests.World;

public class GameplayWorldTests
{
    [Fact]
    public void Drive_TruckReachesAnotherCorner_CartFollowsAndTreesTurn()
    {
        using var rig = new GameplayRig(realCity: true);
        rig.Enter();
        rig.PastLoading();
        var camera = Camera.Main;
        Assert.NotNull(camera);
        var placements = GameObject.FindObjectsOfType<UrbPlacement>();
        // The city watches the gameplay camera, which follows the truck.
        Assert.All(placements, p => Assert.Same(camera.GameObject, p.player));

        // A corner of the north-east quarter, far from the spawn: its cart is elsewhere now.
        var corner = placements.Single(p => p.Name == "CartCorner_400_400");
        var cart = corner.r!;
        Assert.True(Vector3.Distance(cart.Transform.Position, corner.Transform.Position) > 200f);
        rig.Teleport(new Vector3(400f - CityPlan.LaneWidth / 2f, 0.6f, 380f), Quaternion.Identity);
        rig.Host.StepSeconds(4.5f);
        Assert.True(corner.visible);
        Assert.True(Vector3.Distance(cart.Transform.Position, corner.Transform.Position) < 1e-3f);

        // The billboard trees nearest the truck look at it.
        var tree = GameObject.FindObjectsOfType<TreeSingle>().SelectMany(t => t.trees)
            .MinBy(t => Vector3.DistanceSquared(t.Position, rig.Truck.Transform.Position))!;
        var truck = rig.Truck.Transform.Position;
        var want = Vector3.Normalize(new Vector3(truck.X - tree.Position.X, 0f, truck.Z - tree.Position.Z));
        Assert.True(Vector3.Dot(tree.Forward, want) > 0.999f);
    }
}
