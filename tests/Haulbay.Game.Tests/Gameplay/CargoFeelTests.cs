using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// What the cargo does on the real truck with scripted driving: it rides through careful driving
/// and low kerbs, and a crash into a wall throws some of it off.
/// </summary>
public class CargoFeelTests
{
    /// <summary>The truck with the job's cargo placed and settled, standing at the flat city's spawn point.</summary>
    internal static GameplayRig Loaded(int job, Action? beforeEnter = null)
    {
        var rig = DrivingFeelTests.Parked(beforeEnter: beforeEnter);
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

    private static void BrakeToStop(GameplayRig rig, float brake)
    {
        var hub = PlayerControl.Instance!;
        hub.Gas = 0f;
        hub.Steer = 0f;
        hub.Brake = brake;
        rig.Host.StepUntil(() => DrivingFeelTests.Car(rig).Speed < 0.5f, 1500);
        rig.Host.StepSeconds(2f); // let anything loose come to rest
        hub.Brake = 0f;
    }

    internal static void Slab(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("slab");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    [Theory]
    // Rice sacks, two on top of the first layer.
    [InlineData(1)]
    // Tall water gallons standing upright.
    [InlineData(2)]
    // Cement sacks stacked four high over the axle.
    [InlineData(7)]
    public void Cargo_CarefulDriving_NothingLost(int job)
    {
        using var rig = Loaded(job);
        Cruise(rig, 30f, 0.4f, 4f);
        Cruise(rig, 30f, 0.4f, 3f, steer: 0.15f);
        BrakeToStop(rig, 0.25f);
        Assert.Equal(0f, rig.Gm.PenaltyJob);
    }

    [Fact]
    public void Cargo_KerbsAtLowSpeed_NothingLost()
    {
        using var rig = Loaded(1);
        // A 12 cm platform across the way ahead: up its edge and down the far one at 10 km/h.
        var ahead = rig.Truck.Transform.Forward;
        Slab(rig.Body.Position + ahead * 20f + new Vector3(0, 0.06f, 0), new Vector3(30f, 0.12f, 12f));
        Cruise(rig, 10f, 0.3f, 12f);
        BrakeToStop(rig, 0.3f);
        Assert.True(Vector3.Dot(rig.Body.Position, ahead) > 30f, "the truck went over the platform");
        Assert.Equal(0f, rig.Gm.PenaltyJob);
    }

    /// <summary>Share lost at each impact offset when the truck hits a 3 m wide wall at 50 km/h, offset sideways.</summary>
    private static List<float> WallCrashes(int job, int count = 7)
    {
        // Where exactly the truck hits changes what flies off: head on, or with one corner, from
        // 2 m to the left to 2 m to the right.
        var offsets = Enumerable.Range(0, count).Select(i => -2f + 4f * i / (count - 1));
        var each = new List<float>();
        foreach (var offset in offsets)
        {
            using var rig = Loaded(job);
            var ahead = rig.Truck.Transform.Forward;
            var right = rig.Truck.Transform.Right;
            Slab(rig.Body.Position + ahead * 110f + right * offset + new Vector3(0, 1.5f, 0), new Vector3(3f, 3f, 1f));
            Cruise(rig, 50f, 1f, 12f);
            rig.Host.StepSeconds(3f);
            each.Add(rig.Gm.PenaltyJob);
        }
        return each;
    }

    private static string Shares(List<float> each) => string.Join(", ", each.Select(e => e.ToString("P0")));

    [Theory]
    // Water gallons standing upright, taller than the bed walls.
    [InlineData(2)]
    // Rice sacks.
    [InlineData(1)]
    // Noodle cartons in two layers.
    [InlineData(3)]
    // Gas cylinders lying across.
    [InlineData(6)]
    // Cement sacks four high.
    [InlineData(7)]
    public void Cargo_WallCrashAtFifty_ThrowsSomeOff(int job)
    {
        var each = WallCrashes(job);
        Assert.True(each.Sum() > 0f, $"nothing thrown off in any crash ({Shares(each)})");
    }
}
