using Haulbay.Engine.Scenes;

namespace Haulbay.Engine.Hosting;

/// <summary>
/// The running engine: scenes, components, time, systems and platform services, stepped one frame
/// at a time on the main thread. One host is current at a time (<see cref="Current"/>); the static
/// facades (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="PlayerPrefs"/>...) read it.
/// Frame order: the backend's input events of the frame (polled before <see cref="RunFrame"/>) → Start of
/// new components → player input stage (systems' InputStage: the UI's pointer events; then the
/// components' InputUpdate in <see cref="InputOrderAttribute"/> order) → fixed steps (FixedUpdate, then
/// systems: physics and triggers) → Start of new components → Update → systems' Update → coroutines and
/// delayed calls → LateUpdate → systems' LateUpdate → main-thread queue → render → end of frame
/// (destroys, scene loads, preference flush). A key pressed in a frame thus moves the truck in that
/// frame's physics.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private readonly List<IEngineSystem> systems = [];
    private readonly List<Component?> updaters = [], lateUpdaters = [], fixedUpdaters = [], inputUpdaters = [];
    private readonly List<Component> inputWaiting = [];
    private bool inInputStage;
    private readonly List<Component> waitingForStart = [];
    private readonly List<Component> startScratch = [];
    private readonly List<object> destroyQueue = [];
    private readonly Stack<List<Component>> deferStack = new();
    private int tombstones;
    private float fixedAccumulator;
    private bool disposed;

    public EngineHost(EngineOptions options, IEngineBackend? backend = null)
    {
        if (Current != null) throw new InvalidOperationException("Another engine host is still running; dispose it first.");
        Options = options;
        Backend = backend ?? new HeadlessBackend();
        Directory.CreateDirectory(options.DataDir);
        Current = this;
        Log = new LogHub(options);
        int stale = AtomicFile.RemoveStaleTemps(options.DataDir);
        if (stale > 0) Debug.Log($"Removed {stale} temporary files left by interrupted writes");
        Random = options.Seed is int seed ? new Random(seed) : new Random();
        Prefs = new PrefsStore(Path.Combine(options.DataDir, PrefsStore.FileName));
        DeviceId = options.DeviceId ?? DeviceIdentity.Read();
        Scenes = new SceneSet(this);
        Timers = new TimerSet();
        Coroutines = new CoroutineRunner();
        Backend.Initialize(this);
    }

    /// <summary>The running host, or null.</summary>
    public static EngineHost? Current { get; private set; }

    public EngineOptions Options { get; }
    public IEngineBackend Backend { get; }
    public bool IsHeadless => Backend.IsHeadless;
    public InputState Input { get; } = new();

    /// <summary>Sound output; the backend replaces the recording one with a real device when it has one.</summary>
    public IAudioOutput Audio { get; set; } = new RecordingAudioOutput();
    public TimeState Time { get; } = new();
    public LogHub Log { get; }
    public Random Random { get; set; }
    public string DeviceId { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>Toast messages shown so far (the overlay draws the newest).</summary>
    public List<ToastMessage> Toasts { get; } = [];

    internal PrefsStore Prefs { get; }
    internal SceneSet Scenes { get; }
    internal TimerSet Timers { get; }
    internal CoroutineRunner Coroutines { get; }

    /// <summary>Loads in progress: true from the request until the scene is in.</summary>
    public bool IsLoadingScene => Scenes.IsLoading;

    /// <summary>Progress of the scene load in front (1 when none).</summary>
    public float SceneLoadProgress => Scenes.CurrentProgress;

    // ---- systems ----

    public void AddSystem(IEngineSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = create();
        systems.Add(s);
        return s;
    }

    /// <summary>Asks the main loop to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs frames until the backend's window closes, quit is requested or <paramref name="maxFrames"/> ran.</summary>
    public int Run(int? maxFrames = null)
    {
        int frames = 0;
        while (!QuitRequested && (maxFrames is not int max || frames < max))
        {
            if (!Backend.BeginFrame(out var dt)) break;
            RunFrame(dt);
            frames++;
        }
        return frames;
    }

    /// <summary>Runs one frame given the real seconds since the previous one.</summary>
    public void RunFrame(float realDelta)
    {
        Time.BeginFrame(realDelta, Options.MaximumDeltaTime);

        // New components start before their first input stage, fixed step or Update.
        RunStarts();

        // The player input stage: the frame's input reaches the controls and the vehicle before physics steps.
        RunSystems(static (s, _) => s.InputStage(), 0f);
        RunInputStage();

        // Fixed steps on scaled time: a time scale of 0 holds physics too.
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < Options.MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            Time.FixedTime += Time.FixedDeltaTime;
            RunList(fixedUpdaters, static c => c.FixedUpdate());
            RunSystems(static (s, dt) => s.FixedStep(dt), Time.FixedDeltaTime);
            Time.InFixedStep = false;
        }
        if (steps == Options.MaxFixedStepsPerFrame) fixedAccumulator = 0f;

        RunStarts();
        RunList(updaters, static c => c.Update());
        RunSystems(static (s, _) => s.Update(), 0f);
        Timers.Run(Time.Time);
        Coroutines.Run(Time);
        RunList(lateUpdaters, static c => c.LateUpdate());
        RunSystems(static (s, _) => s.LateUpdate(), 0f);
        MainThread.Drain();
        Backend.Render();
        EndFrame();
    }

    private void EndFrame()
    {
        ProcessDestroys();
        Scenes.Advance();
        ProcessDestroys();
        Compact();
        Prefs.FlushIfDirty();
        RunSystems(static (s, _) => s.EndFrame(), 0f);
        Input.EndFrame();
    }

    // ---- component life ----

    internal void PushDeferredAwake(List<Component> list) => deferStack.Push(list);

    internal void PopDeferredAwake(bool flush)
    {
        var list = deferStack.Pop();
        if (!flush) return;
        var copy = list.ToArray();
        list.Clear();
        foreach (var c in copy)
            if (c.Stage == LifecycleStage.Created && c.GameObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Builds objects with Awake held back until <paramref name="build"/> returns, so wiring done inside it is seen by Awake.</summary>
    public T BuildDeferred<T>(Func<T> build)
    {
        var list = new List<Component>();
        PushDeferredAwake(list);
        try
        {
            return build();
        }
        finally
        {
            PopDeferredAwake(flush: true);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (deferStack.Count > 0) { deferStack.Peek().Add(c); return; }
        if (c.GameObject.ActiveInHierarchy && !IsInUnloadedScene(c.GameObject)) Activate(c);
    }

    private static bool IsInUnloadedScene(GameObject go) => go.Transform.Root.GameObject.Scene is { IsLoaded: false };

    private void Activate(Component c)
    {
        c.Stage = LifecycleStage.Awake;
        c.Awoken = true;
        var kind = c.Kind;
        if (kind.HasUpdate) c.UpdateSlot = Append(updaters, c);
        if (kind.HasLateUpdate) c.LateUpdateSlot = Append(lateUpdaters, c);
        if (kind.HasFixedUpdate) c.FixedUpdateSlot = Append(fixedUpdaters, c);
        if (kind.HasInputUpdate) JoinInputStage(c);
        waitingForStart.Add(c);
        try { c.Awake(); }
        catch (Exception e) { Debug.LogError($"{c}: Awake failed: {e}"); }
        if (c.IsAlive && c.IsActiveAndEnabled && !c.EnabledCallbacksFired)
        {
            c.EnabledCallbacksFired = true;
            try { c.OnEnable(); }
            catch (Exception e) { Debug.LogError($"{c}: OnEnable failed: {e}"); }
        }
    }

    private static int Append(List<Component?> list, Component c)
    {
        list.Add(c);
        return list.Count - 1;
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Stage is LifecycleStage.Created or >= LifecycleStage.Destroying) return;
        bool want = c.IsActiveAndEnabled;
        if (want == c.EnabledCallbacksFired) return;
        c.EnabledCallbacksFired = want;
        try
        {
            if (want) c.OnEnable();
            else c.OnDisable();
        }
        catch (Exception e) { Debug.LogError($"{c}: {(want ? "OnEnable" : "OnDisable")} failed: {e}"); }
    }

    internal void RefreshHierarchy(GameObject go)
    {
        if (go.ActiveInHierarchy)
        {
            if (deferStack.Count > 0)
            {
                // Switched on while something is still being built: wake with the rest of that build.
                var pendingAwake = deferStack.Peek();
                foreach (var c in go.Components)
                    if (c.Stage == LifecycleStage.Created && !pendingAwake.Contains(c)) pendingAwake.Add(c);
            }
            else if (!IsInUnloadedScene(go))
            {
                foreach (var c in go.Components.ToArray())
                    if (c.Stage == LifecycleStage.Created) Activate(c);
            }
        }
        bool active = go.ActiveInHierarchy;
        foreach (var c in go.Components.ToArray())
        {
            if (!active && c.Stage is LifecycleStage.Awake or LifecycleStage.Started) Coroutines.StopAll(c);
            RefreshEnabled(c);
        }
        foreach (var child in go.Transform.Children.ToArray()) RefreshHierarchy(child.GameObject);
    }

    /// <summary>Puts a component into the input list by its order; one woken while the stage runs joins after it.</summary>
    private void JoinInputStage(Component c)
    {
        if (inInputStage) { inputWaiting.Add(c); return; }
        int order = c.Kind.InputOrder;
        int at = inputUpdaters.Count;
        while (at > 0 && (inputUpdaters[at - 1] is not Component before || before.Kind.InputOrder > order)) at--;
        inputUpdaters.Insert(at, c);
        for (int i = at; i < inputUpdaters.Count; i++)
            if (inputUpdaters[i] is Component moved) moved.InputUpdateSlot = i;
    }

    private void RunInputStage()
    {
        inInputStage = true;
        try { RunList(inputUpdaters, static c => c.InputUpdate()); }
        finally { inInputStage = false; }
        if (inputWaiting.Count == 0) return;
        foreach (var c in inputWaiting)
            if (c.IsAlive) JoinInputStage(c);
        inputWaiting.Clear();
    }

    private void RunStarts()
    {
        if (waitingForStart.Count == 0) return;
        startScratch.Clear();
        startScratch.AddRange(waitingForStart);
        waitingForStart.Clear();
        foreach (var c in startScratch)
        {
            if (!c.IsAlive) continue;
            if (!c.IsActiveAndEnabled) { waitingForStart.Add(c); continue; }
            c.Stage = LifecycleStage.Started;
            try { c.Start(); }
            catch (Exception e) { Debug.LogError($"{c}: Start failed: {e}"); }
        }
    }

    private void RunList(List<Component?> list, Action<Component> call)
    {
        // Components added while the list runs wait for the next frame (they have not started yet anyway).
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.Stage != LifecycleStage.Started || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Debug.LogError($"{c}: {e}"); }
        }
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError($"engine system failed: {e}"); }
    }

    /// <summary>
    /// Calls every system; a failing one is logged and the rest still run. Cached static lambdas and
    /// an index loop: no delegate per call, and a system added meanwhile (the first canvas made by a
    /// tween's callback) joins without breaking the loop.
    /// </summary>
    private void RunSystems(Action<IEngineSystem, float> call, float arg)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try { call(systems[i], arg); }
            catch (Exception e) { Debug.LogError($"engine system failed: {e}"); }
        }
    }

    internal void RequestDestroy(GameObject obj)
    {
        MarkDestroying(obj);
        destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.Stage >= LifecycleStage.Destroying) return;
        c.Stage = LifecycleStage.Destroying;
        destroyQueue.Add(c);
    }

    private static void MarkDestroying(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components)
            if (c.Stage < LifecycleStage.Destroying && c is not Transform) c.Stage = LifecycleStage.Destroying;
        foreach (var child in obj.Transform.Children) MarkDestroying(child.GameObject);
    }

    private void ProcessDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go) DestroyImmediate(go);
                else if (item is Component c) FinishComponent(c);
            }
        }
    }

    /// <summary>
    /// Destroys an object and its children now: OnDisable, OnDestroy, then detach. With
    /// <paramref name="unlink"/> false the caller empties the list holding the object (its parent's
    /// children, or the roots of a scene being unloaded) once all of them are gone, instead of each
    /// being taken out of it one by one, which costs a shift of the list for every object.
    /// </summary>
    internal void DestroyImmediate(GameObject obj, bool unlink = true)
    {
        MarkDestroying(obj);
        var children = obj.Transform.Children;
        if (children.Count > 0)
        {
            foreach (var child in children.ToArray()) DestroyImmediate(child.GameObject, unlink: false);
            obj.Transform.DetachChildrenForDestroy();
        }
        foreach (var c in obj.Components.ToArray())
            if (c is not Transform) FinishComponent(c);
        if (!unlink) return;
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else Scenes.RemoveRoot(obj);
    }

    private void FinishComponent(Component c)
    {
        if (c.Stage == LifecycleStage.Destroyed) return;
        Coroutines.StopAll(c);
        Timers.Cancel(c, null);
        if (c.EnabledCallbacksFired)
        {
            c.EnabledCallbacksFired = false;
            try { c.OnDisable(); }
            catch (Exception e) { Debug.LogError($"{c}: OnDisable failed: {e}"); }
        }
        // A component that never woke set nothing up (no listeners, no statics), so it has nothing to undo.
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Debug.LogError($"{c}: OnDestroy failed: {e}"); }
        }
        c.Stage = LifecycleStage.Destroyed;
        c.GameObject.Components.Remove(c);
        // Its entries in the per-frame lists become holes, closed up once at the end of the frame, so
        // the others keep their order and unloading thousands of components costs no list searches.
        // A destroyed one still waiting for Start is dropped by the next RunStarts.
        tombstones += Tomb(updaters, ref c.UpdateSlot) + Tomb(lateUpdaters, ref c.LateUpdateSlot) + Tomb(fixedUpdaters, ref c.FixedUpdateSlot)
            + Tomb(inputUpdaters, ref c.InputUpdateSlot);
    }

    private static int Tomb(List<Component?> list, ref int slot)
    {
        if (slot < 0) return 0;
        list[slot] = null;
        slot = -1;
        return 1;
    }

    private void Compact()
    {
        if (tombstones == 0) return;
        Compact(updaters, static c => ref c.UpdateSlot);
        Compact(lateUpdaters, static c => ref c.LateUpdateSlot);
        Compact(fixedUpdaters, static c => ref c.FixedUpdateSlot);
        Compact(inputUpdaters, static c => ref c.InputUpdateSlot);
        tombstones = 0;
    }

    private delegate ref int SlotOf(Component c);

    // Closes the holes in one list, keeping the order of the rest and telling each where it now sits.
    private static void Compact(List<Component?> list, SlotOf slotOf)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            list[kept] = c;
            slotOf(c) = kept;
            kept++;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Application.RaiseQuitting();
        // Everything still alive gets OnDisable and OnDestroy, as at quitting, so components that
        // registered themselves in static places (current hub, listeners) let go of them.
        try { Scenes.DestroyAll(); }
        catch (Exception e) { Debug.LogError($"shutting scenes down failed: {e}"); }
        foreach (var s in systems) Guard(s.Shutdown);
        try { Prefs.FlushIfDirty(); }
        catch (Exception e) { Debug.LogError($"preferences not saved: {e.Message}"); }
        Backend.Dispose();
        Log.Dispose();
        MainThread.Clear();
        if (Current == this) Current = null;
    }
}
