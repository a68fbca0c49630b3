using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.Raylib;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Bench;

/// <summary>
/// The city "City1" drawn in a real 1280×720 window (Xvfb and Mesa's software GL when there is no
/// display) from a truck driver's viewpoints — behind the spawn point and the first job places,
/// switching every 30 frames — at quality levels 0, 3 and 5 by day and at quality 3 at night (street
/// lamps lit), with the gameplay camera's far clip at the default render setting: frames per second
/// beside an empty window's in the same run, triangles and renderers drawn, milliseconds issuing
/// the 3D view and finishing the frame, bytes allocated per frame, and the processor time the whole
/// process (the software rasteriser's threads too) spent per frame — steadier than the frame rate
/// on a loaded machine. Target: 60 fps at quality 3.
/// <c>--size WxH</c> draws a smaller window (does the time follow the pixels?), <c>--far M</c>
/// another far clip, <c>--seconds S</c> longer rows.
/// Multisampling is chosen when the window opens, so the level-5 row runs without it.
/// </summary>
public sealed class DrawBench : IBenchmark
{
    // The gameplay camera's far clip is the render setting × 35 m; the setting defaults to 4.
    private const float GameplayFarClip = 4 * 35f;
    private int Width = 1280, Height = 720;
    private float farClip = GameplayFarClip;

    public string Name => "draw";

    public string Description => "City1 drawn at 1280x720 from street-level views at quality 0/3/5 vs an empty window (fps, triangles, bytes)";

    public int Run(string[] args)
    {
        float seconds = 4f;
        int s = Array.IndexOf(args, "--seconds");
        if (s >= 0 && s + 1 < args.Length) seconds = float.Parse(args[s + 1], CultureInfo.InvariantCulture);
        int z = Array.IndexOf(args, "--size");
        if (z >= 0 && z + 1 < args.Length && args[z + 1].Split('x') is [var w, var h])
        {
            Width = int.Parse(w, CultureInfo.InvariantCulture);
            Height = int.Parse(h, CultureInfo.InvariantCulture);
        }
        int fa = Array.IndexOf(args, "--far");
        if (fa >= 0 && fa + 1 < args.Length) farClip = float.Parse(args[fa + 1], CultureInfo.InvariantCulture);
        using var display = BenchDisplay.Start();
        if (display.Problem != null)
        {
            Console.Error.WriteLine($"draw: {display.Problem}");
            return 1;
        }
        Console.WriteLine($"draw bench: City1 at {Width}x{Height}, far clip {farClip:F0} m, {seconds:F1} s per row, display {Environment.GetEnvironmentVariable("DISPLAY")}");

        var empty = Measure(city: false, quality: 3, night: false, seconds);
        var rows = new List<(string Name, Row Row)>();
        foreach (var q in new[] { 0, 3, 5 }) rows.Add(($"city, quality {q}", Measure(city: true, q, night: false, seconds)));
        rows.Add(("city at night, q 3", Measure(city: true, 3, night: true, seconds)));
        var emptyAgain = Measure(city: false, quality: 3, night: false, seconds);
        double baseline = (empty.Fps + emptyAgain.Fps) / 2;

        Console.WriteLine();
        Console.WriteLine($"{"view",-22}{"fps",8}{"vs empty",10}{"tris",10}{"drawn",7}{"3D ms",8}{"show ms",9}{"B/frame",9}{"CPU ms",8}");
        Print("empty window", empty, baseline);
        foreach (var (name, row) in rows) Print(name, row, baseline);
        Print("empty window (again)", emptyAgain, baseline);
        var q3 = rows[1].Row;
        var q3Night = rows[3].Row;
        Console.WriteLine();
        Console.WriteLine($"target: quality 3 {(q3.Fps >= 60 ? "meets" : "misses")} 60 fps by day ({q3.Fps:F0}), {(q3Night.Fps >= 60 ? "meets" : "misses")} it at night ({q3Night.Fps:F0})");
        return 0;
    }

