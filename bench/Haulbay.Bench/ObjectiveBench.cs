using System.Diagnostics;
using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Vehicles;

namespace Haulbay.Bench;

/// <summary>
/// What the objective line and the truck reset's watch cost a gameplay frame, headless, in the
/// whole city with traffic: the truck loaded with job 1 and driven at a steady 30 km/h down the
/// street from the spawn point, so the distance readout changes every second or so. Three runs:
/// with both switched off (the baseline), with both on while delivering, and with both on while
/// driving free among the ten jobs' circles (the nearest circle is searched for). Mean and 99th
/// percentile frame time, managed bytes per frame, and how often the readout changed. Targets:
/// p99 ≤ 2 ms, 0 B per frame.
/// </summary>
public sealed class ObjectiveBench : IBenchmark
{
    public string Name => "objective";

    public string Description => "objective line and reset watch: headless frame cost (mean, p99, B/frame) delivering and driving free, beside both off";

    private readonly record struct Row(double Mean, double P99, double Bytes, int Changes, string Line);

    public int Run(string[] args)
    {
        int frames = 1200;
        int f = Array.IndexOf(args, "--frames");
        if (f >= 0 && f + 1 < args.Length) frames = int.Parse(args[f + 1], CultureInfo.InvariantCulture);
        Console.WriteLine($"objective bench: {frames} measured frames of 1/60 s, truck 1, 30 km/h");
        var off = Measure(frames, hudOn: false, delivering: true);
        var on = Measure(frames, hudOn: true, delivering: true);
        var free = Measure(frames, hudOn: true, delivering: false);
        // The baseline again: the first run of a process pays for more than its own frames.
        var offAgain = Measure(frames, hudOn: false, delivering: true);
        Console.WriteLine();
        Console.WriteLine($"{"headless frame",-34}{"mean ms",9}{"p99 ms",9}{"B/frame",9}{"changes",9}  last line");
        void Print(string name, Row r) => Console.WriteLine($"{name,-34}{r.Mean,9:F3}{r.P99,9:F3}{r.Bytes,9:F1}{r.Changes,9}  {r.Line}");
        Print("line and reset off, delivering", off);
        Print("line and reset on, delivering", on);
        Print("line and reset on, free driving", free);
        Print("line and reset off (again)", offAgain);
        double baseMean = (off.Mean + offAgain.Mean) / 2, baseP99 = (off.P99 + offAgain.P99) / 2;
        Console.WriteLine($"cost of the line and the watch, delivering: {on.Mean - baseMean:+0.000;-0.000} ms a frame (mean), p99 {on.P99 - baseP99:+0.000;-0.000} ms");
        return 0;
    }

    private static Row Measure(int frames, bool hudOn, bool delivering)
    {
        EngineHost.Current?.Dispose();
        var dir = Directory.CreateTempSubdirectory("haulbay-bench-objective-").FullName;
        try
        {
            using var host = new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "bench-device", Seed = 7, LogToConsole = false, LogToFile = false }, new HeadlessBackend());
            var drive = Enter(host, delivering);
            var line = Component.FindObjectOfType<ObjectiveLine>() ?? throw new InvalidOperationException("no objective line");
            var reset = Component.FindObjectOfType<TruckReset>() ?? throw new InvalidOperationException("no reset");
            if (!hudOn)
            {
                line.GameObject.SetActive(false);
                reset.GameObject.SetActive(false);
            }
            // Past the JIT's tiering and the city's first day/night check, as the gameplay bench.
            for (int i = 0; i < 2100; i++) { drive(); host.RunFrame(1f / 60f); }

            var times = new double[frames];
            int changes = 0;
            string shown = line.Distance;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                drive();
                host.RunFrame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // A reference comparison: the readout's strings are made once each.
                if (!ReferenceEquals(shown, line.Distance)) { changes++; shown = line.Distance; }
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(times);
            return new Row(times.Average(), times[(int)(frames * 0.99)], allocated / (double)frames, changes,
                hudOn ? line.Line + "  " + line.Distance : "(off)");
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    // The gameplay scene with truck 1: loaded with job 1 (delivering) or free among the ten
    // jobs' circles; in drive, with the per-frame driver that holds 30 km/h returned.
    private static Action Enter(EngineHost host, bool delivering)
    {
        // Saved before the scene loads, so free driving offers all ten circles.
        FileHelper.SaveData(Config.File.JobList, new JobList { List = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] });
        BenchGameplay.Load(carId: 1, jobToDo: delivering ? 1 : -1);
        void Until(Func<bool> done, string what)
        {
            for (int i = 0; i < 60 * 60 && !done(); i++) host.RunFrame(1f / 60f);
            if (!done()) throw new InvalidOperationException(what);
        }
        Until(() => Pool.LivePlayer is not null && Pool.LiveGameManager?.GameState == GameManager.State.IDLE, "the truck did not spawn");
        if (delivering) Pool.LiveGameManager!.btnMuat!.OnClick.Invoke();
        var gear = Component.FindObjectOfType<SliderGear>() ?? throw new InvalidOperationException("no gear slider");
        Until(() => gear.Ready, "the gear slider never found the truck");
        gear.Slider!.Value = 1f;
        Component.FindObjectOfType<MainControlParent>()?.GameObject.SetActive(false);
        var car = Pool.LivePlayer!.GetComponent<CarController>()!;
        return () =>
        {
            var hub = PlayerControl.Instance;
            if (hub == null) return;
            hub.Gas = car.ForwardSpeed < 30f ? 0.5f : 0f;
            hub.Brake = 0f;
        };
    }
}
