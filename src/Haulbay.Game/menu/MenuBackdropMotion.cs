using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The menu backdrop's idle motion, in real time: clouds drift across the dusk sky and wrap
/// around, and the parked pickup rocks a pixel or two on its springs as if its engine idled.
/// </summary>
public class MenuBackdropMotion : Component
{
    /// <summary>Canvas units per second the clouds drift.</summary>
    public const float CloudSpeed = 14f;

    public readonly List<RectTransform> clouds = [];
    public RectTransform? truck;

    private Vector2 truckRest;
    private bool restTaken;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var c in clouds)
        {
            var parent = c.Transform.Parent?.GameObject.GetComponent<RectTransform>();
            float width = parent is { LocalSize.X: > 0 } ? parent.LocalSize.X : 1280f;
            var p = c.AnchoredPosition;
            p.X += CloudSpeed * dt * (0.6f + 0.4f * c.SizeDelta.Y / 80f);
            if (p.X > width + c.SizeDelta.X) p.X = -c.SizeDelta.X;
            c.AnchoredPosition = p;
        }
        if (truck is null) return;
        if (!restTaken)
        {
            truckRest = truck.AnchoredPosition;
            restTaken = true;
        }
        float t = Time.UnscaledTime;
        truck.AnchoredPosition = truckRest + new Vector2(0, 1.2f * MathF.Sin(t * 19f) * (0.6f + 0.4f * MathF.Sin(t * 1.3f)));
    }
}
