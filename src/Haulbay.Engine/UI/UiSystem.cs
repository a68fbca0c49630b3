using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.UI;

/// <summary>
/// Runs the UI each frame. In Update (after the components' Update) it lays the canvases out,
/// hit-tests the mouse and touch points and sends pointer, wheel and keyboard events; in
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

    void IEngineSystem.Update()
    {
        Layout(emit: false);
        ProcessPointers();
        ProcessNavigation();
    }

    void IEngineSystem.LateUpdate() => Layout(emit: true);

    void IEngineSystem.Shutdown()
    {
        UiServices.DrawList.Clear();
        canvases.Clear();
    }

    /// <summary>Lays out every canvas now without drawing (tests and tools that need rectangles at once).</summary>
    public void LayoutNow() => Layout(emit: false);
}
