namespace Haulbay.Engine;

/// <summary>
/// The game's loudness: the player's sound volume, the mute key, and the quiet while the window is
/// in the background. Every output multiplies what it plays by <see cref="Effective"/>.
/// </summary>
public static class AudioVolume
{
    private static float sound = 1f;

    /// <summary>The player's sound volume, 0..1.</summary>
    public static float Sound { get => sound; set => sound = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Muted by the player (the mute key).</summary>
    public static bool Muted { get; set; }

    /// <summary>The window is not in front: the game keeps quiet.</summary>
    public static bool InBackground { get; set; }

    /// <summary>The gain every output applies now.</summary>
    public static float Effective => Muted || InBackground ? 0f : sound;
}
