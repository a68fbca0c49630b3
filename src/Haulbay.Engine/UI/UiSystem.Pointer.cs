using System.Numerics;

namespace Haulbay.Engine.UI;

public sealed partial class UiSystem
{
    private sealed class PointerSlot
    {
        public int Id;
        public bool Active;
        public bool Seen;
        public bool ClickCancelled;
        public readonly PointerEventData Data = new();
        public Component? Down, Up, Click, Drag;
        public Selectable? Held;
    }

    private const int mouse_id = -1;
    private readonly List<PointerSlot> slots = [];
    private readonly PointerEventData scrollData = new();

    /// <summary>Window pixels a press must travel before it counts as a drag (and stops being a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The button or slider under the mouse, as of this frame.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>True when a UI graphic that catches pointers lies under the window position (for world controls that should not react then).</summary>
    public bool IsOverUi(Vector2 windowPos) => HitTest(windowPos) != null;

    /// <summary>True while the pointer with that id (-1 = mouse) is held on a UI graphic.</summary>
    public bool IsPointerCaptured(int pointerId)
    {
        foreach (var s in slots)
            if (s.Active && s.Id == pointerId && s.Data.PressedObject != null) return true;
        return false;
    }

    /// <summary>The topmost graphic catching pointers at the window position, or null.</summary>
    public Graphic? HitTest(Vector2 windowPos)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Rect.Contains(windowPos) && h.Clip.Contains(windowPos)) return h.Graphic;
        }
        return null;
    }

    internal bool IsHeldByPointer(Selectable s)
    {
        foreach (var slot in slots)
            if (slot.Active && slot.Held == s) return true;
        return false;
    }

    private void ProcessPointers()
    {
        var input = Haulbay.Engine.Hosting.EngineHost.Current!.Input;
        var touches = input.Touches;
        foreach (var s in slots) s.Seen = s.Id == mouse_id;

        if (touches.Count == 0)
        {
            var pos = input.MousePosition;
            var slot = ReplayMouseButtons(input, Find(mouse_id));
            if (slot != null && pos != slot.Data.Position) Move(slot, pos);
            // A button let go without its event (lost by the window system) still ends the press.
            if (slot != null && !input.GetMouseButton(MouseButton.Left)) End(slot, pos);
            var over = HitTest(pos);
            Hovered = over == null ? null : FindUp<Selectable>(over.GameObject) as Selectable;
            if (input.MouseWheel != Vector2.Zero && over != null) SendScroll(over, pos, input.MouseWheel);
        }
        else
        {
            Hovered = null;
            for (int i = 0; i < touches.Count; i++)
            {
                var tp = touches[i];
                var slot = Find(tp.Id);
                // A new point that has already ended touched and lifted between two frames: a tap,
                // so it goes down and up in this frame.
                if (slot == null) slot = Begin(tp.Id, tp.Position);
                else if (tp.Position != slot.Data.Position) Move(slot, tp.Position);
                slot.Seen = true;
                if (tp.Phase == TouchPhase.Ended) End(slot, tp.Position);
            }
        }

        // A touch point that vanished without an end is released where it was last seen.
        foreach (var s in slots)
            if (s.Active && !s.Seen) End(s, s.Data.Position);
    }

    /// <summary>
    /// Plays the left button's presses and releases of the frame in the order they happened, each at
    /// the pointer position of its own instant: a click whose press and release both fell between
    /// two frames is still a whole click on the widget under it, even when the pointer moved on in
    /// the same instant. Returns the mouse's slot still held afterwards, or null.
    /// </summary>
    private PointerSlot? ReplayMouseButtons(InputState input, PointerSlot? slot)
    {
        var events = input.MouseButtonEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != MouseButton.Left) continue;
            if (e.Down)
            {
                // A press while one is still held means its release was lost: that one ends where it was.
                if (slot != null) End(slot, slot.Data.Position);
                slot = Begin(mouse_id, e.Position);
            }
            else if (slot != null)
            {
                if (e.Position != slot.Data.Position) Move(slot, e.Position);
                End(slot, e.Position);
                slot = null;
            }
        }
        return slot;
    }

    // Its own method: a lambda in ProcessPointers would allocate its closure every frame.
    private void SendScroll(Graphic over, Vector2 pos, Vector2 wheel)
    {
        if (FindUp<IScrollHandler>(over.GameObject) is not IScrollHandler sh) return;
        scrollData.PointerId = mouse_id;
        scrollData.Position = pos;
        scrollData.ScrollDelta = wheel;
        Call(() => sh.OnScroll(scrollData));
    }

    private PointerSlot? Find(int id)
    {
        foreach (var s in slots)
            if (s.Active && s.Id == id) return s;
        return null;
    }

    private PointerSlot Begin(int id, Vector2 pos)
    {
        PointerSlot? slot = null;
        foreach (var s in slots)
            if (!s.Active) { slot = s; break; }
        if (slot == null) slots.Add(slot = new PointerSlot());
        slot.Id = id;
        slot.Active = true;
        slot.Seen = true;
        slot.ClickCancelled = false;
        var d = slot.Data;
        d.PointerId = id;
        d.Position = d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.IsDragging = false;
        var hit = HitTest(pos);
        d.PressedObject = hit?.GameObject;
        slot.Down = slot.Up = slot.Click = slot.Drag = null;
        slot.Held = null;
        if (hit == null) return slot;
        var go = hit.GameObject;
        slot.Down = FindUp<IPointerDownHandler>(go);
        slot.Up = FindUp<IPointerUpHandler>(go);
        slot.Click = FindUp<IPointerClickHandler>(go);
        slot.Drag = FindUp<IDragHandler>(go);
        if (FindUp<Selectable>(go) is Selectable sel && sel.IsInteractable())
        {
            slot.Held = sel;
            focusVisible = false;
            if (sel.Navigable) focused = sel;
        }
        if (slot.Down is IPointerDownHandler h) Call(() => h.OnPointerDown(d));
        return slot;
    }

    private void Move(PointerSlot slot, Vector2 pos)
    {
        var d = slot.Data;
        d.Delta = pos - d.Position;
        d.Position = pos;
        if (!d.IsDragging && Vector2.Distance(pos, d.PressPosition) > DragThreshold)
        {
            d.IsDragging = true;
            if (slot.Drag != null && slot.Drag != slot.Click)
            {
                // Dragging a list by one of its buttons scrolls it; the button's click is off.
                slot.ClickCancelled = true;
                if (slot.Held != null && slot.Held != slot.Drag) slot.Held = null;
            }
        }
        if (slot.Drag is IDragHandler h && Alive(slot.Drag)) Call(() => h.OnDrag(d));
    }

    private void End(PointerSlot slot, Vector2 pos)
    {
        var d = slot.Data;
        if (pos != d.Position) { d.Delta = pos - d.Position; d.Position = pos; }
        slot.Active = false;
        if (slot.Up is IPointerUpHandler up && Alive(slot.Up)) Call(() => up.OnPointerUp(d));
        if (slot.Click is IPointerClickHandler click && !slot.ClickCancelled && Alive(slot.Click))
        {
            var hit = HitTest(pos);
            if (hit != null && FindUp<IPointerClickHandler>(hit.GameObject) == slot.Click) Call(() => click.OnPointerClick(d));
        }
        slot.Down = slot.Up = slot.Click = slot.Drag = null;
        slot.Held = null;
    }

    private static bool Alive(Component c) => c.IsActiveAndEnabled;

    /// <summary>The first enabled component of type T on the object or its parents.</summary>
    private static Component? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError($"UI event handler failed: {e}"); }
    }
}
