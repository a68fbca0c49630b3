using System.Numerics;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tests.UI;

/// <summary>Small helpers for driving the UI headless: a window size, mouse presses, key taps.</summary>
internal static class UiTestKit
{
    public static TestHost Start(float width = 1280, float height = 720)
    {
        var t = TestHost.Start();
        t.Input.ScreenSize = new Vector2(width, height);
        return t;
    }

    /// <summary>Moves the mouse there, presses for one frame and releases in the next.</summary>
    public static void Click(this TestHost t, Vector2 windowPos)
    {
        t.Input.MousePosition = windowPos;
        t.Input.SetMouseButton(MouseButton.Left, true);
        t.StepFrame();
        t.Input.SetMouseButton(MouseButton.Left, false);
        t.StepFrame();
    }

    public static void Press(this TestHost t, Vector2 windowPos)
    {
        t.Input.MousePosition = windowPos;
        t.Input.SetMouseButton(MouseButton.Left, true);
        t.StepFrame();
    }

    public static void MoveMouse(this TestHost t, Vector2 windowPos)
    {
        t.Input.MousePosition = windowPos;
        t.StepFrame();
    }

    public static void Release(this TestHost t)
    {
        t.Input.SetMouseButton(MouseButton.Left, false);
        t.StepFrame();
    }

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public static void Tap(this TestHost t, Key key)
    {
        t.Input.SetKey(key, true);
        t.StepFrame();
        t.Input.SetKey(key, false);
        t.StepFrame();
    }

    public static UiDrawCommand[] Commands(UiDrawKind kind)
    {
        var list = new List<UiDrawCommand>();
        foreach (var c in UiServices.DrawList.Commands)
            if (c.Kind == kind) list.Add(c);
        return [.. list];
    }

    public static Vector2 Center(this Component c) => c.GameObject.GetComponent<RectTransform>()!.WindowRect.Center;
}
