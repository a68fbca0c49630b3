/*
 * Drives a simulated pickup through acceleration, braking, parking, gear changes, fuel use,
 * steering and a kerb, and checks the resulting motion against ranges. Most tests call Setup for a
 * truck already settled on its springs, give it inputs with SetInputs (throttle, brake, steering,
 * handbrake) and step the host in 0.02 s frames. Inputs stay in force until the next SetInputs, so
 * a test that needs another phase must set them again. DriveTo is the shared run-up to a speed,
 * and Drive records a fixed run for the determinism check.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Vehicles.Tests;

public class DrivingTests
{
    /// <summary>
    /// The ground is centred on the origin and the truck faces +Z, so starting near the -Z edge
    /// leaves the longest run: from -250 on 600 m of ground there are 550 m ahead. Tests with long
    /// runs pass both a larger ground and a start further back.
    /// </summary>
    private static (TestHost Host, CarController Car) Setup(Vector3? at = null, float groundSize = 600f)
    {
        // Both settings are static, so a value left by an earlier test would otherwise carry over
        // into this one.
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        CarController.CustomInputSource = null;
        var t = TestHost.Start(delta: 0.02f);
        TestRig.Ground(groundSize);
        var car = TestRig.Pickup(at ?? new Vector3(0, 0.5f, -250));
        t.StepSeconds(2f); // settle on the springs
        return (t, car);
    }

    /// <summary>Full throttle until the speed is reached; returns the game seconds it took (or the cap).</summary>
    private static float DriveTo(TestHost t, CarController car, float kmh, float cap = 30f)
    {
        car.SetInputs(1, 0, 0, 0);
        float time = 0;
        // Time is counted in whole frames, so the result is exact to one step of 0.02 s. A result
        // at the cap means the speed was not reached, and the throttle is still fully open on
        // return.
        while (car.Speed < kmh && time < cap) { t.StepFrame(); time += t.Delta; }
        return time;
    }

    [Fact]
    public void Accelerate_FullThrottleOnFlatRoad_Reaches50KmhIn5To9Seconds()
    {
        var (t, car) = Setup();
        using var _ = t;
        car.SemiAutomaticGear = true;
        float time = DriveTo(t, car, 50f);
        Assert.InRange(time, 5f, 9f);
        // Forward gears count from 0, so gear 1 already means one shift up.
        Assert.True(car.CurrentGear >= 1, "the semi-automatic gearbox shifted up on the way");
        Assert.True(car.ForwardSpeed > 0, "drives forwards");
    }

    [Fact]
    public void Brake_FullBrakeFrom50Kmh_StopsWithin15Metres()
    {
        var (t, car) = Setup();
        using var _ = t;
        car.SemiAutomaticGear = true;
        DriveTo(t, car, 50f);
        var from = car.Transform.Position;
        car.SetInputs(0, 1, 0, 0);
        t.StepSeconds(5f);
        Assert.True(car.Speed < 0.1f, $"still rolling at {car.Speed} km/h");
        float distance = Vector3.Distance(from, car.Transform.Position);
        // 50 km/h is 13.9 m/s, so stopping in 15 m takes about 6.4 m/s² on average. The lower
        // bound rejects a truck that halts as if it had hit something.
        Assert.InRange(distance, 5f, 15f);
    }

    [Theory]
    [InlineData(1f, 0f)] // foot brake
    [InlineData(0f, 1f)] // handbrake
    public void Parked_BrakeHeldFor20Seconds_NeitherCreepsNorSinks(float brake, float handbrake)
    {
        var (t, car) = Setup();
        using var _ = t;
        car.SetInputs(0, brake, 0, handbrake);
        // The first second lets the truck react to the brake, so that the reference position is
        // taken at rest.
        t.StepSeconds(1f);
        var p = car.Transform.Position;
        t.StepSeconds(20f);
        var q = car.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(q.X, 0, q.Z)) < 0.01f, $"crept from {p} to {q}");
        Assert.True(MathF.Abs(q.Y - p.Y) < 0.005f, $"height went from {p.Y} to {q.Y}");
        // Resting on its springs, the chassis stays clear of the road.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded && w.Compression > 0.05f && w.Compression < car.SuspensionDistance));
        // The chassis box starts 0.05 m above the body origin, so this range puts its underside
        // 0.35 to 0.5 m above the road.
        Assert.InRange(q.Y, 0.3f, 0.45f);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]  // handbrake, facing uphill
    [InlineData(1f, 0f, -1f)] // foot brake, facing downhill
    public void Parked_OnASlopeWithBrakeHeld_DoesNotSlideAway(float brake, float handbrake, float facing)
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        using var t = TestHost.Start(delta: 0.02f);
        TestRig.Ground(slopeDeg: 6f);
        // The road climbs toward +Z, so yaw 0 faces uphill and yaw 180 faces downhill.
        var car = TestRig.Pickup(new Vector3(0, 0.5f, 0), yawDeg: facing > 0 ? 0f : 180f);
        car.SetInputs(0, brake, 0, handbrake);
        t.StepSeconds(3f);
        var p = car.Transform.Position;
        t.StepSeconds(20f);
        Assert.True(Vector3.Distance(p, car.Transform.Position) < 0.02f, $"slid from {p} to {car.Transform.Position}");
        // Released, it rolls down the hill.
        car.NeutralGear = true;
        car.SetInputs(0, 0, 0, 0);
        t.StepSeconds(3f);
        // Downhill is -Z whichever way the truck faces, so one check serves both cases.
        Assert.True(car.Transform.Position.Z < p.Z - 1f, $"did not roll: {car.Transform.Position}");
    }

    [Fact]
    public void Tuning_StrongerTruck_ReachesSpeedSoonerAndGoesFaster()
    {
        var (t, car) = Setup(new Vector3(0, 0.5f, -1400), groundSize: 3000f);
        using var _ = t;
        car.SemiAutomaticGear = true;
        float baseTime = DriveTo(t, car, 50f);
        var (t2, strong) = Setup(new Vector3(0, 0.5f, -1400), groundSize: 3000f);
        // Only the second host is stepped from here on. The using above disposes the first one
        // again at the end of the method, so Dispose has to accept a second call.
        t.Dispose();
        using var __ = t2;
        strong.SemiAutomaticGear = true;
        strong.MaxEngineTorque = 260f;
        strong.MaxSpeed = 140f;
        float strongTime = DriveTo(t2, strong, 50f);
        Assert.True(strongTime < baseTime * 0.85f, $"{strongTime} s vs {baseTime} s");
        // 200 km/h lies above the 140 km/h limit, so the run is meant to last the full cap and end
        // at top speed.
        DriveTo(t2, strong, 200f, cap: 60f);
        Assert.True(strong.Speed > 115f, $"top speed {strong.Speed}");
    }

    [Fact]
    public void MountHeightFor_WheelCentreWanted_IsWhereTheWheelRests()
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        using var t = TestHost.Start(delta: 0.02f);
        TestRig.Ground();
        var car = TestRig.Pickup(new Vector3(0, 0.6f, 0));
        // Body origin on the ground, wheel centres one radius up.
        car.SetupFourWheels(0.8f, 1.5f, -1.45f, car.MountHeightFor(0.38f), 0.38f);
        t.StepSeconds(3f);
        // Wanting the wheel centre one radius (0.38 m) above the origin puts the origin at road
        // level, whereas the rig's own mount height of 0.15 leaves it 0.3 m or more up.
        Assert.InRange(car.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Neutral_FullThrottle_GivesNoDrive()
    {
        var (t, car) = Setup();
        using var _ = t;
        car.NeutralGear = true;
        car.SetInputs(1, 0, 0, 0);
        var p = car.Transform.Position;
        t.StepSeconds(3f);
        Assert.True(car.Speed < 0.5f, $"moved at {car.Speed} km/h in neutral");
        Assert.True(Vector3.Distance(p, car.Transform.Position) < 0.05f);
        // Without this check a dead engine would also pass the two checks for standing still.
        Assert.True(car.EngineRpm > car.MinEngineRpm + 1000f, "the engine revs freely");
    }

    [Fact]
    public void Reverse_GearMinusOne_DrivesBackwards()
    {
        var (t, car) = Setup();
        using var _ = t;
        car.StartGearChange(-1);
        // The gear engages after the shift time, so the test waits before reading it.
        t.StepSeconds(1f);
        Assert.Equal(-1, car.CurrentGear);
        Assert.Equal(-1, car.Direction);
        // The throttle input stays positive in reverse; the gear turns the drive around.
        car.SetInputs(0.6f, 0, 0, 0);
        var p = car.Transform.Position;
        t.StepSeconds(3f);
        var moved = car.Transform.Position - p;
        Assert.True(Vector3.Dot(moved, car.Transform.Forward) < -2f, $"moved {moved}");
        Assert.True(car.ForwardSpeed < -5f);
    }

    [Fact]
    public void ChangeGear_Routine_CutsDriveForShiftTimeThenEngagesGear()
    {
        var (t, car) = Setup();
        using var _ = t;
        car.ShiftTime = 0.5f;
        car.StartCoroutine(car.ChangeGear(2));
        t.StepFrame();
        Assert.True(car.ChangingGear);
        Assert.Equal(0, car.CurrentGear);
        car.SetInputs(1, 0, 0, 0);
        // One frame and 0.3 s make 0.32 s, still inside the 0.5 s shift; the next 0.3 s bring it
        // to 0.62 s, past its end.
        t.StepSeconds(0.3f);
        Assert.True(car.ChangingGear);
        Assert.True(car.Speed < 0.5f, "no drive while the gear changes");
        t.StepSeconds(0.3f);
        Assert.False(car.ChangingGear);
        Assert.Equal(2, car.CurrentGear);
        Assert.Equal(1, car.Direction);
        // Out of range gears are clamped to what the box has.
        car.StartGearChange(99);
        t.StepSeconds(0.6f);
        Assert.Equal(car.GearRatios.Length - 1, car.CurrentGear);
    }

    [Fact]
    public void Fuel_TankRunsDry_EngineStopsAndWillNotStartUntilRefilled()
    {
        var (t, car) = Setup();
        using var _ = t;
        car.SemiAutomaticGear = true;
        car.Fuel = 0.01f;
        car.SetInputs(1, 0, 0, 0);
        float before = car.Fuel;
        t.StepSeconds(1f);
        Assert.True(car.Fuel < before, "the running engine uses fuel");
        t.StepUntil(() => !car.EngineRunning, 60 * 60);
        Assert.False(car.EngineRunning);
        Assert.Equal(0f, car.Fuel);
        car.StartEngine();
        Assert.False(car.EngineRunning);
        // Without the engine the truck only rolls out: it keeps slowing down.
        float rolling = car.Speed;
        t.StepSeconds(5f);
        // The throttle is still fully open here, so slowing down also shows that it gives no drive
        // without the engine.
        Assert.True(car.Speed < rolling - 1f, $"{rolling} → {car.Speed} km/h");
        car.Fuel += 5f;
        car.StartEngine();
        Assert.True(car.EngineRunning);
    }

    [Fact]
    public void Fuel_Consumption_GrowsWithThrottleAndRpm()
    {
        var (t, car) = Setup();
        using var _ = t;
        // In neutral the truck stands still, so the two 10 s spans differ in throttle and engine
        // speed, not in driving load.
        car.NeutralGear = true;
        float f0 = car.Fuel;
        t.StepSeconds(10f);
        float idle = f0 - car.Fuel;
        car.SetInputs(1, 0, 0, 0);
        float f1 = car.Fuel;
        t.StepSeconds(10f);
        float revving = f1 - car.Fuel;
        Assert.True(idle > 0f);
        Assert.True(revving > idle * 5f, $"idle {idle} L vs revving {revving} L");
        car.KillEngine();
        float f2 = car.Fuel;
        t.StepSeconds(5f);
        Assert.Equal(f2, car.Fuel);
    }

    [Fact]
    public void SharpTurn_At50Kmh_TruckStaysUpright()
    {
        var (t, car) = Setup(new Vector3(0, 0.5f, -200), groundSize: 900f);
        using var _ = t;
        car.SemiAutomaticGear = true;
        DriveTo(t, car, 52f);
        car.SetInputs(0.2f, 0, 1, 0);
        float minUp = 1f, turned = 0f;
        var heading = car.Transform.Forward;
        for (int i = 0; i < 250; i++)
        {
            t.StepFrame();
            // The worst frame counts, not the last one: a limit of 0.95 allows a lean of about
            // 18°.
            minUp = Math.Min(minUp, Vector3.Dot(car.Transform.Up, Vector3.UnitY));
        }
        // Rounding can push the dot product just past 1, where Acos gives NaN, hence the clamp.
        // The angle is the smaller one between the headings, so a 270° turn reads as 90°.
        turned = MathF.Acos(Math.Clamp(Vector3.Dot(heading, car.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(minUp > 0.95f, $"rolled to up·Y = {minUp}");
        Assert.True(turned > 45f, $"turned only {turned}°");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Kerb_12CentimetresAtLowSpeed_TruckClimbsOver()
    {
        var (t, car) = Setup(new Vector3(0, 0.5f, 0));
        using var _ = t;
        TestRig.Kerb(z: 4f, height: 0.12f, length: 12f);
        car.SetInputs(0.5f, 0, 0, 0);
        t.StepUntil(() => car.Speed > 8f, 600);
        car.SetInputs(0.2f, 0, 0, 0);
        // The kerb top runs from z = 4 to 16. With the origin at 10 the axles are at 11.5 and
        // 8.55, so all wheels are up and there is room to brake.
        t.StepUntil(() => car.Transform.Position.Z > 10f, 60 * 20);
        Assert.True(car.Transform.Position.Z > 10f, $"stuck at {car.Transform.Position}");
        // Stopped on top, all four wheels stand on the kerb.
        car.SetInputs(0, 1, 0, 0);
        t.StepSeconds(2f);
        Assert.All(car.Wheels, w => Assert.InRange(w.ContactPoint.Y, 0.11f, 0.13f));
    }

    [Fact]
    public void TopSpeed_LongFullThrottle_HeldAtMaxSpeed()
    {
        var (t, car) = Setup(new Vector3(0, 0.5f, -1400), groundSize: 3000f);
        using var _ = t;
        car.SemiAutomaticGear = true;
        car.MaxSpeed = 90f;
        DriveTo(t, car, 200f, cap: 40f);
        // The limit is 90 km/h; the band leaves room for a small overshoot or shortfall.
        Assert.InRange(car.Speed, 85f, 93f);
    }

    [Theory]
    [InlineData(0f, 35f)]  // parked: full lock
    [InlineData(90f, 10f)] // at the reference speed: the high-speed lock
    public void Steering_LockShrinksWithSpeed(float kmh, float expectedLock)
    {
        var (t, car) = Setup(new Vector3(0, 0.5f, -1400), groundSize: 3000f);
        using var _ = t;
        car.SemiAutomaticGear = true;
        if (kmh > 0) DriveTo(t, car, kmh, cap: 40f);
        // Full throttle holds the speed while the wheels turn; slowing down would widen the lock
        // under test.
        car.SetInputs(kmh > 0 ? 1f : 0f, 0, 1, 0);
        t.StepSeconds(0.5f);
        Assert.InRange(car.SteerAngle, expectedLock - 1.5f, expectedLock + 0.5f);
        Assert.Equal(car.SteerAngle, car.Wheels[0].SteerAngle);
        // Wheel 0 is a front wheel and wheel 2 a rear one, which must not steer.
        Assert.Equal(0f, car.Wheels[2].SteerAngle);
    }

    private static float[] Drive()
    {
        var (t, car) = Setup();
        using var _ = t;
        car.SemiAutomaticGear = true;
        car.SetInputs(1, 0, 0.4f, 0);
        t.StepSeconds(6f);
        car.SetInputs(0, 0.5f, -0.3f, 0);
        t.StepSeconds(3f);
        var p = car.Transform.Position;
        var r = car.Transform.Rotation;
        var v = car.Rigidbody!.Velocity;
        return [p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, v.X, v.Z, car.EngineRpm, car.Fuel];
    }

    [Fact]
    public void Determinism_SameDriveTwice_SameBodyState()
    {
        // The floats are compared exactly, element by element. Each run builds and disposes its
        // own host, so state leaking from the first into the second would show up as a difference.
        Assert.Equal(Drive(), Drive());
    }
}
