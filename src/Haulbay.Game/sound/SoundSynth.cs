using Haulbay.Engine;

/// <summary>
/// The game's sounds are made here in code, once, at 22 050 samples a second: small building blocks
/// (tones, seeded noise, envelopes) and the finished clips other components play.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Adds a sine sweeping from <paramref name="fromHz"/> to <paramref name="toHz"/> between two times, with a linear fade-in and exponential decay.</summary>
    public static void AddTone(float[] s, float start, float seconds, float fromHz, float toHz, float amplitude, float attack = 0.005f, float decay = 0f)
    {
        int a = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double hz = fromHz + (toHz - fromHz) * (i / (double)Math.Max(1, n));
            phase += 2 * Math.PI * hz / SampleRate;
            double env = Math.Min(1.0, t / Math.Max(1e-4, attack)) * (decay > 0 ? Math.Exp(-t / decay) : 1.0);
            double tail = Math.Min(1.0, (n - i) / (0.004 * SampleRate)); // no click at the end
            s[a + i] += (float)(amplitude * env * tail * Math.Sin(phase));
        }
    }

    /// <summary>Adds noise, low-passed (0 = raw .. 0.99 = dull), shaped by a fade-in and exponential decay; seeded, so every run sounds the same.</summary>
    public static void AddNoise(float[] s, float start, float seconds, float amplitude, float dullness, float attack, float decay, int seed)
    {
        var rng = new Random(seed);
        int a = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        double lp = 0;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            lp = lp * dullness + (rng.NextDouble() * 2 - 1) * (1 - dullness);
            double env = Math.Min(1.0, t / Math.Max(1e-4, attack)) * (decay > 0 ? Math.Exp(-t / decay) : 1.0);
            double tail = Math.Min(1.0, (n - i) / (0.004 * SampleRate));
            s[a + i] += (float)(amplitude * env * tail * lp / Math.Max(0.05, Math.Sqrt((1 - dullness) / (1 + dullness))) * 0.5);
        }
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0f) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    public static AudioClip Clip(string name, float[] s) => new(name, s, SampleRate);
}
