/*
 * Feeds touches to the UI system and checks that a widget keeps the pointer that pressed it until
 * release, and that window pixels turn into the widget's own units. Pad is a small component that
 * logs the events it receives, and MakePad puts one on a square panel at a given anchor. Tests
 * edit the kit's touch list and step a frame for each change, so the recorded events follow the
 * frames in order.
 */
using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>A stick-like widget: records its pointer's events in its own space.</summary>
    private sealed class Pad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// Overwritten by every event, so after a gesture it holds the place of the release.
        /// </summary>
        public Vector2 LastLocal;

        public void OnPointerDown(PointerEventData e) => Record("down", e);
        public void OnDrag(PointerEventData e) => Record("drag", e);
        public void OnPointerUp(PointerEventData e) => Record("up", e);

        private void Record(string what, PointerEventData e)
        {
            // The return value is ignored because the local point is wanted even when the pointer
            // has left the pad, as in the release far outside it.
            GetComponent<RectTransform>()!.WindowToLocal(e.Position, out LastLocal);
            Events.Add(what + ":" + e.PointerId);
        }
    }

    private static Pad MakePad(Canvas canvas, Vector2 anchor)
    {
        var img = UiFactory.Panel(canvas.Transform, "pad");
        // The pivot is given as the centre whatever the anchor, so local (0, 0) is the middle of
        // the pad.
        img.RectTransform.Place(anchor, new Vector2(200, 200), Vector2.Zero, new Vector2(0.5f, 0.5f));
        return img.GameObject.AddComponent<Pad>();
    }

    [Fact]
    public void TwoTouches_OnTwoWidgets_EachGetsOnlyItsOwnPointer_UpEvenWhenReleasedOutside()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("hud");
        var left = MakePad(canvas, new Vector2(0.2f, 0.3f));
        var right = MakePad(canvas, new Vector2(0.8f, 0.3f));
        t.StepFrame();
        var l = left.Center();
        var r = right.Center();
        t.Input.Touches.Add(new TouchPoint(1, l, TouchPhase.Began));
        t.Input.Touches.Add(new TouchPoint(2, r, TouchPhase.Began));
        t.StepFrame();
        t.Input.Touches[0] = new TouchPoint(1, l + new Vector2(30, -20), TouchPhase.Moved);
        // A touch that stays put must not produce a drag, so the right pad logs nothing in this
        // frame.
        t.Input.Touches[1] = new TouchPoint(2, r, TouchPhase.Stationary);
        t.StepFrame();
        // The left thumb slides far off its pad and lifts there; the right one lifts on its pad.
        t.Input.Touches[0] = new TouchPoint(1, new Vector2(640, 50), TouchPhase.Ended);
        t.Input.Touches[1] = new TouchPoint(2, r, TouchPhase.Ended);
        t.StepFrame();

        // The second drag comes from the Ended touch: it lifts at a new position, so the pad hears
        // of the move before the up. The right touch ends where it began and gets no drag.
        Assert.Equal(["down:1", "drag:1", "drag:1", "up:1"], left.Events);
        Assert.Equal(["down:2", "up:2"], right.Events);
        // 30 px right and 20 px up at 1 px per unit: local X right, Y up.
        Assert.Equal(new Vector2(640, 50).X - l.X, left.LastLocal.X, 2);
    }

    [Fact]
    public void WindowToLocal_ScaledCanvas_ReturnsUnitsFromThePivotWithYUp()
    {
        using var t = UiTestKit.Start(1920, 1080);
        var canvas = UiFactory.Canvas("hud");
        var pad = MakePad(canvas, new Vector2(0.5f, 0.5f));
        t.StepFrame();
        var rt = pad.GetComponent<RectTransform>()!;
        // The scale is 1080 / 720 = 1.5 pixels per unit, so 150 pixels right is 100 units. The
        // point is 75 pixels above the centre, which is +50 units because local Y grows up.
        Assert.True(rt.WindowToLocal(new Vector2(960 + 150, 540 - 75), out var local));
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);
    }

    [Fact]
    public void LostTouch_WithoutAnEnd_IsReleased()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("hud");
        var pad = MakePad(canvas, new Vector2(0.5f, 0.5f));
        t.StepFrame();
        t.Input.Touches.Add(new TouchPoint(7, pad.Center(), TouchPhase.Began));
        t.StepFrame();
        // The touch vanishes from the list with no Ended phase. The pad must still get its up, or
        // it would stay pressed and the pointer captured.
        t.Input.Touches.Clear();
        t.StepFrame();
        Assert.Equal(["down:7", "up:7"], pad.Events);
        Assert.False(UiSystem.Current!.IsPointerCaptured(7));
    }
}
