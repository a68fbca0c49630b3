using Haulbay.Engine;
using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>Builds the scene "City1".</summary>
public static class City1Scene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("City1");
    }
}
