using System.Diagnostics;

namespace Haulbay.Tests;

/// <summary>The window options of the command line, and a start with no display.</summary>
public sealed class WindowOptionsTests
{
    [Fact]
    public void Parse_WindowOptions_Kept()
    {
        var o = GameOptions.Parse(["--screenshot", "/tmp/shot.png", "--after", "2.5", "--width", "800", "--height", "600", "--quality", "5"]);
        Assert.Equal("/tmp/shot.png", o.Screenshot);
        Assert.Equal(2.5f, o.ScreenshotAfter);
        Assert.Equal((800, 600), o.WindowSize);
        Assert.Equal(5, o.Quality);
    }

    [Theory]
    // Both sides: as asked, whatever the shape.
    [InlineData(new[] { "--width", "800", "--height", "600" }, 800, 600)]
    // One side alone: the other follows at 16:9.
    [InlineData(new[] { "--width", "1024" }, 1024, 576)]
    [InlineData(new[] { "--height", "450" }, 800, 450)]
    public void Parse_WindowSize_OneSideKeeps16By9(string[] args, int width, int height) =>
        Assert.Equal((width, height), GameOptions.Parse(args).WindowSize);

    [Fact]
    public void Parse_NoWindowOptions_Defaults()
    {
        var o = GameOptions.Parse([]);
        Assert.Null(o.Screenshot);
        // No size asked for: the window fits the screen it opens on, or opens as last left.
        Assert.Null(o.WindowSize);
        Assert.Null(o.Quality);
    }

    [Theory]
    // A screenshot needs a window.
    [InlineData("--headless", "--screenshot", "x.png")]
    // Quality levels run from 0 to 5.
    [InlineData("--quality", "6")]
    [InlineData("--quality", "-1")]
    // Seconds must be a number, not negative.
    [InlineData("--after", "soon")]
    [InlineData("--after", "-1")]
    [InlineData("--after", "NaN")]
    // Window sizes are whole pixels in a sane range.
    [InlineData("--width", "0")]
    [InlineData("--height", "12.5")]
    [InlineData("--width", "100000")]
    // A value is required.
    [InlineData("--screenshot")]
    public void Parse_BadWindowOption_Refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));

    [Fact]
    public async Task Start_WithoutDisplay_SaysSoAndSuggestsHeadless()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the display check is the X11/Wayland one");
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-nodisplay-" + Guid.NewGuid().ToString("N"));
        var exe = Path.Combine(AppContext.BaseDirectory, "Haulbay.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--frames", "2", "--data-dir", dir, "--account-url", "off" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var err = await stderr;
        await stdout;
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("--headless", err, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", err, StringComparison.Ordinal);
    }
}
