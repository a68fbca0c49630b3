using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Traffic.Tests;

/// <summary>
/// The player's truck and the traffic in each other's way: whoever is held up, it never lasts.
/// The truck here is a plain object of the truck's size the test moves by hand (or a free box
/// body for the contact tests).
/// </summary>
public sealed class StandOffTests
{
    private static readonly Vector3 TruckHalf = new(1.15f, 1f, 2.9f);

    private sealed class Rig : IDisposable
    {
        public readonly TestHost T;
        public readonly TrafficManager Traffic;
        public readonly GameObject Truck;
        public readonly TrafficNetwork Net;

        public Rig(int count, ITrafficSignals? signals = null, int grid = 3, float spawnMin = 40f, Vector3? truckAt = null)
        {
            T = TestHost.Start(delta: 0.02f);
            Net = GridStreets.Build(grid);
            Truck = new GameObject("Truck");
            Truck.Transform.Position = truckAt ?? new Vector3(0f, 0f, 2000f);
            Traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
            Traffic.Network = Net;
            Traffic.Signals = signals;
            Traffic.StartRadiusMin = 0f;
            Traffic.SpawnRadiusMin = spawnMin;
            Traffic.SpawnRadiusMax = 5000f;
            Traffic.PlayerHalfSize = TruckHalf;
            Traffic.Initialize(Truck, count);
        }

        /// <summary>Puts the truck <paramref name="along"/> metres along the car's way (its lane, then the next), turned <paramref name="yaw"/> degrees from that way, <paramref name="aside"/> metres to its right.</summary>
        public void TruckOnTheWayOf(TrafficCar car, float along, float yaw, float aside = 0f)
        {
            int lane = car.Lane;
            float s = car.Distance + along;
            if (s > Net.LaneLength(lane)) { s -= Net.LaneLength(lane); lane = car.NextLane; }
            var at = Net.PointAt(lane, s, out var dir);
            var right = new Vector3(dir.Z, 0f, -dir.X);
            Truck.Transform.Position = at + right * aside;
            Truck.Transform.Rotation = Yaw(MathF.Atan2(dir.X, dir.Z) + yaw * MathUtil.Deg2Rad);
        }

        /// <summary>Puts the truck <paramref name="s"/> metres along the road the car takes after the junction ahead of it, as <see cref="TruckOnTheWayOf"/> places it.</summary>
        public void TruckOnTheRoadAhead(TrafficCar car, float s, float yaw, float aside = 0f)
        {
            int road = Net.IsTurn(car.Lane) ? car.NextLane : Net.OutLane(Net.LaneTo(car.NextLane), 0);
            var at = Net.PointAt(road, s, out var dir);
            var right = new Vector3(dir.Z, 0f, -dir.X);
            Truck.Transform.Position = at + right * aside;
            Truck.Transform.Rotation = Yaw(MathF.Atan2(dir.X, dir.Z) + yaw * MathUtil.Deg2Rad);
        }

        public void Dispose() => T.Dispose();
    }

    private static Quaternion Yaw(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);

