/*
 * Runs in two modes through the same entry point. Normally it opens windows one after another in
 * its own process and measures their frame rates, then starts copies of its own program to time
 * launches. A copy is told by its arguments to be a probe: it opens one window, prints a single
 * `probe-ms` line and exits, and the parent picks that line out of its output. Frames advance only
 * when the code asks the backend for one and runs the host, so loading and warming up are loops
 * too. The engine's scene, UI and menu state is static, so each measurement sets it up and puts it
 * back.
 */
using System.Diagnostics;
using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.Raylib;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Bench;

/// <summary>
/// The main menu and the job board drawn in a real 1280×720 window (under Xvfb with Mesa's
/// software GL when there is no display): frames per second and bytes allocated per frame, beside
/// an empty window's frames per second in the same run; and the time from process start to an
/// interactive main menu, beside the time to an empty window's first frame, each in a fresh process.
/// Targets: menu and job board at 200 fps or more, launch under 2 s.
/// </summary>
public sealed class MenuBench : IBenchmark
{
    private const int Width = 1280, Height = 720;

    public string Name => "menu";

    public string Description => "main menu / job board fps at 1280x720 and launch-to-menu time, beside an empty window";

    public int Run(string[] args)
    {
        // Checked before a display is started or an option is read, so a child goes straight to
        // its single window. A trailing `--probe` with no kind after it is ignored and the full
        // benchmark runs.
        int probe = Array.IndexOf(args, "--probe");
        if (probe >= 0 && probe + 1 < args.Length) return Probe(args[probe + 1]);
        float seconds = 3f;
        int s = Array.IndexOf(args, "--seconds");
        // An option without a value keeps its default, and one that is not a number throws. The
        // invariant culture makes 2.5 read the same under any locale.
        if (s >= 0 && s + 1 < args.Length) seconds = float.Parse(args[s + 1], CultureInfo.InvariantCulture);
        int quality = 3;
        int q = Array.IndexOf(args, "--quality");
        if (q >= 0 && q + 1 < args.Length) quality = int.Parse(args[q + 1], CultureInfo.InvariantCulture);

        using var display = BenchDisplay.Start();
        if (display.Problem != null)
        {
            Console.Error.WriteLine($"menu: {display.Problem}");
            return 1;
        }
        QualitySettings.SetQualityLevel(quality);
        Console.WriteLine($"menu bench: {Width}x{Height}, quality {quality}, {seconds:F1} s per measurement, display {Environment.GetEnvironmentVariable("DISPLAY")}");

        // The empty window is measured on both sides of the menu views, so slow drift of the
        // machine weighs on the baseline evenly. With 900 and 1100 fps the baseline is 1000, and a
        // menu at 500 fps prints 0.50.
        var empty = MeasureFps(null, openJobs: false, seconds);
        var menu = MeasureFps(GameScenes.MainMenu, openJobs: false, seconds);
        var jobs = MeasureFps(GameScenes.MainMenu, openJobs: true, seconds);
        var emptyAgain = MeasureFps(null, openJobs: false, seconds);
        double baseline = (empty.Fps + emptyAgain.Fps) / 2;

        Console.WriteLine();
        Console.WriteLine($"{"view",-22}{"fps",9}{"vs empty",10}{"3D ms",8}{"UI ms",8}{"show ms",9}{"B/frame",9}{"UI cmds",9}");
        Print("empty window", empty, baseline);
        Print("main menu", menu, baseline);
        Print("job board", jobs, baseline);
        Print("empty window (again)", emptyAgain, baseline);
        if (!menu.SceneFound) Console.WriteLine("note: no \"MainMenu\" scene is registered yet; the menu rows measure an empty scene");
        if (menu.UiCommands == 0) Console.WriteLine("note: the main menu drew no UI commands");

        var emptyLaunch = Median(Enumerable.Range(0, 3).Select(_ => Launch("empty")).ToArray());
        var menuDirect = Median(Enumerable.Range(0, 3).Select(_ => Launch("menu-direct")).ToArray());
        var menuFlow = Median(Enumerable.Range(0, 3).Select(_ => Launch("menu")).ToArray());
        Console.WriteLine();
        Console.WriteLine($"{"launch (median of 3)",-36}{"ms",8}{"vs empty",10}");
        Console.WriteLine($"{"empty window, first frame",-36}{emptyLaunch,8:F0}{1.0,10:F2}");
        Console.WriteLine($"{"main menu loaded directly",-36}{menuDirect,8:F0}{menuDirect / emptyLaunch,10:F2}");
        Console.WriteLine($"{"main menu through Launcher, Login",-36}{menuFlow,8:F0}{menuFlow / emptyLaunch,10:F2}");
        Console.WriteLine();
        // Targets are only reported: the exit code is 0 whether they are met or missed. A launch
        // time of NaN compares false and so prints as a miss.
        Console.WriteLine($"targets: menu {(menu.Fps >= 200 ? "meets" : "misses")} 200 fps ({menu.Fps:F0}), job board {(jobs.Fps >= 200 ? "meets" : "misses")} ({jobs.Fps:F0}), " +
            $"launch {(menuFlow < 2000 ? "meets" : "misses")} 2 s ({menuFlow:F0} ms)");
        return 0;
    }

    private static void Print(string name, Result r, double baseline) =>
        Console.WriteLine($"{name,-22}{r.Fps,9:F0}{r.Fps / baseline,10:F2}{r.SceneMs,8:F2}{r.UiMs,8:F2}{r.PresentMs,9:F2}{r.BytesPerFrame,9:F0}{r.UiCommands,9}");

