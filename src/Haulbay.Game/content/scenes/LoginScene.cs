using Haulbay.Engine;
using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>Builds the scene "Login".</summary>
public static class LoginScene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("Login");
    }
}
