using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Vehicles.Widgets;

/// <summary>
/// An on-screen steering wheel turned by dragging around its centre, up to
/// <see cref="MaxAngle"/> either way; released, it turns back to the centre at
/// <see cref="ReturnSpeed"/>. <see cref="InputValue"/> is the turn as −1 (left) .. 1 (right).
/// While no pointer holds it, it turns toward the value given to <see cref="SetExternal"/>
/// (keyboard or gamepad steering) at the same speed.
/// </summary>
public sealed class SteeringWheel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private RectTransform? rect;
    private int heldBy = int.MinValue;
    private float angle;
    private float lastPointerAngle;
    private float externalValue;

    /// <summary>Largest turn either way, in degrees.</summary>
    public float MaxAngle { get; set; } = 270f;

    /// <summary>Degrees per second the wheel turns back when released.</summary>
    public float ReturnSpeed { get; set; } = 600f;

    /// <summary>The drawn wheel, rotated with the turn; the widget itself when not set.</summary>
    public RectTransform? Graphic { get; set; }

    /// <summary>Turn in degrees, clockwise positive.</summary>
    public float Angle => angle;

    public float InputValue => MaxAngle <= 0 ? 0f : Math.Clamp(angle / MaxAngle, -1f, 1f);

    public bool IsHeld => heldBy != int.MinValue;

    /// <summary>The value the wheel turns toward while no pointer holds it.</summary>
    public void SetExternal(float value) => externalValue = Math.Clamp(value, -1f, 1f);

    protected override void Awake() => rect = GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld || !TryPointerAngle(e.Position, out lastPointerAngle)) return;
        heldBy = e.PointerId;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != heldBy || !TryPointerAngle(e.Position, out float a)) return;
        // The shortest way round from the last pointer angle, so crossing ±180 does not jump.
        float d = a - lastPointerAngle;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        lastPointerAngle = a;
        angle = Math.Clamp(angle + d, -MaxAngle, MaxAngle);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == heldBy) heldBy = int.MinValue;
    }

    /// <summary>Clockwise screen angle of the pointer around the wheel's centre; false too close to it.</summary>
    private bool TryPointerAngle(Vector2 windowPos, out float degrees)
    {
        degrees = 0;
        if (rect == null || !rect.WindowToLocal(windowPos, out var fromPivot)) return false;
        // From the centre, whatever the pivot.
        var local = fromPivot + (rect.Pivot - new Vector2(0.5f)) * rect.LocalSize;
        if (local.LengthSquared() < 16f) return false;
        // Local Y is up; clockwise from straight up.
        degrees = MathF.Atan2(local.X, local.Y) * 180f / MathF.PI;
        return true;
    }

    protected override void Update()
    {
        if (!IsHeld) angle = MathUtil.MoveTowards(angle, externalValue * MaxAngle, ReturnSpeed * Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        var g = Graphic ?? rect;
        // RotationDegrees is counter-clockwise on screen.
        if (g != null) g.RotationDegrees = -angle;
    }
}
