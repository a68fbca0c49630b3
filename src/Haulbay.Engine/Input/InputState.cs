using System.Numerics;

namespace Haulbay.Engine;

/// <summary>One touch point (or the mouse acting as one), in window pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, TouchPhase Phase);

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>
/// The input devices' state for the current frame, filled by the backend at the start of each
/// frame (or by tests). Edges (pressed/released this frame) compare with the previous frame.
/// Positions are window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = [], pressed = [], released = [];
    private readonly bool[] mouseDown = new bool[3], mousePressed = new bool[3], mouseReleased = new bool[3];
    private readonly HashSet<GamepadButton> padDown = [], padPressed = [];
    private readonly float[] axes = new float[6];

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseWheel { get; set; }
    public bool GamepadConnected { get; set; }
    public List<TouchPoint> Touches { get; } = [];

    /// <summary>Text typed this frame.</summary>
    public List<char> TypedChars { get; } = [];

    /// <summary>Window size in pixels (for mapping to the UI canvas).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool GetKey(Key k) => down.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);
    public bool GetMouseButton(MouseButton b) => mouseDown[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mousePressed[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => mouseReleased[(int)b];
    public bool GetGamepadButton(GamepadButton b) => padDown.Contains(b);
    public bool GetGamepadButtonDown(GamepadButton b) => padPressed.Contains(b);
    public float GetGamepadAxis(GamepadAxis a) => axes[(int)a];

    /// <summary>Sets a key's state; a change from up to down counts as pressed this frame.</summary>
    public void SetKey(Key k, bool isDown)
    {
        if (isDown) { if (down.Add(k)) pressed.Add(k); }
        else if (down.Remove(k)) released.Add(k);
    }

    public void SetMouseButton(MouseButton b, bool isDown)
    {
        int i = (int)b;
        if (isDown && !mouseDown[i]) mousePressed[i] = true;
        if (!isDown && mouseDown[i]) mouseReleased[i] = true;
        mouseDown[i] = isDown;
    }

    public void SetGamepadButton(GamepadButton b, bool isDown)
    {
        if (isDown) { if (padDown.Add(b)) padPressed.Add(b); }
        else padDown.Remove(b);
    }

    public void SetGamepadAxis(GamepadAxis a, float value) => axes[(int)a] = float.IsFinite(value) ? value : 0f;

    /// <summary>Clears the per-frame edges; called by the host at the end of each frame.</summary>
    internal void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        padPressed.Clear();
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        MouseWheel = Vector2.Zero;
        TypedChars.Clear();
        for (int i = Touches.Count - 1; i >= 0; i--)
            if (Touches[i].Phase == TouchPhase.Ended) Touches.RemoveAt(i);
    }
}
