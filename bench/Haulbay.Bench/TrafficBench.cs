using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Traffic;
using Haulbay.Traffic;

namespace Haulbay.Bench;

/// <summary>
/// The traffic on the generated city, headless, around a stand-in truck driving north at
/// 10 m/s from the spawn point: the frame's cost (mean, 99th percentile) and the managed bytes
/// allocated per frame with 20 vehicles, beside the same city with none, in the same run, and
/// with the truck standing across a lane so that the vehicles keep giving way to it. The
/// vehicles are bodies in the physics (free ones near the truck), so the physics' share of them
/// is in the figures. Targets:
/// the traffic's share well under 0.3 ms, 0 B per frame.
/// </summary>
public sealed class TrafficBench : IBenchmark
{
    public string Name => "traffic";

    public string Description => "traffic of 20 vehicles on the city headless: frame mean, p99 and B/frame beside no traffic";

    public int Run(string[] args)
    {
        int frames = 3000;
        int f = Array.IndexOf(args, "--frames");
        if (f >= 0 && f + 1 < args.Length) frames = int.Parse(args[f + 1], CultureInfo.InvariantCulture);
        Console.WriteLine($"traffic bench: {frames} measured frames of 1/60 s on the whole city, the truck driving north at 10 m/s");
        var none = Measure(0, frames);
        var twenty = Measure(20, frames);
        var across = Measure(20, frames, standAcross: true);
        Console.WriteLine();
        Console.WriteLine($"{"headless frame",-22}{"mean ms",9}{"p99 ms",9}{"max ms",9}{"B/frame",9}{"moving",8}");
        Console.WriteLine($"{"city, no traffic",-22}{none.Mean,9:F3}{none.P99,9:F3}{none.Max,9:F3}{none.Bytes,9:F0}{"",8}");
        Console.WriteLine($"{"city, 20 vehicles",-22}{twenty.Mean,9:F3}{twenty.P99,9:F3}{twenty.Max,9:F3}{twenty.Bytes,9:F0}{twenty.Moving,8}");
        Console.WriteLine($"{"  truck across a lane",-22}{across.Mean,9:F3}{across.P99,9:F3}{across.Max,9:F3}{across.Bytes,9:F0}{across.Moving,8}" +
            $"   (while measured: {across.Passes} passes round it, {across.BackOffs} back-offs, {across.Fades} fades)");
        double share = twenty.Mean - none.Mean;
        Console.WriteLine();
        Console.WriteLine($"targets: traffic's share {(share < 0.3 ? "meets" : "misses")} 0.3 ms ({share:F3} ms mean), p99 {(twenty.P99 <= 2.0 ? "meets" : "misses")} 2 ms ({twenty.P99:F2}), " +
            $"allocation {(twenty.Bytes == 0 ? "meets" : "misses")} 0 B/frame ({twenty.Bytes:F0})");
        return 0;
    }

    private readonly record struct Result(double Mean, double P99, double Max, double Bytes, int Moving, int Passes = 0, int BackOffs = 0, int Fades = 0);

    /// <summary>
    /// One run; with <paramref name="standAcross"/> the truck stands across the northbound lane of
    /// the road x = 0 mid-block instead of driving, so the vehicles that come up to it steer round,
    /// back off and fade out all through the measured frames.
    /// </summary>
    private static Result Measure(int vehicles, int frames, bool standAcross = false)
    {
        EngineHost.Current?.Dispose();
        var dir = Directory.CreateTempSubdirectory("haulbay-bench-traffic-").FullName;
        try
        {
            using var host = new EngineHost(new EngineOptions { DataDir = dir, DeviceId = "bench-device", Seed = 7, LogToConsole = false, LogToFile = false },
                new HeadlessBackend());
            CityBuilder.BuildNow();
            var truck = new GameObject("Truck");
            var start = CityPlan.SpawnPoint.Position with { X = -CityLayout.LaneOffset };
            truck.Transform.Position = start;
            TrafficManager? traffic = null;
            if (vehicles > 0)
            {
                CityTraffic.Build();
                traffic = CityTraffic.Start(truck, vehicles)!;
            }
            const float dt = 1f / 60f;
            int frame = 0;
            if (standAcross)
            {
                truck.Transform.Position = start with { Z = 150f };
                truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            }
            void Drive()
            {
                // North along the road x = 0 and back, so the traffic keeps coming and going.
                float z = 50f + 10f * dt * (frame++ % 9000);
                if (!standAcross) truck.Transform.Position = start with { Z = z };
                host.RunFrame(dt);
            }
            // Past the JIT's tiering and the first placements.
            for (int i = 0; i < 900; i++) Drive();
            var times = new double[frames];
            int passes = traffic?.SteeredRound ?? 0, backOffs = traffic?.BackOffs ?? 0, fades = traffic?.GaveWay ?? 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Drive();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int moving = traffic is null ? 0 : traffic.Vehicles.Count(c => c.OnStreet && c.Speed > 0.5f);
            Array.Sort(times);
            return new Result(times.Average(), times[(int)(frames * 0.99)], times[^1], allocated / (double)frames, moving,
                (traffic?.SteeredRound ?? 0) - passes, (traffic?.BackOffs ?? 0) - backOffs, (traffic?.GaveWay ?? 0) - fades);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