    private readonly record struct Row(double Fps, double Triangles, double Drawn, double SceneMs, double PresentMs, double BytesPerFrame, double CpuMs);

    private static void Print(string name, Row r, double baseline) =>
        Console.WriteLine($"{name,-22}{r.Fps,8:F1}{r.Fps / baseline,10:F3}{r.Triangles,10:F0}{r.Drawn,7:F0}{r.SceneMs,8:F2}{r.PresentMs,9:F2}{r.BytesPerFrame,9:F1}{r.CpuMs,8:F1}");

    private Row Measure(bool city, int quality, bool night, float seconds)
    {
        EngineHost.Current?.Dispose();
        WeatherController.StartTimeOverride = night ? 22f : null;
        RenderSettings.Reset();
        QualitySettings.SetQualityLevel(quality);
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-bench-draw-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, VSync = false, Audio = false, KeepWindowOpen = true, Resizable = false });
        try
        {
            using var host = new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "bench-device", Seed = 3, LogToConsole = false, LogToFile = false }, backend);
            var views = new List<(Vector3 Eye, Quaternion Look)>();
            Transform? cam = null;
            if (city)
            {
                GameScenes.RegisterAll();
                var op = SceneManager.LoadSceneAsync(GameScenes.City1);
                var wait = Stopwatch.StartNew();
                while (!op.IsDone && wait.Elapsed.TotalSeconds < 60) host.RunFrame(1f / 60f);
                if (RenderSettings.Sun == null)
                {
                    var sun = new GameObject("Sun").AddComponent<Light>();
                    sun.Type = LightType.Directional;
                    sun.Transform.Rotation = MathUtil.Euler(new Vector3(50, 30, 0));
                    RenderSettings.Sun = sun;
                }
                foreach (var place in CityPlan.JobPlaces.Take(4).Prepend(CityPlan.SpawnPoint))
                {
                    // A chase camera's place: behind and above the truck, looking along the road.
                    var forward = Vector3.Transform(Vector3.UnitZ, place.Rotation);
                    views.Add((place.Position - forward * 6f + Vector3.UnitY * 2.5f, MathUtil.LookRotation(forward * 10f - Vector3.UnitY, Vector3.UnitY)));
                }
                var go = new GameObject("BenchCamera") { Tag = "MainCamera" };
                var camera = go.AddComponent<Camera>();
                camera.FarClipPlane = farClip;
                // As the gameplay camera: the minimap's flat plan of the city is the minimap's to draw.
                camera.CullingMask &= ~(1 << Haulbay.Game.Navigation.RouteGuidance.MiniMapLayer);
                cam = go.Transform;
            }
            int frame = 0;
            void Step()
            {
                if (cam != null && frame % 30 == 0)
                {
                    var v = views[frame / 30 % views.Count];
                    cam.Position = v.Eye;
                    cam.Rotation = v.Look;
                }
                frame++;
                host.RunFrame(1f / 60f);
            }
            for (int i = 0; i < views.Count * 30 + 30; i++) Step();   // every view once: uploads and JIT
            // At night the lamps and windows switch on one by one over 5 s after the first check:
            // the row measures the night once it has fallen.
            if (night) for (int i = 0; i < 6 * 60; i++) Step();

            double tris = 0, drawn = 0, sceneMs = 0, presentMs = 0;
            int frames = 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                backend.BeginFrame(out _);
                Step();
                tris += backend.TrianglesDrawn;
                drawn += backend.RenderersDrawn;
                sceneMs += backend.SceneMilliseconds;
                presentMs += backend.PresentMilliseconds;
                frames++;
            }
            double elapsed = sw.Elapsed.TotalSeconds;
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int n = Math.Max(1, frames);
            return new Row(frames / elapsed, tris / n, drawn / n, sceneMs / n, presentMs / n, allocated / (double)n, cpuMs / n);
        }
        finally
        {
            QualitySettings.SetQualityLevel(3);
            WeatherController.StartTimeOverride = null;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
