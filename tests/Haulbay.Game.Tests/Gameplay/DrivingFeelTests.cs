using System.Numerics;
using Haulbay.Engine;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>How the real truck drives on flat ground, with scripted inputs through the control hub.</summary>
public class DrivingFeelTests
{
    /// <summary>The truck standing in drive at the flat city's spawn point; <paramref name="beforeEnter"/> runs on the fresh host before the scene loads.</summary>
    internal static GameplayRig Parked(int carId = 1, Action? beforeEnter = null)
    {
        var rig = new GameplayRig(carId: carId, before: () => VehicleSettings.ControllerType = VehicleControllerType.Custom);
        beforeEnter?.Invoke();
        rig.Enter();
        rig.PastLoading();
        rig.ShiftToDrive();
        // The script drives the hub itself: the on-screen layouts, which write the hub every
        // frame, are switched off.
        Component.FindObjectOfType<MainControlParent>()!.GameObject.SetActive(false);
        return rig;
    }

    internal static CarController Car(GameplayRig rig) => rig.Truck.GetComponent<CarController>()!;

    /// <summary>Holds the pedals and the steering for a while of game time.</summary>
    internal static void Hold(GameplayRig rig, float gas, float brake, float steer, float seconds)
    {
        var hub = PlayerControl.Instance!;
        hub.Gas = gas;
        hub.Brake = brake;
        hub.Steer = steer;
        rig.Host.StepSeconds(seconds);
    }

    /// <summary>Full throttle until the speed is reached; the seconds it took (∞ when never).</summary>
    internal static float SpeedUpTo(GameplayRig rig, float kmh, float maxSeconds = 30f)
    {
        var hub = PlayerControl.Instance!;
        hub.Gas = 1f;
        hub.Brake = 0f;
        float t = 0f;
        while (Car(rig).ForwardSpeed < kmh)
        {
            rig.Host.StepFrame();
            t += rig.Host.Delta;
            if (t > maxSeconds) return float.PositiveInfinity;
        }
        hub.Gas = 0f;
        return t;
    }

    [Fact]
    public void Truck1_FullThrottleOnFlatRoad_ReachesFiftyInFiveToNineSeconds()
    {
        using var rig = Parked();
        float t = SpeedUpTo(rig, 50f);
        Assert.InRange(t, 5f, 9f);
    }

    [Fact]
    public void Truck2_FullThrottle_QuickerThanTruck1()
    {
        float t1, t2;
        using (var rig = Parked(1)) t1 = SpeedUpTo(rig, 60f);
        using (var rig = Parked(2)) t2 = SpeedUpTo(rig, 60f);
        Assert.True(t2 < t1, $"truck 2 took {t2:0.0} s, truck 1 {t1:0.0} s");
    }

    [Fact]
    public void Truck1_FullBrakeFromFifty_StopsWithinFifteenMetres()
    {
        using var rig = Parked();
        Assert.True(float.IsFinite(SpeedUpTo(rig, 50f)));
        var start = rig.Body.Position;
        var hub = PlayerControl.Instance!;
        hub.Brake = 1f;
        Assert.True(rig.Host.StepUntil(() => Car(rig).Speed < 0.3f, 600));
        float d = Vector3.Distance(start with { Y = 0 }, rig.Body.Position with { Y = 0 });
        Assert.True(d <= 15f, $"stopped after {d:0.0} m");
    }

    [Fact]
    public void Truck1_Parked_NoCreepNoSinkNoJitter()
    {
        using var rig = Parked();
        rig.Host.StepSeconds(2f);
        var start = rig.Body.Position;
        float maxSpeed = 0f;
        for (int i = 0; i < 500; i++)
        {
            rig.Host.StepFrame();
            maxSpeed = MathF.Max(maxSpeed, rig.Body.Velocity.Length());
        }
        var end = rig.Body.Position;
        Assert.True(Vector3.Distance(start, end) < 0.01f, $"moved {Vector3.Distance(start, end) * 100:0.00} cm in 10 s");
        Assert.True(maxSpeed < 0.05f, $"jitter up to {maxSpeed:0.000} m/s");
        // Standing on its springs with the origin at the road, as the spawn point expects.
        Assert.InRange(end.Y, -0.1f, 0.1f);
    }
}