    /// <summary>Whether two footprints on the ground overlap (separating axes of both rectangles).</summary>
    private static bool Overlap(Transform a, Vector2 halfA, Transform b, Vector2 halfB)
    {
        Span<Vector2> axes = [Flat(a.Forward), Flat(a.Right), Flat(b.Forward), Flat(b.Right)];
        var d = Flat(b.Position - a.Position, normalise: false);
        foreach (var axis in axes)
        {
            float ra = halfA.X * MathF.Abs(Vector2.Dot(Flat(a.Right), axis)) + halfA.Y * MathF.Abs(Vector2.Dot(Flat(a.Forward), axis));
            float rb = halfB.X * MathF.Abs(Vector2.Dot(Flat(b.Right), axis)) + halfB.Y * MathF.Abs(Vector2.Dot(Flat(b.Forward), axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v, bool normalise = true)
    {
        var f = new Vector2(v.X, v.Z);
        return normalise ? Vector2.Normalize(f) : f;
    }

    private static bool OverlapsTruck(TrafficCar c, GameObject truck) =>
        Overlap(c.Transform, new Vector2(c.Width / 2f, c.Length / 2f), truck.Transform, new Vector2(TruckHalf.X, TruckHalf.Z));

    private static float Apart(TrafficCar c, GameObject truck) => Vector2.Distance(Flat(c.Transform.Position, false), Flat(truck.Transform.Position, false));

    /// <summary>The car that drives into the stand-off: placed where the next lanes give it room.</summary>
    private static TrafficCar LongestRun(Rig r) =>
        r.Traffic.Vehicles.Where(c => c.OnStreet).OrderByDescending(c => r.Net.LaneLength(c.Lane) - c.Distance).First();

    [Theory]
    // A truck alone: its footprint is centred on it.
    [InlineData(0f, 2.9f)]
    // A truck towing a cart: a longer footprint whose middle lies behind the truck.
    [InlineData(-1.8f, 4.9f)]
    // A long tow reaching far behind the truck's origin: stopping short of a footprint centred on the truck would be too late.
    [InlineData(-6f, 6.5f)]
    public void PlayerFootprint_CarComesUpBehind_StopsShortOfItsTail(float centreAhead, float halfLength)
    {
        using var r = new Rig(count: 1);
        r.Traffic.PlayerHalfSize = TruckHalf with { Z = halfLength };
        r.Traffic.PlayerCentreAhead = centreAhead;
        var car = r.Traffic.Vehicles[0];
        float room = r.Net.LaneLength(car.Lane) - car.Distance;
        Assert.True(room > 30f, $"only {room:0} m of lane ahead of the car");
        r.TruckOnTheWayOf(car, MathF.Min(40f, room - 2f), 0f);
        r.T.StepSeconds(12f);

        var fwd = r.Truck.Transform.Forward;
        var tail = r.Truck.Transform.Position + fwd * (centreAhead - halfLength);
        var carFront = car.Transform.Position + car.Transform.Forward * (car.Length / 2f);
        float gap = Vector3.Dot(tail - carFront, fwd);
        Assert.True(car.Speed < 0.1f, $"still moving at {car.Speed:0.0} m/s");
        Assert.InRange(gap, 0.5f, 8f);
    }

    public enum StandOff
    {
        JunctionAhead,
        BehindReversingTruck,
        HeadOn,
        WedgedAlongside,
    }

    [Theory]
    // The truck parks across the junction the car is about to cross: the car may not cross for good.
    [InlineData(StandOff.JunctionAhead)]
    // The car queues behind the truck, then the truck reverses towards it: it must make room.
    [InlineData(StandOff.BehindReversingTruck)]
    // The truck stands in the car's lane facing it.
    [InlineData(StandOff.HeadOn)]
    // The car waits at a red light with the truck squeezed against its flank at an angle.
    [InlineData(StandOff.WedgedAlongside)]
    public void StandOff_TruckHoldsACar_CarGivesWayWithinSeconds(StandOff kind)
    {
        var signals = new ScriptedSignals { State = kind == StandOff.WedgedAlongside ? SignalState.Red : SignalState.Green };
        using var r = new Rig(count: 1, signals: signals);
        var car = r.Traffic.Vehicles[0];
        if (kind == StandOff.WedgedAlongside)
        {
            // Let it come to the stop line first.
            r.T.StepSeconds(15f);
            Assert.True(car.Speed < 0.05f, "the car did not stop at the red light");
        }
        switch (kind)
        {
            case StandOff.JunctionAhead:
                // On the junction's turn lane, just past the stop line, across the way.
                r.TruckOnTheWayOf(car, r.Net.LaneLength(car.Lane) - car.Distance + 4f, 90f);
                break;
            case StandOff.BehindReversingTruck:
                r.TruckOnTheWayOf(car, MathF.Min(25f, r.Net.LaneLength(car.Lane) - car.Distance - 4f), 0f);
                break;
            case StandOff.HeadOn:
                r.TruckOnTheWayOf(car, MathF.Min(30f, r.Net.LaneLength(car.Lane) - car.Distance - 4f), 180f);
                break;
            case StandOff.WedgedAlongside:
                // Beside its front wheel, nose turned 15° into its flank, a hand's breadth from it.
                r.TruckOnTheWayOf(car, 0.5f, 15f, -(car.Width / 2f + TruckHalf.X + 0.9f));
                Assert.False(OverlapsTruck(car, r.Truck));
                break;
        }

        float? heldSince = null;
        float clock = 0f, resolvedAt = float.NaN;
        const float reverseSpeed = 1.5f;
        for (int f = 0; f < (int)(40f / r.T.Delta); f++)
        {
            r.T.StepFrame();
            clock += r.T.Delta;
            if (heldSince is null && car.HeldTime > 0f) heldSince = clock;
            if (kind == StandOff.BehindReversingTruck && heldSince is float since && clock > since + 3f && clock < since + 13f)
                r.Truck.Transform.Position -= r.Truck.Transform.Forward * reverseSpeed * r.T.Delta;
            Assert.False(car.OnStreet && OverlapsTruck(car, r.Truck), $"the car runs into the truck at {clock:0.0} s ({car.Yield})");
            bool clear = !car.OnStreet || Apart(car, r.Truck) > 20f || car.Speed > 1f;
            if (heldSince is not null && clear && float.IsNaN(resolvedAt)) resolvedAt = clock;
        }
        Assert.NotNull(heldSince);
        Assert.False(float.IsNaN(resolvedAt), $"the car was still held by the truck after 40 s ({car.Yield}, held {car.HeldTime:0.0} s)");
        float took = resolvedAt - heldSince!.Value;
        float allowed = kind == StandOff.BehindReversingTruck ? 3f + r.Traffic.GiveUpAfter + 2f : r.Traffic.GiveUpAfter + 2f;
        Assert.True(took <= allowed, $"the stand-off lasted {took:0.0} s");
        // It came back somewhere else, out of the truck's way.
        Assert.Equal(1, r.Traffic.ActiveCount);
        Assert.True(Apart(car, r.Truck) > 20f || car.Speed > 1f);
    }

    [Fact]
    public void StandOff_TruckReversesIntoAQueuedCar_CarBacksOffBeforeItFades()
    {
        using var r = new Rig(count: 1, signals: null);
        var car = LongestRun(r);
        r.TruckOnTheWayOf(car, 25f, 0f);
        r.T.StepSeconds(6f);
        Assert.True(car.Speed < 0.05f, "the car did not stop behind the truck");
        float before = car.Distance;
        // The truck backs up 4 m: the car, with room behind it, reverses too.
        for (int f = 0; f < (int)(2.5f / r.T.Delta); f++)
        {
            r.Truck.Transform.Position -= r.Truck.Transform.Forward * 1.6f * r.T.Delta;
            r.T.StepFrame();
            Assert.False(OverlapsTruck(car, r.Truck));
        }
        r.T.StepSeconds(1.5f);
        Assert.True(r.Traffic.BackOffs >= 1);
        Assert.True(car.Distance < before - 2f, $"the car backed only {before - car.Distance:0.0} m");
        Assert.True(car.OnStreet && car.Yield != TrafficYield.Fading, "it faded although it could make room");
    }

    [Fact]
    public void StandOff_TruckLeavesBeforeTheCarGivesUp_CarDrivesOnInsteadOfFading()
    {
        using var r = new Rig(count: 1, signals: null);
        var car = LongestRun(r);
        r.TruckOnTheWayOf(car, 25f, 90f);
        r.T.StepSeconds(3f + r.Traffic.GiveUpAfter / 2f);
        Assert.True(car.HeldTime > 0f);
        r.Truck.Transform.Position = new Vector3(0f, 0f, 2000f);
        r.T.StepSeconds(4f);
        Assert.Equal(0, r.Traffic.GaveWay);
        Assert.True(car.Speed > 2f, $"the car stands at {car.Speed:0.0} m/s after the truck left");
    }

    [Theory]
    // Room to pass on the right: the car steers round the truck and comes back into its lane.
    [InlineData(3f, true)]
    // Not allowed aside at all: it gives up and comes back elsewhere instead.
    [InlineData(0f, false)]
    public void StandOff_TruckStandsHalfInTheLane_CarSteersRoundWhereItMay(float room, bool passes)
    {
        using var r = new Rig(count: 1, signals: null);
        r.Traffic.SteerRoundRoom = room;
        var car = LongestRun(r);
        // Parked at the kerb side with 1 m of its width in the lane (which is 3.5 m wide), 20 m into the next road.
        r.TruckOnTheRoadAhead(car, 20f, 0f, -1.9f);
        var truck = r.Truck.Transform;
        float mostAside = 0f;
        bool passed = false;
        for (int f = 0; f < (int)(20f / r.T.Delta); f++)
        {
            r.T.StepFrame();
            Assert.False(car.OnStreet && OverlapsTruck(car, r.Truck), $"the car runs into the truck ({car.Yield}, {car.Aside:0.0} m aside)");
            mostAside = MathF.Max(mostAside, car.Aside);
            var d = car.Transform.Position - truck.Position;
            if (car.OnStreet && MathF.Abs(Vector3.Dot(d, truck.Right)) < 4f && Vector3.Dot(d, truck.Forward) > car.Length / 2f + TruckHalf.Z + 1f) passed = true;
        }
        if (passes)
        {
            Assert.True(passed, $"the car never got past the truck ({car.Yield}, {car.Aside:0.0} m aside)");
            Assert.Equal(0, r.Traffic.GaveWay);
            Assert.InRange(mostAside, 0.5f, room);
            // Back in its lane's centre and on its way.
            Assert.Equal(0f, car.Aside);
            Assert.True(car.Speed > 2f);
        }
        else
        {
            Assert.False(passed);
            Assert.Equal(0f, mostAside);
            Assert.Equal(1, r.Traffic.GaveWay);
        }
    }

    [Fact]
    public void StandOff_BusyStreetsWithTheTruckHalfInALane_CarsSteerRoundWithoutMeetingAnybody()
    {
        using var r = new Rig(count: 14, signals: null, spawnMin: 0f);
        var first = LongestRun(r);
        // Two metres of its width in the 3.5 m lane: passing it takes half the oncoming lane.
        r.TruckOnTheRoadAhead(first, 20f, 0f, -0.9f);
        r.Traffic.Initialize(r.Truck, 14);
        var cars = r.Traffic.Vehicles;
        for (int f = 0; f < (int)(180f / r.T.Delta); f++)
        {
            r.T.StepFrame();
            foreach (var c in cars)
            {
                if (!c.OnStreet) continue;
                Assert.False(OverlapsTruck(c, r.Truck), $"{c.GameObject.Name} runs into the truck ({c.Yield}, {c.Aside:0.0} m aside)");
                if (c.Aside <= 0f) continue;
                // Out of its lane, it meets nobody: neither oncoming cars nor those it passes.
                foreach (var o in cars)
                    Assert.False(o != c && o.OnStreet && Overlap(c.Transform, new Vector2(c.Width / 2f, c.Length / 2f), o.Transform, new Vector2(o.Width / 2f, o.Length / 2f)),
                        $"{c.GameObject.Name} steering round ({c.Aside:0.0} m aside, {c.Speed:0.0} m/s) meets {o.GameObject.Name} ({o.Yield}, {o.Speed:0.0} m/s, {(Vector3.Dot(c.Transform.Forward, o.Transform.Forward) > 0f ? "the same way" : "oncoming")}) at {c.Transform.Position}");
            }
        }
        Assert.True(r.Traffic.SteeredRound >= 5, $"only {r.Traffic.SteeredRound} passes in three minutes");
    }

    [Fact]
    public void Stuck_KnotInPlainView_VehiclesFadeOutInsteadOfStandingForEver()
    {
        // Red for ever at every junction, watched by a camera high above the town: nobody can
        // move, and nobody is out of sight to be quietly taken off.
        var signals = new ScriptedSignals { State = SignalState.Red };
        using var r = new Rig(count: 6, signals: signals, spawnMin: 0f);
        r.Traffic.StuckTimeout = 20f;
        var cam = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 120f, 0f);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        cam.FieldOfView = 80f;
        Assert.True(r.Traffic.Vehicles.All(c => c.OnStreet));
        float longest = 0f;
        bool faded = false;
        for (int f = 0; f < (int)(60f / r.T.Delta); f++)
        {
            r.T.StepFrame();
            foreach (var c in r.Traffic.Vehicles)
            {
                if (c.OnStreet) longest = MathF.Max(longest, c.StoppedTime);
                faded |= c.Yield == TrafficYield.Fading;
            }
        }
        Assert.True(faded, "nobody faded out");
        Assert.True(longest <= 2f * r.Traffic.StuckTimeout + 1f, $"a vehicle stood {longest:0} s in view");
    }

    [Fact]
    public void Placing_TruckStandsInALane_NobodyAppearsInItsWay()
    {
        // A dense little town with the truck parked in a lane; vehicles far out keep being
        // taken off and placed again around it.
        using var r = new Rig(count: 20, signals: null, grid: 6, spawnMin: 0f, truckAt: Vector3.Zero);
        r.Traffic.SpawnRadiusMax = 110f;
        var car0 = r.Traffic.Vehicles[0];
        r.TruckOnTheWayOf(car0, 0f, 0f);
        // Rebuild the traffic round the truck where it now stands.
        r.Traffic.Initialize(r.Truck, 20);
        // A vehicle taken off is placed again within the same frame: a placement shows as a jump.
        var wasOn = new bool[20];
        var was = new Vector3[20];
        int checkedPlacements = 0;
        for (int f = 0; f < (int)(180f / r.T.Delta); f++)
        {
            var truck = r.Truck.Transform;
            for (int i = 0; i < 20; i++)
            {
                var c = r.Traffic.Vehicles[i];
                if (c.OnStreet && (!wasOn[i] || Vector3.Distance(c.Transform.Position, was[i]) > 5f))
                {
                    checkedPlacements++;
                    var d = c.Transform.Position - truck.Position;
                    float along = Vector3.Dot(d, truck.Forward), across = Vector3.Dot(d, truck.Right);
                    Assert.True(Flat(d, false).Length() >= 10f, $"{c.GameObject.Name} appeared {Flat(d, false).Length():0.0} m from the truck");
                    Assert.False(MathF.Abs(across) < 3f && along > -20f && along < 50f, $"{c.GameObject.Name} appeared in the truck's lane {along:0} m along it");
                    // Nor close with the truck straight ahead on its own lane (an oncoming lane passes it 3.5 m aside).
                    var fwd = c.Transform.Forward;
                    float ahead = -Vector3.Dot(d, fwd), aside = MathF.Abs(-d.X * fwd.Z + d.Z * fwd.X);
                    Assert.False(ahead > 0f && ahead < 35f && aside < 2f, $"{c.GameObject.Name} appeared {ahead:0} m away with the truck ahead in its lane");
                }
                wasOn[i] = c.OnStreet;
                was[i] = c.Transform.Position;
            }
            r.T.StepFrame();
            // Every ten seconds the truck moves to another lane, so the traffic is placed around many spots.
            if (f % 500 == 499)
            {
                var c = r.Traffic.Vehicles[(f / 500) % 20];
                if (c.OnStreet) r.TruckOnTheWayOf(c, -12f, 0f);
            }
        }
        Assert.True(checkedPlacements >= 40, $"only {checkedPlacements} placements were seen");
    }

    /// <summary>A free box of the truck's size and mass, without gravity, for contact with the traffic.</summary>
    private static Rigidbody MakeTruckBody(GameObject truck)
    {
        var box = truck.AddComponent<BoxCollider>();
        box.Size = TruckHalf * 2f;
        box.Center = new Vector3(0f, 1.2f, 0f);
        var rb = truck.AddComponent<Rigidbody>();
        rb.Mass = 1800f;
        rb.UseGravity = false;
        return rb;
    }

    [Fact]
    public void Contact_TruckRunsIntoAStandingCar_IsNotStoppedLikeAtAWallAndShovesIt()
    {
        var signals = new ScriptedSignals { State = SignalState.Red };
        using var r = new Rig(count: 1, signals: signals);
        var car = r.Traffic.Vehicles[0];
        r.T.StepSeconds(15f);
        Assert.True(car.Speed < 0.05f, "the car did not stop at the red light");
        // The truck comes up behind it in its lane at 4 m/s, 10 m back.
        r.TruckOnTheWayOf(car, -(car.Length / 2f + TruckHalf.Z + 10f), 0f);
        var truck = MakeTruckBody(r.Truck);
        r.T.StepFrame();
        truck.Velocity = r.Truck.Transform.Forward * 4f;
        var carStart = car.Transform.Position;
        float? contactAt = null, clock = 0f;
        float speedAfter = float.NaN;
        for (int f = 0; f < 300 && float.IsNaN(speedAfter); f++)
        {
            r.T.StepFrame();
            clock += r.T.Delta;
            float gap = Apart(car, r.Truck) - car.Length / 2f - TruckHalf.Z;
            if (contactAt is null && gap < 0.05f) contactAt = clock;
            if (contactAt is float at && clock >= at + 0.3f) speedAfter = Vector3.Dot(truck.Velocity, r.Truck.Transform.Forward);
        }
        Assert.NotNull(contactAt);
        // A wall would stop it dead; a car of 1200 kg takes a share of the truck's 1800 kg at 4 m/s.
        Assert.True(speedAfter > 1.2f, $"the truck was all but stopped by the car ({speedAfter:0.00} m/s 0.3 s after the bump)");
        Assert.True(speedAfter < 3.8f, $"the truck went through the car as if it weighed nothing ({speedAfter:0.00} m/s)");
        float shoved = Vector3.Distance(car.Transform.Position, carStart);
        Assert.True(shoved > 0.3f, $"the car moved only {shoved:0.00} m");
        Assert.True(car.Transform.Up.Y > 0.99f, "the car tipped");
    }

    [Fact]
    public void Contact_TruckPushesOnACar_CarYieldsAndGoesBackToItsLaneAfterwards()
    {
        var signals = new ScriptedSignals { State = SignalState.Red };
        using var r = new Rig(count: 1, signals: signals);
        var car = r.Traffic.Vehicles[0];
        r.T.StepSeconds(15f);
        int lane = car.Lane;
        var rest = car.Transform.Position;
        // The truck beside it leans on its flank with 9 kN (more than the grip holds) for 1.5 s.
        r.TruckOnTheWayOf(car, 0f, 0f, car.Width / 2f + TruckHalf.X + 0.05f);
        var truck = MakeTruckBody(r.Truck);
        var push = -r.Truck.Transform.Right * 9000f;
        for (int f = 0; f < (int)(1.5f / r.T.Delta); f++)
        {
            truck.AddForce(push);
            r.T.StepFrame();
        }
        float moved = Vector3.Distance(car.Transform.Position, rest);
        Assert.True(moved > 0.3f, $"the car gave only {moved:0.00} m");
        Assert.True(car.Shoved);
        // The truck lets go and drives off: the car steers back into its lane, upright.
        truck.Velocity = r.Truck.Transform.Right * 3f;
        r.T.StepSeconds(1f);
        r.Truck.Transform.Position = new Vector3(0f, 0f, 2000f);
        truck.Velocity = Vector3.Zero;
        r.T.StepSeconds(6f);
        Assert.Equal(lane, car.Lane);
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0 }, rest with { Y = 0 }) < 0.2f, "the car did not go back to its place");
        Assert.False(car.Shoved);
        Assert.True(car.Transform.Up.Y > 0.99f, "the car tipped");
    }
}
