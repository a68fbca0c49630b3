/*
 * Translates raylib's keyboard and gamepad codes into the engine's, from tables built once when
 * the class is first used. The key pairs serve both ways of reading the keyboard: they can be
 * walked to poll each key's state, and they fill an array that turns a queued key code into an
 * engine key by direct index.
 */
using RB = Raylib_cs.GamepadButton;
using RK = Raylib_cs.KeyboardKey;

namespace Haulbay.Engine.Raylib;

/// <summary>raylib's key and button codes onto the engine's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above the lookup array: static fields initialise in textual order, and Index()
    /// walks this one, so it would still be null if moved below.
    /// </summary>
    public static readonly (RK Raylib, Key Key)[] Keys = Build();

    // raylib key code → engine key, for the codes its key queue hands out (GLFW's, all below 512).
    private static readonly Key[] byRaylib = Index();

    /// <summary>The engine key for a raylib key code, or <see cref="Key.None"/> for one the game does not read.</summary>
    public static Key FromRaylib(int code) => code > 0 && code < byRaylib.Length ? byRaylib[code] : Key.None;

    private static Key[] Index()
    {
        var map = new Key[512];
        // Raylib codes index the array directly, so a pair with a code of 512 or more would throw
        // while the class initialises.
        foreach (var (rk, k) in Keys) map[(int)rk] = k;
        return map;
    }

    /// <summary>
    /// Face buttons pair by position, so the bottom one is A; Trigger1 means the bumpers, and
    /// Trigger2 has no entry.
    /// </summary>
    public static readonly (RB Raylib, GamepadButton Button)[] PadButtons =
    [
        (RB.RightFaceDown, GamepadButton.A),
        (RB.RightFaceRight, GamepadButton.B),
        (RB.RightFaceLeft, GamepadButton.X),
        (RB.RightFaceUp, GamepadButton.Y),
        (RB.LeftTrigger1, GamepadButton.LeftBumper),
        (RB.RightTrigger1, GamepadButton.RightBumper),
        (RB.MiddleLeft, GamepadButton.Back),
        (RB.MiddleRight, GamepadButton.Start),
        (RB.Middle, GamepadButton.Guide),
        (RB.LeftThumb, GamepadButton.LeftStick),
        (RB.RightThumb, GamepadButton.RightStick),
        (RB.LeftFaceUp, GamepadButton.DPadUp),
        (RB.LeftFaceDown, GamepadButton.DPadDown),
        (RB.LeftFaceLeft, GamepadButton.DPadLeft),
        (RB.LeftFaceRight, GamepadButton.DPadRight),
    ];

    private static (RK, Key)[] Build()
    {
        var list = new List<(RK, Key)>();
        // These runs rely on both enums numbering their members consecutively: i = 2 pairs RK.A +
        // 2, which is C, with Key.A + 2.
        for (int i = 0; i < 26; i++) list.Add((RK.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((RK.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((RK.F1 + i, Key.F1 + i));
        // Two raylib keys may share an engine key, as Enter and KpEnter do, so the engine key is
        // down when either is.
        list.AddRange([
            (RK.Space, Key.Space), (RK.Enter, Key.Enter), (RK.KpEnter, Key.Enter), (RK.Escape, Key.Escape),
            (RK.Tab, Key.Tab), (RK.Backspace, Key.Backspace), (RK.Delete, Key.Delete),
            (RK.Up, Key.Up), (RK.Down, Key.Down), (RK.Left, Key.Left), (RK.Right, Key.Right),
            (RK.LeftShift, Key.LeftShift), (RK.RightShift, Key.RightShift),
            (RK.LeftControl, Key.LeftControl), (RK.RightControl, Key.RightControl),
            (RK.LeftAlt, Key.LeftAlt), (RK.RightAlt, Key.RightAlt),
            (RK.PageUp, Key.PageUp), (RK.PageDown, Key.PageDown), (RK.Home, Key.Home), (RK.End, Key.End),
            (RK.Minus, Key.Minus), (RK.KpSubtract, Key.Minus), (RK.Equal, Key.Equals),
        ]);
        return [.. list];
    }
}
