using System.Diagnostics;
using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.Raylib;
using Haulbay.Vehicles;

namespace Haulbay.Bench;

/// <summary>
/// The gameplay scene with the truck, a job's cargo on its bed, route guidance to the job's
/// destination and the whole city, driven at a steady 30 km/h down the street from the spawn point. Headless: the cost of a frame's
/// simulation and game logic (mean and 99th percentile) and the managed bytes allocated per
/// frame, beside an empty scene's frame in the same run, and the same drive with the city's
/// traffic switched off (what the traffic costs). In a 1280×720 window (Xvfb with Mesa's
/// software GL when there is no display) at quality 3, by day (10 h) and at night (22 h, street
/// lamps and lit windows on, the truck's low beams lit): frames per second beside an empty
/// window's measured before and after, and the processor time of the whole process per frame
/// (the software rasteriser's threads too). Targets: p99 ≤ 2 ms, 0 B per frame, ≥ 60 fps by day
/// and by night.
/// </summary>
public sealed partial class GameplayBench : IBenchmark
{
    private const int Width = 1280, Height = 720;

    // The truck driven (--car N; truck 1 unless told).
    private static int benchCar = 1;

    public string Name => "gameplay";

    public string Description => "gameplay frame cost headless (mean, p99, B/frame) and fps drawing the city at 1280x720, beside an empty scene";

