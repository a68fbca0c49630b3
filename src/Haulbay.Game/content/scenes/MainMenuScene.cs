using Haulbay.Engine;
using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>Builds the scene "MainMenu".</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("MainMenu");
    }
}
