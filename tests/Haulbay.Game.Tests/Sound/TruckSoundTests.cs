/*
 * Runs the truck in a headless game, records its sound through a SoundTap and lets SoundMeasure
 * judge the samples. Recorded builds the rig and the tap together, and each caller disposes both,
 * the tap first because it is declared last. Listen steps the game between two tap marks, and
 * those marks later select the window to measure, so a sound counts only if it falls between them.
 * The engine is killed wherever another sound has to be heard without its note. HitWall packs a
 * whole crash into one call so that two speeds can be compared.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Sound;

/// <summary>The truck's sounds as a headless game records them.</summary>
public class TruckSoundTests
{
    /// <summary>
    /// The tap needs a current engine host, so its creation goes to Parked as a callback instead of
    /// running before the call. The returned tap is non-null only because Parked has run that
    /// callback by then.
    /// </summary>
    private static (GameplayRig Rig, SoundTap Tap) Recorded(int carId = 1)
    {
        SoundTap? tap = null;
        var rig = DrivingFeelTests.Parked(carId, () => tap = new SoundTap(Haulbay.Engine.Hosting.EngineHost.Current!));
        return (rig, tap!);
    }

    private static CarController Car(GameplayRig rig) => DrivingFeelTests.Car(rig);

    /// <summary>Steps a while sampling the rpm each frame; the window recorded and the mean rpm over it.</summary>
    private static (int From, int To, float Rpm) Listen(GameplayRig rig, SoundTap tap, float seconds)
    {
        // The mark is taken before the first step, so the window covers exactly the frames whose
        // rpm is averaged.
        int from = tap.Mark;
        double sum = 0;
        // With a Delta of 1/60 s, 0.5 s gives 30 frames. A time under half a frame would round to
        // zero and make the mean NaN.
        int frames = (int)MathF.Round(seconds / rig.Host.Delta);
        for (int i = 0; i < frames; i++)
        {
            rig.Host.StepFrame();
            sum += Car(rig).EngineRpm;
        }
        return (from, tap.Mark, (float)(sum / frames));
    }

    [Theory]
    [InlineData(1)] // the light pikap
    [InlineData(2)] // the bigger diesel: a lower note for the same rpm
    public void EngineNote_RpmRises_DominantFrequencyFollowsFiringRate(int carId)
    {
        var (rig, tap) = Recorded(carId);
        using var _ = rig;
        using var __ = tap;
        var car = Car(rig);
        var engine = rig.Truck.GetComponent<EngineSound>()!;

        // The pedals are held for a while before listening, so the window catches a settled note
        // and not the change leading up to it.
        DrivingFeelTests.Hold(rig, 0f, 1f, 0f, 0.6f);
        var idle = Listen(rig, tap, 0.5f);
        // Revving in neutral holds a steady high rpm.
        car.NeutralGear = true;
        DrivingFeelTests.Hold(rig, 0.6f, 1f, 0f, 1.2f);
        var revved = Listen(rig, tap, 0.5f);
        // The two windows must lie far apart in rpm, or a note that hardly moves could satisfy
        // both passes of the loop below.
        Assert.True(revved.Rpm > idle.Rpm * 2f, $"rpm {idle.Rpm:0} then {revved.Rpm:0}");

        foreach (var (from, to, rpm) in new[] { idle, revved })
        {
            // Turns per second times two firings per turn, scaled by the truck's own pitch: 900
            // rpm is 15 turns, so 30 Hz before pitchScale. The 8 % margin then accepts 27.6 to
            // 32.4 Hz.
            double expected = rpm / 60.0 * 2.0 * engine.pitchScale;
            double heard = SoundMeasure.DominantHz(tap.Window(from, to), tap.SampleRate, 15, 400, 0.25);
            Assert.InRange(heard, expected * 0.92, expected * 1.08);
        }
    }

    [Fact]
    public void EngineNote_DrivingOffThenLifting_NoteRisesWithSpeedAndFallsBack()
    {
        var (rig, tap) = Recorded();
        using var _ = rig;
        using var __ = tap;
        var hub = PlayerControl.Instance!;
        var car = Car(rig);
        hub.Gas = 1f;
        rig.Host.StepSeconds(0.3f);
        var early = Listen(rig, tap, 0.3f);
        while (car.EngineRpm < 3000f && car.ForwardSpeed < 60f) rig.Host.StepFrame();
        var pulling = Listen(rig, tap, 0.3f);
        hub.Gas = 0f;
        hub.Brake = 1f;
        // Three seconds of braking bring the truck back to a standstill before the last window
        // opens.
        rig.Host.StepSeconds(3f);
        var stopped = Listen(rig, tap, 0.4f);

        double Hz((int From, int To, float Rpm) w) => SoundMeasure.DominantHz(tap.Window(w.From, w.To), tap.SampleRate, 15, 400, 0.5);
        double e = Hz(early), p = Hz(pulling), s = Hz(stopped);
        // The limits are ratios, so they hold whatever the truck's pitch: an early note of 40 Hz
        // needs more than 52 Hz while pulling, and a pulling note of 60 Hz needs less than 42 Hz
        // once stopped.
        Assert.True(p > e * 1.3, $"the note at {early.Rpm:0} rpm is {e:0} Hz, at {pulling.Rpm:0} rpm {p:0} Hz");
        Assert.True(s < p * 0.7, $"stopped again the note is {s:0} Hz (pulling {p:0} Hz)");
        // The pull sounds fuller than the idle after the stop.
        Assert.True(SoundMeasure.Rms(tap.Window(pulling.From, pulling.To)) > SoundMeasure.Rms(tap.Window(stopped.From, stopped.To)));
    }

    [Fact]
    public void Engine_OffAndStanding_SilentThenStarterWhenSwitchedOn()
    {
        var (rig, tap) = Recorded();
        using var _ = rig;
        using var __ = tap;
        var car = Car(rig);
        DrivingFeelTests.Hold(rig, 0f, 1f, 0f, 0.5f);
        var running = Listen(rig, tap, 0.5f);
        car.KillEngine();
        // The engine gets 1.5 s to run down and fade, because the next window must be silent to
        // the last sample.
        rig.Host.StepSeconds(1.5f);
        var off = Listen(rig, tap, 1f);
        car.StartEngine();
        // This one second has to hold both the starter and the running engine: the starter is
        // matched against the whole window, the engine against its last fifth of a second.
        var start = Listen(rig, tap, 1f);

        Assert.True(SoundMeasure.Rms(tap.Window(running.From, running.To)) > 0.01f, "the running engine makes no sound");
        Assert.Equal(0f, SoundMeasure.Peak(tap.Window(off.From, off.To)));
        float starter = SoundMeasure.Match(tap.Window(start.From, start.To), EngineSound.StarterClip, 0.1f);
        Assert.True(starter > 0.6f, $"no starter when switched on (match {starter:0.00})");
        // The engine caught: its note goes on after the starter.
        Assert.True(SoundMeasure.Rms(tap.Window(start.To - tap.SampleRate / 5, start.To)) > 0.01f, "the engine never caught");
    }

    /// <summary>A concrete wall across the road ahead of the truck.</summary>
    private static void Wall(GameplayRig rig, float ahead)
    {
        var wall = new GameObject("Wall");
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        // The box is centred on its position, so raising it by 1, half its height, puts its lower
        // edge level with the body's position. Its near face is a quarter of a metre closer than
        // the distance asked for.
        wall.Transform.Position = rig.Body.Position + forward * ahead + Vector3.UnitY;
        wall.Transform.Rotation = rig.Body.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 0.5f);
    }

    /// <summary>Rolls the truck (engine off) into a wall at a speed; the loudest of the recorded hit and the impulse it measured.</summary>
    private static (float Peak, float Impulse) HitWall(float metresPerSecond)
    {
        var (rig, tap) = Recorded();
        using var _ = rig;
        using var __ = tap;
        // With the engine off, its note cannot add to the peak that is measured as the hit.
        Car(rig).KillEngine();
        rig.Host.StepSeconds(1f);
        Wall(rig, 4f);
        rig.Host.StepFrames(2);
        var impact = rig.Truck.GetComponent<ImpactSound>()!;
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        rig.Body.Velocity = forward * metresPerSecond;
        // Setting the speed is itself a blow; the wall's is listened for after it.
        rig.Host.StepFrames(3);
        int from = tap.Mark;
        float impulse = 0f;
        // At 60 frames a second this is 2.5 s. The wall's face is 3.75 m from the body's position,
        // which even 2 m/s covers in under 1.9 s, so the slow hit fits as well.
        for (int i = 0; i < 150; i++)
        {
            rig.Host.StepFrame();
            // The largest value is kept, since smaller contacts after the first blow may replace
            // LastImpulse.
            impulse = Math.Max(impulse, impact.LastImpulse);
        }
        var window = tap.Window(from, tap.Mark);
        // The thump has to be recognised first, otherwise the peak returned below could belong to
        // some other sound.
        Assert.True(SoundMeasure.Match(window, SoundClips.Thump, 0.1f) > 0.6f, $"no thump at {metresPerSecond} m/s");
        return (SoundMeasure.Peak(window), impulse);
    }

    [Fact]
    public void Impact_CrashAgainstTap_LouderByImpulse()
    {
        // Each call builds its own rig, so the first hit leaves nothing behind for the second. The
        // speeds differ 4.5 times, well clear of the factor of two required below.
        var tapHit = HitWall(2f);
        var crash = HitWall(9f);
        Assert.True(crash.Impulse > tapHit.Impulse * 2f, $"impulses {tapHit.Impulse:0} and {crash.Impulse:0}");
        Assert.True(crash.Peak > tapHit.Peak * 2f, $"a tap peaks at {tapHit.Peak:0.000}, a crash at {crash.Peak:0.000}");
    }

    /// <summary>
    /// The counterpart of the crash test: no wall is placed, so speeding up and braking alone must
    /// leave the measured impulse at exactly zero.
    /// </summary>
    [Fact]
    public void Impact_DrivingAndBrakingOnFlatRoad_NoThump()
    {
        var (rig, tap) = Recorded();
        using var _ = rig;
        using var __ = tap;
        var impact = rig.Truck.GetComponent<ImpactSound>()!;
        Assert.True(float.IsFinite(DrivingFeelTests.SpeedUpTo(rig, 50f)));
        DrivingFeelTests.Hold(rig, 0f, 1f, 0f, 4f);
        Assert.Equal(0f, impact.LastImpulse);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. "reverse" has none of its own and
    /// takes the default, as would any new name added here without a case.
    /// </summary>
    public static TheoryData<string> Accessories() => new()
    {
        "indicator", // the relay ticks as the left lamps blink
        "hazard",    // both sides: the same relay
        "wiper",     // a swish each swing
        "handbrake", // the ratchet as the lever comes up
        "reverse",   // the beeper in reverse
    };

    [Theory]
    [MemberData(nameof(Accessories))]
    public void Accessory_Used_ItsSoundIsInTheRecording(string what)
    {
        var (rig, tap) = Recorded();
        using var _ = rig;
        using var __ = tap;
        var car = Car(rig);
        var hub = PlayerControl.Instance!;
        // Quiet around it: the engine is off but for the beeper, which needs it running.
        if (what != "reverse") car.KillEngine();
        DrivingFeelTests.Hold(rig, 0f, 1f, 0f, 1.5f);
        // A baseline with the accessory still off, against which the later match is compared.
        var before = Listen(rig, tap, 1.2f);
        AudioClip clip;
        switch (what)
        {
            case "indicator": hub.SignLeft = true; clip = SoundClips.Tick; break;
            case "hazard": hub.SignLeft = true; hub.SignRight = true; clip = SoundClips.Tick; break;
            case "wiper": hub.Wiper = true; clip = SoundClips.Swish; break;
            case "handbrake": hub.HandBrake = 1f; clip = SoundClips.Ratchet; break;
            default: car.StartGearChange(-1); clip = SoundClips.ReverseBeeper; break;
        }
        // The 1.2 s must be long enough for the wiper, whose first swing comes about a second
        // after it is switched on.
        var after = Listen(rig, tap, 1.2f);
        float was = SoundMeasure.Match(tap.Window(before.From, before.To), clip);
        float now = SoundMeasure.Match(tap.Window(after.From, after.To), clip);
        // Both conditions are needed: the clip must be clearly present and also new. A rise from
        // 0.30 to 0.55 passes the first but fails the second, which asks for more than 0.60.
        Assert.True(now > 0.5f && now > was * 2f, $"{what}: match {was:0.00} before, {now:0.00} after");
    }

    [Fact]
    public void Tyres_SlidingSideways_SquealAtTheirPitch()
    {
        var (rig, tap) = Recorded();
        using var _ = rig;
        using var __ = tap;
        Car(rig).KillEngine();
        rig.Host.StepSeconds(1f);
        var quiet = Listen(rig, tap, 0.3f);
        var right = Vector3.Transform(Vector3.UnitX, rig.Body.Rotation);
        // The velocity points along the truck's own right side with no forward part, so the tyres
        // slide instead of rolling.
        rig.Body.Velocity = right * 9f;
        var slide = Listen(rig, tap, 0.3f);
        Assert.Equal(0f, SoundMeasure.Peak(tap.Window(quiet.From, quiet.To)));
        // The search is limited to 500 to 1500 Hz, so a low rumble cannot be taken for the squeal.
        double hz = SoundMeasure.DominantHz(tap.Window(slide.From, slide.To), tap.SampleRate, 500, 1500, 2);
        Assert.InRange(hz, SoundClips.SquealHz * 0.85, SoundClips.SquealHz * 1.15);
    }
}
