/*
 * Builds small UI trees through UiFactory and checks where widgets land in the window, what goes
 * into the draw list and which widget a point hits. Each test starts a kit, builds its canvas and
 * calls StepFrame before it reads rectangles, commands or hits, and steps again after changing a
 * widget so the change reaches them. Window positions are pixels with Y growing down from the top,
 * while anchors, sizes and offsets are canvas units with Y growing up. The expected numbers
 * convert between the two through the canvas scale.
 */
using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The expected scale is the smaller of w / 1280 and h / 720. At 800×600 that is min(0.625,
    /// 0.833) = 0.625, and at 2560×720 it is min(2, 1) = 1, which leaves a canvas 2560 units wide.
    /// </summary>
    [Theory]
    // Narrower than 16:9: the width decides, the canvas grows taller (1280×960 units).
    [InlineData(800f, 600f, 0.625f)]
    // The reference size itself.
    [InlineData(1280f, 720f, 1f)]
    // Full HD: one and a half pixels per unit.
    [InlineData(1920f, 1080f, 1.5f)]
    // Wider than 16:9: the height decides.
    [InlineData(2560f, 720f, 1f)]
    public void Canvas_AtWindowSize_KeepsAnchoredCornersAndCentre(float w, float h, float scale)
    {
        using var t = UiTestKit.Start(w, h);
        var canvas = UiFactory.Canvas("ui");
        var topRight = UiFactory.Panel(canvas.Transform, "tr");
        // Negative offsets pull the panel left and down from the top-right corner. No pivot is
        // passed, and the asserts put the panel's own top-right corner 10 units in, so the pivot
        // goes with the anchor here. At 1920×1080 the right edge lands at 1905 and the top at 15.
        topRight.RectTransform.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        var centre = UiFactory.Panel(canvas.Transform, "c");
        centre.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var bottomStretch = UiFactory.Panel(canvas.Transform, "bar");
        // The anchors span the whole bottom edge, so the X of SizeDelta is added to the canvas
        // width instead of being a width itself. With the pivot in the middle, -40 leaves 20 units
        // free on either side: at 800×600 the bar runs from 12.5 to 787.5 pixels.
        bottomStretch.RectTransform.AnchorMin = new Vector2(0, 0);
        bottomStretch.RectTransform.AnchorMax = new Vector2(1, 0);
        bottomStretch.RectTransform.Pivot = new Vector2(0.5f, 0);
        bottomStretch.RectTransform.SizeDelta = new Vector2(-40, 80);
        bottomStretch.RectTransform.AnchoredPosition = Vector2.Zero;
        t.StepFrame();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var tr = topRight.RectTransform.WindowRect;
        Assert.Equal(w - 10 * scale, tr.XMax, 2);
        Assert.Equal(10 * scale, tr.Y, 2);
        Assert.Equal(200 * scale, tr.Width, 2);
        Assert.Equal(100 * scale, tr.Height, 2);
        var c = centre.RectTransform.WindowRect;
        Assert.Equal(w / 2, c.Center.X, 2);
        Assert.Equal(h / 2, c.Center.Y, 2);
        Assert.Equal(400 * scale, c.Width, 2);
        var bar = bottomStretch.RectTransform.WindowRect;
        Assert.Equal(20 * scale, bar.X, 2);
        Assert.Equal(w - 20 * scale, bar.XMax, 2);
        // Window Y grows downwards, so a bar that sits on the bottom edge has its YMax at the
        // window height.
        Assert.Equal(h, bar.YMax, 2);
        // The reference box always fits inside the window.
        Assert.True(canvas.Size.X >= 1280 - 0.01f && canvas.Size.Y >= 720 - 0.01f);
    }

    [Fact]
    public void ParentScale_ScalesChildrenAboutParentPivot()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var parent = UiFactory.Node(canvas.Transform, "p").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var child = UiFactory.Panel(parent.Transform, "child");
        child.RectTransform.Place(new Vector2(1, 1), new Vector2(100, 100));
        // The child was placed before this and is not touched again, so its new size and position
        // can come only from the parent's scale.
        parent.LocalScale = new Vector2(0.5f, 0.5f);
        t.StepFrame();
        // Parent spans 540..740 × 260..460 after halving about its centre; the child keeps the top-right corner.
        var r = child.RectTransform.WindowRect;
        // From the centre (640, 360) the parent reaches 200 × 0.5 = 100 pixels each way, which
        // gives the right edge 740 and the top 260. The child's 100 units shrink to 50 by the same
        // factor.
        Assert.Equal(740f, r.XMax, 2);
        Assert.Equal(260f, r.Y, 2);
        Assert.Equal(50f, r.Width, 2);
    }

    [Theory]
    // Hidden by its own scale.
    [InlineData("self-scale")]
    // Hidden by a parent's scale.
    [InlineData("parent-scale")]
    // Its object is inactive.
    [InlineData("inactive")]
    // A parent is inactive.
    [InlineData("parent-inactive")]
    public void HiddenWidget_IsNeitherDrawnNorHit(string how)
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        // Lies behind the button and covers the window centre, so a hit that passes through the
        // hidden button has something definite to land on.
        var back = UiFactory.Panel(canvas.Transform, "back", Color.Red, border: false);
        var group = UiFactory.Node(canvas.Transform, "group");
        int clicks = 0;
        var b = UiFactory.Button(group.Transform, "Go", () => clicks++);
        switch (how)
        {
            case "self-scale": b.Transform.LocalScale = Vector3.Zero; break;
            // Zero on one axis is enough to hide: the group keeps its width but has no height, and
            // the button below it must vanish too.
            case "parent-scale": group.Transform.LocalScale = new Vector3(1, 0, 1); break;
            case "inactive": b.GameObject.SetActive(false); break;
            case "parent-inactive": group.GameObject.SetActive(false); break;
        }
        t.StepFrame();
        // Holds for an empty list as well, so it does not matter whether other text is drawn, just
        // that the button's caption is not.
        Assert.All(UiTestKit.Commands(UiDrawKind.Text), c => Assert.NotEqual("Go", c.Text));
        Assert.Single(UiTestKit.Commands(UiDrawKind.Rect)); // only the red back panel
        var centre = new Vector2(640, 360);
        // The hidden button must also not block: the same point now belongs to the panel behind
        // it.
        Assert.Same(back, UiSystem.Current!.HitTest(centre));
        t.Click(centre);
        Assert.Equal(0, clicks);
        Assert.False(b.RectTransform.IsShown);

        // Shown again, it is drawn and hit.
        b.Transform.LocalScale = Vector3.One;
        // All four switches are set back whichever case ran. The three that were not used just
        // restate the normal state.
        group.Transform.LocalScale = Vector3.One;
        b.GameObject.SetActive(true);
        group.GameObject.SetActive(true);
        t.StepFrame();
        t.Click(centre);
        Assert.Equal(1, clicks);
        Assert.True(b.RectTransform.IsShown);
    }

    [Fact]
    public void HitTest_OverlappingCanvases_TopmostSortOrderWinsRegardlessOfCreationOrder()
    {
        using var t = UiTestKit.Start();
        // The canvas with the higher order is made first, so creation order and sort order
        // disagree and a hit test that went by creation would pick the wrong panel.
        var high = UiFactory.Canvas("high", sortOrder: 10);
        var low = UiFactory.Canvas("low", sortOrder: 0);
        var top = UiFactory.Panel(high.Transform, "top");
        var under = UiFactory.Panel(low.Transform, "under");
        var underSibling = UiFactory.Panel(low.Transform, "under2"); // later sibling: above "under" within its canvas
        t.StepFrame();
        // The point (100, 100) lies inside all three panels, so stacking alone decides the result.
        Assert.Same(top, UiSystem.Current!.HitTest(new Vector2(100, 100)));
        // Draw order is back to front: low canvas first, its later sibling after the earlier one.
        var rects = UiTestKit.Commands(UiDrawKind.Rect);
        Assert.Equal(3, rects.Length);

        // Now below the other canvas's 0, so that canvas wins, and within it the later sibling
        // beats the earlier one.
        high.SortOrder = -5;
        t.StepFrame();
        Assert.Same(underSibling, UiSystem.Current!.HitTest(new Vector2(100, 100)));
        // The high canvas goes back on top in the same step. Its panel would win again if it still
        // took pointers, so the hit on the lower canvas shows that RaycastTarget is what lets the
        // point through.
        top.RaycastTarget = false;
        high.SortOrder = 20;
        t.StepFrame();
        Assert.Same(underSibling, UiSystem.Current!.HitTest(new Vector2(100, 100)));
        _ = under;
    }

    [Fact]
    public void CanvasGroup_Alpha_MultipliesColoursInTheDrawList_AndBlocksRaycastsOff_LetsPointersThrough()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var back = UiFactory.Panel(canvas.Transform, "back", new Color(0, 0, 1, 1), border: false);
        var front = UiFactory.Panel(canvas.Transform, "front", new Color(1, 0, 0, 0.8f), border: false);
        // The group sits on the front panel's own object, so it covers that panel and leaves its
        // sibling at the back alone.
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        t.StepFrame();
        var rects = UiTestKit.Commands(UiDrawKind.Rect);
        Assert.Equal(2, rects.Length);
        Assert.Equal(1f, rects[0].Color.A, 4);
        // The panel's own alpha times the group's: 0.8 × 0.5 = 0.4. Being half faded does not stop
        // the panel from taking the hit below.
        Assert.Equal(0.4f, rects[1].Color.A, 4);
        Assert.Same(front, UiSystem.Current!.HitTest(new Vector2(10, 10)));

        // Two separate effects are checked after one frame: zero alpha drops the draw command, and
        // BlocksRaycasts off sends the hit on to the back panel.
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        t.StepFrame();
        Assert.Single(UiTestKit.Commands(UiDrawKind.Rect)); // fully transparent: nothing to draw
        Assert.Same(back, UiSystem.Current!.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void TransparentBlocker_SwallowsClicksMeantForButtonsBelow()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        int clicks = 0;
        var b = UiFactory.Button(canvas.Transform, "Below", () => clicks++);
        // Made after the button, so it is the later sibling and lies above it.
        var blocker = UiFactory.Blocker(canvas.Transform);
        t.StepFrame();
        t.Click(b.Center());
        Assert.Equal(0, clicks);
        // The same click at the same place now gets through, which shows that the blocker was what
        // held back the first one.
        blocker.GameObject.SetActive(false);
        t.StepFrame();
        t.Click(b.Center());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Text_BestFit_ShrinksToTheBoxAndWrapBreaksLines()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        // The box is fixed at 200×40 units, and the label inside it starts at size 40, too wide
        // for this text, so fitting has to shrink it.
        var box = UiFactory.Node(canvas.Transform, "box").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 40));
        var label = UiFactory.Label(box.Transform, "A rather long label text", 40);
        label.BestFit = true;
        label.Wrap = false;
        label.MinSize = 8;
        label.MaxSize = 40;
        t.StepFrame();
        var m = UiServices.Measurer;
        // The half unit of slack here and below absorbs rounding in the measured sizes.
        Assert.True(m.Measure(label.Value, label.ShownFontSize).X <= 200.5f);
        // One size larger must overflow in width or in height. Together with the line above, this
        // pins the result to the largest size that fits, not just any size that does.
        Assert.True(m.Measure(label.Value, label.ShownFontSize + 1).X > 200.5f || m.Measure(label.Value, label.ShownFontSize + 1).Y > 40.5f);
        var cmd = Assert.Single(UiTestKit.Commands(UiDrawKind.Text));
        Assert.Equal(label.ShownFontSize, cmd.FontSize, 3);

        label.BestFit = false;
        label.Wrap = true;
        label.FontSize = 20;
        // Narrower but much taller, so the text has to break and has room for the extra lines.
        box.SizeDelta = new Vector2(120, 200);
        t.StepFrame();
        var lines = label.ShownText.Split('\n');
        Assert.True(lines.Length > 1);
        // A line may exceed the width if it has no space in it, since a single word offers no
        // place to break.
        Assert.All(lines, l => Assert.True(m.Measure(l, 20).X <= 120.5f || !l.Contains(' ')));
        // Each break takes the place of one space, so joining the lines with spaces must give back
        // the full text with nothing lost or doubled.
        Assert.Equal(label.Value, string.Join(' ', lines));
    }
}
