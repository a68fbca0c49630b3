using System.Globalization;
using Controller;
using Haulbay.Engine;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The autopilot with the keyboard alone: it holds and taps the player's driving keys, so the
/// game's key ramps are the only way its feet and hands reach the pedals and the wheel.
/// </summary>
public class AutopilotKeysTests(ITestOutputHelper output)
{
    private static (GameplayRig Rig, Autopilot Pilot) Start(int jobId, Action? keys = null)
    {
        var rig = new GameplayRig(realCity: true, before: () =>
        {
            VehicleSettings.ControllerType = VehicleControllerType.Custom;
            Pool.HasJobToDo = true;
            Pool.JobToDo = jobId;
            keys?.Invoke();
        });
        rig.Enter();
        return (rig, Autopilot.Attach(Autopilot.Controls.Keys));
    }

    private static DrivingKeys Keys => Component.FindObjectOfType<DrivingKeys>() ?? throw new InvalidOperationException("no driving keys");

    private static Control Layout => Component.FindObjectOfType<MainControlParent>()?.ActiveLayout ?? throw new InvalidOperationException("no control layout");

    [Fact]
    public void AutopilotKeys_Job1_DeliversWithTheKeysRampsAsItsOnlyPedals()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var (rig, pilot) = Start(1);
        using var _ = rig;
        var job = DataCache.AllJob[1];
        float moneyBefore = Pool.User!.Money;
        var keys = Keys;
        int gasFrames = 0, steerFrames = 0, pedalMismatch = 0;
        float maxGas = 0f;
        string? firstMismatch = null;

        var redRuns = AutopilotTests.Run(rig, pilot, eachFrame: () =>
        {
            if (Input.GetKey(Key.W)) gasFrames++;
            if (Input.GetKey(Key.A) || Input.GetKey(Key.D)) steerFrames++;
            maxGas = MathF.Max(maxGas, keys.KeyGas);
            // The layout's pedals are what the keys' ramps sent, and nothing else.
            var layout = Layout;
            if (layout.gas != keys.KeyGas || layout.brake != keys.KeyBrake)
            {
                pedalMismatch++;
                firstMismatch ??= $"{pilot.Current}: layout gas {layout.gas:F3} brake {layout.brake:F3}, keys {keys.KeyGas:F3} {keys.KeyBrake:F3}";
            }
        });
        var log = pilot.Log;
        output.WriteLine($"job 1 by keys: {pilot.Current} {pilot.FailReason} {log.Seconds:F0} s, {log.Distance:F0} m, lost {log.LostShare:P0}, " +
            $"kerb {log.KerbSeconds:F1} s, impacts {log.Impacts}, stand-offs {log.StandOffs}; gas key {gasFrames} frames, steering keys {steerFrames}, top gas {maxGas:F2}");

