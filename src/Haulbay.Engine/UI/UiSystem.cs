using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.UI;

/// <summary>
/// Runs the UI each frame. In the player input stage (before the fixed steps) it lays the canvases
/// out, hit-tests the mouse and touch points and sends pointer and wheel events; in Update (after the
/// components' Update) it moves the keyboard and pad focus and presses the focused widget; in
/// LateUpdate it lays out again (LateUpdate may have moved things) and fills
/// <see cref="UiServices.DrawList"/> back to front. Added to the host by the first canvas.
/// Steady frames allocate nothing.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    private readonly List<Canvas> canvases = [];

    /// <summary>Serial number of the last layout pass (any host).</summary>
    internal static long LastPassSerial;

    public UiSystem()
    {
        UiServices.DrawList.Clear();
    }

    /// <summary>The running host's UI system, or null before any canvas was enabled.</summary>
    public static UiSystem? Current => EngineHost.Current?.GetSystem<UiSystem>();

    /// <summary>The running host's UI system, added when missing.</summary>
    public static UiSystem Get() => (EngineHost.Current ?? throw new InvalidOperationException("No engine host is running."))
        .GetOrAddSystem(static () => new UiSystem());

    /// <summary>Canvases enabled now.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    // Pointer events go out in the player input stage, before the fixed steps, so a finger on a pedal
    // reaches the truck in the frame it lands; they hit what the player saw drawn.
    void IEngineSystem.InputStage()
    {
        Layout(emit: false);
        ProcessPointers();
    }

    // Keyboard and pad navigation of the menus waits for Update, after the components' Update, so a
    // key the screens take for themselves (the pause key, the driving keys) is seen by them first.
    void IEngineSystem.Update() => ProcessNavigation();

    void IEngineSystem.LateUpdate() => Layout(emit: true);

    void IEngineSystem.Shutdown()
    {
        UiServices.DrawList.Clear();
        canvases.Clear();
    }

    /// <summary>Lays out every canvas now without drawing (tests and tools that need rectangles at once).</summary>
    public void LayoutNow() => Layout(emit: false);
}
