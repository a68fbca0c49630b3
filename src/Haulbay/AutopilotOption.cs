using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;

namespace Haulbay;

/// <summary>
/// The command line's --autopilot (with --drive --job N): when the gameplay scene comes in, an
/// autopilot takes the wheel and delivers the job through the player's controls. Headless, the
/// game quits when it is done, with exit code 0 for a delivery and 4 when the autopilot gave up;
/// in a window the result window stays open and the game stays in the city: the player drives on.
/// --autopilot keys drives with the driving keys alone.
/// </summary>
public static class AutopilotOption
{
    /// <summary>Exit code of a headless run in which the autopilot did not deliver.</summary>
    public const int NotDelivered = 4;

    private static Autopilot? pilot;
    private static bool quitWhenDone;
    private static Autopilot.Controls controls;

    /// <summary>Refuses --autopilot without a job to drive: it delivers the job taken, nothing else.</summary>
    public static void Validate(GameOptions options)
    {
        if (!options.Autopilot) return;
        if (!options.Extra.ContainsKey("--drive") || DriveOption.Job(options) is null)
            throw new ArgumentException("--autopilot needs --drive --job N (the job it delivers)");
    }

    /// <summary>Arms the autopilot for the next gameplay scene.</summary>
    public static void Arm(GameOptions options)
    {
        if (!options.Autopilot) return;
        quitWhenDone = options.Headless;
        controls = options.AutopilotKeys ? Autopilot.Controls.Keys : Autopilot.Controls.Analogue;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The process exit code: 0, or <see cref="NotDelivered"/> for an autopilot run that did not deliver.</summary>
    public static int ExitCode(GameOptions options) =>
        !options.Autopilot || pilot?.Current == Autopilot.Phase.Done ? 0 : NotDelivered;

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != GameScenes.GamePlay || pilot is { IsAlive: true }) return;
        pilot = Autopilot.Attach(controls);
        // In a window the result stays on screen for the player to read and close.
        pilot.CloseResultWindow = quitWhenDone;
        pilot.Trace = m => Debug.Log("Autopilot: " + m);
        pilot.Finished += Report;
    }

    private static void Report(Autopilot p)
    {
        var log = p.Log;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(p.Current == Autopilot.Phase.Done
            ? string.Format(c, "autopilot{10}: job {0} delivered in {1:F0} s over {2:F0} m; cargo lost {3:F1} %; kerb {4:F1} s; impacts {5}; stand-offs {6}; paid {7:F0} ({8:F0} for the cargo, bonus {9:F0})",
                log.Job?.JobID, log.Seconds, log.Distance, log.LostShare * 100f, log.KerbSeconds, log.Impacts, log.StandOffs, log.Pay, log.CargoPay, log.Bonus, Mode(p))
            : string.Format(c, "autopilot{5}: {0} not delivered: {1} (after {2:F0} s, {3:F0} m, {4} stand-offs)",
                log.Job is { } job ? "job " + job.JobID.ToString(c) : "no job", p.FailReason, log.Seconds, log.Distance, log.StandOffs, Mode(p)));
        if (quitWhenDone) Application.Quit();
    }

    private static string Mode(Autopilot p) => p.DrivesWith == Autopilot.Controls.Keys ? " (keys)" : "";
}
