using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Traffic;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The autopilot delivers whole jobs through the real gameplay scene and the generated city, with
/// traffic: it starts where the game puts the truck, drives to the circle, loads, drives to the
/// destination, unloads and closes the result window, using only the player's controls.
/// </summary>
public class AutopilotTests(ITestOutputHelper output)
{
    /// <summary>Enters the gameplay scene in the city with <paramref name="jobId"/> taken on the board and an autopilot at the wheel.</summary>
    internal static (GameplayRig Rig, Autopilot Pilot) Start(int jobId, int carId = 1)
    {
        var rig = new GameplayRig(realCity: true, carId: carId, before: () =>
        {
            VehicleSettings.ControllerType = VehicleControllerType.Custom;
            Pool.HasJobToDo = true;
            Pool.JobToDo = jobId;
        });
        rig.Enter();
        return (rig, Autopilot.Attach());
    }

    /// <summary>
    /// Steps until the autopilot has finished or the game time runs out, watching the junctions
    /// it passes: returns each time the truck's nose went over a stop line into the junction
    /// (a metre past the line, onto the zebra crossing) while its light showed red.
    /// <paramref name="eachFrame"/>, when given, looks at every frame after it ran.
    /// </summary>
    internal static List<string> Run(GameplayRig rig, Autopilot pilot, float maxSeconds = 1500f, Action? eachFrame = null)
    {
        var redRuns = new List<string>();
        var before = new Dictionary<(int, int), float>();
        var signals = GameObject.FindObjectOfType<TrafficManager>()?.Signals;
        int frames = (int)(maxSeconds / rig.Host.Delta);
        for (int i = 0; i < frames && pilot.Current is not (Autopilot.Phase.Done or Autopilot.Phase.Failed); i++)
        {
            rig.Host.StepFrame();
            eachFrame?.Invoke();
            var body = rig.Body;
            var nose = body.Position + Vector3.Transform(Vector3.UnitZ, body.Rotation) * 2.9f;
            foreach (var stop in pilot.Route.Stops)
            {
                var line = pilot.Route.PointAt(stop.Along) + stop.Heading;
                var d = nose - line;
                float ahead = d.X * stop.Heading.X + d.Z * stop.Heading.Z;
                float side = MathF.Abs(d.X * stop.Heading.Z - d.Z * stop.Heading.X);
                var key = (stop.Junction, (int)MathF.Round(MathF.Atan2(stop.Heading.X, stop.Heading.Z) * 2f / MathF.PI));
                if (side < 3f && before.TryGetValue(key, out float was) && was < 0f && ahead >= 0f &&
                    signals?.StateAt(stop.Junction, stop.Heading) == SignalState.Red)
                    redRuns.Add($"junction {stop.Junction} at {line}");
                before[key] = side < 3f ? ahead : float.NaN;
            }
        }
        return redRuns;
    }

    [Theory]
    // Tier 1: a short run across a few blocks.
    [InlineData(1)]
    // Tier 2.
    [InlineData(3)]
    // Tier 3.
    [InlineData(5)]
    // Tier 4.
    [InlineData(7)]
    // Tier 5: the longest runs of the catalog.
    [InlineData(9)]
    public void Autopilot_JobOfEachTier_DeliversAndIsPaidByTheRule(int jobId)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var (rig, pilot) = Start(jobId);
        using var _ = rig;
        var job = DataCache.AllJob[jobId];
        float moneyBefore = Pool.User!.Money;

        var redRuns = Run(rig, pilot);
        var log = pilot.Log;
        output.WriteLine($"job {jobId}: {pilot.Current} {pilot.FailReason} {log.Seconds:F0} s, {log.Distance:F0} m, lost {log.LostShare:P0}, " +
            $"kerb {log.KerbSeconds:F1} s, impacts {log.Impacts}, stand-offs {log.StandOffs}, pay {log.Pay:F0} (cargo pay {log.CargoPay:F0})");

        Assert.True(pilot.Current == Autopilot.Phase.Done, $"the autopilot did not deliver: {pilot.FailReason}");
        Assert.Empty(redRuns);
        // The result window was shown and closed with its own button.
        var window = rig.Gm.canvasJobDone!;
        Assert.False(window.Window!.ActiveSelf);
        Assert.True(log.Paid);
        Assert.Equal(GameManager.State.IDLE, rig.Gm.GameState);
        // Pay follows the rule: the job's cost less the lost share, plus a bonus of 1 to 99.
        var saved = new Account(Config.File.User, Config.File.Inventory).LoadUser()!;
        float pay = saved.Money - moneyBefore;
        float cargoPay = job.Cost - job.Cost * log.LostShare;
        Assert.InRange(pay, cargoPay + 1f - 0.01f, cargoPay + 99f + 0.01f);
        Assert.Equal(pay, log.Pay, 2);
        Assert.Equal(1, saved.JobTaken);
        // The window showed the share that arrived.
        Assert.Equal(((1f - log.LostShare) * 100f).ToString("n0", CultureInfo.InvariantCulture) + "%", window.txtLoadArrived!.Value);
        // Driven with care: most of the cargo arrives.
        Assert.True(log.LostShare <= 0.25f, $"lost {log.LostShare:P0} of the cargo");
    }

    [Fact]
    public void Autopilot_WallAcrossItsLane_BacksUpCountsTheStandOffAndDeliversOnceItIsGone()
    {
        var (rig, pilot) = Start(1);
        using var _ = rig;
        // Once it has pulled away, a wall goes up across its lane 20 m ahead.
        Assert.True(rig.Host.StepUntil(() => pilot.Current == Autopilot.Phase.ToOrigin && rig.Truck.GetComponent<CarController>()!.ForwardSpeed > 5f, 3000));
        var heading = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        heading = Vector3.Normalize(heading with { Y = 0f });
        var wall = new GameObject("Test wall");
        wall.Transform.Position = rig.Body.Position + heading * 20f + new Vector3(0f, 1f, 0f);
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 2f, 0.5f);

        var gear = GameplayRig.Gear;
        bool reversed = false;
        for (int i = 0; i < 3000 && pilot.Log.StandOffs == 0; i++) rig.Host.StepFrame();
        Assert.Equal(1, pilot.Log.StandOffs);
        Assert.NotEqual(Autopilot.Phase.Failed, pilot.Current);
        // It backs away from the wall in reverse, through the gear slider, then shifts back to drive.
        var stuckAt = rig.Body.Position;
        for (int i = 0; i < 1500 && !(reversed && gear.GearText == "D"); i++)
        {
            rig.Host.StepFrame();
            reversed |= gear.GearText == "R";
        }
        Assert.True(reversed, "never selected reverse");
        Assert.Equal("D", gear.GearText);
        Assert.True(Vector3.Distance(stuckAt, rig.Body.Position) > 3f, "did not back away from the wall");

        GameObject.Destroy(wall);
        Run(rig, pilot);
        Assert.True(pilot.Current == Autopilot.Phase.Done, $"the autopilot did not deliver: {pilot.FailReason}");
    }
}
