using System.Diagnostics;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Scenes;
using Haulbay.Sky;

namespace Haulbay.Bench;

/// <summary>
/// The city's day and night and its distance-driven things, headless: a frame of the loaded city
/// with the camera and truck driving along a street, beside the same city with those components
/// removed (the baseline); time and bytes allocated per frame. Then the cost of the switches
/// themselves: the night check (every lit object schedules its own switch), the frames in which
/// the delayed switches fire, and the day check (everything dark in one frame).
/// </summary>
public sealed class NightBench : IBenchmark
{
    public string Name => "night";

    public string Description => "City frame with sky clock, lit objects, props, placements and billboards vs without; night and day switch costs";

    // 30 s of frames: one periodic day/night check falls into each run.
    private const int Frames = 1800;

    public int Run(string[] args)
    {
        using var t = TestHost.Start(delta: 1f / 60f);
        GameScenes.RegisterAll();
        var camera = new GameObject("MainCamera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var truck = new GameObject("Truck");
        Pool.Player = truck.AddComponent<Player>();
        t.LoadScene(GameScenes.City1);
        var weather = GameObject.FindObjectOfType<WeatherController>()!;
        int lit = weather.iSwitchTimes.Count;

        // The first frames after the city's build pay for collections and first calls: drive them off first.
        Drive(t, camera, truck);
        var (withMedian, withP99, withBytes) = Drive(t, camera, truck);

        var clock = weather.dayNightCycle!;
        clock.AutoAdvance = false;
        var (nightCold, dayCold) = Checks(t, weather, clock);
        var (night, day) = Checks(t, weather, clock);
        clock.TimeOfDay = 22f;
        weather.UpdateWeather();
        var (switchMedian, switchP99, _) = Drive(t, camera, truck, frames: 330);
        clock.TimeOfDay = 8f;
        weather.UpdateWeather();
        t.StepSeconds(6f);

        // Baseline: the same city without the components this benchmark is about.
        foreach (var c in Components()) Component.Destroy(c);
        t.StepFrame();
        var (baseMedian, baseP99, baseBytes) = Drive(t, camera, truck);
        Pool.Player = null;

        Console.WriteLine($"lit objects: {lit}; placements {GameObject.FindObjectsOfType<UrbPlacement>().Length} after removal (0 expected)");
        Console.WriteLine($"{"frame, driving",-40} {"median µs",10} {"p99 µs",10} {"bytes/frame",12}  (a check every 30 s included)");
        Console.WriteLine($"{"city without them (baseline)",-40} {baseMedian,10:F0} {baseP99,10:F0} {baseBytes,12:F0}");
        Console.WriteLine($"{"city with day/night and placements",-40} {withMedian,10:F0} {withP99,10:F0} {withBytes,12:F0}");
        Console.WriteLine($"{"  while the night switches fire",-40} {switchMedian,10:F0} {switchP99,10:F0}");
        Console.WriteLine($"night check (schedules {lit} switches): {night:F0} µs (first time {nightCold:F0} µs)");
        Console.WriteLine($"day check (all {lit} dark at once): {day:F0} µs (first time {dayCold:F0} µs), {dayBytes / 1024.0:F0} KB allocated (the delayed calls it schedules)");
        return 0;
    }

    private static IEnumerable<Component> Components()
    {
        foreach (var c in GameObject.FindObjectsOfType<WeatherController>()) yield return c;
        foreach (var c in GameObject.FindObjectsOfType<DayNightCycle>()) yield return c;
        foreach (var c in GameObject.FindObjectsOfType<UrbBuildingProp>()) yield return c;
        foreach (var c in GameObject.FindObjectsOfType<UrbPlacement>()) yield return c;
        foreach (var c in GameObject.FindObjectsOfType<UrbPedestrianPlace>()) yield return c;
        foreach (var c in GameObject.FindObjectsOfType<TreeSingle>()) yield return c;
    }

    private static long dayBytes;

    // A night check, its delayed switches, then a day check; the two checks' times in µs.
    private static (double Night, double Day) Checks(TestHost t, WeatherController weather, DayNightCycle clock)
    {
        clock.TimeOfDay = 22f;
        double night = Time(weather.UpdateWeather);
        t.StepSeconds(5.5f);
        clock.TimeOfDay = 8f;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        double day = Time(weather.UpdateWeather);
        dayBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        t.StepSeconds(5.5f);
        return (night, day);
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds * 1000;
    }

    // Drives the camera and truck north along the road at x = 0 at 15 m/s, one frame at a time.
    private static (double Median, double P99, double Bytes) Drive(TestHost t, GameObject camera, GameObject truck, int frames = Frames)
    {
        var times = new double[frames];
        long bytes = 0;
        for (int i = 0; i < 120; i++) Step(t, camera, truck, i);
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            Step(t, camera, truck, 120 + i);
            times[i] = sw.Elapsed.TotalMilliseconds * 1000;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], bytes / (double)frames);
    }

    private static void Step(TestHost t, GameObject camera, GameObject truck, int frame)
    {
        float z = -600f + (frame * 15f / 60f) % 1200f;
        truck.Transform.Position = new Vector3(-3.5f, 0.5f, z);
        camera.Transform.Position = new Vector3(-3.5f, 3f, z - 8f);
        t.StepFrame();
    }
}
