using System.Diagnostics;
using System.Globalization;
using Haulbay.Engine.Hosting;

namespace Haulbay.Bench;

/// <summary>
/// Every job of the catalog with every truck, each driven from the spawn point to the result
/// window by the autopilot through the player's own controls, once with the analogue controls (as
/// with a pad) and once with the keyboard alone (the driving keys through the game's key ramps), headless at a fixed 1/60 s step
/// in the generated city with its traffic. Per run: delivered, game seconds, distance, share of
/// cargo lost, seconds with a wheel on a kerb or pavement, impacts, stand-offs, and the pay the
/// wallet received beside the pay rule (cost less the lost share; the bonus of 1 to 99 on top).
/// Each table ends with the mode's delivered count, stand-offs and mean cargo lost.
/// Options: --keys or --pad runs that mode alone (both by default); --key-pace S: the shortest a key stays down or up with the keys (default 0.1 s; 0: frame by frame); --job N and --car N run one pairing; --fps N steps at 1/N s; --trace prints what the autopilot decides; --alloc prints each driving frame that allocated. B/frame: managed bytes allocated per driving frame (the whole game's, autopilot included).
/// </summary>
public sealed class DeliveriesBench : IBenchmark
{
    public string Name => "deliveries";

    public string Description => "the autopilot drives every job with every truck, with the pad and with the keys: delivered, time, distance, loss, kerb s, impacts, stand-offs, pay vs rule";

    private static float Step = 1f / 60f;

    /// <summary>Game time one run may take before it counts as not delivered.</summary>
    private const float MaxSeconds = 2400f;

