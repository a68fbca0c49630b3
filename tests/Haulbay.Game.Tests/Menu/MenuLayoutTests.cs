/*
 * Measures the menu's rectangles in window pixels, after real layout passes at several window
 * sizes. Each test loads the menu, shows what it wants to measure and calls Layout; only then are
 * the WindowRect values read, because they depend on the window size and on what is active. The
 * Assert helpers check one tree or rectangle and allow a small tolerance for rounding. Overlaps
 * are checked pair by pair, with the inner index starting after the outer one, so each pair is
 * tested once and nothing is compared with itself.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Menu;

/// <summary>
/// The menu's layout at the window sizes the game is played at: texts fit their boxes, buttons
/// do not overlap one another, nothing leaves the window or covers the banner's corner, and the
/// job board's list scrolls when it is longer than its box.
/// </summary>
public sealed class MenuLayoutTests : IDisposable
{
    // Level 26: seven jobs, more than the list shows at once.
    private readonly MenuHost m = new(exp: 600000f);

    public void Dispose() => m.Dispose();

    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 }, // the reference size
        { 800, 600 },  // 4:3, narrower than the reference
        { 1920, 1080 }, // full HD
    };

    /// <summary>
    /// Needs a loaded scene, as it uses the current UiSystem. Two frames let the canvas take up the
    /// new window size, then LayoutNow settles the rectangles before they are read.
    /// </summary>
    private void Layout(int w, int h)
    {
        m.T.Input.ScreenSize = new Vector2(w, h);
        m.T.StepFrames(2);
        UiSystem.Current!.LayoutNow();
    }

    /// <summary>
    /// Uses the canvas's own scaling rule with the 1280×720 reference, so the banner's corner grows
    /// and shrinks with the menu.
    /// </summary>
    private static float Scale(int w, int h) => Canvas.ScaleFor(new Vector2(w, h), new Vector2(1280, 720));

    // Every shown text in the tree fits its box, line by line.
    private static void AssertTextsFit(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            // Hidden and empty texts take no room, so they are passed over.
            if (!t.RectTransform.IsShown || t.ShownText.Length == 0) continue;
            var rect = t.RectTransform.WindowRect;
            // Turns the font size from canvas units into window pixels, the unit of WindowRect:
            // size 20 at 1.5 pixels per unit is measured at 30 px.
            float px = t.ShownFontSize * t.RectTransform.PixelsPerUnit.Y;
            var lines = t.ShownText.Split('\n');
            foreach (var line in lines)
            {
                float width = UiServices.Measurer.Measure(line, px).X;
                Assert.True(width <= rect.Width + 1f, $"'{line}' ({t.GameObject.Name}) is {width:0} px wide in a {rect.Width:0} px box");
            }
            // The line height is taken from a capital and a letter with a descender, so it does
            // not depend on which letters the text holds.
            float height = lines.Length * UiServices.Measurer.Measure("Ag", px).Y;
            // Height has more slack than width: a box 40 px tall accepts text up to 51 px.
            Assert.True(height <= rect.Height * 1.25f + 1f, $"'{t.ShownText}' ({t.GameObject.Name}) is {height:0} px tall in a {rect.Height:0} px box");
        }
    }

    private static void AssertInside(UiRect r, int w, int h, string what) =>
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{what} {r} leaves the {w}×{h} window");

    /// <summary>
    /// The bottom left corner of the window. Y grows downwards, so the slot starts at the window's
    /// height less its own.
    /// </summary>
    private static UiRect BannerCorner(int w, int h)
    {
        float s = Scale(w, h);
        var slot = MainMenuScene.BannerSlot * s;
        return new UiRect(0, h - slot.Y, slot.X, slot.Y);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void MainScreen_ButtonsApartInsideTheWindowClearOfTheBanner(int w, int h)
    {
        m.LoadMenu();
        Layout(w, h);
        var screen = GameObject.Find("Screen")!;
        var buttons = screen.GetComponentsInChildren<Button>().Where(b => b.RectTransform.IsShown).ToArray();
        // Guards the loop below, which would pass without checking anything if no button were
        // found.
        Assert.True(buttons.Length >= 6);
        for (int i = 0; i < buttons.Length; i++)
        {
            var r = buttons[i].RectTransform.WindowRect;
            AssertInside(r, w, h, buttons[i].GameObject.Name);
            Assert.False(r.Overlaps(BannerCorner(w, h)), buttons[i].GameObject.Name + " covers the banner's corner");
            for (int j = i + 1; j < buttons.Length; j++)
                Assert.False(r.Overlaps(buttons[j].RectTransform.WindowRect), $"{buttons[i].GameObject.Name} overlaps {buttons[j].GameObject.Name}");
        }
        AssertTextsFit(screen);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Windows_FitTheWindowClearOfTheBannerAndTheirTextsFit(int w, int h)
    {
        m.LoadMenu();
        var windows = new[] { m.Jobs.window, m.Settings.windowMain, m.Settings.windowSize, m.Settings.keysWindow!.window };
        foreach (var window in windows)
        {
            // Opened one at a time and hidden again at the end of the loop, so that each window is
            // measured alone. Layout has to follow the activation, or the rectangles would be
            // those from before it was shown.
            window.SetActive(true);
            Layout(w, h);
            var panel = window.GetComponent<UiWindow>()!.Panel!.RectTransform.WindowRect;
            AssertInside(panel, w, h, window.Name);
            Assert.False(panel.Overlaps(BannerCorner(w, h)), window.Name + " covers the banner's corner");
            AssertTextsFit(window);
            // Buttons inside job rows are left out because the list can be longer than its box,
            // and a row scrolled out of view may lie under the window's other buttons.
            var buttons = window.GetComponentsInChildren<Button>().Where(b => b.RectTransform.IsShown && b.GetComponentInParent<JobItem>() is null).ToArray();
            for (int i = 0; i < buttons.Length; i++)
                for (int j = i + 1; j < buttons.Length; j++)
                    Assert.False(buttons[i].RectTransform.WindowRect.Overlaps(buttons[j].RectTransform.WindowRect),
                        $"{buttons[i].GameObject.Name} overlaps {buttons[j].GameObject.Name} in {window.Name}");
            window.SetActive(false);
        }
    }

    [Fact]
    public void JobRow_CellsAndButtonApart()
    {
        m.LoadMenu();
        m.Jobs.Show();
        Layout(1280, 720);
        var row = m.Rows()[0];
        // Four texts and the take button make five rectangles, so ten pairs are compared.
        var cells = new[] { row.txtName, row.txtWeight, row.txtCost, row.txtDistance }.Select(t => t.RectTransform.WindowRect).ToList();
        cells.Add(row.btnTakeJob.RectTransform.WindowRect);
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
                Assert.False(cells[i].Overlaps(cells[j]), $"cells {i} and {j} of a row overlap");
    }

    [Fact]
    public void JobBoard_LongerThanItsBox_Scrolls()
    {
        m.LoadMenu();
        m.Jobs.Show();
        Layout(1280, 720);
        Assert.Equal(7, m.RowIds().Length);
        var scroll = m.Jobs.container.GetComponentInParent<ScrollRect>()!;
        Assert.True(scroll.MaxOffset > 0f);

        // Far beyond the end of the list. The layout pass must bring it back to exactly MaxOffset,
        // and there the last row has to lie within the view, give or take half a pixel.
        scroll.ScrollOffset = 1e6f;
        Layout(1280, 720);
        Assert.Equal(scroll.MaxOffset, scroll.ScrollOffset);
        var view = scroll.RectTransform.WindowRect;
        var last = m.Rows()[^1].RectTransform().WindowRect;
        Assert.True(last.YMax <= view.YMax + 0.5f && last.Y >= view.Y - 0.5f, "the last row is in view at the bottom of the list");
    }
}

internal static class RectExtensions
{
    /// <summary>
    /// Finds the RectTransform on the component's own object, which must have one; used to measure
    /// a JobItem as a whole.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
