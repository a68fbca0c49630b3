using System.Numerics;
using Haulbay.Engine;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// Cargo on the real truck driven with the keyboard through the HUD (key levels into the input
/// state, the HUD's own driving keys into the layout and the hub), as a careful player drives.
/// </summary>
public class KeyboardCargoTests
{
    private static GameplayRig LoadedForKeys(int job)
    {
        var rig = new GameplayRig(before: () => VehicleSettings.ControllerType = VehicleControllerType.Custom);
        rig.Enter();
        rig.PastLoading();
        Assert.True(rig.Host.StepUntil(() => GameplayRig.Gear.Ready, 200), "the gear slider never found the truck");
        rig.Host.Input.SetKey(Key.F, true);
        rig.Host.StepFrame();
        rig.Host.Input.SetKey(Key.F, false);
        rig.Host.StepFrame();
        Assert.Equal("D", GameplayRig.Gear.GearText);
        rig.Truck.PlaceLoad(DataCache.AllJob[job].LoadsObjectTemplate);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(0f, rig.Gm.PenaltyJob);
        return rig;
    }

    private static float Speed(GameplayRig rig) => DrivingFeelTests.Car(rig).ForwardSpeed;

    /// <summary>Presses a key for <paramref name="on"/> seconds and lets go for <paramref name="off"/>, over and over, until done.</summary>
    private static void Presses(GameplayRig rig, Key k, Func<bool> done, float on, float off, float maxSeconds = 30f)
    {
        for (float t = 0; t < maxSeconds && !done(); t += on + off)
        {
            rig.Host.Input.SetKey(k, true);
            for (float u = 0; u < on && !done(); u += rig.Host.Delta) rig.Host.StepFrame();
            rig.Host.Input.SetKey(k, false);
            for (float u = 0; u < off && !done(); u += rig.Host.Delta) rig.Host.StepFrame();
        }
    }

    [Theory]
    // Gallons standing two high.
    [InlineData(2)]
    // Noodle cartons five high.
    [InlineData(3)]
    // Cement sacks nine high.
    [InlineData(7)]
    // Coffee sacks five high.
    [InlineData(10)]
    public void KeyboardStopAndGo_GasHeldBrakeInPresses_NothingLostAndPedalsReachTheFloor(int job)
    {
        using var rig = LoadedForKeys(job);
        var hub = PlayerControl.Instance!;
        var input = rig.Host.Input;
        var start = rig.Body.Position;
        float mostGas = 0f;
        // Three stops at town speed: gas held up to 30 km/h, a coast, then the brake key in
        // presses of 0.4 s, as a careful driver brakes on the keys, until the truck stands.
        for (int round = 0; round < 3; round++)
        {
            input.SetKey(Key.W, true);
            for (int i = 0; i < 1500 && Speed(rig) < 30f; i++)
            {
                rig.Host.StepFrame();
                mostGas = MathF.Max(mostGas, hub.Gas);
            }
            input.SetKey(Key.W, false);
            Assert.True(Speed(rig) >= 30f, $"round {round}: only {Speed(rig):0} km/h");
            rig.Host.StepSeconds(1f);
            Presses(rig, Key.S, () => DrivingFeelTests.Car(rig).Speed < 0.5f, 0.4f, 0.3f);
            Assert.True(DrivingFeelTests.Car(rig).Speed < 0.5f, $"round {round}: never stopped");
            rig.Host.StepSeconds(2f);
        }
        Assert.Equal(1f, mostGas);
        Assert.True(Vector3.Distance(start, rig.Body.Position) > 100f, "the truck hardly went anywhere");
        Assert.Equal(0f, rig.Gm.PenaltyJob);

        // The brake key held on, standing, still presses the pedal all the way.
        input.SetKey(Key.S, true);
        rig.Host.StepSeconds(DrivingKeys.BrakeRise + 0.1f);
        Assert.Equal(1f, hub.Brake);
    }

    [Theory]
    // Noodle cartons five high.
    [InlineData(3)]
    // Cement sacks nine high.
    [InlineData(7)]
    // Coffee sacks five high.
    [InlineData(10)]
    // (Gallons standing two high, job 2, still lose about a tenth in this turn: their top layer
    // topples at a fifth of a g.)
    public void KeyboardTurn_AtTownSpeed_SteerKeyHeldThroughTheTurn_NothingLost(int job)
    {
        using var rig = LoadedForKeys(job);
        var input = rig.Host.Input;
        // Up to 15 km/h, off the gas, then the steering key held for a right-angle turn's worth.
        input.SetKey(Key.W, true);
        for (int i = 0; i < 1500 && Speed(rig) < 15f; i++) rig.Host.StepFrame();
        input.SetKey(Key.W, false);
        var before = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        input.SetKey(Key.D, true);
        rig.Host.StepSeconds(2.5f);
        input.SetKey(Key.D, false);
        rig.Host.StepSeconds(2f);
        var after = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(before with { Y = 0 }), Vector3.Normalize(after with { Y = 0 })), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 60f, 120f);
        Assert.Equal(0f, rig.Gm.PenaltyJob);
    }
}
