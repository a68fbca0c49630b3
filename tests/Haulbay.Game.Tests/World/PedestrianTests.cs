using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;
using Haulbay.Game.Tests.Gameplay;

namespace Haulbay.Game.Tests.World;

/// <summary>People on foot: keeping clear of vehicles, waiting for the walk, and the truck never running anyone down.</summary>
public class PedestrianTests
{
    // A truck-sized box: 1.8 m wide, from 2.3 m behind to 2.4 m ahead of its origin.
    private static readonly Vector2 Min = new(-0.9f, -2.3f), Max = new(0.9f, 2.4f);

    [Theory]
    // Brushing the right flank (0.18 m into the box grown by the 0.28 m radius): out to the right, 0.05 m clear.
    [InlineData(1.0f, 0f, 1.23f, 0f)]
    // Just behind the nose: out ahead of it.
    [InlineData(0.1f, 2.3f, 0.1f, 2.73f)]
    // Just inside the tail: out behind it.
    [InlineData(-0.2f, -2.2f, -0.2f, -2.63f)]
    public void PushOut_PersonInsideTheBox_PutJustOutsideTheNearestSide(float x, float z, float wantX, float wantZ)
    {
        // A truck turned a quarter round to face +X, standing at (10, 0, 5): the same cases in its frame.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var origin = new Vector3(10f, 0f, 5f);
        var p = origin + Vector3.Transform(new Vector3(x, 0f, z), rot);
        Assert.True(VehicleKeepOut.PushOut(ref p, origin, rot, Min, Max, 0.28f));
        var local = Vector3.Transform(p - origin, Quaternion.Conjugate(rot));
        Assert.Equal(wantX, local.X, 3);
        Assert.Equal(wantZ, local.Z, 3);
        // Once out, a second push leaves the person where they are.
        var again = p;
        Assert.False(VehicleKeepOut.PushOut(ref again, origin, rot, Min, Max, 0.28f));
        Assert.Equal(p, again);
    }

    [Theory]
    // 4 m ahead of a truck doing 5 m/s: in its path, steps out to the side already stood on (right).
    [InlineData(0.3f, 6.4f, 5f, true, 1f)]
    // ...standing left of its middle: steps left.
    [InlineData(-0.4f, 6.4f, 5f, true, -1f)]
    // 30 m ahead: far beyond what it covers in the look-ahead.
    [InlineData(0.3f, 32f, 5f, false, 0f)]
    // Behind a truck going forward: not in its way.
    [InlineData(0.3f, -4f, 5f, false, 0f)]
    // Behind a reversing truck: in its way.
    [InlineData(0.3f, -4f, -2f, true, 1f)]
    // Standing truck: nobody needs to move.
    [InlineData(0.3f, 3f, 0f, false, 0f)]
    // Well to the side of the lane: clear.
    [InlineData(3f, 5f, 5f, false, 0f)]
    public void InPath_VehicleComing_TellsWhetherAndWhichWayToStepAside(float x, float z, float speed, bool inPath, float side)
    {
        var p = new Vector3(x, 0f, z);
        bool got = VehicleKeepOut.InPath(p, Vector3.Zero, Quaternion.Identity, Min, Max, 0.28f, speed, 1.6f, out var escape);
        Assert.Equal(inPath, got);
        if (inPath) Assert.Equal(side, escape.X, 3);
    }

    // Lights whose walk lasts until one moment of game time, and the traffic's red until another.
    private sealed class Lights : IWalkSignal
    {
        public float Until = float.NegativeInfinity, ClearUntil = float.NegativeInfinity;
        public float WalkLeft => MathF.Max(0f, Until - Time.GameTime);
        public float ClearLeft => MathF.Max(0f, ClearUntil - Time.GameTime);
    }

    // A place of two points 10 m apart across a "road", linked by a crossing, with its people near the watcher.
    private static (UrbPedestrianPlace Place, Lights Lights) Crossing(WorldHost w, int crowd)
    {
        var lights = new Lights();
        var watcher = new GameObject("Watcher");
        var place = w.Build(() =>
        {
            var go = new GameObject("Place");
            var p = go.AddComponent<UrbPedestrianPlace>();
            var a = new GameObject("A");
            a.Transform.SetParent(go.Transform, false);
            var b = new GameObject("B");
            b.Transform.SetParent(go.Transform, false);
            b.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
            p.player = watcher;
            p.model = new PersonModel();
            p.crowd = crowd;
            p.links = [0, 1];
            p.crossings = [true];
            p.signal = lights;
            p.CrossingDip = 0f;
            return p;
        });
        w.Host.StepSeconds(2.1f);
        Assert.True(place.PeopleOut);
        return (place, lights);
    }

    [Fact]
    public void Crossing_NoWalk_PeopleWaitAtTheKerbThenCrossOnTheWalk()
    {
        using var w = new WorldHost(0.02f);
        var (place, lights) = Crossing(w, 4);
        var start = place.People.ToArray().Select(p => p.Position.X).ToArray();
        w.Host.StepSeconds(5f);
        // Nobody left their kerb while the traffic had its greens.
        for (int i = 0; i < start.Length; i++)
        {
            Assert.Equal(start[i], place.People[i].Position.X, 3);
            Assert.True(start[i] == 0f || start[i] == 10f);
        }
        // A walk with the traffic's green too close to get across (10 m at a brisk 1.6 m/s): still nobody goes.
        lights.Until = lights.ClearUntil = Time.GameTime + 3f;
        w.Host.StepSeconds(1f);
        for (int i = 0; i < start.Length; i++) Assert.Equal(start[i], place.People[i].Position.X, 3);
        // A 2 s walk with 12 s before the traffic goes: everyone starts, gets to the other side, and
        // does not set off back once the walk is over.
        lights.Until = Time.GameTime + 2f;
        lights.ClearUntil = Time.GameTime + 12f;
        w.Host.StepSeconds(12f);
        for (int i = 0; i < start.Length; i++)
            Assert.Equal(10f - start[i], place.People[i].Position.X, 1);
    }

