using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>
/// Records what the game plays into a WAV file, with or without a sound card: every request goes on
/// to the output in front of it (the device, or the headless one) and into a software mix, and the
/// mix is written at the end of each frame for the frame's real time. At 60 frames a second the
/// recording holds as many seconds as the game ran, headless too, whatever the machine's speed.
/// </summary>
public sealed class AudioRecorder : IAudioOutput, IEngineSystem, IDisposable
{
    private readonly IAudioOutput inner;
    private readonly WavWriter writer;
    private readonly float[] buffer;
    private double owedSeconds;
    private bool closed;

    public AudioRecorder(IAudioOutput inner, Stream target, int sampleRate = 22050)
    {
        this.inner = inner;
        Mixer = new AudioMixer(sampleRate);
        writer = new WavWriter(target, Mixer.SampleRate);
        buffer = new float[Mixer.SampleRate / 4];
    }

    /// <summary>Starts recording the host's sound into <paramref name="path"/>: the host's output is wrapped.</summary>
    public static AudioRecorder Attach(EngineHost host, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var rec = new AudioRecorder(host.Audio, new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read));
        host.Audio = rec;
        host.AddSystem(rec);
        return rec;
    }

    public AudioMixer Mixer { get; }
    public IAudioOutput Inner => inner;
    public long SamplesWritten => writer.SamplesWritten;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        inner.PlayOneShot(clip, volume);
        Mixer.PlayOneShot(clip, volume);
    }

    public void Play(AudioSource source)
    {
        inner.Play(source);
        Mixer.Play(source);
    }

    public void Stop(AudioSource source)
    {
        inner.Stop(source);
        Mixer.Stop(source);
    }

    /// <summary>What the mix holds: a one-shot source sounds until its clip has played out.</summary>
    public bool IsPlaying(AudioSource source) => Mixer.IsPlaying(source);

    /// <summary>Mixes and writes <paramref name="seconds"/> of sound.</summary>
    public void Advance(double seconds)
    {
        if (closed || !(seconds > 0)) return;
        owedSeconds += seconds;
        int n = (int)(owedSeconds * Mixer.SampleRate);
        owedSeconds -= n / (double)Mixer.SampleRate;
        float gain = AudioVolume.Effective;
        while (n > 0)
        {
            int k = Math.Min(n, buffer.Length);
            var span = buffer.AsSpan(0, k);
            Mixer.Mix(span, gain);
            writer.Write(span);
            n -= k;
        }
    }

    void IEngineSystem.EndFrame()
    {
        var host = EngineHost.Current;
        if (host != null) Advance(host.Time.UnscaledDeltaTime);
    }

    void IEngineSystem.Shutdown() => Dispose();

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        writer.Dispose();
    }
}
