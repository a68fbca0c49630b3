/*
 * Checks when trigger volumes raise enter and exit, and on which objects. Zone builds a static
 * volume, Mover a gravity-free sphere, and a Recorder on either side writes each callback into a
 * list. The tests step the host and compare the whole list, so a missing, repeated or misordered
 * event fails. Besides plain crossings they cover child colliders, static pairs, colliders that
 * vanish or return while inside, a volume on a moving body, and one that grows.
 */
using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Logs the callbacks that reach its own GameObject, in order of arrival. The name is that of
    /// the object holding the other collider, so a truck's child part shows up as "enter:bumper"
    /// and not as the truck.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = [];
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
    }

    /// <summary>
    /// The volume has no Rigidbody and so counts as static. The Recorder sits on the same object as
    /// the trigger collider and hears the volume's side of each event.
    /// </summary>
    private static (GameObject Zone, Recorder Rec) Zone(Vector3 at, Vector3 size)
    {
        var zone = new GameObject("zone");
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (zone, zone.AddComponent<Recorder>());
    }

    /// <summary>A body carried through the air by hand-set velocity (no gravity, so only the crossing matters).</summary>
    private static Rigidbody Mover(string name, Vector3 at, Vector3 velocity)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void Trigger_BodyCrossesVolume_EnterAndExitOncePerCrossingOnBothSides()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (_, zoneRec) = Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // The ball has radius 0.25 and the volume spans x from -1 to 1. At 5 m/s it touches at x =
        // -1.25 after 0.75 s and leaves at x = 1.25 after 1.25 s, so the checks at 1 s and 2 s
        // fall well clear of both moments.
        var ball = Mover("ball", new Vector3(-5, 1, 0), new Vector3(5, 0, 0));
        var ballRec = ball.GameObject.AddComponent<Recorder>();

        t.StepSeconds(1.0f); // ball reaches x = 0, inside
        // The exact list also proves that staying inside raises no further enter on later steps.
        Assert.Equal(["enter:ball"], zoneRec.Events);
        Assert.Equal(["enter:zone"], ballRec.Events);

        t.StepSeconds(1.0f); // out at x = 5
        Assert.Equal(["enter:ball", "exit:ball"], zoneRec.Events);
        Assert.Equal(["enter:zone", "exit:zone"], ballRec.Events);

        ball.Velocity = new Vector3(-5, 0, 0); // and back through again
        // Two seconds at 5 m/s take the ball from x = 5 back to x = -5, through the whole volume.
        t.StepSeconds(2.0f);
        Assert.Equal(["enter:ball", "exit:ball", "enter:ball", "exit:ball"], zoneRec.Events);
    }

    [Fact]
    public void Trigger_ChildColliderOfBody_ReportsToTheRigidbodysObjectToo()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (_, zoneRec) = Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var truck = new GameObject("truck");
        // The bumper hangs 1 m ahead of the truck, at z = -5. Its front face at -4.75 reaches the
        // volume's edge at -1 after 3.75 m, or 0.75 s, so it is inside when the second ends.
        truck.Transform.Position = new Vector3(0, 1, -6);
        var truckRec = truck.AddComponent<Recorder>();
        var part = new GameObject("bumper");
        part.Transform.SetParent(truck.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 0, 1);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var partRec = part.AddComponent<Recorder>();
        // The truck has no collider of its own, so the bumper is what gives this body a shape. An
        // enter is therefore delivered to the bumper's object and to the object that holds the
        // Rigidbody.
        var rb = truck.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 5);

        t.StepSeconds(1.0f);
        Assert.Equal(["enter:bumper"], zoneRec.Events);
        Assert.Equal(["enter:zone"], partRec.Events);
        Assert.Equal(["enter:zone"], truckRec.Events);
    }

    [Fact]
    public void Trigger_StaticColliderInsideStaticVolume_RaisesNothing()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (_, zoneRec) = Zone(new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        // The wall sits at the centre of the volume, so the two do overlap. The list stays empty
        // because neither side has a Rigidbody.
        new GameObject("wall").AddComponent<BoxCollider>();
        t.StepSeconds(0.5f);
        Assert.Empty(zoneRec.Events);
    }

    [Theory]
    [InlineData("destroy-other")]   // the body inside is destroyed
    [InlineData("disable-other")]   // its collider is switched off
    [InlineData("disable-trigger")] // the volume itself is switched off
    public void Trigger_ColliderGoesAwayInside_RaisesExitOnce(string how)
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (zone, zoneRec) = Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        // The ball starts inside and stands still, so the exit can only come from the change made
        // in the switch.
        var ball = Mover("ball", new Vector3(0, 1, 0), Vector3.Zero);
        var ballRec = ball.GameObject.AddComponent<Recorder>();
        t.StepSeconds(0.1f);
        Assert.Equal(["enter:ball"], zoneRec.Events);

        switch (how)
        {
            case "destroy-other": GameObject.Destroy(ball.GameObject); break;
            case "disable-other": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "disable-trigger": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        t.StepSeconds(0.2f);
        Assert.Equal(["enter:ball", "exit:ball"], zoneRec.Events);
        // A destroyed ball takes its recorder with it, so its own side is checked only in the two
        // cases where it lives on.
        if (how != "destroy-other") Assert.Equal(["enter:zone", "exit:zone"], ballRec.Events);
    }

    [Fact]
    public void Trigger_VolumeOnMovingBodyAndLooseItem_TracksItemLeavingAndComingBack()
    {
        // The load area of a truck: a trigger child of the truck's body, with a crate that leaves and returns.
        using var t = TestHost.Start(delta: 0.02f);
        var truck = new GameObject("truck");
        truck.Transform.Position = new Vector3(0, 5, 0);
        var area = new GameObject("area");
        area.Transform.SetParent(truck.Transform, false);
        var box = area.AddComponent<BoxCollider>();
        // Centred on the truck at y = 5, the area spans y from 4.5 to 5.5 and z from -1 to 1.
        box.Size = new Vector3(2, 1, 2);
        box.IsTrigger = true;
        var areaRec = area.AddComponent<Recorder>();
        var truckBody = truck.AddComponent<Rigidbody>();
        truckBody.IsKinematic = true;
        // The truck's own parts never enter its own load area.
        truck.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);

        var crate = Mover("crate", new Vector3(0, 5.3f, 0), Vector3.Zero);
        t.StepSeconds(0.1f);
        Assert.Equal(["enter:crate"], areaRec.Events);
        // Setting Position moves the crate at once, with no path through the area's edge. At z = 4
        // it is outside and at z = 0.2 inside again, and each place is held for 0.1 s so that the
        // steps can notice it.
        crate.Position = new Vector3(0, 5.3f, 4f);
        t.StepSeconds(0.1f);
        crate.Position = new Vector3(0, 5.3f, 0.2f);
        t.StepSeconds(0.1f);
        Assert.Equal(["enter:crate", "exit:crate", "enter:crate"], areaRec.Events);
    }

    [Fact]
    public void Trigger_VolumeScaledUpToReachABody_RaisesEnter()
    {
        using var t = TestHost.Start(delta: 0.02f);
        // The 1 m volume ends at x = 0.5 while the ball's near side is at 1.75, so nothing touches
        // until the scale changes.
        var (zone, zoneRec) = Zone(new Vector3(0, 1, 0), new Vector3(1, 1, 1));
        Mover("ball", new Vector3(2f, 1, 0), Vector3.Zero);
        t.StepSeconds(0.1f);
        Assert.Empty(zoneRec.Events);
        // Neither object moves, so the enter depends on the scale change alone reaching the
        // collision world.
        zone.Transform.LocalScale = new Vector3(4f, 1f, 1f); // now reaches x = 2
        t.StepSeconds(0.1f);
        Assert.Equal(["enter:ball"], zoneRec.Events);
    }

    [Fact]
    public void Trigger_ColliderSwitchedOffAndOnInside_ExitsThenEntersAgain()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (_, zoneRec) = Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var ball = Mover("ball", new Vector3(0, 1, 0), Vector3.Zero);
        t.StepSeconds(0.1f);
        // Switches off the whole GameObject, not just its collider. The pair has to be forgotten
        // while the ball is away, or coming back at the same spot would raise no second enter.
        ball.GameObject.SetActive(false);
        t.StepSeconds(0.1f);
        ball.GameObject.SetActive(true);
        t.StepSeconds(0.1f);
        Assert.Equal(["enter:ball", "exit:ball", "enter:ball"], zoneRec.Events);
    }
}
