using Haulbay.Engine;
using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>Builds the scene "Launcher": one object carrying the start-up component.</summary>
public static class LauncherScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Launcher").AddComponent<Launcher>();
    }
}
