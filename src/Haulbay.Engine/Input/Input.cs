/*
 * Forwards each query to the input state of the current host, so game code can poll devices
 * without holding a host itself. Presses and releases read here last until that state's
 * end-of-frame clearing.
 */
using System.Numerics;
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>Reads the running host's <see cref="InputState"/>.</summary>
public static class Input
{
    /// <summary>
    /// Answers when no host is current: no button or key is down, axes and positions are zero, and
    /// the screen reads 1280 by 720.
    /// </summary>
    private static readonly InputState Idle = new();
    /// <summary>
    /// Looked up on every read, so a change of host takes effect at once.
    /// </summary>
    private static InputState State => EngineHost.Current?.Input ?? Idle;

    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);
    public static bool GetMouseButton(MouseButton b) => State.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => State.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => State.GetMouseButtonUp(b);
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseWheel => State.MouseWheel;
    /// <summary>
    /// The live list, not a copy: ended touches are removed from it at the end of the frame.
    /// </summary>
    public static IReadOnlyList<TouchPoint> Touches => State.Touches;
    public static bool GamepadConnected => State.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => State.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => State.GetGamepadButtonDown(b);
    public static bool GetGamepadButtonUp(GamepadButton b) => State.GetGamepadButtonUp(b);
    public static float GetGamepadAxis(GamepadAxis a) => State.GetGamepadAxis(a);
    public static Vector2 ScreenSize => State.ScreenSize;

    /// <summary>The back key: Escape on the keyboard, Back/B on a gamepad.</summary>
    public static bool BackPressed => State.GetKeyDown(Key.Escape) || State.GetGamepadButtonDown(GamepadButton.Back);
}