        Assert.True(pilot.Current == Autopilot.Phase.Done, $"the autopilot did not deliver: {pilot.FailReason}");
        Assert.Empty(redRuns);
        Assert.True(pedalMismatch == 0, $"the pedals were set other than by the keys in {pedalMismatch} frames; first: {firstMismatch}");
        Assert.True(gasFrames > 0 && steerFrames > 0, "it drove without holding the gas and steering keys");
        // Tapping, not flooring: a held gas key reaches the full pedal in 0.6 s; its taps stay well short.
        Assert.InRange(maxGas, 0.2f, 0.9f);
        // Enter pressed Bongkar, then Lanjut: paid, the window closed.
        Assert.True(log.Paid);
        Assert.False(rig.Gm.canvasJobDone!.Window!.ActiveSelf);
        Assert.Equal(GameManager.State.IDLE, rig.Gm.GameState);
        var saved = new Account(Config.File.User, Config.File.Inventory).LoadUser()!;
        float cargoPay = job.Cost - job.Cost * log.LostShare;
        Assert.InRange(saved.Money - moneyBefore, cargoPay + 1f - 0.01f, cargoPay + 99f + 0.01f);
        Assert.Equal(1, saved.JobTaken);
        Assert.True(log.LostShare <= 0.10f, $"lost {log.LostShare:P0} of the cargo");
        // It lets go of every key at the end: the player's keyboard is not left held.
        rig.Host.StepFrames(3);
        Assert.False(Input.GetKey(Key.W) || Input.GetKey(Key.S) || Input.GetKey(Key.A) || Input.GetKey(Key.D), "a driving key was left held");
    }

    [Fact]
    public void AutopilotKeys_PlayersOwnKeys_DrivesAndLoadsWithThemNotTheDefaults()
    {
        var (rig, pilot) = Start(1, keys: static () =>
        {
            var b = DriveBindings.Defaults();
            Assert.True(b.Assign(DriveAction.Gas, 0, Key.K));
            b.Clear(DriveAction.Gas, 1);
            Assert.True(b.Assign(DriveAction.SteerLeft, 0, Key.J));
            b.Clear(DriveAction.SteerLeft, 1);
            Assert.True(b.Assign(DriveAction.SteerRight, 0, Key.L));
            b.Clear(DriveAction.SteerRight, 1);
            Assert.True(b.Assign(DriveAction.GearDrive, 0, Key.G));
            Assert.True(b.Assign(DriveAction.LoadUnload, 0, Key.Y));
            b.Save();
        });
        using var _ = rig;
        bool defaultsUsed = false, ownUsed = false;
        int frames = (int)(300f / rig.Host.Delta);
        for (int i = 0; i < frames && rig.Gm.GameState != GameManager.State.GOTODEST && pilot.Current != Autopilot.Phase.Failed; i++)
        {
            rig.Host.StepFrame();
            defaultsUsed |= Input.GetKey(Key.W) || Input.GetKey(Key.Up) || Input.GetKey(Key.A) || Input.GetKey(Key.D) || Input.GetKeyDown(Key.F) || Input.GetKeyDown(Key.Enter);
            ownUsed |= Input.GetKey(Key.K);
        }
        Assert.True(rig.Gm.GameState == GameManager.State.GOTODEST, $"it did not load at the origin: {pilot.Current} {pilot.FailReason}");
        Assert.True(ownUsed, "the player's gas key was never held");
        Assert.False(defaultsUsed, "a default key was used instead of the player's own");
    }

    [Theory]
    // No gas key at all: it cannot pull away.
    [InlineData(DriveAction.Gas, "Gas")]
    // No Enter for the buttons: it could never load.
    [InlineData(DriveAction.LoadUnload, "Muat / Bongkar")]
    public void AutopilotKeys_ActionWithNoKey_GivesUpNamingIt(DriveAction action, string name)
    {
        var (rig, pilot) = Start(1, keys: () =>
        {
            var b = DriveBindings.Defaults();
            b.Clear(action, 0);
            b.Clear(action, 1);
            b.Save();
        });
        using var _ = rig;
        Assert.True(rig.Host.StepUntil(() => pilot.Current is Autopilot.Phase.Failed or Autopilot.Phase.ToOrigin, 3000));
        Assert.Equal(Autopilot.Phase.Failed, pilot.Current);
        Assert.Contains(name, pilot.FailReason);
    }

    [Theory]
    // A light throttle: the gas key held and let go settles the pedal part way down.
    [InlineData(0.3f, 0f, 0f)]
    // Lighter still.
    [InlineData(0.15f, 0f, 0f)]
    // A holding brake.
    [InlineData(0f, 0.4f, 0f)]
    // A part turn to the right.
    [InlineData(0f, 0f, 0.3f)]
    // Most of the way to the left.
    [InlineData(0f, 0f, -0.7f)]
    // Full lock: the key held on.
    [InlineData(0f, 0f, 1f)]
    // Nothing wanted: no key down, pedals up, wheel straight.
    [InlineData(0f, 0f, 0f)]
    public void AutopilotKeys_WantedPedalOrWheel_KeysSettleOnIt(float gas, float brake, float steer)
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        // Frame by frame, the closest the keys can come.
        var hands = new AutopilotKeys { KeyPace = 0f };
        Assert.True(hands.Find(), "no keyboard to drive with");
        var keys = Keys;
        var car = rig.Truck.GetComponent<CarController>()!;
        hands.Pedals(gas, brake);
        hands.Steer(steer);
        float worst = 0f, sumGas = 0f, sumBrake = 0f, sumSteer = 0f;
        int n = 0;
        for (float t = 0f; t < 2.5f; t += rig.Host.Delta)
        {
            hands.Tick(rig.Host.Delta, car.ForwardSpeed);
            rig.Host.StepFrame();
            if (t < 1f) continue;
            float wheel = Layout.steer;
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(keys.KeyGas - gas), MathF.Max(MathF.Abs(keys.KeyBrake - brake), MathF.Abs(wheel - steer))));
            sumGas += keys.KeyGas;
            sumBrake += keys.KeyBrake;
            sumSteer += wheel;
            n++;
        }
        // Within about one frame of a key's ramp of what it wants, and on it on average.
        Assert.True(worst <= 0.11f, $"strayed {worst:F3} from what it wanted");
        Assert.Equal(gas, sumGas / n, 0.05f);
        Assert.Equal(brake, sumBrake / n, 0.05f);
        Assert.Equal(steer, sumSteer / n, 0.05f);
    }

    [Theory]
    // Gas part way: pressed and let go no faster than a person taps.
    [InlineData(0.3f, 0f, 0f)]
    // A holding brake.
    [InlineData(0f, 0.35f, 0f)]
    // A part turn.
    [InlineData(0f, 0f, 0.4f)]
    public void AutopilotKeys_AtAPersonsPace_KeysChangeNoFasterAndStillSettleNearIt(float gas, float brake, float steer)
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        var hands = new AutopilotKeys();
        Assert.Equal(AutopilotKeys.DefaultPace, hands.KeyPace);
        Assert.True(hands.Find(), "no keyboard to drive with");
        var keys = Keys;
        var car = rig.Truck.GetComponent<CarController>()!;
        hands.Pedals(gas, brake);
        hands.Steer(steer);
        Key[] watched = [Key.W, Key.S, Key.A, Key.D];
        var lastChange = new float[watched.Length];
        var wasDown = new bool[watched.Length];
        Array.Fill(lastChange, -1f);
        float shortest = float.MaxValue, sumGas = 0f, sumBrake = 0f, sumSteer = 0f;
        int n = 0, changes = 0;
        float dt = rig.Host.Delta;
        for (float t = 0f; t < 4f; t += dt)
        {
            hands.Tick(dt, car.ForwardSpeed);
            rig.Host.StepFrame();
            for (int k = 0; k < watched.Length; k++)
            {
                bool down = Input.GetKey(watched[k]);
                if (down == wasDown[k]) continue;
                wasDown[k] = down;
                if (lastChange[k] >= 0f) shortest = MathF.Min(shortest, t - lastChange[k]);
                lastChange[k] = t;
                changes++;
            }
            if (t < 1f) continue;
            sumGas += keys.KeyGas;
            sumBrake += keys.KeyBrake;
            sumSteer += Layout.steer;
            n++;
        }
        // Part presses need the key pressed and let go again and again.
        Assert.True(changes >= 6, $"the key changed only {changes} times");
        Assert.True(shortest >= AutopilotKeys.DefaultPace - dt * 0.5f, $"a key changed after {shortest:F2} s");
        Assert.Equal(gas, sumGas / n, 0.1f);
        Assert.Equal(brake, sumBrake / n, 0.1f);
        Assert.Equal(steer, sumSteer / n, 0.1f);
    }
}