    [Fact]
    public void Place_WatcherGoesFar_PeopleRestOutOfSightAndWakeWhenItReturns()
    {
        using var w = new WorldHost(0.05f);
        var (place, _) = Crossing(w, 2);
        var figure = place.People[0].Figure.GameObject;
        Assert.True(figure.ActiveInHierarchy);
        place.player!.Transform.Position = new Vector3(0f, 0f, UrbPedestrianPlace.SleepRange + 10f);
        w.Host.StepSeconds(2.1f);
        Assert.False(place.PeopleOut);
        Assert.False(figure.ActiveInHierarchy);
        // Between the two ranges nothing changes.
        place.player.Transform.Position = new Vector3(0f, 0f, (UrbPedestrianPlace.WakeRange + UrbPedestrianPlace.SleepRange) / 2f);
        w.Host.StepSeconds(2.1f);
        Assert.False(place.PeopleOut);
        place.player.Transform.Position = Vector3.Zero;
        w.Host.StepSeconds(2.1f);
        Assert.True(figure.ActiveInHierarchy);
    }

    [Fact]
    public void Truck_DrivenThroughPeople_NobodyIsEverUnderItAndThePlayerIsTold()
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        var truck = rig.Truck;
        var t = truck.Transform;
        var fwd = t.Forward;
        // A sidewalk-less street: six people walking to and fro across the truck's way, 8 to 20 m ahead.
        var place = rig.Host.Host.BuildDeferred(() =>
        {
            var go = new GameObject("Place");
            go.Transform.Position = t.Position + fwd * 14f;
            var p = go.AddComponent<UrbPedestrianPlace>();
            var side = t.Right;
            for (int i = 0; i < 2; i++)
            {
                var k = new GameObject("P" + i);
                k.Transform.SetParent(go.Transform, false);
                k.Transform.Position = go.Transform.Position + side * (i == 0 ? -6f : 6f);
            }
            p.player = truck.GameObject;
            p.model = new PersonModel();
            p.crowd = 6;
            p.seed = 7;
            return p;
        });
        rig.Host.StepSeconds(2.1f);
        Assert.True(place.PeopleOut);
        Assert.True(truck.Footprint(out var min, out var max));
        float worst = float.MaxValue;
        // The truck rolls through at 4 m/s, pushed along regardless of anyone.
        for (int frame = 0; frame < 400; frame++)
        {
            rig.Body.Velocity = new Vector3(fwd.X * 4f, rig.Body.Velocity.Y, fwd.Z * 4f);
            rig.Host.StepFrame();
            foreach (var person in place.People)
            {
                var local = t.InverseTransformPoint(person.Figure.Transform.Position);
                // How far inside the truck's outline (negative: outside).
                float inside = MathF.Min(MathF.Min(local.X - min.X, max.X - local.X), MathF.Min(local.Z - min.Y, max.Y - local.Z));
                worst = MathF.Min(worst, -inside);
            }
        }
        Assert.True(worst > 0f, $"someone stood {-worst} m inside the truck");
        Assert.True(place.SteppedAside + place.Shouldered > 0, "nobody had to get out of the way");
        if (place.Shouldered > 0) Assert.Contains(rig.Host.Host.Toasts, m => m.Text == UrbPedestrianPlace.TxtPushed);
    }

    [Fact]
    public void City1_PeopleAtTheLights_StepOntoAZebraOnlyInTheWalkAndAllOfThemMove()
    {
        using var t = Haulbay.Engine.Testing.TestHost.Start(delta: 0.05f);
        // The camera the city's places watch, standing at the centre junction.
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        Haulbay.Game.Content.City.CityBuilder.BuildNow();
        var place = Component.FindObjectsOfType<UrbPedestrianPlace>()
            .Single(p => p.signal != null && p.Transform.Position.X == 0f && p.Transform.Position.Z == 0f);
        var lights = (Haulbay.Game.Content.City.TrafficSignalJunction)place.signal!;
        t.StepSeconds(2.1f);
        Assert.True(place.PeopleOut);
        var n = place.People.Length;
        var was = new bool[n];
        var start = new Vector3[n];
        for (int i = 0; i < n; i++) start[i] = place.People[i].Position;
        int stepsOn = 0;
        // Two whole cycles of the lights.
        int frames = (int)(2f * lights.Plan.Cycle / 0.05f);
        for (int f = 0; f < frames; f++)
        {
            t.StepFrame();
            for (int i = 0; i < n; i++)
            {
                bool on = place.People[i].OnCrossing;
                if (on && !was[i])
                {
                    stepsOn++;
                    Assert.True(lights.WalkLeft > 0f, "someone stepped onto a zebra outside the walk");
                    Assert.Equal(Haulbay.Game.Content.City.SignalAspect.Red, lights.AspectFor(Vector3.UnitZ));
                    Assert.Equal(Haulbay.Game.Content.City.SignalAspect.Red, lights.AspectFor(Vector3.UnitX));
                }
                was[i] = on;
            }
        }
        Assert.True(stepsOn > 0, "nobody crossed in two cycles");
        for (int i = 0; i < n; i++)
            Assert.True(Vector3.Distance(start[i], place.People[i].Position) > 0.5f || place.People[i].Wait > 0f, $"person {i} never moved");
    }
}
