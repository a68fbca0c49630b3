using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Traffic;
using Haulbay.Traffic;

namespace Haulbay.Game.Tests.Navigation;

/// <summary>The traffic on the generated city's streets, around a stand-in truck at the spawn point.</summary>
public sealed class CityTrafficTests : IDisposable
{
    private readonly TestHost t;
    private readonly GameObject truck;
    private readonly TrafficManager traffic;

    public CityTrafficTests()
    {
        t = TestHost.Start(delta: 0.05f);
        CityBuilder.BuildNow();
        truck = new GameObject("Truck");
        truck.Transform.Position = CityPlan.SpawnPoint.Position;
        truck.Transform.Rotation = CityPlan.SpawnPoint.Rotation;
        CityTraffic.Build();
        traffic = CityTraffic.Start(truck, 20)!;
        Assert.NotNull(traffic);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// How far a vehicle is from the centreline of the road it drives along, positive on its
    /// left; NaN inside a junction, where it turns.
    /// </summary>
    private static float LeftOffset(TrafficCar c)
    {
        var p = c.Transform.Position;
        var f = c.Transform.Forward;
        float rx = CityLayout.NearestRoad(p.X), rz = CityLayout.NearestRoad(p.Z);
        bool inJunction = MathF.Abs(p.X - rx) < CityPlan.RoadHalfWidth + 6f && MathF.Abs(p.Z - rz) < CityPlan.RoadHalfWidth + 6f;
        if (inJunction) return float.NaN;
        var left = CityLayout.LeftOf(f);
        bool alongZ = MathF.Abs(f.Z) > MathF.Abs(f.X);
        Assert.True(MathF.Abs(alongZ ? f.Z : f.X) > 0.999f, $"{c.GameObject.Name} drives askew ({f}) outside a junction at {p}");
        return alongZ ? (p.X - rx) * left.X : (p.Z - rz) * left.Z;
    }

    [Fact]
    public void Traffic_ThreeMinutesInTown_EveryVehicleKeepsToItsLaneOnTheLeft()
    {
        for (int f = 0; f < 3600; f++)
        {
            t.StepFrame();
            if (f % 5 != 0) continue;
            foreach (var c in traffic.Vehicles)
            {
                if (!c.OnStreet) continue;
                float off = LeftOffset(c);
                if (float.IsNaN(off)) continue;
                // Within the left lane's band: between the centreline and the loading strip.
                Assert.InRange(off, 0.3f * CityPlan.LaneWidth, 0.7f * CityPlan.LaneWidth);
                Assert.True(CityLayout.IsOnRoad(c.Transform.Position.X, c.Transform.Position.Z));
            }
        }
        Assert.Equal(20, traffic.ActiveCount);
    }

    [Fact]
    public void Traffic_StartsAroundTheTruck_SomeInSightRangeNoneOnTopOfIt()
    {
        var at = truck.Transform.Position;
        var d = traffic.Vehicles.Select(c => Vector3.Distance(c.Transform.Position with { Y = 0 }, at with { Y = 0 })).ToArray();
        Assert.Equal(20, traffic.ActiveCount);
        Assert.All(d, x => Assert.InRange(x, traffic.StartRadiusMin, traffic.SpawnRadiusMax));
        Assert.True(d.Count(x => x < 120f) >= 5, $"only {d.Count(x => x < 120f)} vehicles start within 120 m: {string.Join(", ", d.Select(x => x.ToString("0")))}");
    }

    [Fact]
    public void Traffic_HalfAnHourOfGameTime_TwentyVehiclesKeepMoving()
    {
        // Large steps keep the half hour short; nothing here needs the truck's fine physics.
        t.Delta = 0.1f;
        Time.FixedDeltaTime = 0.1f;
        float longestStop = 0f;
        int frames = (int)(30f * 60f / t.Delta);
        int minActive = int.MaxValue;
        var driven = new float[20];
        for (int f = 0; f < frames; f++)
        {
            t.StepFrame();
            minActive = Math.Min(minActive, traffic.ActiveCount);
            for (int i = 0; i < 20; i++)
            {
                var c = traffic.Vehicles[i];
                if (!c.OnStreet) continue;
                longestStop = MathF.Max(longestStop, c.StoppedTime);
                if (f >= frames - 3000) driven[i] += c.Speed * t.Delta;
            }
        }
        Assert.Equal(20, minActive);
        Assert.True(longestStop < traffic.StuckTimeout, $"a vehicle stood {longestStop:0} s");
        // In the last five minutes every vehicle still drove a good way (lights and queues included).
        for (int i = 0; i < 20; i++)
            Assert.True(driven[i] > 600f, $"{traffic.Vehicles[i].GameObject.Name} drove {driven[i]:0} m in the last five minutes");
    }

    public enum TruckStands
    {
        InTheStartBay,
        PullingOutOfTheBay,
        AcrossTheLane,
    }

    [Theory]
    // Parked in the start bay beside the northbound lane.
    [InlineData(TruckStands.InTheStartBay)]
    // Half out of the bay, nose 20° into the lane, as when pulling away.
    [InlineData(TruckStands.PullingOutOfTheBay)]
    // Turned across the northbound lane, blocking it.
    [InlineData(TruckStands.AcrossTheLane)]
    public void Traffic_TruckStandsByTheStartBay_NobodyAppearsInItsWayOrStaysStuckAtIt(TruckStands how)
    {
        var bay = CityPlan.SpawnPoint.Position;
        var (x, yaw) = how switch
        {
            TruckStands.InTheStartBay => (bay.X, 0f),
            TruckStands.PullingOutOfTheBay => (-CityPlan.LaneWidth, 20f),
            _ => (-CityLayout.LaneOffset, 90f),
        };
        truck.Transform.Position = bay with { X = x };
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        var t0 = truck.Transform;
        var half = traffic.PlayerHalfSize;
        // Started afresh round the truck where it stands.
        CityTraffic.Start(truck, 20);
        Assert.All(traffic.Vehicles, c => Assert.False(InTheWay(c, t0, half, out _), $"{c.GameObject.Name} starts in the truck's way"));

        var standing = new float[20];
        float longest = 0f;
        for (int f = 0; f < 3600; f++)
        {
            t.StepFrame();
            for (int i = 0; i < 20; i++)
            {
                var c = traffic.Vehicles[i];
                bool stuck = c.OnStreet && c.Speed < 0.5f && InTheWay(c, t0, half, out bool overlap);
                Assert.False(c.OnStreet && Overlaps(c, t0, half), $"{c.GameObject.Name} drove into the truck");
                standing[i] = stuck ? standing[i] + t.Delta : 0f;
                longest = MathF.Max(longest, standing[i]);
            }
        }
        // Held up by the truck, a vehicle backs off and gives up within its patience, and a fade.
        Assert.True(longest <= traffic.GiveUpAfter + 3f, $"a vehicle stood {longest:0.0} s in the truck's way");
        Assert.Equal(20, traffic.ActiveCount);
    }

    /// <summary>The truck is ahead of the vehicle within 15 m and less than its own width aside, or their footprints come within half a metre.</summary>
    private static bool InTheWay(TrafficCar c, Transform truck, Vector3 half, out bool overlap)
    {
        var d = truck.Position - c.Transform.Position;
        var f = c.Transform.Forward;
        float ahead = d.X * f.X + d.Z * f.Z, aside = MathF.Abs(d.X * f.Z - d.Z * f.X);
        overlap = Overlaps(c, truck, half, margin: 0.5f);
        return overlap || (ahead > 0f && ahead < 15f && aside < c.Width / 2f + half.X);
    }

    private static bool Overlaps(TrafficCar c, Transform truck, Vector3 half, float margin = 0f)
    {
        static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
        var a = c.Transform;
        var ha = new Vector2(c.Width / 2f + margin, c.Length / 2f + margin);
        var hb = new Vector2(half.X, half.Z);
        var d = new Vector2(truck.Position.X - a.Position.X, truck.Position.Z - a.Position.Z);
        foreach (var axis in new[] { Flat(a.Forward), Flat(a.Right), Flat(truck.Forward), Flat(truck.Right) })
        {
            float ra = ha.X * MathF.Abs(Vector2.Dot(Flat(a.Right), axis)) + ha.Y * MathF.Abs(Vector2.Dot(Flat(a.Forward), axis));
            float rb = hb.X * MathF.Abs(Vector2.Dot(Flat(truck.Right), axis)) + hb.Y * MathF.Abs(Vector2.Dot(Flat(truck.Forward), axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }
}

/// <summary>The gameplay scene's traffic: started with the truck, lit at night as one.</summary>
public sealed class GameplayTrafficTests
{
    [Theory]
    // Entering the city by night: the traffic starts lit.
    [InlineData(true)]
    // By day it starts dark.
    [InlineData(false)]
    public void InitPlayer_CityLoaded_TrafficStartsAroundTheTruckLitByTheNightFlag(bool night)
    {
        bool was = UrbCity.isNight;
        UrbCity.isNight = night;
        try
        {
            using var rig = new Haulbay.Game.Tests.Gameplay.GameplayRig(realCity: true);
            rig.Enter();
            var traffic = GameObject.FindObjectOfType<TrafficManager>()!;
            Assert.Same(rig.Truck.GameObject, traffic.Player);
            Assert.Equal(Pool.TrafficCount, traffic.ActiveCount);
            Assert.Equal(night, LampsLit(traffic));
            // The day and night switch reaches every vehicle's lamps at once.
            UrbTraffic.SetLights(!night);
            Assert.Equal(!night, LampsLit(traffic));
        }
        finally { UrbCity.isNight = was; }
    }

    [Fact]
    public void Truck_RollsIntoAStandingTrafficCar_IsNotStoppedDeadAndShovesTheCar()
    {
        using var rig = new Haulbay.Game.Tests.Gameplay.GameplayRig(realCity: true);
        rig.Enter();
        rig.PastLoading();
        var traffic = GameObject.FindObjectOfType<TrafficManager>()!;
        // A car standing (at a light or in a queue) with nobody close behind it.
        TrafficCar? car = null;
        for (int f = 0; f < 6000 && car is null; f++)
        {
            rig.Host.StepFrame();
            foreach (var c in traffic.Vehicles)
            {
                if (!c.OnStreet || c.StoppedTime < 1f) continue;
                var back = c.Transform.Position - c.Transform.Forward * 12f;
                if (traffic.Vehicles.Any(o => o != c && o.OnStreet && Vector3.Distance(o.Transform.Position, back) < 9f)) continue;
                if (Vector3.Distance(c.Transform.Position, rig.Body.Position) < 30f) continue;
                car = c;
                break;
            }
        }
        Assert.NotNull(car);
        // The truck put down in its lane 7 m behind it, rolling towards it at 4 m/s.
        var fwd = car.Transform.Forward;
        var rot = car.Transform.Rotation;
        rig.Teleport(car.Transform.Position - fwd * (car.Length / 2f + traffic.PlayerHalfSize.Z + 7f) + Vector3.UnitY * 0.1f, rot);
        rig.Host.StepSeconds(0.4f);
        rig.Body.Velocity = fwd * 4f + Vector3.UnitY * rig.Body.Velocity.Y;
        var carStart = car.Transform.Position;
        float? contact = null;
        float clock = 0f, after = float.NaN;
        for (int f = 0; f < 400 && float.IsNaN(after); f++)
        {
            rig.Host.StepFrame();
            clock += rig.Host.Delta;
            // The bump: the car starts to move, or the truck loses speed all at once.
            bool bumped = Vector3.Distance(car.Transform.Position, carStart) > 0.05f || Vector3.Dot(rig.Body.Velocity, fwd) < 2.5f;
            if (contact is null && bumped) contact = clock;
            if (contact is float at && clock >= at + 0.3f) after = Vector3.Dot(rig.Body.Velocity, fwd);
        }
        Assert.NotNull(contact);
        Assert.True(after > 1f, $"the truck was all but stopped by the car ({after:0.00} m/s 0.3 s after the bump)");
        Assert.True(Vector3.Distance(car.Transform.Position, carStart) > 0.3f, "the car did not give");
        Assert.True(car.Transform.Up.Y > 0.99f, "the car tipped");
    }

    [Fact]
    public void Traffic_RealTruckStandsAcrossALaneForFiveMinutes_CarsStayUprightCalmAndKeepComing()
    {
        using var rig = new Haulbay.Game.Tests.Gameplay.GameplayRig(realCity: true);
        rig.Enter();
        rig.PastLoading();
        var traffic = GameObject.FindObjectOfType<TrafficManager>()!;
        // Across the northbound lane of the road x = 0, mid-block north of the start bay.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rig.Teleport(new Vector3(-CityLayout.LaneOffset, 0.3f, CityPlan.SpawnPoint.Position.Z + 20f), across);
        float fastest = 0f;
        int gaveWayBefore = traffic.GaveWay + traffic.BackOffs + traffic.SteeredRound;
        for (int f = 0; f < (int)(300f / rig.Host.Delta); f++)
        {
            rig.Host.StepFrame();
            if (f % 10 != 0) continue;
            foreach (var c in traffic.Vehicles)
            {
                if (!c.OnStreet) continue;
                var p = c.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"{c.GameObject.Name} left the world");
                Assert.True(c.Transform.Up.Y > 0.99f, $"{c.GameObject.Name} tipped at {p}");
                if (c.Loose) fastest = MathF.Max(fastest, c.Body.Velocity.Length());
            }
        }
        // Nothing flung about by the contacts; the truck stood where it was put.
        Assert.True(fastest < 16f, $"a free car moved at {fastest:0.0} m/s");
        Assert.True(rig.Body.Velocity.Length() < 0.5f, $"the standing truck moves at {rig.Body.Velocity.Length():0.0} m/s");
        Assert.Equal(Pool.TrafficCount, traffic.ActiveCount);
        Assert.True(traffic.GaveWay + traffic.BackOffs + traffic.SteeredRound > gaveWayBefore, "nobody came up to the truck in five minutes");
    }

    private static bool LampsLit(TrafficManager traffic)
    {
        var states = traffic.Vehicles
            .SelectMany(c => c.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject != c.GameObject))
            .Select(r => r.SharedMaterial!.IsKeywordEnabled("_EMISSION"))
            .Distinct().ToArray();
        Assert.Single(states);
        return states[0];
    }
}
