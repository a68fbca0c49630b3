using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>Putting a tipped or wedged truck back on the road, in the generated city.</summary>
public class TruckResetTests
{
    private static TruckReset Reset => Component.FindObjectOfType<TruckReset>() ?? throw new InvalidOperationException("no reset on the HUD");

    private static RoadGraph Roads => Component.FindObjectOfType<CityRoads>()!.Graph;

    private static GameplayRig InCity(Action? before = null)
    {
        var rig = new GameplayRig(realCity: true, before: before);
        rig.Enter();
        rig.PastLoading();
        return rig;
    }

    /// <summary>Presses Pulihkan and steps past the countdown.</summary>
    private static void Recover(GameplayRig rig)
    {
        Reset.Request();
        Assert.True(Reset.Counting);
        rig.Host.StepSeconds(TruckReset.CountdownSeconds + 0.2f);
        Assert.False(Reset.Counting);
        // The countdown has gone from the screen and the button reads "Pulihkan" again.
        Assert.False(Toggle.IsShown(Reset.countdownPanel));
        Assert.Equal(TruckReset.ButtonCaption, Reset.txtCaption!.Value);
    }

    /// <summary>The lane piece the truck stands on, facing its traffic, or −1.</summary>
    private static int LaneUnder(Vector3 p, Vector3 forward)
    {
        var roads = Roads;
        for (int e = 0; e < roads.Edges.Count; e++)
        {
            var edge = roads.Edges[e];
            if (edge.Kind != RoadEdgeKind.Lane) continue;
            var a = roads.Nodes[edge.From].Position;
            var b = roads.Nodes[edge.To].Position;
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float len = ab.Length();
            float t = Vector2.Dot(ap, ab) / len;
            if (t <= 0f || t >= len) continue;
            float side = MathF.Abs(ap.X * ab.Y - ap.Y * ab.X) / len;
            if (side > 0.3f) continue;
            if (Vector2.Dot(Vector2.Normalize(ab), Vector2.Normalize(new Vector2(forward.X, forward.Z))) > 0.99f) return e;
        }
        return -1;
    }

