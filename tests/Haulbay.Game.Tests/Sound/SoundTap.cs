using Haulbay.Engine;
using Haulbay.Engine.Hosting;

namespace Haulbay.Game.Tests.Sound;

/// <summary>
/// Records what a headless game plays through the real recording path (the recorder on the host,
/// a WAV file), with marks at events so a test can look at the sound of a moment.
/// </summary>
internal sealed class SoundTap : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"haulbay-sound-{Guid.NewGuid():N}.wav");
    private readonly AudioRecorder recorder;
    private float[]? samples;

    public SoundTap(EngineHost host)
    {
        AudioVolume.Sound = 1f;
        AudioVolume.Muted = false;
        AudioVolume.InBackground = false;
        recorder = AudioRecorder.Attach(host, path);
    }

    /// <summary>Samples recorded so far: a mark for a window.</summary>
    public int Mark => (int)recorder.SamplesWritten;

    public int SampleRate => recorder.Mixer.SampleRate;

    /// <summary>Stops recording and reads the file back.</summary>
    public float[] Samples
    {
        get
        {
            if (samples == null)
            {
                recorder.Dispose();
                var (s, rate) = WavFile.Read(path);
                Assert.Equal(SampleRate, rate);
                samples = s;
            }
            return samples;
        }
    }

    public ReadOnlySpan<float> Window(int from, int to) => Samples.AsSpan(from, Math.Min(to, Samples.Length) - from);

    public void Dispose()
    {
        recorder.Dispose();
        File.Delete(path);
    }
}

/// <summary>Measures on recorded sound.</summary>
internal static class SoundMeasure
{
    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    /// <summary>Power of one frequency (a single DFT bin, Hann-windowed), per sample.</summary>
    public static double Power(ReadOnlySpan<float> s, int rate, double hz)
    {
        double re = 0, im = 0, w = 2 * Math.PI * hz / rate;
        for (int i = 0; i < s.Length; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, s.Length - 1));
            re += s[i] * hann * Math.Cos(w * i);
            im += s[i] * hann * Math.Sin(w * i);
        }
        return (re * re + im * im) / ((double)s.Length * s.Length);
    }

    /// <summary>The strongest frequency between two limits, scanned in small steps.</summary>
    public static double DominantHz(ReadOnlySpan<float> s, int rate, double lo, double hi, double step = 0.5)
    {
        double best = lo, bestPower = -1;
        for (double f = lo; f <= hi; f += step)
        {
            double p = Power(s, rate, f);
            if (p > bestPower) (best, bestPower) = (f, p);
        }
        return best;
    }

    /// <summary>
    /// How clearly the start of a clip is in the sound: the best normalised correlation of the
    /// clip's first <paramref name="seconds"/> against every offset (1: the clip alone, 0: not there).
    /// </summary>
    public static float Match(ReadOnlySpan<float> s, AudioClip clip, float seconds = 0.05f)
    {
        var c = clip.Samples.AsSpan(0, Math.Min(clip.Samples.Length, (int)(seconds * clip.SampleRate)));
        double cc = 0;
        foreach (var v in c) cc += v * v;
        if (cc <= 0 || s.Length < c.Length) return 0f;
        double best = 0;
        double ss = 0;
        for (int i = 0; i < c.Length; i++) ss += s[i] * s[i];
        for (int at = 0; at + c.Length <= s.Length; at++)
        {
            if (at > 0) ss += s[at + c.Length - 1] * s[at + c.Length - 1] - s[at - 1] * s[at - 1];
            if (ss <= 1e-12) continue;
            double dot = 0;
            for (int i = 0; i < c.Length; i++) dot += s[at + i] * c[i];
            best = Math.Max(best, dot / Math.Sqrt(ss * cc));
        }
        return (float)best;
    }
}
