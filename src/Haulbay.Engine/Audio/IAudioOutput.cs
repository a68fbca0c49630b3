namespace Haulbay.Engine;

/// <summary>
/// Where sounds go. The raylib backend plays them; the headless host records them. A missing
/// audio device is an output that plays nothing, never an error.
/// </summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume);
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
}

/// <summary>Plays nothing; remembers what was asked, so tests can check a horn was sounded.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly HashSet<AudioSource> playing = [];

    public List<string> OneShots { get; } = [];

    public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(clip.Name);

    public void Play(AudioSource source)
    {
        playing.Add(source);
        if (!source.Loop && source.Clip != null) OneShots.Add(source.Clip.Name);
    }

    public void Stop(AudioSource source) => playing.Remove(source);

    public bool IsPlaying(AudioSource source) => playing.Contains(source) && source.Loop;
}
