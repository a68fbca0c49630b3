using System.Numerics;

namespace Haulbay.Engine.UI;

/// <summary>
/// One pointer (the mouse, or one touch point) as the UI sees it. Positions are window pixels,
/// origin top left. The object is reused for the pointer's whole press; read it during the call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, else the touch point's id.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement (scroll events only); positive Y = away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>True once the pointer moved further than the drag threshold since it was pressed.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object whose graphic was hit at the press.</summary>
    public GameObject? PressedObject { get; internal set; }
}

/// <summary>Receives a pointer press over its object or one of its children.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a pointer that was pressed over its object, wherever it is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a press and release over the same object that did not turn into a drag of something else.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives every movement of a pointer pressed over its object (check <see cref="PointerEventData.IsDragging"/> for the threshold).</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Receives mouse wheel movement over its object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Direction of a keyboard or D-pad move.</summary>
public enum MoveDirection { Left, Right, Up, Down }
