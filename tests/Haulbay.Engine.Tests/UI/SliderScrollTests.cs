/*
 * Drives sliders and a scrolling list with mouse, wheel and keys, and checks the values, offsets
 * and callbacks that come out. Slider tests read the track or slider rectangle after a frame and
 * aim at points on it. List tests share BuildList, which makes a window with rows of known height
 * so that offsets can be worked out by hand. A frame is stepped before positions are read again,
 * because rows and handles move to a new offset or value during layout.
 */
using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tests.UI;

public class SliderScrollTests
{
    [Theory]
    // Whole numbers round to the nearest step, away from zero at the half.
    [InlineData(-1f, 1f, true, 0.4f, 0f)]
    [InlineData(-1f, 1f, true, 0.5f, 1f)]
    [InlineData(-1f, 1f, true, -0.6f, -1f)]
    // Out of range values clamp.
    [InlineData(0f, 5f, true, 9f, 5f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    // Fractions stay when whole numbers are off.
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    public void Slider_Value_ClampsAndRounds(float min, float max, bool whole, float set, float expected)
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var s = UiFactory.Slider(canvas.Transform, min, max, min, whole);
        s.Value = set;
        Assert.Equal(expected, s.Value, 5);
    }

    [Fact]
    public void Slider_DragAlongTrack_SetsWholeValuesAndNotifiesOnlyOnChange()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var s = UiFactory.Slider(canvas.Transform, -1, 1, 0, wholeNumbers: true);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        t.StepFrame();
        // The handle's parent is the track it slides along, so this rectangle, not the whole
        // slider's, maps positions to values.
        var track = s.HandleRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.WindowRect;
        float y = track.Center.Y;
        // On a track W pixels wide, the raw value here is 10 / W, which rounds to 0 on any track
        // wider than 20 pixels. The value does not change, so no listener runs.
        t.Press(new Vector2(track.Center.X + 5, y)); // near the middle: stays 0, no event
        Assert.Equal(0f, s.Value);
        Assert.Empty(seen);
        t.MoveMouse(new Vector2(track.XMax + 50, y)); // past the right end: clamps to 1
        t.MoveMouse(new Vector2(track.XMax - 2, y));  // still 1, no second event
        // Jumps from 1 straight to -1 in one move, so 0 is never set on the way and is not
        // reported.
        t.MoveMouse(new Vector2(track.X, y));         // left end
        t.Release();
        Assert.Equal([1f, -1f], seen);
        Assert.Equal(-1f, s.Value);
        // The handle follows the value.
        t.StepFrame();
        Assert.Equal(track.X, s.HandleRect.WindowRect.Center.X, 1);
    }

