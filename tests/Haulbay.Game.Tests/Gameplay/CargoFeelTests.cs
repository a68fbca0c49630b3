using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// What the cargo does on the real truck with scripted driving: it rides through careful driving
/// and low kerbs; hard braking and a full-lock turn throw some of a load stacked high off, and a
/// crash into a wall throws off a fifth of a load on average.
/// </summary>
public class CargoFeelTests
{
    /// <summary>The truck with the job's cargo placed and settled, standing at the flat city's spawn point.</summary>
    internal static GameplayRig Loaded(int job, Action? beforeEnter = null, int truck = 1)
    {
        var rig = DrivingFeelTests.Parked(truck, beforeEnter);
        rig.Truck.PlaceLoad(DataCache.AllJob[job].LoadsObjectTemplate);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(0f, rig.Gm.PenaltyJob);
        return rig;
    }

    private static float Speed(GameplayRig rig) => DrivingFeelTests.Car(rig).ForwardSpeed;

    /// <summary>Throttle at <paramref name="gas"/> until the speed is reached, then holds it there for a while.</summary>
    internal static void Cruise(GameplayRig rig, float kmh, float gas, float holdSeconds, float steer = 0f)
    {
        var hub = PlayerControl.Instance!;
        hub.Steer = steer;
        hub.Brake = 0f;
        for (int i = 0; i < 3000 && Speed(rig) < kmh; i++) { hub.Gas = gas; rig.Host.StepFrame(); }
        for (float t = 0; t < holdSeconds; t += rig.Host.Delta)
        {
            hub.Gas = Speed(rig) < kmh ? gas : 0f;
            rig.Host.StepFrame();
        }
        hub.Gas = 0f;
    }

    internal static void BrakeToStop(GameplayRig rig, float brake)
    {
        var hub = PlayerControl.Instance!;
        hub.Gas = 0f;
        hub.Steer = 0f;
        hub.Brake = brake;
        rig.Host.StepUntil(() => DrivingFeelTests.Car(rig).Speed < 0.5f, 1500);
        rig.Host.StepSeconds(2f); // let anything loose come to rest
        hub.Brake = 0f;
    }

    /// <summary>
    /// The truck's heading and its right along the ground: a loaded truck sits tail-down, and a
    /// wall set out along its tilted forward axis 110 m ahead would hang over the road.
    /// </summary>
    internal static (Vector3 Ahead, Vector3 Right) Level(GameplayRig rig)
    {
        var f = rig.Truck.Transform.Forward;
        var ahead = Vector3.Normalize(f with { Y = 0f });
        return (ahead, Vector3.Cross(Vector3.UnitY, ahead));
    }

