using Haulbay.Engine;
using Haulbay.Engine.Scenes;

namespace Haulbay.Game.Content.Scenes;

/// <summary>Builds the scene "Login": one object carrying the login flow.</summary>
public static class LoginScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Login").AddComponent<Login>();
    }
}
