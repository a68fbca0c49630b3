using System.Numerics;

namespace Haulbay.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded when
/// <see cref="WholeNumbers"/>), set by pressing or dragging along it, or with the arrow keys of its
/// axis while focused (one step, or a tenth of the range). <see cref="OnValueChanged"/> runs when
/// the value actually changes. <see cref="FillRect"/> and <see cref="HandleRect"/> follow the value
/// by their anchors.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float minValue, maxValue = 1f, value;
    private bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are set by the slider).</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 windowPos)
    {
        if (!IsInteractable()) return;
        // The track is the handle's parent (the handle travels inside it), else the slider itself.
        var track = HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? RectTransform;
        var r = track.WindowRect;
        float t = Vertical
            ? (r.Height <= 0 ? 0 : (r.YMax - windowPos.Y) / r.Height)
            : (r.Width <= 0 ? 0 : (windowPos.X - r.X) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    protected internal override bool OnMove(MoveDirection direction)
    {
        int sign;
        if (Vertical) sign = direction switch { MoveDirection.Up => 1, MoveDirection.Down => -1, _ => 0 };
        else sign = direction switch { MoveDirection.Right => 1, MoveDirection.Left => -1, _ => 0 };
        if (sign == 0) return false;
        if (Reversed) sign = -sign;
        if (!IsInteractable()) return true;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        Value = value + sign * step * MathF.Sign(maxValue - minValue == 0 ? 1 : maxValue - minValue);
        return true;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Reversed) n = 1f - n;
        if (FillRect != null)
        {
            if (Vertical)
            {
                FillRect.AnchorMin = Reversed ? new Vector2(0, n) : Vector2.Zero;
                FillRect.AnchorMax = Reversed ? Vector2.One : new Vector2(1, n);
            }
            else
            {
                FillRect.AnchorMin = Reversed ? new Vector2(n, 0) : Vector2.Zero;
                FillRect.AnchorMax = Reversed ? Vector2.One : new Vector2(n, 1);
            }
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = Vertical ? new Vector2(0, n) : new Vector2(n, 0);
            HandleRect.AnchorMax = Vertical ? new Vector2(1, n) : new Vector2(n, 1);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