    [Fact]
    public void Slider_Focused_ArrowsStepAlongItsAxis()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var w = UiFactory.Window(canvas.Transform, "settings", new Vector2(600, 400));
        var s = UiFactory.Slider(w.Body!.Transform, 0, 5, 2, wholeNumbers: true);
        t.StepFrame();
        t.Tap(Key.Tab);
        Assert.Same(s, UiSystem.Current!.Focused);
        t.Tap(Key.Right);
        t.Tap(Key.Right);
        t.Tap(Key.Left);
        // From the start value 2: two steps up and one down make 3.
        Assert.Equal(3f, s.Value);
        s.Interactable = false;
        t.StepFrame();
        s.Interactable = true;
    }

    [Fact]
    public void VerticalSlider_PressNearTheTop_TakesTheTopValue()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("hud");
        var gear = UiFactory.Slider(canvas.Transform, -1, 1, 0, true, "Gear", SliderDirection.BottomToTop);
        t.StepFrame();
        var r = gear.RectTransform.WindowRect;
        // Window Y grows down, so r.Y + 4 is just inside the top edge, which is the maximum end
        // for BottomToTop. Rounding to whole numbers takes the few pixels of inset up to exactly
        // 1.
        t.Click(new Vector2(r.Center.X, r.Y + 4));
        Assert.Equal(1f, gear.Value);
        t.Click(new Vector2(r.Center.X, r.YMax - 4));
        Assert.Equal(-1f, gear.Value);
        t.StepFrame();
        Assert.Equal(r.YMax, gear.HandleRect!.WindowRect.Center.Y, 1);
    }

    /// <summary>
    /// Needs a started kit, and does not step a frame itself, so the caller must do that before
    /// reading any rectangle. Each click adds its row's index to the returned list, which shows
    /// both which rows were clicked and in what order.
    /// </summary>
    private static (ScrollRect list, List<Button> rows, List<int> clicks) BuildList(int rowCount)
    {
        var canvas = UiFactory.Canvas("ui");
        var w = UiFactory.Window(canvas.Transform, "board", new Vector2(600, 500));
        var list = UiFactory.ScrollList(w.Body!.Transform, spacing: 10);
        list.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var rows = new List<Button>();
        var clicks = new List<int>();
        for (int i = 0; i < rowCount; i++)
        {
            // A copy for each pass: the lambda captures the variable, not its value, and the
            // loop's single i would read rowCount in every row by the time of a click.
            int n = i;
            var b = UiFactory.Button(list.Content!.Transform, "Row " + i, () => clicks.Add(n));
            // With a height of 90 and the list's spacing of 10, row n starts at n × 100 units from
            // the top of the content.
            b.RectTransform.SizeDelta = new Vector2(0, 90);
            rows.Add(b);
        }
        return (list, rows, clicks);
    }

    [Fact]
    public void ScrollList_ContentHeightFromRows_WheelScrollsAndClampsAtBothEnds()
    {
        using var t = UiTestKit.Start();
        var (list, rows, _) = BuildList(6);
        t.StepFrame();
        // 6 rows of 90 with 5 gaps of 10: 590 units of content in a 300 unit viewport.
        Assert.Equal(590f, list.Content!.LocalSize.Y, 2);
        // The offset can grow until the content's end meets the viewport's: 590 - 300 = 290.
        Assert.Equal(290f, list.MaxOffset, 2);
        Assert.Equal(list.RectTransform.WindowRect.Y, rows[0].RectTransform.WindowRect.Y, 2);

        t.Input.MousePosition = list.RectTransform.WindowRect.Center;
        t.Input.MouseWheel = new Vector2(0, -3); // towards the user: further down the list
        t.StepFrame();
        // No new wheel input is given, so this frame must add nothing. The offset stays at 3 × 60
        // = 180 instead of doubling.
        t.StepFrame();
        Assert.Equal(180f, list.ScrollOffset, 2);
        // Ten more notches would reach 180 + 600 = 780, so the offset stops at its limit of 290.
        t.Input.MouseWheel = new Vector2(0, -10);
        t.StepFrame();
        Assert.Equal(290f, list.ScrollOffset, 2);
        // Lets the rows move to the clamped offset before their rectangles are read.
        t.StepFrame();
        Assert.Equal(list.RectTransform.WindowRect.YMax, rows[5].RectTransform.WindowRect.YMax, 2);
        t.Input.MouseWheel = new Vector2(0, 50);
        t.StepFrame();
        Assert.Equal(0f, list.ScrollOffset, 2);

        // Rows outside the viewport are clipped: not hit below its bottom edge.
        var below = new Vector2(list.RectTransform.WindowRect.Center.X, list.RectTransform.WindowRect.YMax + 20);
        // At offset 0 row 3 spans 300 to 390 units, so a point 20 below the 300 unit viewport
        // would land on it if the clip were ignored.
        Assert.NotEqual(rows[3].TargetGraphic, UiSystem.Current!.HitTest(below));
        Assert.Contains(UiServices.DrawList.Commands.ToArray(), c => c.Kind == UiDrawKind.PushClip);
    }

    [Fact]
    public void ScrollList_DragByARow_ScrollsWithoutClicking_TapClicks()
    {
        using var t = UiTestKit.Start();
        var (list, rows, clicks) = BuildList(6);
        t.StepFrame();
        var start = rows[1].Center();
        t.Press(start);
        t.MoveMouse(start - new Vector2(0, 40));
        // The content follows the pointer from where it was pressed: 100 pixels up in total gives
        // an offset of 100, with nothing held back for recognising the drag.
        t.MoveMouse(start - new Vector2(0, 100));
        t.Release();
        Assert.Empty(clicks);
        Assert.Equal(100f, list.ScrollOffset, 1);
        // The rows must be laid out at the new offset first, or the centre read next would be row
        // 2's old place.
        t.StepFrame();
        t.Click(rows[2].Center());
        Assert.Equal([2], clicks);
    }

    [Fact]
    public void ScrollList_KeyboardFocusOnHiddenRow_ScrollsItIntoView()
    {
        using var t = UiTestKit.Start();
        var (list, rows, clicks) = BuildList(6);
        t.StepFrame();
        for (int i = 0; i < 6; i++) t.Tap(Key.Down); // the first press focuses row 0
        Assert.Same(rows[5], UiSystem.Current!.Focused);
        t.StepFrame();
        // Row 5 ends at 590, so its bottom edge comes into the 300 unit viewport at an offset of
        // 290.
        Assert.Equal(290f, list.ScrollOffset, 1);
        t.Tap(Key.Enter);
        Assert.Equal([5], clicks);
    }
}
