using System.Diagnostics;
using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>
/// Presses and releases between two frames reach the game: raylib's key queue and the window
/// system's button events become engine events, and GLFW's hidden functions are found in the
/// shipped raylib library.
/// </summary>
public sealed class InputEventTests(DisplayFixture display)
{
    private static bool[] Down(bool w)
    {
        var d = new bool[(int)Key.Equals + 1];
        d[(int)Key.W] = w;
        return d;
    }

    [Theory]
    // Tapped between two frames: in the queue, up at poll time. Both edges, not held.
    [InlineData(false, 1, false, false, true, true)]
    // Pressed and still held.
    [InlineData(false, 1, true, true, true, false)]
    // Tapped twice between two frames.
    [InlineData(false, 2, false, false, true, true)]
    // Held, let go and pressed again between two frames.
    [InlineData(true, 1, true, true, true, true)]
    // Held, let go: no queue entry, only the state says so.
    [InlineData(true, 0, false, false, false, true)]
    // Held on: nothing new.
    [InlineData(true, 0, true, true, false, false)]
    public void Keys_QueueAndState_GiveEveryEdge(bool heldBefore, int presses, bool downNow, bool held, bool down, bool up)
    {
        using var t = TestHost.Start();
        var input = t.Input;
        if (heldBefore)
        {
            input.PressKey(Key.W);
            t.StepFrame(); // an earlier frame: held, its edge gone
        }
        var queue = Enumerable.Repeat(Key.W, presses).ToArray();
        InputFeed.Keys(input, queue, Down(downNow));
        Assert.Equal(held, input.GetKey(Key.W));
        Assert.Equal(down, input.GetKeyDown(Key.W));
        Assert.Equal(up, input.GetKeyUp(Key.W));
    }

    [Fact]
    public void MouseButtons_ClickBetweenFrames_KeepsItsOwnPositions()
    {
        var input = new InputState();
        var press = new Vector2(10, 10);
        var release = new Vector2(14, 12);
        InputFeed.MouseButtons(input,
            [new MouseButtonEvent(MouseButton.Left, true, press), new MouseButtonEvent(MouseButton.Left, false, release)],
            new Vector2(300, 200), left: false, right: false, middle: false);
        Assert.Equal([new MouseButtonEvent(MouseButton.Left, true, press), new MouseButtonEvent(MouseButton.Left, false, release)], input.MouseButtonEvents);
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.Equal(new Vector2(300, 200), input.MousePosition);
    }

    [Fact]
    public void MouseButtons_WithoutEvents_StateAloneStillPressesAndReleases()
    {
        // The fallback when the window system's events cannot be reached: the state each frame.
        var input = new InputState();
        InputFeed.MouseButtons(input, [], new Vector2(5, 6), left: true, right: false, middle: true);
        Assert.Equal([new MouseButtonEvent(MouseButton.Left, true, new Vector2(5, 6)), new MouseButtonEvent(MouseButton.Middle, true, new Vector2(5, 6))], input.MouseButtonEvents);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
    }

