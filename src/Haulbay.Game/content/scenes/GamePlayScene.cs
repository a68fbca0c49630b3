using Haulbay.Engine;
using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>Builds the scene "GamePlay".</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("GamePlay");
    }
}
