/*
 * Keeps track of which scenes are loaded, which is active and which objects are roots in each.
 * Load and Unload only queue a request; Advance, run once per frame, carries out the unloads and
 * then moves the load at the head of the queue one step further, so loads finish in the order they
 * were asked for. While a builder step runs, new objects are adopted into the scene being built,
 * and otherwise into the active scene. The lookups walk the loaded scenes and then the
 * kept-across-loads scene, so a scene still being built is not searched.
 */
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.Scenes;

/// <summary>The host's loaded scenes, pending loads and object lookups.</summary>
internal sealed class SceneSet
{
    private readonly EngineHost host;
    private readonly List<Scene> loaded = [];
    private readonly List<PendingLoad> pending = [];
    private readonly List<string> pendingUnloads = [];
    /// <summary>
    /// Non-null only while a builder step runs inside Advance; it steers AdoptNewObject to the
    /// unfinished scene.
    /// </summary>
    private Scene? building;

    public SceneSet(EngineHost host)
    {
        this.host = host;
        DontDestroy = new Scene("DontDestroyOnLoad") { IsDontDestroyOnLoad = true, IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    public Scene DontDestroy { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> Loaded => loaded;
    public bool IsLoading => pending.Count > 0;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void AdoptNewObject(GameObject obj)
    {
        var scene = building ?? ActiveScene;
        obj.Scene = scene;
        scene.Roots.Add(obj);
    }

    /// <summary>
    /// Keeps Roots to parentless objects. An object that loses its parent becomes a root of the
    /// scene it already carries; one that gains a parent takes over the parent's scene, children
    /// included.
    /// </summary>
    public void OnReparented(GameObject obj)
    {
        var root = obj.Transform.Parent == null;
        var scene = obj.Scene;
        if (root)
        {
            if (scene != null && !scene.Roots.Contains(obj)) scene.Roots.Add(obj);
        }
        else
        {
            // Must run before the scene is reassigned, since obj.Scene still names the old list
            // here. An object that was already a child is not in it, and nothing happens.
            scene?.Roots.Remove(obj);
            SetSceneRecursive(obj, obj.Transform.Parent!.GameObject.Scene);
        }
    }

    private static void SetSceneRecursive(GameObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children) SetSceneRecursive(c.GameObject, scene);
    }

    /// <summary>
    /// Moves the whole hierarchy: given a child, its topmost ancestor goes along with everything
    /// below. Removing before adding keeps a repeated call from listing the root twice.
    /// </summary>
    public void MoveToDontDestroy(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.Scene?.Roots.Remove(root);
        DontDestroy.Roots.Add(root);
        SetSceneRecursive(root, DontDestroy);
    }

    public AsyncOperation Load(string name, LoadSceneMode mode)
    {
        // The builder is looked up now, so an unknown name fails at the call, and registering the
        // name again later does not alter a queued load.
        if (!SceneManager.Registry.TryGetValue(name, out var build))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new AsyncOperation(name, mode);
        pending.Add(new PendingLoad(op, build));
        Debug.Log($"Loading scene {name} ({mode})");
        return op;
    }

    public void Unload(string name) => pendingUnloads.Add(name);

    /// <summary>Destroys every object of every scene, the kept-across-loads one too (host shutdown).</summary>
    public void DestroyAll()
    {
        foreach (var s in loaded.ToArray()) UnloadNow(s);
        foreach (var root in DontDestroy.Roots.ToArray()) host.DestroyImmediate(root, unlink: false);
        DontDestroy.Roots.Clear();
        pending.Clear();
    }

    public bool SetActive(Scene scene)
    {
        // The kept-across-loads scene can't be active, as objects created later would then outlive
        // scene changes.
        if (!scene.IsLoaded || scene.IsDontDestroyOnLoad) return false;
        ActiveScene = scene;
        return true;
    }

    public Scene? ByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Advances pending loads by one builder step; called at the end of each frame.</summary>
    public void Advance()
    {
        foreach (var name in pendingUnloads)
        {
            // Names are resolved only here; one that matches no loaded scene is dropped, even if a
            // load of it is pending.
            var s = ByName(name);
            if (s != null) UnloadNow(s);
        }
        pendingUnloads.Clear();
        if (pending.Count == 0) return;

        var load = pending[0];
        if (!load.Started)
        {
            // The first frame only registers the request, so a load never completes in the frame that asked.
            load.Started = true;
            load.Scene = new Scene(load.Op.SceneName);
            load.Steps = load.Build(load.Scene).GetEnumerator();
            return;
        }

        var scene = load.Scene!;
        building = scene;
        // The same list is handed over at each step, so Awake calls held back in earlier frames
        // wait there until the last one.
        host.PushDeferredAwake(load.Deferred);
        bool more;
        try
        {
            more = load.Steps!.MoveNext();
            // Capped at 0.99 so that 1 means loaded. A builder yielding 0.5 and then 1 takes four
            // frames: start, 0.5, 0.99, and completion at 1.
            if (more) load.Op.Progress = Math.Clamp(load.Steps.Current, 0f, 0.99f);
        }
        catch (Exception e)
        {
            Debug.LogError($"Scene {scene.Name} failed to build: {e.Message}");
            // A throwing builder ends its load but does not cancel it: the objects made so far
            // stay, and the operation completes as usual.
            more = false;
        }
        finally
        {
            building = null;
        }

        if (more)
        {
            // Popped without running the Awake calls, so objects made by other code before the
            // next step are not held back too.
            host.PopDeferredAwake(flush: false);
            return;
        }

        pending.RemoveAt(0);
        load.Steps!.Dispose();
        if (load.Op.Mode == LoadSceneMode.Single)
        {
            // Old scenes go only once the new one is built, so they stay up during the load.
            foreach (var s in loaded.ToArray()) UnloadNow(s);
        }
        scene.IsLoaded = true;
        loaded.Add(scene);
        // An additive load leaves the active scene as it is unless that one is no longer loaded.
        if (load.Op.Mode == LoadSceneMode.Single || ActiveScene is { IsLoaded: false }) ActiveScene = scene;
        // Runs after the scene is active and building is cleared, so objects created in Awake land
        // in the active scene; for an additive load that is normally the earlier one.
        host.PopDeferredAwake(flush: true);
        load.Op.Progress = 1f;
        load.Op.Scene = scene;
        load.Op.IsDone = true;
        Debug.Log($"Scene {scene.Name} loaded");
        // The operation is filled in first, so handlers of both events see it done with its scene
        // set.
        SceneLoaded?.Invoke(scene, load.Op.Mode);
        load.Op.RaiseCompleted();
    }

    private void UnloadNow(Scene s)
    {
        if (s.IsDontDestroyOnLoad) return;
        // Walks a copy, since destroying objects can run code that changes the root list.
        foreach (var root in s.Roots.ToArray()) host.DestroyImmediate(root, unlink: false);
        s.Roots.Clear();
        s.IsLoaded = false;
        loaded.Remove(s);
        // Keeps an active scene at all times. With A and B loaded and A active, unloading A
        // activates B; unloading B then creates an empty scene, which the next check adds to the
        // list.
        if (ActiveScene == s)
            ActiveScene = loaded.Count > 0 ? loaded[0] : new Scene("Untitled") { IsLoaded = true };
        if (loaded.Count == 0 && ActiveScene.Name == "Untitled") loaded.Add(ActiveScene);
        SceneUnloaded?.Invoke(s);
    }

    public void RemoveRoot(GameObject obj) => obj.Scene?.Roots.Remove(obj);

    // ---- finding ----

    private IEnumerable<Scene> All()
    {
        foreach (var s in loaded) yield return s;
        yield return DontDestroy;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in All())
            foreach (var root in s.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null && !root.IsDestroyed) return found;
            }
        return null;
    }

