namespace Haulbay.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene (the kept-across-loads scene stays).</summary>
    Single,
    /// <summary>The new scene is loaded beside the ones already loaded.</summary>
    Additive,
}
