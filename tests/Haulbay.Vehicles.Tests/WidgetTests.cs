/*
 * Drives the joystick and steering wheel widgets through simulated mouse input and checks the
 * values they report. Each test starts its own host, builds one widget on a canvas, steps a frame,
 * then presses, drags and releases. The input helpers set mouse state first and then step one
 * frame, so assertions see the widget after that frame.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;
using Haulbay.Vehicles.Widgets;

namespace Haulbay.Vehicles.Tests;

/// <summary>The touch widgets driven by the mouse over a 1280×720 window (one canvas unit per pixel).</summary>
public class WidgetTests
{
    private static TestHost Start()
    {
        var t = TestHost.Start();
        t.Input.ScreenSize = new Vector2(1280, 720);
        return t;
    }

    /// <summary>A 200 × 200 widget centred at window pixel (300, 400).</summary>
    private static T Widget<T>() where T : Component, new()
    {
        var canvas = UiFactory.Canvas("hud");
        var img = UiFactory.Panel(canvas.Transform, "widget");
        // Canvas y runs up from the bottom while mouse y runs down from the top, so 320 here is
        // 720 - 320 = 400 in window pixels.
        img.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(300, 320), new Vector2(0.5f, 0.5f));
        return img.GameObject.AddComponent<T>();
    }

    private static void Press(TestHost t, Vector2 at)
    {
        t.Input.MousePosition = at;
        t.Input.SetMouseButton(MouseButton.Left, true);
        t.StepFrame();
    }

    /// <summary>
    /// The button state is left alone, so a move between Press and Release is a drag.
    /// </summary>
    private static void Move(TestHost t, Vector2 to)
    {
        t.Input.MousePosition = to;
        t.StepFrame();
    }

    private static void Release(TestHost t)
    {
        t.Input.SetMouseButton(MouseButton.Left, false);
        t.StepFrame();
    }

    [Fact]
    public void Joystick_DraggedRightPastItsEdge_FullRightThenCentreOnRelease()
    {
        using var t = Start();
        var stick = Widget<Joystick>();
        t.StepFrame();
        Press(t, new Vector2(300, 400));
        Assert.True(stick.IsHeld);
        Move(t, new Vector2(350, 400)); // half way to the edge
        Assert.InRange(stick.Horizontal, 0.45f, 0.55f);
        Move(t, new Vector2(600, 400)); // far past it: clamped to the rim
        Assert.InRange(stick.Horizontal, 0.99f, 1.01f);
        Assert.InRange(stick.Vertical, -0.01f, 0.01f);
        // Window y shrinks upwards: 100 pixels above the centre gives +1, not -1.
        Move(t, new Vector2(300, 300)); // up
        Assert.InRange(stick.Vertical, 0.99f, 1.01f);
        Release(t);
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void SteeringWheel_TurnedQuarterClockwise_GivesItsShareOfTheLockAndReturns()
    {
        using var t = Start();
        var wheel = Widget<SteeringWheel>();
        wheel.MaxAngle = 270f;
        t.StepFrame();
        Press(t, new Vector2(300, 320)); // top of the wheel
        // This point is 70 right and 70 up from the centre, splitting the quarter turn into two
        // 45° steps.
        Move(t, new Vector2(370, 330));
        Move(t, new Vector2(400, 400)); // right side: a quarter turn clockwise
        Assert.InRange(wheel.Angle, 88f, 92f);
        // 90° of the 270° lock is 0.333.
        Assert.InRange(wheel.InputValue, 0.32f, 0.34f);
        Release(t);
        // The exact zero below requires the return to finish within this second.
        t.StepSeconds(1f);
        Assert.Equal(0f, wheel.InputValue);
    }
}
