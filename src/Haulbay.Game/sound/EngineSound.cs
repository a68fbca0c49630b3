using Haulbay.Engine;
using Haulbay.Vehicles;

/// <summary>
/// The truck's engine note. Two looping layers made for an engine at <see cref="ReferenceRpm"/>: the
/// pull (rich in harmonics, with the firing rattle) and the overrun (soft and hollow). Each frame the
/// layers' pitch follows the rpm and their volumes the load: pressing the throttle in gear brings in
/// the pull, lifting off leaves the overrun, a gear change dips the note while the clutch is out. A
/// starter cranks when the engine is switched on; when it is off and has run down nothing plays.
/// The per-frame work sets two pitches and two volumes: nothing is made or allocated after Start.
/// </summary>
public class EngineSound : Component
{
    /// <summary>Engine speed the loops are made at: pitch 1 there.</summary>
    public const float ReferenceRpm = 1500f;

    /// <summary>A four-stroke four fires twice a revolution: the note's fundamental at the reference rpm.</summary>
    public const float ReferenceHz = ReferenceRpm / 60f * 2f;

    public CarController? car;

    /// <summary>Truck's pitch (1 = a small petrol four) and grit (0..1), from its model.</summary>
    public float pitchScale = 1f, grit = 0.3f;

    private AudioSource? pull, overrun;
    private AudioClip? starter;
    private bool wasRunning, sounding;
    private float load, shiftDip = 1f, cranking;

    public float Load => load;

    /// <summary>The loops are playing (the engine runs or is still running down).</summary>
    public bool Sounding => sounding;

    /// <summary>The pitch the note plays at now (the pull layer's).</summary>
    public float CurrentPitch => pull?.Pitch ?? 0f;

    protected override void Start()
    {
        car ??= GetComponentInParent<CarController>();
        var host = new GameObject("EngineNote");
        host.Transform.SetParent(Transform, false);
        pull = host.AddComponent<AudioSource>();
        overrun = host.AddComponent<AudioSource>();
        pull.Clip = PullClip(grit);
        overrun.Clip = OverrunClip(grit);
        pull.Loop = overrun.Loop = true;
        pull.Volume = overrun.Volume = 0f;
        starter = StarterClip;
        wasRunning = car?.EngineRunning ?? false;
    }

    protected override void Update()
    {
        if (car == null || pull == null || overrun == null) return;
        float dt = Time.DeltaTime;
        bool running = car.EngineRunning;
        if (running && !wasRunning)
        {
            pull.PlayOneShot(starter!, 0.8f);
            // The note comes in as the engine catches, near the end of the cranking.
            cranking = starter!.Length * 0.8f;
        }
        wasRunning = running;
        if (cranking > 0f) cranking = running ? cranking - dt : 0f;

        float rpm = car.EngineRpm;
        bool inGear = !car.NeutralGear && car.CurrentRatio > 0f;
        // Load: the throttle, taken up quickly and let go a little slower; none while the clutch is out.
        float targetLoad = running && !car.ChangingGear ? car.ThrottleInput * (inGear ? 1f : 0.6f) : 0f;
        load = MathUtil.MoveTowards(load, targetLoad, (targetLoad > load ? 6f : 4f) * dt);
        shiftDip = MathUtil.MoveTowards(shiftDip, car.ChangingGear ? 0.55f : 1f, 5f * dt);

        if (rpm < 30f && !running)
        {
            if (sounding)
            {
                pull.Stop();
                overrun.Stop();
                sounding = false;
            }
            return;
        }
        float rev = Math.Clamp(rpm / Math.Max(1f, car.MaxEngineRpm), 0f, 1f);
        float level = (cranking > 0f ? 0f : 0.3f + 0.45f * rev) * shiftDip * (running ? 1f : Math.Clamp(rpm / Math.Max(1f, car.MinEngineRpm), 0f, 1f));
        float pitch = Math.Max(0.1f, rpm / ReferenceRpm * pitchScale);
        pull.Pitch = overrun.Pitch = pitch;
        pull.Volume = level * (0.2f + 0.8f * load);
        overrun.Volume = level * 0.75f * (1f - load);
        if (!sounding)
        {
            pull.Play();
            overrun.Play();
            sounding = true;
        }
    }

