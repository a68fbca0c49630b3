using Haulbay.Engine;
using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>
/// Builds the scene "Launcher": one object carrying the start-up component, and the loading
/// overlay, which keeps itself across every later scene (built once per run).
/// </summary>
public static class LauncherScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Launcher").AddComponent<Launcher>();
        Sollum.Component.GlobalLoadingLayout.Build();
    }
}
