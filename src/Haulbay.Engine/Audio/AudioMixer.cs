namespace Haulbay.Engine;

/// <summary>
/// Mixes what is playing into mono samples in software: one-shots and sources, each resampled to
/// the mix rate with linear interpolation, looping sources following their source's volume and
/// pitch at every mix. Voices live in a fixed table, so a steady frame allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices that can sound at once; a one-shot beyond them takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 48;

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        public float Volume;   // one-shots only; sources read theirs at each mix
        public double Position; // in clip samples
        public long Started;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private long counter;

    public AudioMixer(int sampleRate = 22050) => SampleRate = Math.Max(1000, sampleRate);

    public int SampleRate { get; }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan()) if (v.Clip != null) n++;
            return n;
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0 || !(volume > 0f)) return;
        ref var v = ref FreeVoice();
        v = new Voice { Clip = clip, Volume = Math.Clamp(volume, 0f, 1f), Started = ++counter };
    }

    public void Play(AudioSource source)
    {
        Stop(source);
        if (source.Clip == null || source.Clip.Samples.Length == 0) return;
        ref var v = ref FreeVoice();
        v = new Voice { Clip = source.Clip, Source = source, Started = ++counter };
    }

    public void Stop(AudioSource source)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Source == source) voices[i] = default;
    }

    public bool IsPlaying(AudioSource source)
    {
        foreach (ref readonly var v in voices.AsSpan())
            if (v.Source == source && v.Clip != null) return true;
        return false;
    }

    /// <summary>Stops everything.</summary>
    public void Clear() => Array.Clear(voices);

    /// <summary>
    /// Writes the next <paramref name="output"/>.Length samples of the mix (replacing what is there),
    /// times <paramref name="gain"/>, and moves every voice on by that much.
    /// </summary>
    public void Mix(Span<float> output, float gain = 1f)
    {
        output.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip == null) continue;
            var src = v.Source;
            bool loop = false;
            float volume = v.Volume, pitch = 1f;
            if (src != null)
            {
                if (!src.IsAlive || !src.IsActiveAndEnabled || src.Clip != v.Clip) { v = default; continue; }
                loop = src.Loop;
                volume = Math.Clamp(src.Volume, 0f, 1f);
                pitch = float.IsFinite(src.Pitch) ? Math.Clamp(src.Pitch, 0.1f, 4f) : 1f;
            }
            var samples = v.Clip.Samples;
            int n = samples.Length;
            double step = pitch * v.Clip.SampleRate / (double)SampleRate;
            double pos = v.Position;
            float g = volume * gain;
            for (int k = 0; k < output.Length; k++)
            {
                if (pos >= n)
                {
                    if (!loop) break;
                    pos %= n;
                }
                int a = (int)pos;
                float f = (float)(pos - a);
                int b = a + 1;
                if (b >= n) b = loop ? 0 : a;
                output[k] += g * (samples[a] + (samples[b] - samples[a]) * f);
                pos += step;
            }
            if (pos >= n && !loop) v = default;
            else v.Position = pos;
        }
    }

    private ref Voice FreeVoice()
    {
        int oldest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip == null) return ref voices[i];
            if (voices[i].Source == null && (oldest < 0 || voices[i].Started < voices[oldest].Started)) oldest = i;
        }
        return ref voices[oldest < 0 ? 0 : oldest];
    }
}