    private static float DistanceXZ(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    // On its side in the spawn bay, beside the northbound lane (traffic keeps left: that lane is at x = -1.75).
    [InlineData(-5.25f, 1.2f, 50f, 0f, 0f, 90f)]
    // Upside down on the east sidewalk, nose north: put on the northbound lane across the road.
    [InlineData(9f, 1.6f, 60f, 0f, 0f, 180f)]
    // Upright but the wrong way round in the northbound lane: put on the southbound lane beside it.
    [InlineData(-1.75f, 0.3f, 40f, 180f, 0f, 0f)]
    // Crosswise in the middle of a junction: it is put down on a lane clear of the junction.
    [InlineData(2f, 0.3f, 1f, 45f, 0f, 0f)]
    // Nose against a building front on the west sidewalk.
    [InlineData(-10f, 0.4f, 70f, -90f, 0f, 0f)]
    // Rolled well past its side with one flank on the west kerb, and turned a little.
    [InlineData(-7.5f, 1.5f, 30f, 20f, 0f, -120f)]
    // Pitched nose down onto the road while rolling backwards: it is stopped where it is put down.
    [InlineData(-1.75f, 3f, 75f, 0f, 80f, 0f)]
    public void Request_FromATippedOrWedgedTruck_EndsUprightOnTheNearestLaneFacingAlongItAtRest(float x, float y, float z, float yaw, float pitch, float roll)
    {
        using var rig = InCity();
        var start = new Vector3(x, y, z);
        rig.Teleport(start, MathUtil.Euler(pitch, yaw, roll));
        rig.Host.StepSeconds(1.5f);
        float money = Pool.User!.Money;

        Recover(rig);
        rig.Host.StepSeconds(2f);

        var body = rig.Body;
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.True(up.Y > MathF.Cos(5f * MathUtil.Deg2Rad), $"not upright: up {up}");
        Assert.True(LaneUnder(body.Position, forward) >= 0, $"not on a lane facing its traffic: at {body.Position}, facing {forward}");
        Assert.True(DistanceXZ(body.Position, start) < 25f, $"put down {DistanceXZ(body.Position, start):0} m away");
        foreach (var j in Roads.Junctions)
            Assert.True(DistanceXZ(body.Position, j) > CityPlan.RoadHalfWidth + 3f, $"put down in the junction at {j}");
        // At rest, and it stays where it was put.
        var settled = body.Position;
        rig.Host.StepSeconds(1f);
        float speed = rig.Truck.GetComponent<Haulbay.Vehicles.CarController>()!.Speed;
        Assert.True(speed < 1f, $"still moving at {speed:0.0} km/h at {body.Position}, up {up}");
        Assert.True(DistanceXZ(settled, body.Position) < 0.1f);
        Assert.Equal(money, Pool.User!.Money);
        Assert.False(Reset.Offered);
    }

    [Theory]
    // Facing south in the northbound lane: the southbound lane beside it, nose still south.
    [InlineData(-1.75f, 40f, 180f, -1f)]
    // Facing north on the east sidewalk: across to the northbound lane rather than the nearer southbound one.
    [InlineData(7f, 60f, 0f, 1f)]
    // Facing south on the east sidewalk: the southbound lane, the nearest.
    [InlineData(7f, 60f, 180f, -1f)]
    public void Request_NoRoute_PutsTheTruckOnTheLaneHeadingTheWayItFaces(float x, float z, float yaw, float northOrSouth)
    {
        using var rig = InCity();
        rig.Teleport(new Vector3(x, 0.3f, z), MathUtil.Euler(0f, yaw, 0f));
        rig.Host.StepSeconds(1f);
        // Free driving leads to the nearest job circle: without that route only the truck's nose counts.
        rig.Gm.gps?.Reset();
        Recover(rig);
        rig.Host.StepSeconds(1f);
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        Assert.True(forward.Z * northOrSouth > 0.95f, $"facing {forward} at {rig.Body.Position}");
        Assert.True(LaneUnder(rig.Body.Position, forward) >= 0, $"not on a lane facing its traffic: at {rig.Body.Position}");
    }

    [Fact]
    public void Request_WithCargo_ItemsOnTheBedRideAlongAndLostItemsStayLost()
    {
        using var rig = InCity();
        rig.Teleport(new Vector3(-5.25f, 0.1f, 50f), Quaternion.Identity);
        rig.Host.StepSeconds(0.5f);
        rig.Truck.PlaceLoad(Template.Get(TestCargo.Crates));
        rig.Host.StepSeconds(0.5f);
        var items = rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>();
        // One crate is thrown onto the road behind the truck.
        var lost = items[0].GetComponent<Rigidbody>()!;
        lost.Position = rig.Truck.LoadPlace!.TransformPoint(new Vector3(0f, 0.4f, -7f));
        lost.Velocity = Vector3.Zero;
        rig.Host.StepSeconds(1f);
        Assert.False(items[0].active);
        Assert.Equal(0.25f, rig.Gm.PenaltyJob, 5);
        var lostAt = lost.Position;
        float money = Pool.User!.Money;

        // Onto the sidewalk, turned across the road, then recovered.
        rig.Teleport(new Vector3(-9.5f, 0.3f, 80f), MathUtil.Euler(0f, 90f, 0f));
        rig.Host.StepFrames(2);
        Recover(rig);
        rig.Host.StepSeconds(2f);

        Assert.Equal(0.25f, rig.Gm.PenaltyJob, 5);
        Assert.False(items[0].active);
        Assert.True(Vector3.Distance(lostAt, lost.Position) < 0.5f, "the lost crate was moved");
        for (int i = 1; i < items.Length; i++)
        {
            Assert.True(items[i].active, $"crate {i} fell off in the reset");
            var local = rig.Truck.LoadPlace!.InverseTransformPoint(items[i].Transform.Position);
            Assert.True(MathF.Abs(local.X) < 1f && MathF.Abs(local.Z) < 1.5f && local.Y > -0.1f && local.Y < 0.8f, $"crate {i} at {local} on the bed");
        }
        Assert.Equal(money, Pool.User!.Money);
    }

    [Fact]
    public void Request_TowingTruckWithItsCartSwungRound_PutsTheCartBackStraightWithItsLoad()
    {
        using var rig = new GameplayRig(realCity: true, carId: 4);
        rig.Enter();
        rig.PastLoading();
        var truck = rig.Truck.GetComponent<Haulbay.Game.Content.Trucks.TruckRig>()!;
        var cart = truck.Cart!;
        var cartBody = cart.Rigidbody!;
        rig.Teleport(new Vector3(-5.25f, 0.1f, 50f), Quaternion.Identity);
        rig.Host.StepSeconds(0.5f);
        rig.Truck.PlaceLoad(Template.Get(TestCargo.Crates));
        rig.Host.StepSeconds(0.5f);
        // Across the sidewalk, the cart swung 50° round the ball.
        rig.Teleport(new Vector3(-9.5f, 0.3f, 80f), MathUtil.Euler(0f, 90f, 0f));
        rig.Host.StepFrames(2);
        var swing = rig.Body.Rotation * MathUtil.Euler(0f, 50f, 0f);
        cartBody.Rotation = swing;
        cartBody.Position = truck.Hitch!.Position - Vector3.Transform(cart.Spec.Coupling, swing);
        rig.Host.StepFrames(2);
        Recover(rig);
        rig.Host.StepSeconds(2f);

        Assert.True(Vector3.Dot(cart.Transform.Forward, rig.Truck.Transform.Forward) > 0.99f);
        Assert.True(Vector3.Distance(cart.Transform.TransformPoint(cart.Spec.Coupling), truck.Hitch.Position) < 0.05f);
        foreach (var item in rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>())
        {
            Assert.True(item.active, $"{item.Name} fell out in the reset");
            var local = cart.LoadPlace.InverseTransformPoint(item.Transform.Position);
            Assert.True(MathF.Abs(local.X) < 1f && MathF.Abs(local.Z) < 1.5f && local.Y > -0.1f && local.Y < 0.8f, $"{item.Name} at {local} in the cart");
        }
        Assert.Equal(0f, rig.Gm.PenaltyJob, 5);
    }

    [Fact]
    public void Request_WhileDelivering_TheRouteStartsAgainFromWhereTheTruckIsPutDown()
    {
        using var rig = InCity(() => { Pool.HasJobToDo = true; Pool.JobToDo = 1; });
        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Host.StepSeconds(1f);
        // Wedged on the east sidewalk, a block north of where the route began.
        rig.Teleport(new Vector3(9.5f, 0.3f, 160f), MathUtil.Euler(0f, 90f, 0f));
        rig.Host.StepSeconds(1f);
        Recover(rig);
        var agent = Assert.IsType<Gps>(rig.Gm.gps).agent!;
        Assert.True(agent.navAgent!.Enabled);
        Assert.Equal(DataCache.AllJob[1].DestPosition, agent.navAgent.Destination);
        var line = Assert.IsType<Gps>(rig.Gm.gps).line!.Positions;
        // The new trail begins beside the truck, not back at the spawn point.
        rig.Host.StepSeconds(1f);
        Assert.NotEmpty(line);
        Assert.True(DistanceXZ(line[0], rig.Body.Position) < 30f, $"the route begins at {line[0]}, the truck stands at {rig.Body.Position}");
    }

    [Fact]
    public void ResetKey_OnTheHud_StartsTheCountdown()
    {
        using var rig = InCity();
        rig.Host.Input.SetKey(Key.Backspace, true);
        rig.Host.StepFrame();
        rig.Host.Input.SetKey(Key.Backspace, false);
        rig.Host.StepFrame();
        Assert.True(Reset.Counting);
    }

    [Fact]
    public void Request_Twice_CallsTheCountdownOffAndLeavesTheTruck()
    {
        using var rig = InCity();
        var at = new Vector3(-9.5f, 0.3f, 80f);
        rig.Teleport(at, MathUtil.Euler(0f, 90f, 0f));
        rig.Host.StepSeconds(1f);
        var before = rig.Body.Position;
        Reset.Request();
        rig.Host.StepSeconds(1.2f);
        Assert.Contains("2", Reset.txtCountdown!.Value);
        Assert.Equal(TruckReset.CancelCaption, Reset.txtCaption!.Value);
        Reset.Request();
        Assert.False(Reset.Counting);
        Assert.Equal(TruckReset.ButtonCaption, Reset.txtCaption!.Value);
        rig.Host.StepSeconds(TruckReset.CountdownSeconds + 0.5f);
        Assert.True(DistanceXZ(before, rig.Body.Position) < 0.2f);
        Assert.Equal(0, Reset.Resets);
    }

    [Fact]
    public void Request_ThenDrivingOff_CallsTheCountdownOff()
    {
        using var rig = InCity(() => Haulbay.Vehicles.VehicleSettings.ControllerType = Haulbay.Vehicles.VehicleControllerType.Custom);
        rig.ShiftToDrive();
        // The pedals are held here, not by the on-screen layouts.
        Component.FindObjectOfType<MainControlParent>()!.GameObject.SetActive(false);
        Reset.Request();
        var hub = PlayerControl.Instance!;
        hub.Gas = 1f;
        rig.Host.StepSeconds(TruckReset.CountdownSeconds + 0.5f);
        hub.Gas = 0f;
        Assert.False(Reset.Counting);
        Assert.Equal(0, Reset.Resets);
    }
}

/// <summary>When a truck in trouble offers the reset by itself, on flat ground.</summary>
public class TruckResetOfferTests
{
    private static TruckReset Reset => Component.FindObjectOfType<TruckReset>() ?? throw new InvalidOperationException("no reset on the HUD");

