using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Vehicles.Tests;

/// <summary>What the wheels do to loose things on the road: they push them, they do not stand on them like rocks.</summary>
public class RunOverTests
{
    /// <summary>The pickup settled on flat ground at z = −100, with <paramref name="road"/> laid out before it drops onto its wheels.</summary>
    private static (TestHost Host, CarController Car) Setup(Action? road = null)
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        CarController.CustomInputSource = null;
        var t = TestHost.Start(delta: 0.02f);
        TestRig.Ground(600f);
        road?.Invoke();
        var car = TestRig.Pickup(new Vector3(0, 0.5f, -100));
        car.SemiAutomaticGear = true;
        t.StepSeconds(2f);
        return (t, car);
    }

    private static Rigidbody Box(Vector3 centre, Vector3 size, float mass, float friction = 0.45f)
    {
        var go = new GameObject("box");
        go.Transform.Position = centre;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Friction = friction;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    private static float RollDeg(CarController car) =>
        MathF.Asin(Math.Clamp(-car.Transform.Right.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    // A noodle carton lying across the left wheels' line.
    [InlineData(4f, 0.28f)]
    // A crate of eggs, a little heavier and taller.
    [InlineData(8f, 0.32f)]
    public void Wheel_RunsOverALightCartonAt30Kmh_CartonIsShovedAndTheTruckStaysLevel(float mass, float height)
    {
        var (t, car) = Setup();
        using var _ = t;
        // Right in the path of the left wheels (half track 0.8 m), 40 m ahead.
        var carton = Box(new Vector3(-0.8f, height / 2f + 0.01f, -60f), new Vector3(0.46f, height, 0.34f), mass);
        t.StepSeconds(0.5f);
        var start = carton.Position;
        while (car.Speed < 30f) { car.SetInputs(1, 0, 0, 0); t.StepFrame(); }
        float maxRoll = 0f, maxPitch = 0f;
        for (int i = 0; i < 400 && car.Transform.Position.Z < -50f; i++)
        {
            car.SetInputs(car.Speed < 30f ? 0.5f : 0f, 0, 0, 0);
            t.StepFrame();
            maxRoll = MathF.Max(maxRoll, MathF.Abs(RollDeg(car)));
            maxPitch = MathF.Max(maxPitch, MathF.Abs(MathF.Asin(Math.Clamp(car.Transform.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg));
        }
        Assert.True(car.Transform.Position.Z > -50f, "the truck did not get past the carton");
        t.StepSeconds(2f);
        float moved = Vector3.Distance(start with { Y = 0 }, carton.Position with { Y = 0 });
        // Stood on like a rock, the carton stays put and throws the truck onto one side.
        Assert.True(moved > 1f, $"the carton moved only {moved:0.00} m");
        Assert.True(maxRoll < 3f, $"the truck rolled to {maxRoll:0.0}°");
        Assert.True(maxPitch < 3f, $"the truck pitched to {maxPitch:0.0}°");
    }

    // The pickup's rear axle (1.45 m behind its origin) in the rig's standing place.
    private const float RearAxleZ = -101.45f;

    [Fact]
    public void Wheel_PullsAwayFromAPlankOnIce_PlankIsKickedBackward()
    {
        Rigidbody? plank = null;
        var (t, car) = Setup(() =>
        {
            // A slippery patch under the rear wheels and a heavy plank on it, under both rear wheels.
            var ice = new GameObject("ice");
            ice.Transform.Position = new Vector3(0f, 0.05f, RearAxleZ);
            var iceBox = ice.AddComponent<BoxCollider>();
            iceBox.Size = new Vector3(4f, 0.1f, 6f);
            iceBox.Friction = 0f;
            plank = Box(new Vector3(0f, 0.126f, RearAxleZ), new Vector3(2.4f, 0.05f, 0.6f), 40f, friction: 0f);
        });
        using var _ = t;
        Assert.True(plank == car.Wheels[2].Ground && plank == car.Wheels[3].Ground, "the rear wheels stand on the plank");
        var start = plank!.Position;
        car.SetInputs(0.6f, 0, 0, 0);
        t.StepSeconds(1f);
        // Nothing holds the plank but the tyres: their push forward on the truck is a push backward on it.
        float back = start.Z - plank.Position.Z;
        Assert.True(back > 0.3f, $"the plank moved {back:0.00} m backward");
    }

    [Theory]
    // Laid under the wheel before the truck came down on it.
    [InlineData(false)]
    // Dropped under a standing wheel, as a sack falls off the bed: the tyre finds it inside itself.
    [InlineData(true)]
    public void Wheel_ParkedOnASack_HoldsItOnTheRoad(bool underStandingWheel)
    {
        // A 25 kg sack under the front left wheel: too heavy to push aside, so the wheel stands on it.
        var at = new Vector3(-0.8f, 0.07f, -98.5f);
        Rigidbody MakeSack() => Box(at, new Vector3(0.42f, 0.13f, 0.6f), 25f);
        Rigidbody? sack = null;
        var (t, car) = Setup(underStandingWheel ? null : () => sack = MakeSack());
        using var _ = t;
        car.SetInputs(0, 0, 0, 1);
        if (underStandingWheel) sack = MakeSack();
        t.StepSeconds(5f);
        Assert.True(sack == car.Wheels[0].Ground, $"the wheel stands on {car.Wheels[0].Ground?.GameObject.Name ?? "the road"}; the sack is at {sack!.Position}");
        // Pressed by a wheel that carries twenty times its weight, it neither sinks through the road nor squirts away.
        Assert.InRange(sack.Position.Y, 0.05f, 0.09f);
        Assert.True(Vector3.Distance(sack.Position with { Y = 0 }, at with { Y = 0 }) < 0.1f, $"the sack slid to {sack.Position}");
        Assert.InRange(MathF.Abs(RollDeg(car)), 1f, 6f);
    }
}