    // ---------------- the clips ----------------

    private const int CycleSamples = (int)(SoundSynth.SampleRate / ReferenceHz); // 441: a whole number of samples a firing
    private const int LoopCycles = 30;

    private static readonly Dictionary<int, AudioClip> pulls = [], overruns = [];
    private static AudioClip? starterClip;

    public static AudioClip StarterClip => starterClip ??= MakeStarter();

    /// <summary>The pull layer for a grit, made once per grit step.</summary>
    public static AudioClip PullClip(float grit)
    {
        int key = (int)MathF.Round(Math.Clamp(grit, 0f, 1f) * 20f);
        if (!pulls.TryGetValue(key, out var c)) pulls[key] = c = MakeLoop("engine-pull", key / 20f, pullLayer: true);
        return c;
    }

    public static AudioClip OverrunClip(float grit)
    {
        int key = (int)MathF.Round(Math.Clamp(grit, 0f, 1f) * 20f);
        if (!overruns.TryGetValue(key, out var c)) overruns[key] = c = MakeLoop("engine-overrun", key / 20f, pullLayer: false);
        return c;
    }

    /// <summary>
    /// Whole firing cycles, so the loop joins without a click. The fundamental (the firing rate) is the
    /// strongest line; harmonics give it body; a burst of noise on each firing gives the rattle; a
    /// half-order line makes the uneven lope of a real engine.
    /// </summary>
    private static AudioClip MakeLoop(string name, float grit, bool pullLayer)
    {
        int n = CycleSamples * LoopCycles;
        var s = new float[n];
        var rng = new Random(pullLayer ? 11 : 23);
        double[] harm = pullLayer ? [1.0, 0.55, 0.38, 0.22, 0.14, 0.1] : [1.0, 0.3, 0.1, 0.04];
        double lp = 0;
        for (int i = 0; i < n; i++)
        {
            double cyc = i / (double)CycleSamples;
            double p = 2 * Math.PI * cyc;
            double v = 0;
            for (int h = 0; h < harm.Length; h++) v += harm[h] * Math.Sin((h + 1) * p + h * 0.7);
            v += 0.18 * Math.Sin(0.5 * p); // half order: the lope
            double inCycle = cyc - Math.Floor(cyc);
            double burst = Math.Exp(-inCycle * (pullLayer ? 9 : 14));
            lp = lp * 0.55 + (rng.NextDouble() * 2 - 1) * 0.45;
            v += lp * burst * (pullLayer ? 0.5 + 1.1 * grit : 0.25 + 0.4 * grit);
            if (pullLayer) v = Math.Tanh(0.9 * v); // a little drive on the pull
            s[i] = (float)v;
        }
        return SoundSynth.Clip(name, SoundSynth.Normalise(s, 0.6f));
    }

    /// <summary>A starter motor cranking: a whine chugging at the compression strokes, then the catch.</summary>
    private static AudioClip MakeStarter()
    {
        const float seconds = 0.8f;
        var s = SoundSynth.Buffer(seconds);
        SoundSynth.AddTone(s, 0f, seconds, 160f, 210f, 0.5f, 0.02f);
        SoundSynth.AddNoise(s, 0f, seconds, 0.35f, 0.6f, 0.02f, 0f, 5);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SoundSynth.SampleRate;
            double chug = 0.55 + 0.45 * Math.Sin(2 * Math.PI * 9 * t); // compression strokes
            double fade = Math.Min(1.0, (seconds - t) / 0.1);
            s[i] *= (float)(chug * fade);
        }
        return SoundSynth.Clip("starter", SoundSynth.Normalise(s, 0.7f));
    }
}
