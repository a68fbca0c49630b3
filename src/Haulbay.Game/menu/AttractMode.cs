using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;
using Sollum.Component;

/// <summary>
/// The game showing itself after a long idle on the main menu: a job of the catalog, picked at
/// random, driven by the autopilot from the spawn point to its destination. Any key, click,
/// touch or pad button brings the menu back, as does the end of the drive. The show stops in the
/// end circle without unloading, so it never pays into the player's profile or counts a job.
/// </summary>
public sealed class AttractMode : Component
{
    /// <summary>Seconds without input on the main menu before the show starts.</summary>
    public static float IdleSeconds { get; set; } = 120f;

    /// <summary>Whether a show drive is running (or about to).</summary>
    public static bool Showing { get; private set; }

    private static readonly Key[] keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();
    private static bool enabled;

    private Autopilot? pilot;
    private float idle;
    private Vector2 lastMouse;
    private bool leaving;

    /// <summary>Turns the show on for the main menus of this run.</summary>
    public static void Enable()
    {
        if (enabled) return;
        enabled = true;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Turns the show off again (tests).</summary>
    public static void Disable()
    {
        if (!enabled) return;
        enabled = false;
        Showing = false;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == GameScenes.MainMenu)
        {
            Showing = false;
            new GameObject("Attract mode").AddComponent<AttractMode>();
        }
        else if (scene.Name == GameScenes.GamePlay && Showing)
        {
            var pilot = Autopilot.Attach();
            pilot.UnloadAtEnd = false;
            new GameObject("Attract mode").AddComponent<AttractMode>().pilot = pilot;
        }
    }

    protected override void Start() => lastMouse = Input.MousePosition;

    protected override void Update()
    {
        if (leaving) return;
        bool touched = AnyInput();
        if (pilot is null)
        {
            idle = touched ? 0f : idle + Time.UnscaledDeltaTime;
            if (idle >= IdleSeconds) StartShow();
            return;
        }
        if (touched || pilot.Current is Autopilot.Phase.Done or Autopilot.Phase.Failed) EndShow();
    }

    private void StartShow()
    {
        int count = DataCache.AllJob.Count;
        if (count == 0 || Pool.User is null) { idle = 0f; return; }
        int pick = GameRandom.Range(0, count), i = 0;
        foreach (int id in DataCache.AllJob.Keys)
        {
            if (i++ != pick) continue;
            Pool.JobToDo = id;
            break;
        }
        Pool.HasJobToDo = true;
        Showing = true;
        leaving = true;
        Clog.Log("Attract mode: showing job " + Pool.JobToDo);
        GlobalLoading.Instance?.ShowLoading();
        SceneManager.LoadSceneAsync(GameScenes.GamePlay);
    }

    private void EndShow()
    {
        leaving = true;
        Pool.HasJobToDo = false;
        Pool.JobToDo = -1;
        SceneManager.LoadSceneAsync(GameScenes.MainMenu);
    }

    private bool AnyInput()
    {
        var mouse = Input.MousePosition;
        bool moved = Vector2.DistanceSquared(mouse, lastMouse) > 4f;
        lastMouse = mouse;
        if (moved || Input.Touches.Count > 0 || Input.MouseWheel != Vector2.Zero) return true;
        if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonDown(MouseButton.Right) || Input.GetMouseButtonDown(MouseButton.Middle)) return true;
        foreach (var k in keys)
            if (k != Key.None && Input.GetKeyDown(k)) return true;
        if (!Input.GamepadConnected) return false;
        foreach (var b in padButtons)
            if (Input.GetGamepadButtonDown(b)) return true;
        return false;
    }
}
