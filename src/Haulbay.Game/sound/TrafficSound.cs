using System.Numerics;
using Haulbay.Engine;
using Haulbay.Traffic;

/// <summary>
/// The city's traffic as the truck hears it: a low hum as loud as the cars around it (each counts
/// less with its distance), and the engine of the nearest car within <see cref="NearRange"/> metres,
/// pitched by its speed. Reads the cars by index each frame: nothing is allocated after Start.
/// </summary>
public class TrafficSound : Component
{
    /// <summary>Distance (m) at which a car counts half as much to the hum as one beside the truck.</summary>
    public const float HumHalfDistance = 20f;
    public const float NearRange = 25f;

    public TrafficManager? traffic;

    private AudioSource? hum, near;
    private bool humming, nearPlaying;

    /// <summary>The hum's volume and the distance of the car whose engine is heard (∞: none) this frame.</summary>
    public float HumLevel { get; private set; }
    public float NearestDistance { get; private set; } = float.PositiveInfinity;

    protected override void Start()
    {
        traffic ??= GetComponent<TrafficManager>();
        hum = GameObject.AddComponent<AudioSource>();
        hum.Clip = HumClip;
        hum.Loop = true;
        near = GameObject.AddComponent<AudioSource>();
        // A small petrol car: the smooth overrun layer of an engine note.
        near.Clip = EngineSound.OverrunClip(0.2f);
        near.Loop = true;
    }

    protected override void Update()
    {
        if (traffic == null || hum == null || near == null) return;
        var player = traffic.Player;
        float sum = 0f, nearest = float.PositiveInfinity, nearSpeed = 0f;
        if (player != null && player.ActiveInHierarchy)
        {
            var at = player.Transform.Position;
            var cars = traffic.Vehicles;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                if (c == null || !c.IsActiveAndEnabled || !c.OnStreet) continue;
                float d = Vector3.Distance(c.Transform.Position, at);
                float k = d / HumHalfDistance;
                sum += 1f / (1f + k * k);
                if (d < nearest) (nearest, nearSpeed) = (d, c.Speed);
            }
        }
        HumLevel = 0.3f * (1f - MathF.Exp(-sum));
        NearestDistance = nearest < NearRange ? nearest : float.PositiveInfinity;

        hum.Volume = HumLevel;
        Switch(hum, HumLevel > 0.005f, ref humming);

        bool heard = nearest < NearRange;
        if (heard)
        {
            float closeness = 1f - nearest / NearRange;
            near.Volume = 0.35f * closeness * closeness;
            // About 900 rpm standing, rising with the car's speed (m/s) through its gears.
            float rpm = 900f + 70f * MathF.Abs(nearSpeed);
            near.Pitch = rpm / EngineSound.ReferenceRpm * 1.3f;
        }
        Switch(near, heard, ref nearPlaying);
    }

    private static void Switch(AudioSource s, bool on, ref bool playing)
    {
        if (on == playing) return;
        playing = on;
        if (on) s.Play();
        else s.Stop();
    }

    private static AudioClip? humClip;

    /// <summary>Two seconds of distant rumble (tyres and engines), its ends cross-faded so it loops without a seam.</summary>
    public static AudioClip HumClip => humClip ??= MakeHum();

    private static AudioClip MakeHum()
    {
        const float seconds = 2f;
        int fade = SoundSynth.SampleRate / 5;
        var raw = SoundSynth.Buffer(seconds + fade / (float)SoundSynth.SampleRate);
        SoundSynth.AddNoise(raw, 0f, seconds + fade / (float)SoundSynth.SampleRate, 1f, 0.97f, 0f, 0f, 83);
        int n = raw.Length - fade;
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = raw[i];
        // The tail beyond the loop fades into its start: the join is seamless.
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] = s[i] * w + raw[n + i] * (1f - w);
        }
        return SoundSynth.Clip("traffic-hum", SoundSynth.Normalise(s, 0.6f));
    }
}