    public int Run(string[] args)
    {
        bool trace = args.Contains("--trace");
        allocTrace = args.Contains("--alloc");
        int? onlyJob = Option(args, "--job"), onlyCar = Option(args, "--car");
        if (Option(args, "--fps") is int fps && fps >= 10) Step = 1f / fps;
        bool keysOnly = args.Contains("--keys"), padOnly = args.Contains("--pad");
        int pi = Array.IndexOf(args, "--key-pace");
        if (pi >= 0 && pi + 1 < args.Length && float.TryParse(args[pi + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pace) && pace >= 0f && pace <= 1f)
            keyPace = pace;
        Console.WriteLine($"deliveries: the autopilot, fixed step {Step:F4} s, headless, city with traffic, at most {MaxSeconds:F0} game s a run");
        var summaries = new List<string>();
        if (!keysOnly) summaries.Add(Table(Autopilot.Controls.Analogue, "with the pad (analogue pedals and steering)", onlyJob, onlyCar, trace));
        if (!padOnly) summaries.Add(Table(Autopilot.Controls.Keys, $"with the keys (driving keys only, a key down or up at least {keyPace:F2} s)", onlyJob, onlyCar, trace));
        if (summaries.Count > 1)
        {
            Console.WriteLine();
            foreach (var line in summaries) Console.WriteLine(line);
        }
        return 0;
    }

    /// <summary>Drives the runs with <paramref name="controls"/>, prints their table, and returns the mode's summary line.</summary>
    private static string Table(Autopilot.Controls controls, string title, int? onlyJob, int? onlyCar, bool trace)
    {
        Console.WriteLine();
        Console.WriteLine($"{controls.ToString().ToLowerInvariant()}: {title}");
        Console.WriteLine($"{"job",4}{"tier",5}{"car",4}  {"delivered",-10}{"game s",7}{"dist m",8}{"lost %",7}{"kerb s",7}{"impacts",8}{"stand-offs",11}{"pay",8}{"rule pay",9}{"bonus",7}{"wall s",7}{"B/frame",8}  note");
        // Every job of the catalog; each run loads the catalog again with its own host.
        DataCache.Init();
        var jobs = DataCache.AllJob.Keys.ToList();
        int delivered = 0, runs = 0, standOffs = 0;
        double lossSum = 0;
        var wall = Stopwatch.StartNew();
        for (int car = 1; car <= Config.App.AvailableCar; car++)
        {
            if (onlyCar is int c && c != car) continue;
            foreach (int job in jobs)
            {
                if (onlyJob is int j && j != job) continue;
                var r = Drive(job, car, controls, trace);
                runs++;
                standOffs += r.Log.StandOffs;
                if (r.Delivered) { delivered++; lossSum += r.Log.LostShare; }
                var log = r.Log;
                string bonus = r.Delivered ? log.Bonus.ToString("F0", CultureInfo.InvariantCulture) : "-";
                string ok = r.Delivered ? (log.Bonus >= 1f - 0.01f && log.Bonus <= 99f + 0.01f ? "" : "PAY OFF THE RULE ") : "";
                Console.WriteLine($"{job,4}{r.Tier,5}{car,4}  {(r.Delivered ? "yes" : "no"),-10}{log.Seconds,7:F0}{log.Distance,8:F0}{log.LostShare * 100f,7:F1}{log.KerbSeconds,7:F1}{log.Impacts,8}{log.StandOffs,11}" +
                    $"{(r.Delivered ? log.Pay : 0f),8:F0}{(r.Delivered ? log.CargoPay : 0f),9:F0}{bonus,7}{r.Wall,7:F1}{r.BytesPerFrame,8:F0}  {ok}{r.Note}");
            }
        }
        string summary = $"{controls.ToString().ToLowerInvariant(),-9} delivered {delivered}/{runs}, stand-offs {standOffs}, mean loss {(delivered > 0 ? lossSum / delivered * 100 : 0):F1} % (of the delivered), {wall.Elapsed.TotalSeconds:F0} s wall";
        Console.WriteLine(summary);
        return summary;
    }

    private readonly record struct Result(bool Delivered, int Tier, AutopilotLog Log, string Note, double Wall, double BytesPerFrame);

    private static bool allocTrace;
    private static float keyPace = AutopilotKeys.DefaultPace;

    private static Result Drive(int jobId, int carId, Autopilot.Controls controls, bool trace)
    {
        EngineHost.Current?.Dispose();
        var dir = Directory.CreateTempSubdirectory("haulbay-bench-deliveries-").FullName;
        var sw = Stopwatch.StartNew();
        int drivingFrames = 0;
        try
        {
            using var host = new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "bench-device", Seed = 7, LogToConsole = false, LogToFile = false }, new HeadlessBackend());
            BenchGameplay.Load(carId, jobId);
            int guard = 0;
            while (Pool.LivePlayer is null && guard++ < 6000) Frame(host);
            var pilot = Autopilot.Attach(controls);
            pilot.Keys.KeyPace = keyPace;
            if (trace) pilot.Trace = m => Console.WriteLine($"    job {jobId} car {carId}: {m}");
            int frames = (int)(MaxSeconds / Step), run = 0;
            long bytes = 0;
            for (; run < frames && pilot.Current is not (Autopilot.Phase.Done or Autopilot.Phase.Failed); run++)
            {
                // Allocation is counted on the driving frames only: loading the cargo and the
                // result window build objects, as they should.
                bool driving = pilot.Current is Autopilot.Phase.ToOrigin or Autopilot.Phase.ToDest;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Frame(host);
                if (driving && pilot.Current is Autopilot.Phase.ToOrigin or Autopilot.Phase.ToDest) { long got = GC.GetAllocatedBytesForCurrentThread() - b0; bytes += got; drivingFrames++; if (got > 0 && allocTrace) Console.WriteLine($"    alloc {got} B in frame {run} ({pilot.Current})"); }
            }
            bool done = pilot.Current == Autopilot.Phase.Done;
            string note = done ? "" : pilot.FailReason ?? $"still {pilot.Current} after {MaxSeconds:F0} s";
            return new Result(done, DataCache.AllJob[jobId].Tier, pilot.Log, note, sw.Elapsed.TotalSeconds, drivingFrames > 0 ? bytes / (double)drivingFrames : 0);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>One frame as the game's loop runs it: the backend's input first (the keys the autopilot holds), then the frame.</summary>
    private static void Frame(EngineHost host)
    {
        host.Backend.BeginFrame(out _);
        host.RunFrame(Step);
    }

    private static int? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;
    }
}
