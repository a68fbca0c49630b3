using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// Lets the on-screen pedals and steering step aside on the desktop: while the player drives with
/// keys or a pad (<see cref="StepAside"/>) they fade out and stop catching pointers, and the first
/// touch or click where they stand brings them back. On the parent of the control layouts, with a
/// <see cref="CanvasGroup"/> of its own (the layouts keep theirs for the chosen opacity).
/// </summary>
public class TouchControlsFade : Component
{
    /// <summary>Seconds (real time, so a pause does not hold it) to fade out or back in.</summary>
    public const float FadeSeconds = 0.35f;

    public MainControlParent? layouts;
    private CanvasGroup? group;
    private bool hidden;

    /// <summary>True while the widgets are out of the way (fading or faded out).</summary>
    public bool Hidden => hidden;

    protected override void Awake() => group = GetComponent<CanvasGroup>();

    /// <summary>Keys or a pad are driving: fade the touch widgets out.</summary>
    public void StepAside()
    {
        if (hidden) return;
        hidden = true;
        // Out of the pointer's way at once, not when the fade ends.
        if (group != null) group.BlocksRaycasts = false;
    }

    /// <summary>Brings the widgets back and makes them catch pointers again.</summary>
    public void Return()
    {
        hidden = false;
        if (group != null) group.BlocksRaycasts = true;
    }

    protected override void Update()
    {
        if (hidden && PointerDownOnWidgets()) Return();
        if (group == null) return;
        float target = hidden ? 0f : 1f;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
    }

    private bool PointerDownOnWidgets()
    {
        var layout = layouts?.ActiveLayout;
        if (layout == null) return false;
        if (Input.GetMouseButtonDown(MouseButton.Left) && Over(layout, Input.MousePosition)) return true;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began && Over(layout, touches[i].Position)) return true;
        return false;
    }

    private static bool Over(Control layout, Vector2 p) =>
        Contains(layout.gasButton, p) || Contains(layout.brakeButton, p) || Contains(layout.steerButton, p);

    private static bool Contains(RectTransform? rt, Vector2 p) => rt != null && rt.ContainsWindowPoint(p);
}
