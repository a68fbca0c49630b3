using System.Numerics;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// Turns what the window system reports between two frames into the engine's input events: first
/// every press (and release) in the order it happened, then the state at poll time settles
/// whatever the events missed. A key or button pressed and let go again between two frames thus
/// reaches the game as a press and a release in the same frame.
/// </summary>
internal static class InputFeed
{
    /// <summary>
    /// Keys: <paramref name="pressed"/> holds the presses since the last frame, oldest first (raylib's
    /// queue keeps them even when the key is up again); <paramref name="downNow"/> the state of each
    /// engine key now, indexed by <see cref="Key"/>.
    /// </summary>
    public static void Keys(InputState input, ReadOnlySpan<Key> pressed, ReadOnlySpan<bool> downNow)
    {
        foreach (var k in pressed)
        {
            if (k == Key.None) continue;
            // Already down here: it was let go and pressed again since the last frame.
            if (input.GetKey(k)) input.ReleaseKey(k);
            input.PressKey(k);
        }
        for (int i = 1; i < downNow.Length; i++) input.SetKey((Key)i, downNow[i]);
    }

    /// <summary>
    /// Mouse buttons: <paramref name="events"/> since the last frame, oldest first, each at its own
    /// position; then each button's state now, at the pointer's position now.
    /// </summary>
    public static void MouseButtons(InputState input, ReadOnlySpan<MouseButtonEvent> events, Vector2 position, bool left, bool right, bool middle)
    {
        foreach (var e in events)
        {
            if (!e.Down) input.ReleaseMouseButton(e.Button, e.Position);
            else
            {
                // A press while still down here: its release was lost, so it comes first.
                if (input.GetMouseButton(e.Button)) input.ReleaseMouseButton(e.Button, e.Position);
                input.PressMouseButton(e.Button, e.Position);
            }
        }
        input.MousePosition = position;
        input.SetMouseButton(MouseButton.Left, left);
        input.SetMouseButton(MouseButton.Right, right);
        input.SetMouseButton(MouseButton.Middle, middle);
    }
}