    internal static void Slab(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("slab");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    [Theory]
    // Rice sacks, three layers.
    [InlineData(1)]
    // Water gallons standing two high.
    [InlineData(2)]
    // Noodle cartons five high.
    [InlineData(3)]
    // Vegetable crates three high and baskets.
    [InlineData(4)]
    // Egg crates in two layers.
    [InlineData(5)]
    // Gas cylinders, the top ones lying along the bed.
    [InlineData(6)]
    // Cement sacks nine high.
    [InlineData(7)]
    // Roof tile bundles four high.
    [InlineData(8)]
    // Teak boards eight layers.
    [InlineData(9)]
    // Coffee sacks five high.
    [InlineData(10)]
    // Sugar sacks in a narrowing heap.
    [InlineData(11)]
    // Oil jerrycans standing two high.
    [InlineData(12)]
    // Coconuts, one layer of round nuts.
    [InlineData(13)]
    // Water cartons three layers.
    [InlineData(14)]
    // Watermelons, one layer of big balls.
    [InlineData(15)]
    // Plastic chair stacks as tall as the cab.
    [InlineData(16)]
    // Paint pails two high.
    [InlineData(17)]
    // Shallot net sacks four layers.
    [InlineData(18)]
    // Mattresses six high.
    [InlineData(19)]
    // PVC pipes three layers along the bed.
    [InlineData(20)]
    // Refrigerator boxes standing upright.
    [InlineData(21)]
    // Orange crates three high.
    [InlineData(22)]
    // Brick stacks three layers.
    [InlineData(23)]
    // Wardrobes lying three high.
    [InlineData(24)]
    // Floor tile cartons three high.
    [InlineData(25)]
    // Rebar bundles three layers.
    [InlineData(26)]
    // Fertiliser sacks three layers.
    [InlineData(27)]
    // Oil drums standing.
    [InlineData(28)]
    // Truck tyres lying flat, three high.
    [InlineData(29)]
    // Cable reels on their flanges.
    [InlineData(30)]
    public void Cargo_CarefulDriving_NothingLost(int job) => CarefulDrive(job, truck: 1);

    [Theory]
    // Noodle cartons five high.
    [InlineData(3)]
    // Cement sacks nine high.
    [InlineData(7)]
    // Coffee sacks five high.
    [InlineData(10)]
    public void Cargo_CarefulDrivingOnTheBiggerTruck_NothingLost(int job) => CarefulDrive(job, truck: 2);

    private static void CarefulDrive(int job, int truck)
    {
        using var rig = Loaded(job, truck: truck);
        Cruise(rig, 30f, 0.4f, 4f);
        Cruise(rig, 30f, 0.4f, 3f, steer: 0.15f);
        BrakeToStop(rig, 0.25f);
        Assert.Equal(0f, rig.Gm.PenaltyJob);
    }

    /// <summary>Share lost when the truck brakes fully from 65 km/h to a stop.</summary>
    private static float HardBraking(int job)
    {
        using var rig = Loaded(job);
        Cruise(rig, 65f, 1f, 1f);
        BrakeToStop(rig, 1f);
        return rig.Gm.PenaltyJob;
    }

    [Theory]
    // (Gallons standing two high, job 2, topple only from about 75 km/h now that the brake reaches
    // the wheels in the frame it is pressed: at 65 they slide and stay. The full-lock turn below
    // still throws them.)
    // Noodle cartons stacked above the cab roof.
    [InlineData(3)]
    // Cement sacks stacked above the cab roof.
    [InlineData(7)]
    // Coffee sacks stacked above the cab roof.
    [InlineData(10)]
    public void Cargo_HardBrakingFromSixtyFive_ThrowsSomeOfATallLoadOff(int job)
    {
        Assert.True(HardBraking(job) > 0f, "nothing thrown off");
    }

    [Theory]
    // Rice sacks, the top layer just above the walls.
    [InlineData(1)]
    // Egg crates, one layer above the walls.
    [InlineData(5)]
    public void Cargo_HardBrakingFromSixtyFive_LowLoadStaysOnTheBed(int job)
    {
        Assert.Equal(0f, HardBraking(job));
    }

    [Theory]
    // Gallons standing two high.
    [InlineData(2)]
    // Noodle cartons five high.
    [InlineData(3)]
    // Gas cylinders lying along the bed on top roll sideways.
    [InlineData(6)]
    // Cement sacks nine high.
    [InlineData(7)]
    // Roof tile bundles four high.
    [InlineData(8)]
    // Teak boards eight layers.
    [InlineData(9)]
    // Coffee sacks five high.
    [InlineData(10)]
    public void Cargo_FullLockTurnAtFortyFive_ThrowsSomeOfATallLoadOff(int job)
    {
        using var rig = Loaded(job);
        Cruise(rig, 45f, 1f, 1f);
        Cruise(rig, 45f, 1f, 3f, steer: 1f);
        BrakeToStop(rig, 0.3f);
        Assert.True(rig.Gm.PenaltyJob > 0f, "nothing thrown off");
    }

    [Theory]
    // Rice sacks.
    [InlineData(1)]
    // Noodle cartons five high.
    [InlineData(3)]
    // Gallons standing two high.
    [InlineData(2)]
    public void Cargo_KerbsAtLowSpeed_NothingLost(int job)
    {
        using var rig = Loaded(job);
        // A 12 cm platform across the way ahead: up its edge and down the far one at 10 km/h.
        var (ahead, _) = Level(rig);
        Slab((rig.Body.Position with { Y = 0.06f }) + ahead * 20f, new Vector3(30f, 0.12f, 12f));
        Cruise(rig, 10f, 0.3f, 12f);
        BrakeToStop(rig, 0.3f);
        Assert.True(Vector3.Dot(rig.Body.Position, ahead) > 30f, "the truck went over the platform");
        Assert.Equal(0f, rig.Gm.PenaltyJob);
    }

    /// <summary>Share lost at each impact offset when the truck hits a 3 m wide wall at 50 km/h, offset sideways.</summary>
    internal static List<float> WallCrashes(int job, int count = 7)
    {
        // Where exactly the truck hits changes what flies off: head on, or with one corner, from
        // 2 m to the left to 2 m to the right.
        var offsets = Enumerable.Range(0, count).Select(i => -2f + 4f * i / (count - 1));
        var each = new List<float>();
        foreach (var offset in offsets)
        {
            using var rig = Loaded(job);
            var (ahead, right) = Level(rig);
            Slab((rig.Body.Position with { Y = 1.5f }) + ahead * 110f + right * offset, new Vector3(3f, 3f, 1f));
            Cruise(rig, 50f, 1f, 12f);
            rig.Host.StepSeconds(3f);
            each.Add(rig.Gm.PenaltyJob);
        }
        return each;
    }

    private static string Shares(List<float> each) => string.Join(", ", each.Select(e => e.ToString("P0")));

    [Fact]
    public void Cargo_WallCrashAtFifty_LosesAFifthOnAverage()
    {
        // Every job, each at five impact offsets.
        int[] jobs = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        var all = new List<float>();
        var report = new List<string>();
        foreach (int job in jobs)
        {
            var each = WallCrashes(job, 5);
            Assert.True(each.Sum() > 0f, $"job {job}: nothing thrown off in any crash ({Shares(each)})");
            all.AddRange(each);
            report.Add($"job {job}: {Shares(each)}");
        }
        Assert.True(all.Average() >= 0.2f, $"lost {all.Average():P0} on average; " + string.Join("; ", report));
    }
}
