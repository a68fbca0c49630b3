using System.Numerics;

namespace Haulbay.Engine;

/// <summary>One touch point (or the mouse acting as one), in window pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, TouchPhase Phase);

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>A mouse button going down or up, with the pointer's window position at that instant.</summary>
public readonly record struct MouseButtonEvent(MouseButton Button, bool Down, Vector2 Position);

/// <summary>
/// The input devices' state for the current frame, filled by the backend at the start of each
/// frame (or by tests). Positions are window pixels with the origin at the top left.
/// <para>
/// Every press and release since the previous frame counts, not only the state at poll time: a key
/// pressed and released again between two frames reports <see cref="GetKeyDown"/> and
/// <see cref="GetKeyUp"/> in this frame while <see cref="GetKey"/> stays false; the same holds for
/// mouse and gamepad buttons. The backend feeds events in the order they happened
/// (<see cref="PressKey"/>, <see cref="ReleaseKey"/>, <see cref="PressMouseButton"/>...); the
/// level setters (<see cref="SetKey"/>...) turn a change of state into the matching event.
/// The edges are cleared by the host at the end of the frame.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Mouse button events kept per frame; more than this (a flood) keeps only the button states right.</summary>
    public const int MaxMouseEventsPerFrame = 64;

    private readonly HashSet<Key> down = [], pressed = [], released = [];
    private readonly bool[] mouseDown = new bool[3], mousePressed = new bool[3], mouseReleased = new bool[3];
    private readonly List<MouseButtonEvent> mouseEvents = [];
    private readonly HashSet<GamepadButton> padDown = [], padPressed = [], padReleased = [];
    private readonly float[] axes = new float[6];

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseWheel { get; set; }
    public bool GamepadConnected { get; set; }
    public List<TouchPoint> Touches { get; } = [];

    /// <summary>Text typed this frame.</summary>
    public List<char> TypedChars { get; } = [];

    /// <summary>Window size in pixels (for mapping to the UI canvas).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The mouse button presses and releases of this frame, oldest first (index it: no enumerator is made).</summary>
    public IReadOnlyList<MouseButtonEvent> MouseButtonEvents => mouseEvents;

    /// <summary>True while the key is held at the end of the frame's events.</summary>
    public bool GetKey(Key k) => down.Contains(k);

    /// <summary>True when the key went down at least once since the previous frame.</summary>
    public bool GetKeyDown(Key k) => pressed.Contains(k);

    /// <summary>True when the key came up at least once since the previous frame.</summary>
    public bool GetKeyUp(Key k) => released.Contains(k);

    public bool GetMouseButton(MouseButton b) => mouseDown[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mousePressed[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => mouseReleased[(int)b];
    public bool GetGamepadButton(GamepadButton b) => padDown.Contains(b);
    public bool GetGamepadButtonDown(GamepadButton b) => padPressed.Contains(b);
    public bool GetGamepadButtonUp(GamepadButton b) => padReleased.Contains(b);
    public float GetGamepadAxis(GamepadAxis a) => axes[(int)a];

    /// <summary>A key went down. A press of a key already held (the system's key repeat) is no new press.</summary>
    public void PressKey(Key k)
    {
        if (k != Key.None && down.Add(k)) pressed.Add(k);
    }

    /// <summary>A key came up; nothing when it was not held.</summary>
    public void ReleaseKey(Key k)
    {
        if (down.Remove(k)) released.Add(k);
    }

    /// <summary>Sets a key's state: a change from up to down is a press, from down to up a release.</summary>
    public void SetKey(Key k, bool isDown)
    {
        if (isDown) PressKey(k);
        else ReleaseKey(k);
    }

    /// <summary>A mouse button went down with the pointer at <paramref name="position"/> (window pixels).</summary>
    public void PressMouseButton(MouseButton b, Vector2 position)
    {
        int i = (int)b;
        if (mouseDown[i]) return;
        mouseDown[i] = true;
        mousePressed[i] = true;
        Record(new MouseButtonEvent(b, true, position));
    }

    /// <summary>A mouse button came up with the pointer at <paramref name="position"/> (window pixels).</summary>
    public void ReleaseMouseButton(MouseButton b, Vector2 position)
    {
        int i = (int)b;
        if (!mouseDown[i]) return;
        mouseDown[i] = false;
        mouseReleased[i] = true;
        Record(new MouseButtonEvent(b, false, position));
    }

    /// <summary>Sets a button's state; a change counts as a press or release at <see cref="MousePosition"/>.</summary>
    public void SetMouseButton(MouseButton b, bool isDown)
    {
        if (isDown) PressMouseButton(b, MousePosition);
        else ReleaseMouseButton(b, MousePosition);
    }

    public void PressGamepadButton(GamepadButton b)
    {
        if (padDown.Add(b)) padPressed.Add(b);
    }

    public void ReleaseGamepadButton(GamepadButton b)
    {
        if (padDown.Remove(b)) padReleased.Add(b);
    }

    public void SetGamepadButton(GamepadButton b, bool isDown)
    {
        if (isDown) PressGamepadButton(b);
        else ReleaseGamepadButton(b);
    }

    public void SetGamepadAxis(GamepadAxis a, float value) => axes[(int)a] = float.IsFinite(value) ? value : 0f;

    private void Record(MouseButtonEvent e)
    {
        if (mouseEvents.Count < MaxMouseEventsPerFrame) mouseEvents.Add(e);
    }

    /// <summary>Clears the per-frame edges; called by the host at the end of each frame.</summary>
    internal void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        padPressed.Clear();
        padReleased.Clear();
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        mouseEvents.Clear();
        MouseWheel = Vector2.Zero;
        TypedChars.Clear();
        for (int i = Touches.Count - 1; i >= 0; i--)
            if (Touches[i].Phase == TouchPhase.Ended) Touches.RemoveAt(i);
    }
}
