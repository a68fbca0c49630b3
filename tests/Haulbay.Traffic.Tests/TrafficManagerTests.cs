using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Traffic.Tests;

public sealed class TrafficManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestHost T;
        public readonly TrafficManager Traffic;
        public readonly GameObject Player;
        public readonly TrafficNetwork Net;

        public Rig(int grid, int count, ITrafficSignals? signals = null, float delta = 0.05f, Vector3? player = null, Action<TrafficManager>? setup = null)
        {
            T = TestHost.Start(delta: delta);
            Net = GridStreets.Build(grid);
            Player = new GameObject("Player");
            Player.Transform.Position = player ?? new Vector3(0f, 0f, 2000f);
            Traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
            Traffic.Network = Net;
            Traffic.Signals = signals;
            // Far from the grid the player neither hides nor retires anybody: a ring that holds the whole grid.
            Traffic.StartRadiusMin = 0f;
            Traffic.SpawnRadiusMin = 0f;
            Traffic.SpawnRadiusMax = 5000f;
            setup?.Invoke(Traffic);
            Traffic.Initialize(Player, count);
        }

        public IEnumerable<TrafficCar> OnStreet => Traffic.Vehicles.Where(c => c.OnStreet);

        public void Dispose() => T.Dispose();
    }

    /// <summary>The smallest bumper gap between two vehicles on one lane, and whether two share a junction spot.</summary>
    private static void AssertNoOverlap(Rig r)
    {
        var cars = r.OnStreet.ToArray();
        for (int a = 0; a < cars.Length; a++)
        {
            for (int b = a + 1; b < cars.Length; b++)
            {
                var pa = cars[a].Transform.Position;
                var pb = cars[b].Transform.Position;
                if (cars[a].Lane == cars[b].Lane)
                {
                    float gap = MathF.Abs(cars[a].Distance - cars[b].Distance) - (cars[a].Length + cars[b].Length) / 2f;
                    Assert.True(gap > 0.5f, $"{cars[a].Name()} and {cars[b].Name()} overlap on lane {cars[a].Lane} (gap {gap:0.00} m)");
                }
                else
                {
                    // Side by side on neighbouring lanes is fine; nose into flank is not.
                    Assert.True(Vector3.Distance(pa, pb) > 1.6f, $"{cars[a].Name()} and {cars[b].Name()} are inside each other at {pa}");
                }
            }
        }
    }

    [Fact]
    public void Traffic_TenMinutesOnSignalledGrid_EveryVehicleKeepsCrossing()
    {
        float clock = 0f;
        using var r = new Rig(grid: 4, count: 20, signals: new CyclingSignals(() => clock));
        float longestStop = 0f;
        var crossingsAtHalf = new int[20];
        int frames = (int)(600f / r.T.Delta);
        for (int f = 0; f < frames; f++)
        {
            r.T.StepFrame();
            clock += r.T.Delta;
            foreach (var c in r.OnStreet) longestStop = MathF.Max(longestStop, c.StoppedTime);
            if (f % 10 == 0) AssertNoOverlap(r);
            if (f == frames / 2)
                for (int i = 0; i < 20; i++) crossingsAtHalf[i] = r.Traffic.Vehicles[i].Crossings;
        }
        Assert.Equal(20, r.Traffic.ActiveCount);
        Assert.Equal(0, r.Traffic.Respawns);
        // Red lasts 25 s of the 40 s cycle; with a queue ahead a car may wait a cycle or two, never for good.
        Assert.True(longestStop < 90f, $"a vehicle stood {longestStop:0} s");
        for (int i = 0; i < 20; i++)
            Assert.True(r.Traffic.Vehicles[i].Crossings - crossingsAtHalf[i] >= 5, $"vehicle {i} crossed only {r.Traffic.Vehicles[i].Crossings - crossingsAtHalf[i]} junctions in the last five minutes");
    }

    [Fact]
    public void Traffic_GiveWayCrossingsOnly_NobodyBlocksAJunctionForGood()
    {
        // A dense little grid without lights: every junction is decided by who is already crossing.
        using var r = new Rig(grid: 3, count: 24, signals: null);
        float longestStop = 0f;
        int frames = (int)(300f / r.T.Delta);
        for (int f = 0; f < frames; f++)
        {
            r.T.StepFrame();
            foreach (var c in r.OnStreet) longestStop = MathF.Max(longestStop, c.StoppedTime);
            if (f % 10 == 0) AssertNoOverlap(r);
        }
        Assert.True(longestStop < 60f, $"a vehicle stood {longestStop:0} s");
        Assert.All(r.Traffic.Vehicles, c => Assert.True(c.Crossings >= 10, $"{c.Name()} crossed {c.Crossings} junctions in five minutes"));
        Assert.Equal(0, r.Traffic.Respawns);
    }

    [Fact]
    public void Traffic_RedEverywhere_NobodyEntersAJunctionUntilGreen()
    {
        var signals = new ScriptedSignals { State = SignalState.Red };
        using var r = new Rig(grid: 3, count: 12, signals: signals);
        r.T.StepSeconds(60f);
        var net = r.Net;
        foreach (var c in r.OnStreet)
        {
            Assert.Equal(0, c.Crossings);
            Assert.False(net.IsTurn(c.Lane), $"{c.Name()} is inside a junction on red");
            Assert.Equal(-1, c.ReservedTurn);
        }
        // Everybody has come to a stand at a stop line or behind another car.
        Assert.All(r.OnStreet, c => Assert.True(c.Speed < 0.05f, $"{c.Name()} still moves at {c.Speed:0.0} m/s"));
        signals.State = SignalState.Green;
        r.T.StepSeconds(30f);
        Assert.True(r.OnStreet.Count(c => c.Crossings > 0) >= 6, "hardly anybody went on green");
    }

    [Theory]
    // The player stands across the lane in the middle of the block.
    [InlineData(0f)]
    // The player stands lengthwise in the lane, facing the traffic.
    [InlineData(180f)]
    public void Traffic_PlayerStandsInTheLane_VehiclesStopShortAndGoOnWhenItLeaves(float playerYaw)
    {
        // One long road: the grid's junction row along Z, and a single car behind the player.
        using var r = new Rig(grid: 2, count: 1, signals: null, delta: 0.02f);
        var car = r.Traffic.Vehicles[0];
        Assert.True(car.OnStreet);
        // Put the player on the car's lane 30 m ahead of it.
        var ahead = r.Net.PointAt(car.Lane, MathF.Min(car.Distance + 30f, r.Net.LaneLength(car.Lane) - 1f), out var dir);
        r.Player.Transform.Position = ahead;
        r.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z) + (90f + playerYaw) * MathUtil.Deg2Rad);
        // Standing for a while, but not past the car's patience: after that it gives way (see StandOffTests).
        r.T.StepSeconds(8f);
        Assert.Equal(0, r.Traffic.GaveWay);
        var p = car.Transform.Position;
        float toPlayer = Vector3.Dot(ahead - p, dir);
        Assert.True(car.Speed < 0.05f, $"the car still moves at {car.Speed:0.0} m/s");
        Assert.InRange(toPlayer, car.Length / 2f + 1.15f, car.Length / 2f + 12f);
        r.Player.Transform.Position = new Vector3(0f, 0f, 2000f);
        r.T.StepSeconds(5f);
        Assert.True(car.Speed > 3f, "the car did not go on after the player left");
    }

    [Fact]
    public void Traffic_PlayerDrivesAcrossTown_CountHoldsAndVehiclesStayAround()
    {
        using var r = new Rig(grid: 8, count: 20, signals: null, delta: 0.05f, player: GridStreets.JunctionCentre(0, 0, 8),
            setup: t => { t.SpawnRadiusMin = 60f; t.SpawnRadiusMax = 200f; t.StartRadiusMin = 20f; });
        var start = GridStreets.JunctionCentre(0, 0, 8);
        var end = GridStreets.JunctionCentre(7, 7, 8);
        int frames = (int)(240f / r.T.Delta);
        for (int f = 0; f < frames; f++)
        {
            r.Player.Transform.Position = Vector3.Lerp(start, end, f / (float)frames);
            r.T.StepFrame();
            Assert.Equal(20, r.Traffic.ActiveCount);
            var player = r.Player.Transform.Position;
            foreach (var c in r.OnStreet)
            {
                var d = c.Transform.Position - player;
                d.Y = 0f;
                Assert.True(d.Length() <= 200f + 30f + 1f, $"{c.Name()} is {d.Length():0} m from the player");
            }
        }
        Assert.True(r.Traffic.Respawns >= 20, $"only {r.Traffic.Respawns} vehicles were placed again across 800 m");
    }

    [Fact]
    public void SwitchLights_OnAndOff_AllLampsFollowAtOnce()
    {
        using var r = new Rig(grid: 3, count: 10);
        foreach (bool on in new[] { true, false, true })
        {
            r.Traffic.SwitchLights(on);
            foreach (var c in r.Traffic.Vehicles)
            {
                var lamps = c.GameObject.GetComponentsInChildren<MeshRenderer>().Where(m => m.GameObject != c.GameObject).ToArray();
                Assert.Equal(2, lamps.Length);
                Assert.All(lamps, l => Assert.Equal(on, l.SharedMaterial!.IsKeywordEnabled("_EMISSION")));
                // The glow round both head lamps comes and goes with them; it lights nothing itself.
                var glows = c.GameObject.GetComponentsInChildren<Light>();
                Assert.Equal(2, glows.Length);
                Assert.All(glows, g => Assert.True(g.HaloSize > 0f && g.Range == 0f && (g.Intensity > 0f) == on));
            }
        }
    }
}

internal static class CarNames
{
    public static string Name(this TrafficCar c) => c.GameObject.Name;
}
