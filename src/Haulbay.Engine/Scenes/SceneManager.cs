using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.Scenes;

/// <summary>
/// Scenes registered by name with a builder, loaded asynchronously. A builder fills the new scene
/// with objects; it may be a routine that yields its progress (0..1) so big scenes build over
/// several frames and the loading screen shows real progress. Awake of everything built runs
/// when the builder is done, then <see cref="SceneLoaded"/> is raised.
/// </summary>
public static class SceneManager
{
    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<Scene> build) => Registry[name] = s => BuildOnce(build, s);

    private static IEnumerable<float> BuildOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    /// <summary>Registers a scene built step by step; each yielded value is the progress so far.</summary>
    public static void Register(string name, Func<Scene, IEnumerable<float>> build) => Registry[name] = build;

    public static bool IsRegistered(string name) => Registry.ContainsKey(name);

    /// <summary>Raised after a scene has loaded (its objects awake), with the scene and the load mode.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Host.Scenes.SceneLoaded += value;
        remove { if (EngineHost.Current != null) EngineHost.Current.Scenes.SceneLoaded -= value; }
    }

    /// <summary>Raised when a scene is unloaded.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => Host.Scenes.SceneUnloaded += value;
        remove { if (EngineHost.Current != null) EngineHost.Current.Scenes.SceneUnloaded -= value; }
    }

    /// <summary>Starts loading a registered scene; it completes on a later frame.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Host.Scenes.Load(name, mode);

    /// <summary>The scene new objects go into (outside of scene building).</summary>
    public static Scene GetActiveScene() => Host.Scenes.ActiveScene;

    public static bool SetActiveScene(Scene scene) => Host.Scenes.SetActive(scene);

    public static Scene? GetSceneByName(string name) => Host.Scenes.ByName(name);

    public static IReadOnlyList<Scene> LoadedScenes => Host.Scenes.Loaded;

    /// <summary>Unloads an additively loaded scene at the end of the frame.</summary>
    public static void UnloadSceneAsync(string name) => Host.Scenes.Unload(name);

    internal static readonly Dictionary<string, Func<Scene, IEnumerable<float>>> Registry = new(StringComparer.Ordinal);

    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");
}
