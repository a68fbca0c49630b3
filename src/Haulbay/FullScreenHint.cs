using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;

namespace Haulbay;

/// <summary>
/// The first time the main menu opens in a window, a toast tells the player that F11 gives the game
/// the whole screen. Once shown it is never shown again on this data folder.
/// </summary>
public static class FullScreenHint
{
    public const string Text = "Tekan F11 untuk layar penuh";
    public const float Seconds = 5f;

    /// <summary>Stored preference set once the hint has been shown.</summary>
    public const string ShownKey = "Hint_FullScreen";

    /// <summary>Watches the running host's scene loads for the main menu, unless the hint was shown before.</summary>
    public static void Install()
    {
        if (PlayerPrefs.GetInt(ShownKey) == 1) return;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != GameScenes.MainMenu) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (PlayerPrefs.GetInt(ShownKey) == 1) return;
        PlayerPrefs.SetInt(ShownKey, 1);
        Toast.Show(Text, Seconds);
    }
}
