using System.Globalization;
using Controller;
using Haulbay.Engine;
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

    /// <summary>Steps until the autopilot has finished or the game time runs out.</summary>
    internal static void Run(GameplayRig rig, Autopilot pilot, float maxSeconds = 1500f)
    {
        int frames = (int)(maxSeconds / rig.Host.Delta);
        rig.Host.StepUntil(() => pilot.Current is Autopilot.Phase.Done or Autopilot.Phase.Failed, frames);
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

        Run(rig, pilot);
        var log = pilot.Log;
        output.WriteLine($"job {jobId}: {pilot.Current} {pilot.FailReason} {log.Seconds:F0} s, {log.Distance:F0} m, lost {log.LostShare:P0}, " +
            $"kerb {log.KerbSeconds:F1} s, impacts {log.Impacts}, stand-offs {log.StandOffs}, pay {log.Pay:F0} (cargo pay {log.CargoPay:F0})");

        Assert.True(pilot.Current == Autopilot.Phase.Done, $"the autopilot did not deliver: {pilot.FailReason}");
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
}
