using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>The interface's sounds: the click of every button, and short tunes the game plays on its moments.</summary>
public static class UiSound
{
    /// <summary>Played on each button press; none: buttons are silent.</summary>
    public static AudioClip? ButtonClick { get; set; }

    public const float ClickVolume = 0.5f;

    /// <summary>Plays a clip once on the host's output (nothing without a host).</summary>
    public static void Play(AudioClip? clip, float volume = 0.8f)
    {
        if (clip != null) EngineHost.Current?.Audio.PlayOneShot(clip, volume);
    }

    public static void Click() => Play(ButtonClick, ClickVolume);
}
