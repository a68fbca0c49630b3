using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>The keyboard's lane assist, on the northbound lane south of the spawn point in the generated city.</summary>
public sealed class KeySteerAssistTests
{
    private static float Yaw(GameplayRig rig)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    private static DrivingKeys Keys => Component.FindObjectOfType<DrivingKeys>()!;

    /// <summary>
    /// Puts the truck on the northbound lane pointing <paramref name="yaw"/> degrees off it, rolling
    /// at about 30 km/h with the gas key held, after one tap of a steering key when
    /// <paramref name="keysSteered"/>; returns the yaw and the sideways drift after 3 s.
    /// </summary>
    private static (float Yaw, float Drift) Run(float yaw, bool assist, bool keysSteered = true)
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        using var rig = new GameplayRig(realCity: true);
        rig.Enter();
        rig.PastLoading();
        rig.ShiftToDrive();
        Keys.SteerAssist = assist;
        var input = rig.Host.Input;
        if (keysSteered)
        {
            input.SetKey(Key.A, true);
            rig.Host.StepFrame();
            input.SetKey(Key.A, false);
            rig.Host.StepSeconds(0.5f);
        }
        var start = new Vector3(-1.75f, 0.3f, -150f);
        rig.Teleport(start, MathUtil.Euler(0f, yaw, 0f));
        rig.Body.Velocity = Vector3.Transform(Vector3.UnitZ * 8.3f, rig.Body.Rotation);
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        input.SetKey(Key.W, false);
        return (Yaw(rig), rig.Body.Position.X - start.X);
    }

    [Theory]
    // A turn that ended 6 degrees short, either way: straightened along the lane.
    [InlineData(6f)]
    [InlineData(-6f)]
    public void Assist_KeysIdleAFewDegreesOffTheLane_StraightensTheTruck(float yaw)
    {
        var helped = Run(yaw, assist: true);
        var alone = Run(yaw, assist: false);
        Assert.True(MathF.Abs(helped.Yaw) < 1.5f, $"still {helped.Yaw:0.0} degrees off");
        Assert.True(MathF.Abs(alone.Yaw - yaw) < 1.5f, $"without the assist the truck turned to {alone.Yaw:0.0}");
        // It stops the drift toward the kerb well short of where the truck alone goes.
        Assert.True(MathF.Abs(helped.Drift) < MathF.Abs(alone.Drift) * 0.6f, $"drift {helped.Drift:0.0} m with, {alone.Drift:0.0} m without");
    }

    [Theory]
    // Far off the lane's way (turning, parking): left alone.
    [InlineData(25f, true)]
    // Steered by the stick or a finger, never by keys: left alone.
    [InlineData(6f, false)]
    public void Assist_NotAKeyboardDriverNearTheLanesWay_LeavesTheTruckAlone(float yaw, bool keysSteered)
    {
        var run = Run(yaw, assist: true, keysSteered);
        Assert.True(MathF.Abs(run.Yaw - yaw) < 1.5f, $"turned from {yaw:0.0} to {run.Yaw:0.0}");
    }

    [Theory]
    [InlineData(6f, 30f, 0.09f)]     // town speed: firm but small
    [InlineData(-6f, 30f, -0.09f)]   // the other way
    [InlineData(6f, 60f, 0.045f)]    // faster, gentler
    [InlineData(20f, 30f, 0f)]       // beyond its reach
    [InlineData(6f, 8f, 0f)]         // manoeuvring
    public void SteerFor_HeadingErrorAndSpeed_TurnsTheWheelTowardTheLane(float error, float kmh, float expected)
    {
        Assert.Equal(expected, KeySteerAssist.SteerFor(error, kmh), 3);
    }
}
