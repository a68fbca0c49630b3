using Haulbay.Engine;

/// <summary>The truck's horn: one blast per command, none while the last one still sounds.</summary>
public class Horn : Component
{
    private AudioSource? _audioSource;
    public AudioClip? _clip;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _clip ??= HornSound.Clip;
    }

    public void PlayHorn()
    {
        if (_audioSource == null || _clip == null) return;
        if (_audioSource.IsPlaying) return;
        _audioSource.Loop = false;
        _audioSource.Clip = _clip;
        _audioSource.Play();
    }
}
