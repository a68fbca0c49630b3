using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Vehicles.Widgets;

/// <summary>
/// An on-screen thumb stick: a round base with a knob that follows the pointer within the base's
/// radius and springs back to the centre on release. <see cref="Horizontal"/> and
/// <see cref="Vertical"/> are the knob's offset as −1..1 (right and up positive). While no pointer
/// holds it, it shows the value given to <see cref="SetExternal"/> (keyboard or gamepad steering).
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private RectTransform? rect;
    private int heldBy = int.MinValue;
    private Vector2 pointerValue;
    private Vector2 externalValue;

    /// <summary>The knob drawn at the value; optional.</summary>
    public RectTransform? Knob { get; set; }

    public float Horizontal => Value.X;
    public float Vertical => Value.Y;

    /// <summary>True while a pointer holds the knob.</summary>
    public bool IsHeld => heldBy != int.MinValue;

    public Vector2 Value => IsHeld ? pointerValue : externalValue;

    /// <summary>The value shown while no pointer holds the stick.</summary>
    public void SetExternal(float horizontal, float vertical = 0f) =>
        externalValue = new Vector2(Math.Clamp(horizontal, -1f, 1f), Math.Clamp(vertical, -1f, 1f));

    protected override void Awake() => rect = GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return;
        heldBy = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == heldBy) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != heldBy) return;
        heldBy = int.MinValue;
        pointerValue = Vector2.Zero;
    }

    private void Follow(Vector2 windowPos)
    {
        if (rect == null || !rect.WindowToLocal(windowPos, out var fromPivot)) return;
        // From the centre, whatever the pivot.
        var local = fromPivot + (rect.Pivot - new Vector2(0.5f)) * rect.LocalSize;
        float radius = MathF.Max(1f, MathF.Min(rect.LocalSize.X, rect.LocalSize.Y) * 0.5f);
        var v = local / radius;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        pointerValue = v;
    }

    protected override void LateUpdate()
    {
        if (Knob == null || rect == null) return;
        float radius = MathF.Min(rect.LocalSize.X, rect.LocalSize.Y) * 0.5f;
        Knob.AnchoredPosition = Value * radius;
    }
}
