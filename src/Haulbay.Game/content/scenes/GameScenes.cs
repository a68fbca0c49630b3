using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>
/// Every scene of the game by name: "Launcher" (start-up) → "Login" → "MainMenu" → "GamePlay",
/// which loads the city "City1" beside itself. Each scene's builder lives in its own file.
/// </summary>
public static class GameScenes
{
    public const string Launcher = "Launcher";
    public const string Login = "Login";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string City1 = "City1";

    /// <summary>Registers the scene builders and the content templates (once per process is enough).</summary>
    public static void RegisterAll()
    {
        Haulbay.Engine.UiSound.ButtonClick = SoundClips.Click;
        Trucks.TruckTemplates.RegisterAll();
        Cargo.CargoTemplates.RegisterAll();
        SceneManager.Register(Launcher, LauncherScene.Build);
        SceneManager.Register(Login, LoginScene.Build);
        SceneManager.Register(MainMenu, MainMenuScene.Build);
        SceneManager.Register(GamePlay, GamePlayScene.Build);
        SceneManager.Register(City1, City1Scene.Build);
    }
}
