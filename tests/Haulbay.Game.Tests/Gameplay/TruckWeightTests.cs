using System.Numerics;
using Haulbay.Engine;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// How the truck's weight shows: the body leans out in a turn, dives under the brakes and squats
/// when pulling away, more so with a load stacked high; a hard turn with a tall load can lift a wheel.
/// </summary>
public class TruckWeightTests
{
    private static CarController Car(GameplayRig rig) => DrivingFeelTests.Car(rig);

    /// <summary>Body roll in degrees, positive when the truck leans onto its right side.</summary>
    internal static float RollDeg(GameplayRig rig)
    {
        var right = rig.Truck.Transform.Right;
        return MathF.Asin(Math.Clamp(-right.Y, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Body pitch in degrees, positive when the nose is down.</summary>
    internal static float PitchDeg(GameplayRig rig)
    {
        var fwd = rig.Truck.Transform.Forward;
        return MathF.Asin(Math.Clamp(-fwd.Y, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Sideways acceleration in g of a truck going round (speed times yaw rate), positive to the left.</summary>
    internal static float LateralG(GameplayRig rig)
    {
        var v = rig.Body.Velocity with { Y = 0f };
        return v.Length() * -rig.Body.AngularVelocity.Y / 9.81f;
    }

    /// <summary>
    /// Drives round at a steady <paramref name="kmh"/> with the wheel held at <paramref name="steer"/>
    /// and returns the mean roll and sideways acceleration over the last two seconds.
    /// </summary>
    internal static (float RollDeg, float LateralG) SteadyCircle(GameplayRig rig, float kmh, float steer)
    {
        var hub = PlayerControl.Instance!;
        hub.Steer = 0f;
        hub.Brake = 0f;
        for (int i = 0; i < 3000 && Car(rig).ForwardSpeed < kmh; i++) { hub.Gas = 0.6f; rig.Host.StepFrame(); }
        hub.Steer = steer;
        float roll = 0f, lat = 0f;
        int n = 0;
        for (float t = 0; t < 8f; t += rig.Host.Delta)
        {
            float err = kmh - Car(rig).ForwardSpeed;
            hub.Gas = Math.Clamp(0.3f + err * 0.2f, 0f, 1f);
            rig.Host.StepFrame();
            if (t < 6f) continue;
            roll += RollDeg(rig);
            lat += LateralG(rig);
            n++;
        }
        return (roll / n, lat / n);
    }

    /// <summary>The truck at the flat city's spawn point, empty (job 0) or with a job's cargo settled on its bed.</summary>
    private static GameplayRig Ready(int truck, int job)
    {
        var rig = job == 0 ? DrivingFeelTests.Parked(truck) : CargoFeelTests.Loaded(job, truck: truck);
        rig.Host.StepSeconds(1f);
        return rig;
    }

    /// <summary>Degrees of lean per g of cornering at about a third of a g (40 km/h round a 55 m circle: the top of a tall load stays put), from the lean at rest.</summary>
    private static float RollGradient(GameplayRig rig)
    {
        float rest = RollDeg(rig);
        var (roll, g) = SteadyCircle(rig, 40f, 0.15f);
        Assert.True(MathF.Abs(g) > 0.22f, $"turned at only {g:0.00} g");
        return (roll - rest) / g;
    }

    [Theory]
    // The light pickup.
    [InlineData(1)]
    // The heavier truck on stiffer springs.
    [InlineData(2)]
    public void Truck_SteadyTurnEmpty_LeansThreeToSixDegreesPerG(int truck)
    {
        using var rig = Ready(truck, 0);
        float gradient = RollGradient(rig);
        Assert.InRange(gradient, 3f, 6f);
        Assert.All(Car(rig).Wheels, w => Assert.True(w.IsGrounded));
    }

    [Theory]
    // Cement sacks nine high, above the cab roof (800 kg).
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    // Coffee sacks five high (550 kg).
    [InlineData(1, 10)]
    public void Truck_SteadyTurnWithATallLoad_LeansMoreThanEmpty(int truck, int job)
    {
        float empty, loaded;
        using (var rig = Ready(truck, 0)) empty = RollGradient(rig);
        using (var rig = Ready(truck, job))
        {
            loaded = RollGradient(rig);
            Assert.Equal(0f, rig.Gm.PenaltyJob);
        }
        Assert.True(loaded > empty * 1.3f, $"{loaded:0.0}°/g loaded against {empty:0.0}°/g empty");
    }

    /// <summary>The most the nose went down (positive) and up (negative) from its rest pitch in the first two seconds at full throttle, then under full braking from 50 km/h.</summary>
    private static (float Squat, float Dive) SquatAndDive(GameplayRig rig)
    {
        float rest = PitchDeg(rig);
        var hub = PlayerControl.Instance!;
        hub.Gas = 1f;
        float squat = 0f;
        for (int i = 0; i < 100; i++)
        {
            rig.Host.StepFrame();
            squat = MathF.Min(squat, PitchDeg(rig) - rest);
        }
        Assert.True(float.IsFinite(DrivingFeelTests.SpeedUpTo(rig, 50f)));
        hub.Brake = 1f;
        float dive = 0f;
        for (int i = 0; i < 500 && Car(rig).Speed > 1f; i++)
        {
            rig.Host.StepFrame();
            dive = MathF.Max(dive, PitchDeg(rig) - rest);
        }
        hub.Brake = 0f;
        return (squat, dive);
    }

    [Theory]
    // Empty: a visible dip under the brakes and a lift of the nose pulling away.
    [InlineData(1)]
    [InlineData(2)]
    public void Truck_FullThrottleThenFullBrake_SquatsThenDives_MoreWithATallLoad(int truck)
    {
        (float Squat, float Dive) empty, loaded;
        using (var rig = Ready(truck, 0)) empty = SquatAndDive(rig);
        using (var rig = Ready(truck, 7)) loaded = SquatAndDive(rig);
        Assert.True(empty.Squat < -0.3f, $"the nose rose only {-empty.Squat:0.00}° pulling away");
        Assert.True(empty.Dive > 1.2f, $"the nose dipped only {empty.Dive:0.00}° under the brakes");
        Assert.True(loaded.Dive > empty.Dive * 1.3f, $"dived {loaded.Dive:0.00}° loaded against {empty.Dive:0.00}° empty");
    }

    [Theory]
    // Empty: it runs wide on four wheels.
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    // Cement sacks nine high: the inside wheels come up and the truck goes over.
    [InlineData(1, 7, true)]
    [InlineData(2, 7, true)]
    public void JTurn_FullLockAt80_TallLoadLiftsAWheelAndTips_EmptyStaysDown(int truck, int job, bool tallLoad)
    {
        using var rig = Ready(truck, job);
        var hub = PlayerControl.Instance!;
        Assert.True(float.IsFinite(DrivingFeelTests.SpeedUpTo(rig, 80f, 60f)), "never reached 80 km/h");
        hub.Gas = 0f;
        hub.Steer = 1f;
        int lifted = 0;
        float maxRoll = 0f;
        for (int i = 0; i < 200; i++)
        {
            rig.Host.StepFrame();
            maxRoll = MathF.Max(maxRoll, MathF.Abs(RollDeg(rig)));
            foreach (var w in Car(rig).Wheels)
                if (!w.IsGrounded) { lifted++; break; }
        }
        if (tallLoad)
        {
            Assert.True(lifted > 0, "no wheel left the road");
            Assert.True(maxRoll > 60f, $"leaned to {maxRoll:0.0}° and came back");
        }
        else
        {
            Assert.Equal(0, lifted);
            Assert.InRange(maxRoll, 2f, 8f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Truck_RunsOverAFallenCartonAt30Kmh_CartonIsShovedAndTheTruckStaysLevel(int truck)
    {
        using var rig = Ready(truck, 0);
        var (ahead, right) = CargoFeelTests.Level(rig);
        // A noodle carton (3.9 kg) lying in the left wheels' track, 30 m ahead.
        float halfTrack = MathF.Abs(Car(rig).Wheels[0].LocalPosition.X);
        var go = new GameObject("carton");
        go.Transform.Position = (rig.Body.Position with { Y = 0.15f }) + ahead * 30f - right * halfTrack;
        go.Transform.Rotation = rig.Truck.Transform.Rotation;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.46f, 0.28f, 0.34f);
        var carton = go.AddComponent<Rigidbody>();
        carton.Mass = 3.9f;
        rig.Host.StepSeconds(0.5f);
        var start = carton.Position;
        float along0 = Vector3.Dot(rig.Body.Position, ahead);
        float maxRoll = 0f;
        var hub = PlayerControl.Instance!;
        for (int i = 0; i < 1500 && Vector3.Dot(rig.Body.Position, ahead) < along0 + 45f; i++)
        {
            hub.Gas = Car(rig).ForwardSpeed < 30f ? 0.6f : 0f;
            rig.Host.StepFrame();
            if (Vector3.Dot(rig.Body.Position, ahead) > along0 + 20f) maxRoll = MathF.Max(maxRoll, MathF.Abs(RollDeg(rig)));
        }
        hub.Gas = 0f;
        rig.Host.StepSeconds(2f);
        float moved = Vector3.Distance(start with { Y = 0 }, carton.Position with { Y = 0 });
        Assert.True(moved > 1f, $"the carton moved only {moved:0.00} m");
        Assert.True(maxRoll < 3f, $"the truck rolled to {maxRoll:0.0}° over it");
    }
}
