using System.Numerics;

namespace Haulbay.Engine.UI;

/// <summary>
/// The 2D layout of a UI object inside its parent's rectangle, in canvas units with Y up (the
/// canvas is 1280×720 units or more, see <see cref="Canvas"/>). Anchors are fractions of the
/// parent's rectangle (0,0 bottom left, 1,1 top right); the object's size is the anchors' span
/// plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> places its <see cref="Pivot"/>
/// relative to the anchors' reference point. Position, scale and rotation are those of the object's
/// <see cref="Transform"/> (local X/Y = anchored position, scale X/Y, rotation about Z), so moving,
/// scaling and tweening the transform moves the widget. A widget scaled to zero on X or Y (itself
/// or a parent) is neither drawn nor hit. The layout results (<see cref="WindowRect"/> and friends)
/// are those of the last UI pass of this frame or the frame before.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units (the transform's local X/Y).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var z = Transform.LocalPosition.Z; Transform.LocalPosition = new Vector3(value.X, value.Y, z); }
    }

    /// <summary>The transform's scale on X and Y.</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>Rotation about the Z axis in degrees, counter-clockwise on screen (drawn images turn; hit-testing ignores it).</summary>
    public float RotationDegrees
    {
        get => ZAngle(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    // ---- layout results, written by the UI pass ----

    /// <summary>The rectangle in window pixels (origin top left, Y down), scale included.</summary>
    public UiRect WindowRect { get; internal set; }

    /// <summary>The rectangle in canvas units (origin bottom left, Y up), scale included.</summary>
    public UiRect CanvasRect { get; internal set; }

    /// <summary>Width and height in the object's own units (before its scale), like a layout box.</summary>
    public Vector2 LocalSize { get; internal set; }

    /// <summary>Window pixels per unit of this object's own space (canvas scale times all scales down to here).</summary>
    public Vector2 PixelsPerUnit { get; internal set; } = Vector2.One;

    /// <summary>Screen rotation of the drawn content in degrees, clockwise (accumulated over the parents).</summary>
    public float DrawRotation { get; internal set; }

    /// <summary>True when the last UI pass laid this object out as shown (active, not scaled to zero, under an active canvas).</summary>
    public bool IsShown => shownPass != 0 && shownPass == UiSystem.LastPassSerial && GameObject.ActiveInHierarchy;

    internal long shownPass;

    /// <summary>Anchors both corners at one point of the parent (0..1), with the given size and pivot.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretches over the parent, inset by margins (left, bottom, right, top) in parent units.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>
    /// Converts a window pixel position to this object's own space: units from its pivot, Y up.
    /// False when the object was not laid out as shown.
    /// </summary>
    public bool WindowToLocal(Vector2 windowPos, out Vector2 local)
    {
        local = default;
        if (PixelsPerUnit.X == 0 || PixelsPerUnit.Y == 0) return false;
        var r = WindowRect;
        // The pivot in window pixels: the rectangle's left edge plus pivot share, measured down from its bottom edge.
        var pivotWin = new Vector2(r.X + Pivot.X * r.Width, r.YMax - Pivot.Y * r.Height);
        local = new Vector2((windowPos.X - pivotWin.X) / PixelsPerUnit.X, (pivotWin.Y - windowPos.Y) / PixelsPerUnit.Y);
        return IsShown;
    }

    /// <summary>True when the window pixel position lies inside the last laid-out rectangle of a shown object.</summary>
    public bool ContainsWindowPoint(Vector2 windowPos) => IsShown && WindowRect.Contains(windowPos);

    internal static float ZAngle(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0 && q.Z == 0) return 0f;
        // Where the rotation takes the X axis, seen in the XY plane.
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }
}
