using System.Collections;
using System.Reflection;

namespace Haulbay.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. All callbacks run on the main thread in
/// the frame order of <see cref="Hosting.EngineHost"/>: Start of new components → player input stage
/// (InputUpdate) → fixed steps (FixedUpdate, physics, trigger enter/exit) → Update → coroutines and delayed calls → LateUpdate →
/// main-thread queue → render → end of frame (destroys, scene switches, preference flush).
/// Awake runs when the component is added, or when the scene or template that builds it finishes
/// building, so fields wired by the builder are set by then. OnEnable follows Awake when the component
/// is enabled and its object active in the hierarchy; Start runs once before its first Update.
/// Overrides need not call the base methods: they are empty.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool EnabledCallbacksFired;
    internal readonly ComponentKind Kind;

    /// <summary>Awake has run. Only such a component gets OnDestroy: one that never woke (its object stayed inactive) set nothing up to undo.</summary>
    internal bool Awoken;

    // Where the component sits in the host's Update, LateUpdate, FixedUpdate and input lists (-1: not in it),
    // so destroying it clears its entry without searching the lists.
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1, InputUpdateSlot = -1;

    protected Component()
    {
        Kind = ComponentKind.Of(GetType());
    }

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Tag of the owning object.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>Name of the owning object.</summary>
    public string Name => GameObject.Name;

    public LifecycleStage Stage { get; internal set; }

    /// <summary>True while the component has not been destroyed (a destroyed one behaves as absent).</summary>
    public bool IsAlive => Stage < LifecycleStage.Destroying;

    /// <summary>An enabled component of an object active in the hierarchy gets its per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Host?.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject is { ActiveInHierarchy: true } && IsAlive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }

    /// <summary>
    /// The player input stage: each frame once the frame's input events are in and the UI has sent
    /// its pointer events, before the fixed steps, so what the player did in this frame reaches this
    /// frame's physics. Runs in <see cref="InputOrderAttribute"/> order; like Update, only once started.
    /// </summary>
    protected internal virtual void InputUpdate() { }

    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called in the fixed step when a collider enters one of this object's trigger volumes, or this trigger enters another.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called in the fixed step when a collider leaves one of this object's trigger volumes.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // ---- delayed calls and coroutines (game time: a time scale of 0 holds them) ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var action = Kind.ResolveMethod(this, methodName);
        Host.Timers.Schedule(this, methodName, action, seconds, 0f);
    }

    /// <summary>Runs <paramref name="action"/> under <paramref name="name"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string name, Action action, float seconds) => Host.Timers.Schedule(this, name, action, seconds, 0f);

    /// <summary>Calls the method every <paramref name="repeatRate"/> seconds after a first delay.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        var action = Kind.ResolveMethod(this, methodName);
        Host.Timers.Schedule(this, methodName, action, seconds, Math.Max(repeatRate, 0.0001f));
    }

    /// <summary>Cancels the pending delayed calls of this component with that name.</summary>
    public void CancelInvoke(string name) => Host.Timers.Cancel(this, name);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Host.Timers.Cancel(this, null);

    /// <summary>True while a delayed call of that name is pending.</summary>
    public bool IsInvoking(string name) => Host.Timers.IsPending(this, name);

    /// <summary>
    /// Starts a routine that runs after Update each frame. Yield null to wait a frame, or a
    /// <see cref="WaitForSeconds"/> (game time), <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>
    /// or another <see cref="Coroutine"/>. The routine stops when the object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Host.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Host.Coroutines.StopAll(this);

    // ---- conveniences that read like the usual engine calls ----

    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    public static void Destroy(Component? component) => GameObject.Destroy(component);
    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);
    public static T? FindObjectOfType<T>() where T : class => GameObject.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => GameObject.FindObjectsOfType<T>();

    internal Hosting.EngineHost Host => GameObject.Host ?? throw new InvalidOperationException("The component's object has no running engine host.");

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

/// <summary>Which callbacks a component type overrides, found once per type so frames skip the rest.</summary>
internal sealed class ComponentKind
{
    private static readonly Dictionary<Type, ComponentKind> kinds = [];
    private static readonly Lock kindsLock = new();
    private readonly Dictionary<string, MethodInfo?> methods = new(StringComparer.Ordinal);
    private readonly Type type;

    public readonly bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasStart, HasInputUpdate;

    /// <summary>Place in the player input stage (<see cref="InputOrderAttribute"/>).</summary>
    public readonly int InputOrder;

    private ComponentKind(Type t)
    {
        type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasStart = Overrides(t, nameof(Component.Start));
        HasInputUpdate = Overrides(t, nameof(Component.InputUpdate));
        InputOrder = t.GetCustomAttribute<InputOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public static ComponentKind Of(Type t)
    {
        lock (kindsLock)
        {
            if (!kinds.TryGetValue(t, out var k)) kinds[t] = k = new ComponentKind(t);
            return k;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public Action ResolveMethod(Component c, string name)
    {
        MethodInfo? m;
        lock (methods)
        {
            if (!methods.TryGetValue(name, out m))
            {
                for (var t = type; t != null && m == null; t = t.BaseType)
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                methods[name] = m;
            }
        }
        if (m == null) throw new MissingMethodException(type.Name, name);
        return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
    }
}