    /// <summary>
    /// The times and bytes are means per frame, while UiCommands is the draw list's count after the
    /// last frame alone. SceneFound is also false for the empty window, which asks for no scene.
    /// </summary>
    private readonly record struct Result(double Fps, double SceneMs, double UiMs, double PresentMs, double BytesPerFrame, int UiCommands, bool SceneFound);

    private static Result MeasureFps(string? scene, bool openJobs, float seconds)
    {
        EngineHost.Current?.Dispose();
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-bench-menu-" + Guid.NewGuid().ToString("N"));
        // VSync is off because the display's refresh rate would otherwise cap the figure being
        // measured.
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, VSync = false, Audio = false, KeepWindowOpen = true, Resizable = false });
        bool found = false;
        try
        {
            using var host = new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "bench-device", Seed = 7, LogToConsole = false, LogToFile = false }, backend);
            // The list is static, so commands left by the previous view could otherwise be counted
            // for this one.
            UiServices.DrawList.Clear();
            if (scene != null)
            {
                GameScenes.RegisterAll();
                found = SceneManager.IsRegistered(scene);
                // Has to be set before the load begins, since the menu reads it while starting.
                MainMenuScene.OpenOnStart = openJobs ? "jobs" : null;
                if (found)
                {
                    var op = SceneManager.LoadSceneAsync(scene);
                    Frames(host, backend, () => op.IsDone, 30f);
                }
            }
            // Past the JIT's tiering and the windows' opening tweens.
            float until = Time.UnscaledTime + 3f;
            Frames(host, backend, () => Time.UnscaledTime >= until, 30f);

            double sceneMs = 0, uiMs = 0, presentMs = 0;
            int frames = 0;
            // Counts this thread's allocations only; what other threads allocate does not show in
            // B/frame.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (!backend.BeginFrame(out var dt)) break;
                host.RunFrame(dt);
                sceneMs += backend.SceneMilliseconds;
                uiMs += backend.UiMilliseconds;
                presentMs += backend.PresentMilliseconds;
                frames++;
            }
            double elapsed = sw.Elapsed.TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Keeps the divisions valid when the window yields no frame at all: the row then shows
            // 0 fps and zero means.
            int n = Math.Max(1, frames);
            return new Result(frames / elapsed, sceneMs / n, uiMs / n, presentMs / n, allocated / (double)n, UiServices.DrawList.Count, found);
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs, so its data
            // directory is no longer in use by it when deleted. A directory that was never created
            // raises an IOException as well and is ignored.
            MainMenuScene.OpenOnStart = null;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, the wall-clock limit passes or the backend gives no
    /// more frames. It returns normally in all three cases.
    /// </summary>
    private static void Frames(EngineHost host, RaylibBackend backend, Func<bool> until, float limitSeconds)
    {
        var sw = Stopwatch.StartNew();
        while (!until() && sw.Elapsed.TotalSeconds < limitSeconds)
        {
            if (!backend.BeginFrame(out var dt)) return;
            host.RunFrame(dt);
        }
    }

    // ---- launch probes: each runs in a fresh process and reports the milliseconds since the process started ----

    private static double Launch(string kind)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the `dotnet` host the program's path is the host itself, so the assembly must come
        // first among the arguments.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(MenuBench).Assembly.Location);
        foreach (var a in new[] { "menu", "--probe", kind }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("probe did not start");
        // Both pipes are drained while the child runs; one left unread could fill up and block the
        // child before it exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); return double.NaN; }
        // Other output lines are skipped. The prefix is nine characters long, so `probe-ms 812.4`
        // leaves `812.4` to parse.
        foreach (var line in stdout.GetAwaiter().GetResult().Split('\n'))
            if (line.StartsWith("probe-ms ", StringComparison.Ordinal))
                return double.Parse(line[9..], CultureInfo.InvariantCulture);
        Console.Error.WriteLine($"probe {kind} failed: {stderr.GetAwaiter().GetResult().Trim()}");
        return double.NaN;
    }

    private static int Probe(string kind)
    {
        // Counted from the operating system's start time, so runtime start-up and JIT work are
        // included. UTC matches the clock read at the end.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-bench-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            var backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, VSync = false, Audio = false, Resizable = false });
            using var host = new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "bench-device", LogToConsole = false, LogToFile = false }, backend);
            // True from the outset, yet the loop below tests it after a frame, so the empty probe
            // still times its first frame.
            Func<bool> ready = () => true;
            if (kind != "empty")
            {
                GameScenes.RegisterAll();
                string first = kind == "menu" && SceneManager.IsRegistered(GameScenes.Launcher) ? GameScenes.Launcher : GameScenes.MainMenu;
                SceneManager.LoadSceneAsync(first);
                // Interactive: the menu scene is in and its buttons are on screen.
                ready = () => SceneManager.GetActiveScene() is { Name: GameScenes.MainMenu, IsLoaded: true } && !host.IsLoadingScene && UiServices.DrawList.Count > 0;
            }
            var sw = Stopwatch.StartNew();
            do
            {
                // Exiting without a `probe-ms` line is how failure reaches the parent, which then
                // records NaN.
                if (!backend.BeginFrame(out var dt)) return 1;
                host.RunFrame(dt);
            }
            while (!ready() && sw.Elapsed.TotalSeconds < 30);
            if (!ready()) { Console.Error.WriteLine("the main menu did not come up in 30 s"); return 1; }
            Console.WriteLine(FormattableString.Invariant($"probe-ms {(DateTime.UtcNow - started).TotalMilliseconds:F1}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    private static double Median(double[] v)
    {
        // Sorts the caller's array in place, with NaN ahead of all numbers: one failed launch
        // among NaN, 900 and 1000 gives 900, two give NaN.
        Array.Sort(v);
        return v[v.Length / 2];
    }
}