    public T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in All())
            foreach (var root in s.Roots)
                if (!root.IsDestroyed) root.GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var s in All())
            foreach (var root in s.Roots)
            {
                var found = FindTag(root, tag);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FindTag(GameObject obj, string tag)
    {
        // An inactive object hides its whole subtree, active children included.
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.CompareTag(tag)) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindTag(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in All())
            foreach (var root in s.Roots) CollectTag(root, tag, list);
        return [.. list];
    }

    private static void CollectTag(GameObject obj, string tag, List<GameObject> list)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.CompareTag(tag)) list.Add(obj);
        foreach (var c in obj.Transform.Children) CollectTag(c.GameObject, tag, list);
    }

    public GameObject? FindByName(string name)
    {
        foreach (var s in All())
            foreach (var root in s.Roots)
            {
                var f = FindName(root, name);
                if (f != null) return f;
            }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children, with inactive branches skipped as in the tag search.
    /// </summary>
    private static GameObject? FindName(GameObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindName(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Progress of the load in front, for loading screens (1 when none is pending).</summary>
    public float CurrentProgress => pending.Count == 0 ? 1f : pending[0].Op.Progress;

    /// <summary>
    /// One queued load, kept between frames. Scene and Steps stay null until Started is set.
    /// </summary>
    private sealed class PendingLoad(AsyncOperation op, Func<Scene, IEnumerable<float>> build)
    {
        public AsyncOperation Op { get; } = op;
        public Func<Scene, IEnumerable<float>> Build { get; } = build;
        public bool Started { get; set; }
        public Scene? Scene { get; set; }
        public IEnumerator<float>? Steps { get; set; }
        public List<Component> Deferred { get; } = [];
    }
}
