using System.Diagnostics;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Navigation;

namespace Haulbay.Bench;

/// <summary>
/// Planning routes the way route guidance does: every job's two trips (from the spawn point to
/// the origin, from the origin to the destination) with the truck's heading, and re-plans from a
/// point every 20 m along each, over the city's lanes. Time per plan (mean and worst) and managed
/// bytes per plan once warm, beside the road graph's own node-to-node search between the same
/// places' nearest nodes (which allocates its buffers each time). Target: 0 B per plan.
/// </summary>
public sealed class RouteBench : IBenchmark
{
    public string Name => "routes";

    public string Description => "route planning with lane join and kerb-side leave: µs and bytes per plan, beside the road graph's node search";

    public int Run(string[] args)
    {
        if (!DataCache.Init()) { Console.Error.WriteLine("catalog not found"); return 1; }
        var roads = RoadGraph.Build();
        var finder = new NavPathfinder(CityNavigation.GraphOf(roads));
        var plans = new List<(Vector3 From, Vector3 Heading, Vector3 To)>();
        var corners = new List<Vector3>();
        var spawn = CityPlan.SpawnPoint;
        foreach (var job in DataCache.AllJob.Values)
        {
            AddTrip(spawn.Position, CityPlan.Forward(spawn.Rotation), job.OriginPosition);
            AddTrip(job.OriginPosition, CityPlan.Forward(job.OriginRotation), job.DestPosition);
        }

        void AddTrip(Vector3 from, Vector3 heading, Vector3 to)
        {
            plans.Add((from, heading, to));
            if (!finder.FindPath(from, heading, to, corners)) return;
            float walked = 0f;
            for (int i = 0; i + 1 < corners.Count; i++)
            {
                float len = Vector3.Distance(corners[i], corners[i + 1]);
                var dir = Vector3.Normalize(corners[i + 1] - corners[i]);
                for (float s = 20f - walked % 20f; s < len; s += 20f)
                    plans.Add((corners[i] + dir * s, dir, to));
                walked += len;
            }
        }

        // Warm: the search's buffers grow to the graph once.
        foreach (var (from, heading, to) in plans) finder.FindPath(from, heading, to, corners);
        const int rounds = 20;
        var times = new List<double>(plans.Count * rounds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        int found = 0;
        for (int r = 0; r < rounds; r++)
        {
            foreach (var (from, heading, to) in plans)
            {
                sw.Restart();
                if (finder.FindPath(from, heading, to, corners)) found++;
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int count = plans.Count * rounds;

        // Baseline: the road graph's own search between the nearest nodes of the same places.
        var nodes = new List<int>();
        var baseSw = Stopwatch.StartNew();
        long baseBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < rounds; r++)
            foreach (var (from, _, to) in plans)
                roads.FindPath(roads.NearestNode(from), roads.NearestNode(to), nodes);
        baseSw.Stop();
        long baseBytes = GC.GetAllocatedBytesForCurrentThread() - baseBefore;

        times.Sort();
        Console.WriteLine($"routes bench: {plans.Count} plans ({DataCache.AllJob.Count * 2} job trips and re-plans every 20 m along them) × {rounds} rounds over {finder.Graph.NodeCount} nodes, {finder.Graph.EdgeCount} edges (the road graph's {roads.Nodes.Count} nodes with the turns' arcs); {found} of {count} found");
        Console.WriteLine($"{"case",-40}{"mean µs",10}{"p99 µs",10}{"max µs",10}{"B/plan",10}");
        Console.WriteLine($"{"lane join, kerb-side leave (game)",-40}{times.Average(),10:F1}{times[(int)(times.Count * 0.99)],10:F1}{times[^1],10:F1}{(double)bytes / count,10:F1}");
        Console.WriteLine($"{"road graph node to node (baseline)",-40}{baseSw.Elapsed.TotalMilliseconds * 1000.0 / count,10:F1}{"",10}{"",10}{(double)baseBytes / count,10:F0}");
        return found == count ? 0 : 1;
    }
}
