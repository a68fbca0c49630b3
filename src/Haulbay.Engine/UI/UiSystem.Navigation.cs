using System.Numerics;

namespace Haulbay.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<int> scope = [];
    private MoveDirection? stickHeld;
    private Selectable? focused;
    private bool focusVisible;

    /// <summary>The widget with keyboard focus, or null.</summary>
    public Selectable? Focused => focused;

    /// <summary>True while the focus ring shows (after a keyboard or D-pad move; a pointer press hides it).</summary>
    public bool FocusVisible => focusVisible;

    internal void SetFocus(Selectable? s, bool visible)
    {
        focused = s;
        focusVisible = visible && s != null;
    }

    /// <summary>
    /// Tab / Shift+Tab and the arrows (or the D-pad, or the left stick) move the focus among the widgets of the topmost
    /// open window; Enter, Space or gamepad A presses the focused one. Escape is left to the screens
    /// (<see cref="Input.BackPressed"/>).
    /// </summary>
    private void ProcessNavigation()
    {
        bool tab = Input.GetKeyDown(Key.Tab);
        bool back = tab && (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        MoveDirection? dir = null;
        if (Input.GetKeyDown(Key.Up) || Input.GetGamepadButtonDown(GamepadButton.DPadUp)) dir = MoveDirection.Up;
        else if (Input.GetKeyDown(Key.Down) || Input.GetGamepadButtonDown(GamepadButton.DPadDown)) dir = MoveDirection.Down;
        else if (Input.GetKeyDown(Key.Left) || Input.GetGamepadButtonDown(GamepadButton.DPadLeft)) dir = MoveDirection.Left;
        else if (Input.GetKeyDown(Key.Right) || Input.GetGamepadButtonDown(GamepadButton.DPadRight)) dir = MoveDirection.Right;
        dir ??= StickPress();
        bool submit = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.A);
        if (!tab && dir == null && !submit) return;

        // Laid out again only on the frames a key moves or presses: the Update of this frame may have
        // opened or closed a window since the input stage's pass.
        Layout(emit: false);
        BuildScope();
        int current = -1;
        for (int i = 0; i < scope.Count; i++)
            if (navs[scope[i]].Selectable == focused) { current = i; break; }
        if (scope.Count == 0) return;

        if (tab)
        {
            int next = current < 0 ? (back ? scope.Count - 1 : 0) : (current + (back ? scope.Count - 1 : 1)) % scope.Count;
            MoveFocus(scope[next]);
        }
        else if (dir is MoveDirection d)
        {
            if (current < 0) MoveFocus(scope[0]);
            else if (!navs[scope[current]].Selectable.OnMove(d))
            {
                int best = Nearest(scope[current], d);
                if (best >= 0) MoveFocus(best);
                else focusVisible = true;
            }
            else focusVisible = true;
        }
        else if (submit && current >= 0)
        {
            var s = navs[scope[current]].Selectable;
            Call(s.OnSubmit);
        }
    }

    /// <summary>The left stick pushed past half way counts as one D-pad press, until it comes back.</summary>
    private MoveDirection? StickPress()
    {
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX), y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        MoveDirection? now = null;
        if (MathF.Abs(x) > 0.5f || MathF.Abs(y) > 0.5f)
            now = MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? MoveDirection.Right : MoveDirection.Left) : (y > 0 ? MoveDirection.Down : MoveDirection.Up);
        else if (MathF.Abs(x) < 0.3f && MathF.Abs(y) < 0.3f) stickHeld = null;
        if (now == null || now == stickHeld) return null;
        stickHeld = now;
        return now;
    }

    /// <summary>Indices into the widgets of this pass that belong to the topmost open window.</summary>
    private void BuildScope()
    {
        scope.Clear();
        if (windows.Count == 0) return;
        int top = windows.Count - 1;
        for (int i = 0; i < navs.Count; i++)
            if (navs[i].Window == top) scope.Add(i);
    }

    private void MoveFocus(int navIndex)
    {
        var e = navs[navIndex];
        focused = e.Selectable;
        focusVisible = true;
        // Keep the focused row of a scroll list in view.
        for (var t = e.Selectable.Transform.Parent; t != null; t = t.Parent)
        {
            var sr = t.GameObject.GetComponent<ScrollRect>();
            if (sr != null && sr.IsActiveAndEnabled) { sr.ScrollIntoView(e.Rect); break; }
        }
    }

    /// <summary>The closest widget of the scope in a direction from another, favouring ones straight ahead.</summary>
    private int Nearest(int fromNav, MoveDirection d)
    {
        var from = navs[fromNav].Rect.Center;
        var axis = d switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        int best = -1;
        float bestScore = float.MaxValue;
        foreach (int i in scope)
        {
            if (i == fromNav) continue;
            var v = navs[i].Rect.Center - from;
            float along = Vector2.Dot(v, axis);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * axis.Y - v.Y * axis.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
