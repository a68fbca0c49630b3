using Haulbay.Engine.Scenes;

namespace Sollum;

/// <summary>
/// For components that listen to static events (the account service client's): whether the
/// component still belongs to the running game. One left over from a game that has shut down
/// without tearing its scenes down (a test host, say) stays subscribed; it must not act on the
/// running game's behalf.
/// </summary>
public static class Listening
{
    /// <summary>True while <paramref name="c"/> lives in a scene loaded in the running host.</summary>
    public static bool IsLive(Haulbay.Engine.Component c)
    {
        if (!c.IsAlive || Haulbay.Engine.Hosting.EngineHost.Current is null)
            return false;
        var scene = c.Transform.Root.GameObject.Scene;
        if (scene is null)
            return false;
        foreach (var loaded in SceneManager.LoadedScenes)
        {
            if (ReferenceEquals(loaded, scene))
                return true;
        }
        return false;
    }
}