    private static GameObject Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    public enum Scene
    {
        Tipped,
        AgainstAWall,
        HighCentred,
        WaitingAtALight,
        BrakingWithGas,
        DrivingSlowly,
    }

    [Theory]
    // On its side: offered after a second.
    [InlineData(Scene.Tipped, true, TruckReset.TippedToast)]
    // Nose against a wall with the throttle held: stuck.
    [InlineData(Scene.AgainstAWall, true, TruckReset.StuckToast)]
    // Sitting on a block under the chassis with the wheels hanging.
    [InlineData(Scene.HighCentred, true, TruckReset.StuckToast)]
    // Standing in drive on the brake, as at a red light: nothing offered.
    [InlineData(Scene.WaitingAtALight, false, null)]
    // Holding the brake and the gas together is waiting too, not being stuck.
    [InlineData(Scene.BrakingWithGas, false, null)]
    // Pulling away on part throttle: moving, so not stuck.
    [InlineData(Scene.DrivingSlowly, false, null)]
    public void Watch_TruckInASituation_OffersTheResetOnlyWhenInTrouble(Scene scene, bool offered, string? toast)
    {
        using var rig = DrivingFeelTests.Parked();
        var hub = PlayerControl.Instance!;
        var at = GameplayRig.FlatSpawn;
        switch (scene)
        {
            case Scene.Tipped:
                rig.Teleport(at + new Vector3(0f, 1.2f, 0f), MathUtil.Euler(0f, 0f, 90f));
                break;
            case Scene.AgainstAWall:
                Wall(at + new Vector3(0f, 1f, 4.5f), new Vector3(6f, 2f, 1f));
                hub.Gas = 1f;
                break;
            case Scene.HighCentred:
                Wall(at + new Vector3(0f, 0.35f, 0f), new Vector3(0.8f, 0.7f, 1.2f));
                rig.Teleport(at + new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
                break;
            case Scene.WaitingAtALight:
                hub.Brake = 1f;
                break;
            case Scene.BrakingWithGas:
                hub.Brake = 1f;
                hub.Gas = 1f;
                break;
            case Scene.DrivingSlowly:
                hub.Gas = 0.4f;
                break;
        }
        rig.Host.StepSeconds(8f);
        hub.Gas = hub.Brake = 0f;

        Assert.Equal(offered, Reset.Offered);
        var toasts = rig.Host.Host.Toasts.Select(t => t.Text).ToArray();
        if (toast is null) Assert.DoesNotContain(toasts, t => t == TruckReset.TippedToast || t == TruckReset.StuckToast);
        else Assert.Contains(toast, toasts);
        // The button lights up in the accent colours while the reset is offered.
        Assert.Equal(UiStyle.ButtonColors(offered ? ButtonKind.Primary : ButtonKind.Secondary), Reset.btnPulihkan!.Colors);
    }

    [Fact]
    public void Watch_StuckTruckThatDrivesFree_TakesTheOfferBack()
    {
        using var rig = DrivingFeelTests.Parked();
        var hub = PlayerControl.Instance!;
        var wall = Wall(GameplayRig.FlatSpawn + new Vector3(0f, 1f, 4.5f), new Vector3(6f, 2f, 1f));
        hub.Gas = 1f;
        rig.Host.StepSeconds(8f);
        Assert.True(Reset.Offered);
        // The wall goes: the truck gets away on its own.
        Component.Destroy(wall);
        rig.Host.StepSeconds(4f);
        hub.Gas = 0f;
        Assert.False(Reset.Offered);
        Assert.Equal(1, rig.Host.Host.Toasts.Count(t => t.Text == TruckReset.StuckToast));
    }
}