    public int Run(string[] args)
    {
        int frames = 1200;
        int f = Array.IndexOf(args, "--frames");
        if (f >= 0 && f + 1 < args.Length) frames = int.Parse(args[f + 1], CultureInfo.InvariantCulture);
        int c = Array.IndexOf(args, "--car");
        if (c >= 0 && c + 1 < args.Length) benchCar = int.Parse(args[c + 1], CultureInfo.InvariantCulture);
        Console.WriteLine($"gameplay bench: {frames} measured frames of 1/60 s, truck {benchCar} with the cargo of job 1, 30 km/h");

        var empty = Headless(gameplay: false, frames);
        var play = Headless(gameplay: true, frames);
        var quiet = Headless(gameplay: true, frames, traffic: false);
        // With and without the city's people, one after the other: the first gameplay run of the
        // process is the slowest (code still settling), so it is not the one to compare with.
        var nobody = Headless(gameplay: true, frames, people: false);
        var again = Headless(gameplay: true, frames);
        var dark = Headless(gameplay: true, frames, night: true);
        var fuel = Headless(gameplay: true, frames, fuel: true);
        Console.WriteLine();
        Console.WriteLine($"{"headless frame",-26}{"mean ms",9}{"p99 ms",9}{"max ms",9}{"B/frame",9}{"km/h",7}");
        Console.WriteLine($"{"empty scene",-26}{empty.Mean,9:F3}{empty.P99,9:F3}{empty.Max,9:F3}{empty.Bytes,9:F0}{"",7}");
        Console.WriteLine($"{"gameplay, truck + cargo",-26}{play.Mean,9:F3}{play.P99,9:F3}{play.Max,9:F3}{play.Bytes,9:F0}{play.Speed,7:F0}");
        Console.WriteLine($"{"  the same, no traffic",-26}{quiet.Mean,9:F3}{quiet.P99,9:F3}{quiet.Max,9:F3}{quiet.Bytes,9:F0}{quiet.Speed,7:F0}");
        Console.WriteLine($"{"  the same, no people",-26}{nobody.Mean,9:F3}{nobody.P99,9:F3}{nobody.Max,9:F3}{nobody.Bytes,9:F0}{nobody.Speed,7:F0}");
        Console.WriteLine($"{"  with people, again",-26}{again.Mean,9:F3}{again.P99,9:F3}{again.Max,9:F3}{again.Bytes,9:F0}{again.Speed,7:F0}");
        Console.WriteLine($"{"  the same, night, beams",-26}{dark.Mean,9:F3}{dark.P99,9:F3}{dark.Max,9:F3}{dark.Bytes,9:F0}{dark.Speed,7:F0}");
        Console.WriteLine($"{"  standing, pump filling",-26}{fuel.Mean,9:F3}{fuel.P99,9:F3}{fuel.Max,9:F3}{fuel.Bytes,9:F0}{fuel.Speed,7:F0}");
        Console.WriteLine($"gameplay / empty mean: {play.Mean / Math.Max(1e-6, empty.Mean):F1}x; bodies in the world: {play.Bodies} ({play.Bodies - quiet.Bodies} of them traffic); traffic vehicles on the streets: {play.Traffic}; " +
            $"traffic costs {play.Mean - quiet.Mean:F3} ms a frame (mean); people cost {again.Mean - nobody.Mean:F3} ms ({again.People} walking near the truck)");
        if (play.Bytes > 0) Console.WriteLine($"allocated while measured: {play.Bytes * frames:F0} B in {frames} frames");

        double fps = double.NaN, nightFps = double.NaN;
        using (var display = BenchDisplay.Start())
        {
            if (display.Problem != null) Console.WriteLine($"drawing skipped: {display.Problem}");
            else
            {
                try
                {
                    var emptyDrawn = Windowed(gameplay: false, night: false);
                    var day = Windowed(gameplay: true, night: false);
                    var dayNobody = Windowed(gameplay: true, night: false, people: false);
                    var night = Windowed(gameplay: true, night: true);
                    var emptyAgain = Windowed(gameplay: false, night: false);
                    double baseline = (emptyDrawn.Fps + emptyAgain.Fps) / 2;
                    fps = day.Fps;
                    nightFps = night.Fps;
                    Console.WriteLine();
                    Console.WriteLine($"{"drawn at 1280x720, q3",-26}{"fps",9}{"vs empty",10}{"3D ms",8}{"UI ms",8}{"show ms",9}{"CPU ms",8}{"B/frame",9}");
                    void Row(string name, Drawn d) =>
                        Console.WriteLine($"{name,-26}{d.Fps,9:F0}{d.Fps / baseline,10:F3}{d.SceneMs,8:F2}{d.UiMs,8:F2}{d.PresentMs,9:F2}{d.CpuMs,8:F1}{d.Bytes,9:F0}");
                    Row("empty window", emptyDrawn);
                    Row("gameplay by day, 10 h", day);
                    Row("  the same, no people", dayNobody);
                    Row("gameplay at night, 22 h", night);
                    Row("empty window (again)", emptyAgain);
                }
                catch (DisplayUnavailableException e)
                {
                    Console.WriteLine($"drawing skipped: {e.Message}");
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"targets: p99 {(play.P99 <= 2.0 && fuel.P99 <= 2.0 ? "meets" : "misses")} 2 ms ({play.P99:F2}; filling {fuel.P99:F2}), " +
            $"allocation {(play.Bytes == 0 && dark.Bytes == 0 && again.Bytes == 0 ? "meets" : "misses")} 0 B/frame (day {play.Bytes:F0}, night {dark.Bytes:F0}), " +
            (double.IsNaN(fps) ? "fps not measured" : $"drawing {(fps >= 60 && nightFps >= 60 ? "meets" : "misses")} 60 fps (day {fps:F0}, night {nightFps:F0})"));
        return 0;
    }

    private readonly record struct Headed(double Mean, double P99, double Max, double Bytes, float Speed, int Bodies, int Traffic, int People);

    // The city's people off: their places put away with everyone in them.
    private static void SendPeopleHome()
    {
        foreach (var place in Component.FindObjectsOfType<UrbPedestrianPlace>()) place.GameObject.SetActive(false);
    }

    private static int PeopleOut()
    {
        int n = 0;
        foreach (var place in Component.FindObjectsOfType<UrbPedestrianPlace>())
            if (place.PeopleOut) n += place.People.Length;
        return n;
    }

    private static Headed Headless(bool gameplay, int frames, bool traffic = true, bool night = false, bool fuel = false, bool people = true)
    {
        EngineHost.Current?.Dispose();
        WeatherController.StartTimeOverride = night ? 22f : null;
        var dir = TempDir();
        try
        {
            using var host = new EngineHost(Options(dir), new HeadlessBackend());
            float speed = 0f;
            Action drive = () => { };
            if (gameplay) drive = EnterGameplay(host);
            if (!traffic) Component.FindObjectOfType<Haulbay.Traffic.TrafficManager>()?.GameObject.SetActive(false);
            if (!people) SendPeopleHome();
            if (gameplay && night && PlayerControl.Instance is { } lights) lights.HeadLight = (int)HeadLight.Status.LOW;
            // 35 seconds of game first: past the JIT's tiering (ten seconds were not enough to reach
            // the optimised code), and past the weather's first day/night check at 30 s, which once
            // gives the city's lit objects that keep their own look their own materials. The measured
            // 20 seconds end before the next check (every 30 s; it writes its log lines).
            for (int i = 0; i < 2100; i++) { drive(); host.RunFrame(1f / 60f); }

            WindowFuelStation? pump = null;
            if (fuel)
            {
                // Pulled up at the pump: the truck stands, the tank is emptied and filling starts;
                // each step charges the profile, as a player filling up would.
                drive = () =>
                {
                    if (PlayerControl.Instance is not { } hub) return;
                    hub.Gas = 0f;
                    hub.Brake = 1f;
                };
                pump = Component.FindObjectOfType<WindowFuelStation>();
                pump?.Show();
                for (int i = 0; i < 120; i++) { drive(); host.RunFrame(1f / 60f); }
            }
            void KeepFilling()
            {
                if (pump is null || pump.isFueling || Pool.LivePlayer is not { } p) return;
                p.AddFuel(-p.Fuel);
                pump.btnFill?.OnClick.Invoke();
            }
            KeepFilling();
            var times = new double[frames];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                KeepFilling();
                drive();
                host.RunFrame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (gameplay) speed = Pool.LivePlayer?.GetComponent<CarController>()?.ForwardSpeed ?? 0f;
            Array.Sort(times);
            return new Headed(times.Average(), times[(int)(frames * 0.99)], times[^1], allocated / (double)frames, speed,
                PhysicsWorld.Current?.BodyCount ?? 0, Component.FindObjectOfType<Haulbay.Traffic.TrafficManager>()?.ActiveCount ?? 0, PeopleOut());
        }
        finally
        {
            WeatherController.StartTimeOverride = null;
            Remove(dir);
        }
    }

    private readonly record struct Drawn(double Fps, double SceneMs, double UiMs, double PresentMs, double CpuMs, double Bytes);

    private static Drawn Windowed(bool gameplay, bool night, bool people = true)
    {
        EngineHost.Current?.Dispose();
        WeatherController.StartTimeOverride = night ? 22f : 10f;
        var dir = TempDir();
        QualitySettings.SetQualityLevel(3);
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, VSync = false, Audio = false, KeepWindowOpen = true, Resizable = false, Quality = 3 });
        try
        {
            using var host = new EngineHost(Options(dir), backend);
            float dt = 1f / 60f;
            Action drive = () => { };
            if (gameplay) drive = EnterGameplay(host, backend);
            if (!people) SendPeopleHome();
            if (gameplay && night && PlayerControl.Instance is { } lights) lights.HeadLight = (int)HeadLight.Status.LOW;
            // Past the first look of the day or night: lit objects switch 1–5 s after the first
            // check, each on its own random delay, and that switch is not steady driving.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 7 && backend.BeginFrame(out dt)) { drive(); host.RunFrame(dt); }
            int n = 0;
            double scene = 0, ui = 0, present = 0;
            var process = Process.GetCurrentProcess();
            var cpu0 = process.TotalProcessorTime;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 4 && backend.BeginFrame(out dt))
            {
                drive();
                host.RunFrame(dt);
                scene += backend.SceneMilliseconds;
                ui += backend.UiMilliseconds;
                present += backend.PresentMilliseconds;
                n++;
            }
            int m = Math.Max(1, n);
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return new Drawn(n / sw.Elapsed.TotalSeconds, scene / m, ui / m, present / m, cpu / m, allocated / (double)m);
        }
        finally
        {
            WeatherController.StartTimeOverride = null;
            Remove(dir);
        }
    }

    /// <summary>
    /// Loads the gameplay scene with a fresh profile and the bench's truck, waits for the truck, puts the
    /// cargo of job 1 on it, shifts to drive and returns the per-frame driver that holds 30 km/h.
    /// </summary>
    private static Action EnterGameplay(EngineHost host, RaylibBackend? backend = null)
    {
        BenchGameplay.Load(carId: benchCar, jobToDo: -1);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 60 && (Pool.LivePlayer is null || Pool.LiveGameManager?.GameState != GameManager.State.IDLE))
        {
            float dt = 1f / 60f;
            if (backend != null && !backend.BeginFrame(out dt)) break;
            host.RunFrame(dt);
        }
        var player = Pool.LivePlayer ?? throw new InvalidOperationException("the truck did not spawn");
        player.PlaceLoad(DataCache.AllJob[1].LoadsObjectTemplate);
        // With cargo on board the route leads to the destination, as after loading: the trail,
        // its restarts and the re-plans as the truck drives off the route are part of the frame.
        Pool.LiveGameManager?.gps?.StartNavigation(player.Transform.Position, DataCache.AllJob[1].DestPosition);
        // The truck starts in neutral: shift to drive on the HUD's gear slider, as a player does.
        var gear = Component.FindObjectOfType<SliderGear>() ?? throw new InvalidOperationException("no gear slider");
        while (sw.Elapsed.TotalSeconds < 60 && !gear.Ready)
        {
            float dt = 1f / 60f;
            if (backend != null && !backend.BeginFrame(out dt)) break;
            host.RunFrame(dt);
        }
        if (!gear.Ready) throw new InvalidOperationException("the gear slider never found the truck");
        gear.Slider!.Value = 1f;
        // The script drives the hub itself: the on-screen layouts, which write the hub every
        // frame from their own controls, are switched off.
        Component.FindObjectOfType<MainControlParent>()?.GameObject.SetActive(false);
        var car = player.GetComponent<CarController>()!;
        return () =>
        {
            var hub = PlayerControl.Instance;
            if (hub == null) return;
            hub.Gas = car.ForwardSpeed < 30f ? 0.5f : 0f;
            hub.Brake = 0f;
        };
    }

    private static EngineOptions Options(string dir) =>
        new() { DataDir = dir, DeviceId = "bench-device", Seed = 7, LogToConsole = false, LogToFile = false };

    private static string TempDir() => Directory.CreateTempSubdirectory("haulbay-bench-gameplay-").FullName;

    private static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}
