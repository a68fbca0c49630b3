using Haulbay.Engine.Hosting;
using Haulbay.Engine.Scenes;

namespace Haulbay.Engine;

/// <summary>
/// A named object in a scene with a <see cref="Transform"/>, a tag, a layer and components.
/// New objects go into the scene being built (during a scene load) or else the active scene.
/// Destroying is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> Components = new(4);
    private bool activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Host = EngineHost.Current;
        Transform = new Transform { GameObject = this };
        Components.Add(Transform);
        Transform.Stage = LifecycleStage.Started;
        Host?.Scenes.AdoptNewObject(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0..31 (ray casts filter by layer mask).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    internal EngineHost? Host { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Host?.RefreshHierarchy(this);
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.GameObject = this;
        Components.Add(c);
        if (Host != null) Host.OnComponentAdded(c);
        else { c.Stage = LifecycleStage.Awake; c.Awoken = true; c.Awake(); }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in Components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- static finding and lifetime ----

    /// <summary>Marks an object (and its children) for destruction at the end of this frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Host != null) obj.Host.RequestDestroy(obj);
        else obj.IsDestroyed = true;
    }

    /// <summary>Marks one component for destruction at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive || component is Transform) return;
        if (component.GameObject.Host != null) component.GameObject.Host.RequestDestroy(component);
        else component.Stage = LifecycleStage.Destroyed;
    }

    /// <summary>Moves a root object into the scene that is never unloaded.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Current.Scenes.MoveToDontDestroy(obj);

    /// <summary>First live, active component of type T over the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Current.Scenes.FindFirst<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every live, active component of type T over the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Current.Scenes.FindAll<T>(includeInactive);

    /// <summary>First active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Current.Scenes.FindWithTag(tag);

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Current.Scenes.FindAllWithTag(tag);

    /// <summary>First active object with that name, or null.</summary>
    public static GameObject? Find(string name) => Current.Scenes.FindByName(name);

    private static EngineHost Current => EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");

    public override string ToString() => $"GameObject '{Name}'";
}
