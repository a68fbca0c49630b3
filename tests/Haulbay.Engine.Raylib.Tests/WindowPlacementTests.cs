using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>How big the window opens and where, and the window remembered between runs.</summary>
public sealed class WindowPlacementTests
{
    [Theory]
    // A full-HD desktop: 1600 × 900 in the middle.
    [InlineData(1920, 1080, 1600, 900)]
    // The common laptop screen: the work area's height decides.
    [InlineData(1366, 768, 1088, 612)]
    // The small screen a 1280 × 720 window overflowed, hiding the menu's buttons.
    [InlineData(800, 600, 720, 405)]
    // A 4K monitor (no HiDPI scaling): large, still inside the work area.
    [InlineData(3840, 2160, 3328, 1872)]
    // A portrait monitor: the width decides, the window is still 16:9 across.
    [InlineData(1080, 1920, 960, 540)]
    // Smaller than the game's minimum: the minimum window, even if it overflows.
    [InlineData(320, 240, 320, 180)]
    public void Choose_FirstRunOnAMonitor_FitsNinetyPercentOfTheWorkAreaAt16By9Centred(int mw, int mh, int w, int h)
    {
        ReadOnlySpan<ScreenRect> monitors = [new(0, 0, mw, mh)];
        var r = WindowPlacement.Choose(monitors, 0, remembered: null, requested: null);
        Assert.Equal((w, h), (r.Width, r.Height));
        Assert.Equal(r.Width * 9, r.Height * 16);
        if (w > WindowPlacement.MinWidth)
        {
            Assert.True(r.Width <= mw * 0.9f && r.Height <= (mh - WindowPlacement.PanelMargin) * 0.9f, $"{r} does not fit {mw}x{mh}");
            Assert.Equal(((mw - w) / 2, (mh - h) / 2), (r.X, r.Y));
        }
    }

    [Fact]
    public void Choose_SecondMonitor_CentresOnThatMonitor()
    {
        ReadOnlySpan<ScreenRect> monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1366, 768)];
        var r = WindowPlacement.Choose(monitors, 1, remembered: null, requested: null);
        Assert.Equal(new ScreenRect(1920 + 139, 78, 1088, 612), r);
    }

    public enum Case { Remembered, AskedFor, TooBigForThisScreen, PlacedOffTheScreen, OnTheOtherMonitor, Garbage }

    [Theory]
    // As the player left it: size and place.
    [InlineData(Case.Remembered, 200, 100, 1000, 600)]
    // --width/--height win over what was remembered, centred.
    [InlineData(Case.AskedFor, 43, 24, 1280, 720)]
    // Left 1800 wide on a big screen, opened on a 1366 laptop: fitted again.
    [InlineData(Case.TooBigForThisScreen, 139, 78, 1088, 612)]
    // The remembered place is off every monitor (a screen unplugged): the size kept, centred.
    [InlineData(Case.PlacedOffTheScreen, 183, 84, 1000, 600)]
    // On the second monitor: it opens there again.
    [InlineData(Case.OnTheOtherMonitor, 1500, 100, 900, 500)]
    // A stored size below the minimum is not a window: fitted.
    [InlineData(Case.Garbage, 139, 78, 1088, 612)]
    public void Choose_WithRememberedOrRequested_PicksTheRightWindow(Case c, int x, int y, int w, int h)
    {
        ReadOnlySpan<ScreenRect> monitors = [new(0, 0, 1366, 768), new(1366, 0, 1920, 1080)];
        (ScreenRect? remembered, (int, int)? requested) = c switch
        {
            Case.Remembered => (new ScreenRect(200, 100, 1000, 600), ((int, int)?)null),
            Case.AskedFor => (new ScreenRect(200, 100, 1000, 600), (1280, 720)),
            Case.TooBigForThisScreen => (new ScreenRect(50, 40, 1800, 1000), null),
            Case.PlacedOffTheScreen => (new ScreenRect(-5000, 3000, 1000, 600), null),
            Case.OnTheOtherMonitor => (new ScreenRect(1500, 100, 900, 500), null),
            _ => (new ScreenRect(10, 10, 40, 20), null),
        };
        var r = WindowPlacement.Choose(monitors, 0, remembered, requested);
        Assert.Equal(new ScreenRect(x, y, w, h), r);
    }

    [Fact]
    public void WindowMemory_ResizedThenClosed_NextRunReadsTheSameWindowBack()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var opened = new ScreenRect(40, 97, 720, 405);
            using (var t = TestHost.Start(dataDir: dir))
            {
                var memory = new WindowMemory(opened);
                // Dragging the corner: a new size every frame, nothing stored yet.
                for (int i = 1; i <= 20; i++)
                {
                    memory.Track(opened with { Width = 720 + 8 * i, Height = 405 + 4 * i }, normal: true, 1f / 60f);
                    t.StepFrame();
                }
                Assert.Null(WindowPlacement.Remembered());
                // Let go: stored once it has stayed put for a moment.
                var dragged = opened with { Width = 880, Height = 485 };
                for (int i = 0; i < 40; i++) memory.Track(dragged, normal: true, 1f / 60f);
                Assert.Equal(dragged, WindowPlacement.Remembered());
                // Full screen is not a size to come back to.
                memory.Track(new ScreenRect(0, 0, 800, 600), normal: false, 1f / 60f);
                for (int i = 0; i < 40; i++) memory.Track(new ScreenRect(0, 0, 800, 600), normal: false, 1f / 60f);
                Assert.Equal(dragged, WindowPlacement.Remembered());
                // Moved, then closed at once: closing stores it.
                var moved = dragged with { X = 10, Y = 20 };
                memory.Track(moved, normal: true, 1f / 60f);
                Assert.True(memory.Flush());
                t.StepFrame();
            }
            using (var t = TestHost.Start(dataDir: dir))
            {
                var back = WindowPlacement.Remembered();
                Assert.Equal(new ScreenRect(10, 20, 880, 485), back);
                ReadOnlySpan<ScreenRect> monitors = [new(0, 0, 1920, 1080)];
                Assert.Equal(back, WindowPlacement.Choose(monitors, 0, back, null));
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
