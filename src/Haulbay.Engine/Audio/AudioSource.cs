/*
 * Holds one sound's settings and forwards each request to the running host's output, which is
 * looked up on every call and throws without a host.
 */
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>Plays a clip once or in a loop from its object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    private static IAudioOutput Output => EngineHost.Current?.Audio ?? throw new InvalidOperationException("No engine host is running.");

    public bool IsPlaying => Output.IsPlaying(this);

    public void Play()
    {
        if (Clip != null) Output.Play(this);
    }

    public void Stop() => Output.Stop(this);

    /// <summary>
    /// Passes just the clip and the two volumes multiplied, so Pitch, Loop and later changes to
    /// Volume have no effect on this shot.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Output.PlayOneShot(clip, Volume * volumeScale);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Output.Stop(this);
}
