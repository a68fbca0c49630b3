using Haulbay.Engine;

/// <summary>
/// A two-tone car horn made in code: two reedy tones a major third apart (about 400 and 500 Hz,
/// as dual-note car horns are tuned), each a few odd and even harmonics with a slight vibrato,
/// soft-clipped like a horn diaphragm and shaped by a short attack and release.
/// </summary>
public static class HornSound
{
    public const int SampleRate = 22050;
    public const float Seconds = 0.6f;
    public const float LowHz = 400f;
    public const float HighHz = 500f;

    private static AudioClip? clip;

    /// <summary>The horn clip, made once.</summary>
    public static AudioClip Clip => clip ??= Make();

    public static AudioClip Make()
    {
        int n = (int)(SampleRate * Seconds);
        var s = new float[n];
        double phaseLo = 0, phaseHi = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            // 6 Hz vibrato of a quarter of a percent keeps the tones from sounding synthetic.
            double wobble = 1.0 + 0.0025 * Math.Sin(2 * Math.PI * 6 * t);
            phaseLo += 2 * Math.PI * LowHz * wobble / SampleRate;
            phaseHi += 2 * Math.PI * HighHz * wobble / SampleRate;
            double v = Tone(phaseLo) + Tone(phaseHi);
            v = Math.Tanh(1.8 * v) / Math.Tanh(1.8 * 2.0);
            s[i] = (float)(0.7 * v * Envelope(t));
        }
        return new AudioClip("horn", s, SampleRate);
    }

    private static double Tone(double p) =>
        Math.Sin(p) + 0.5 * Math.Sin(2 * p) + 0.35 * Math.Sin(3 * p) + 0.2 * Math.Sin(4 * p) + 0.12 * Math.Sin(5 * p);

    private static double Envelope(double t)
    {
        const double attack = 0.015, release = 0.06;
        if (t < attack) return t / attack;
        double left = Seconds - t;
        return left < release ? Math.Max(0, left / release) : 1.0;
    }
}