    [Fact]
    public void MouseButtons_PressWhileStillDown_LostReleaseComesFirst()
    {
        using var t = TestHost.Start();
        var input = t.Input;
        input.PressMouseButton(MouseButton.Left, Vector2.Zero);
        t.StepFrame(); // held from an earlier frame
        // Pressed again with no release seen in between.
        var at = new Vector2(50, 60);
        InputFeed.MouseButtons(input, [new MouseButtonEvent(MouseButton.Left, true, at)], at, left: true, right: false, middle: false);
        Assert.Equal([new MouseButtonEvent(MouseButton.Left, false, at), new MouseButtonEvent(MouseButton.Left, true, at)], input.MouseButtonEvents);
        Assert.True(input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void ShippedRaylib_HiddenGlfwFunctions_AreFound()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the symbol table is read from the ELF library, Linux only");
        var problem = GlfwMouseEvents.Locate(out var setCallback, out var setScroll, out var getContext);
        Assert.Null(problem);
        Assert.Equal(3, new HashSet<nint> { setCallback, setScroll, getContext }.Count);
        Assert.DoesNotContain(0, new[] { setCallback, setScroll, getContext });
    }

    public enum Broken { NotElf, TooShort, HeaderOnly, Missing }

    [Theory]
    // A text file.
    [InlineData(Broken.NotElf)]
    // Four bytes.
    [InlineData(Broken.TooShort)]
    // The shipped library's first kilobyte: its section headers lie past the end.
    [InlineData(Broken.HeaderOnly)]
    // No such file.
    [InlineData(Broken.Missing)]
    public void ElfSymbols_BrokenFile_SaysWhyWithoutThrowing(Broken kind)
    {
        var path = Path.Combine(Path.GetTempPath(), "haulbay-elf-" + Guid.NewGuid().ToString("N"));
        try
        {
            switch (kind)
            {
                case Broken.NotElf: File.WriteAllText(path, "just some text, long enough to be read as a header if it were one, and then more of it"); break;
                case Broken.TooShort: File.WriteAllBytes(path, [0x7F, (byte)'E', (byte)'L', (byte)'F']); break;
                case Broken.HeaderOnly:
                    var lib = ShippedLibrary();
                    if (lib == null) Assert.Skip("no shipped Linux raylib library beside the tests");
                    File.WriteAllBytes(path, File.ReadAllBytes(lib).AsSpan(0, 1024).ToArray());
                    break;
            }
            var found = ElfSymbols.Find(path, ["InitWindow"], out var problem);
            Assert.Empty(found);
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static string? ShippedLibrary()
    {
        var p = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        return File.Exists(p) ? p : null;
    }

    /// <summary>Runs xdotool on the test display; false when it is not installed.</summary>
    private static bool XdoTool(string arguments, out string output)
    {
        output = "";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return false;
            // Its output is a line or two, well inside the pipe's buffer: wait first, then read.
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return false;
            }
            output = p.StandardOutput.ReadToEnd();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void Window_ClickKeyTapAndWheelBetweenFrames_AllReachTheInput()
    {
        if (display.SkipReason != null) Assert.Skip(display.SkipReason);
        if (!OperatingSystem.IsLinux()) Assert.Skip("the window system's button events are reached on Linux only");
        using var scene = DisplayScene.Start(display);
        var host = scene.Host;
        host.RunFrame(1f / 60f);
        Assert.True(GlfwMouseEvents.Installed, "the button callback is in front of raylib's");
        if (!XdoTool($"search --sync --onlyvisible --pid {Environment.ProcessId}", out var ids)) Assert.Skip("xdotool is not installed or finds no window");
        var window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // Both the press and the release land while the game is between two frames.
        // Three wheel steps down (button 5) between two frames add up, where raylib keeps only the last.
        Assert.True(XdoTool($"mousemove --sync --window {window} 40 30 click 1 key q click --repeat 3 --delay 1 5", out _));

        bool click = false, tap = false;
        float wheel = 0f;
        for (int i = 0; i < 60 && !(click && tap && wheel <= -3f); i++)
        {
            host.RunFrame(1f / 60f);        // the window's events are taken at the end of the frame
            Assert.True(scene.Backend.BeginFrame(out _)); // and fed into the input at the next frame's start
            click |= host.Input.GetMouseButtonDown(MouseButton.Left) && host.Input.GetMouseButtonUp(MouseButton.Left);
            tap |= host.Input.GetKeyDown(Key.Q) && host.Input.GetKeyUp(Key.Q);
            wheel += host.Input.MouseWheel.Y;
            Thread.Sleep(10);
        }
        Assert.True(click, "the click between two frames arrived as a press and a release");
        Assert.True(tap, "the key tap between two frames arrived as a press and a release");
        Assert.Equal(-3f, wheel);
        Assert.False(host.Input.GetMouseButton(MouseButton.Left));
    }
}
