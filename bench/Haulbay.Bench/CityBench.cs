using System.Diagnostics;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Bench;

/// <summary>
/// The generated city "City1": time to build it headless beside the time to build its road graph
/// alone; what it hands the renderer and the physics (renderers, vertices, static boxes); a
/// physics step with twenty resting crates on the city beside the same crates on a bare slab, and
/// without crates (the city's own cost per step, set against the same number of far static boxes);
/// and route searches across the city. Unloading: destroying the built city, beside the time it took
/// to build; and unloading a scene of many objects whose components all run every frame, at two counts, so a
/// removal cost that grows with the number of live components shows as a ratio well above the count's.
/// </summary>
public sealed class CityBench : IBenchmark
{
    public string Name => "city";

    public string Description => "City1 build time vs its road graph, mesh and collider counts, physics step on the city vs a slab, route search";

    public int Run(string[] args)
    {
        double graphMs = Median(5, () => RoadGraph.Build());
        int renderers = 0, vertices = 0, boxes = 0;
        double cityMs = Median(3, () =>
        {
            using var t = TestHost.Start();
            var root = CityBuilder.BuildNow();
            var rs = root.GetComponentsInChildren<MeshRenderer>();
            renderers = rs.Length;
            vertices = rs.Sum(r => r.Mesh!.Vertices.Length);
            boxes = root.GetComponentsInChildren<BoxCollider>().Length;
        });
        Console.WriteLine($"{"case",-34} {"ms",10} {"× graph",9}");
        Console.WriteLine($"{"road graph alone (baseline)",-34} {graphMs,10:F1} {1.0,9:F1}");
        Console.WriteLine($"{"whole city",-34} {cityMs,10:F1} {cityMs / graphMs,9:F1}");
        Console.WriteLine($"city: {renderers} renderers, {vertices:N0} vertices, {boxes} static boxes");
        ReportUnloads();

        double slab = StepMicros(withCity: false);
        double city = StepMicros(withCity: true);
        double far = StepMicros(withCity: false, farBoxes: 3400);
        double emptySlab = StepMicros(false, crates: 0), emptyCity = StepMicros(true, crates: 0), emptyFar = StepMicros(false, 3400, crates: 0);
        Console.WriteLine($"{"physics step, 20 crates",-34} {"µs/step",10} {"× slab",9}");
        Console.WriteLine($"{"on a bare slab (baseline)",-34} {slab,10:F1} {1.0,9:F1}");
        Console.WriteLine($"{"on the city",-34} {city,10:F1} {city / slab,9:F2}");
        Console.WriteLine($"{"slab + 3400 far static boxes",-34} {far,10:F1} {far / slab,9:F2}");
        Console.WriteLine($"{"physics step, no crates",-34} {"µs/step",10} {"- slab",9}");
        Console.WriteLine($"{"bare slab (baseline)",-34} {emptySlab,10:F1} {0.0,9:F1}");
        Console.WriteLine($"{"the city",-34} {emptyCity,10:F1} {emptyCity - emptySlab,9:F1}");
        Console.WriteLine($"{"slab + 3400 far static boxes",-34} {emptyFar,10:F1} {emptyFar - emptySlab,9:F1}");

        var graph = RoadGraph.Build();
        var path = new List<int>();
        var places = CityPlan.JobPlaces;
        var sw = Stopwatch.StartNew();
        int searches = 0;
        for (int round = 0; round < 5; round++)
            for (int i = 0; i < places.Length; i++)
            {
                int a = graph.NearestNode(places[i].Position), b = graph.NearestNode(places[(i + 7) % places.Length].Position);
                graph.FindPath(a, b, path);
                searches++;
            }
        Console.WriteLine($"route search across the city: {sw.Elapsed.TotalMilliseconds * 1000 / searches:F0} µs per route ({graph.Nodes.Count} nodes, {graph.Edges.Count} edges)");
        return 0;
    }

    private static void ReportUnloads()
    {
        double build = 0, unload = 0;
        Median(3, () =>
        {
            using var t = TestHost.Start();
            var sw = Stopwatch.StartNew();
            var root = CityBuilder.BuildNow();
            t.StepFrames(1);
            double b = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            GameObject.Destroy(root);
            t.StepFrames(1);
            double u = sw.Elapsed.TotalMilliseconds;
            if (unload == 0 || u < unload) { unload = u; build = b; }
        });
        Console.WriteLine($"{"unloading",-34} {"ms",10} {"× build",9}");
        Console.WriteLine($"{"build the city + a frame (baseline)",-34} {build,10:F1} {1.0,9:F2}");
        Console.WriteLine($"{"destroy the city + a frame",-34} {unload,10:F1} {unload / build,9:F2}");
        const int few = 2000, many = 16000;
        UnloadTickers(few); // warms the code up, so the first measured count is not paying for the JIT
        var (fewBuild, fewUnload) = UnloadTickers(few);
        var (manyBuild, manyUnload) = UnloadTickers(many);
        Console.WriteLine($"{$"{few} ticking objects: load",-34} {fewBuild,10:F1} {1.0,9:F2}");
        Console.WriteLine($"{$"{few} ticking objects: unload",-34} {fewUnload,10:F1} {fewUnload / fewBuild,9:F2}");
        Console.WriteLine($"{$"{many} ticking objects: load",-34} {manyBuild,10:F1} {manyBuild / fewBuild,9:F2}");
        Console.WriteLine($"{$"{many} ticking objects: unload",-34} {manyUnload,10:F1} {manyUnload / fewBuild,9:F2}");
        Console.WriteLine($"unload time {many} / {few} objects: {manyUnload / fewUnload:F1}x for {many / few}x the objects");
    }

    // Loads a scene of n objects, each with a component in every per-frame list, runs a frame, then
    // unloads the scene. The fastest of three runs, in ms: from the load request to the frame after
    // the scene is in, and the frame that unloads it.
    private static (double Build, double Unload) UnloadTickers(int n)
    {
        SceneManager.Register("BenchTickers", (Scene _) =>
        {
            for (int i = 0; i < n; i++) new GameObject("Ticker").AddComponent<Ticker>();
        });
        double build = double.MaxValue, unload = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            using var t = TestHost.Start();
            var sw = Stopwatch.StartNew();
            t.LoadScene("BenchTickers");
            t.StepFrames(1);
            build = Math.Min(build, sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            SceneManager.UnloadSceneAsync("BenchTickers");
            t.StepFrames(1);
            unload = Math.Min(unload, sw.Elapsed.TotalMilliseconds);
        }
        return (build, unload);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;
        protected override void LateUpdate() => Ticks++;
        protected override void FixedUpdate() => Ticks++;
    }

    private static double Median(int runs, Action run)
    {
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    // Mean time of a frame of one fixed step with crates resting on a bay of the city, or on a
    // slab (optionally with static boxes far from them, to show what each static body costs).
    private static double StepMicros(bool withCity, int farBoxes = 0, int crates = 20)
    {
        using var t = TestHost.Start(delta: 0.02f);
        if (withCity) CityBuilder.BuildNow();
        else
        {
            var g = new GameObject("Slab").AddComponent<BoxCollider>();
            g.Size = new Vector3(400, 1, 400);
            g.Center = new Vector3(0, -0.5f, 0);
            for (int i = 0; i < farBoxes; i++)
            {
                var b = new GameObject("Far").AddComponent<BoxCollider>();
                b.Center = new Vector3(300 + (i % 60) * 12f, 5f, (i / 60) * 12f - 300f);
                b.Size = new Vector3(8, 10, 8);
            }
        }
        var at = CityPlan.JobPlaces[0].Position;
        for (int i = 0; i < crates; i++)
        {
            var go = new GameObject("Crate");
            go.Transform.Position = at + new Vector3(i % 4 * 0.7f - 1f, 0.3f + i / 4 * 0.55f, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            go.AddComponent<Rigidbody>().Mass = 20f;
        }
        t.StepFrames(100);
        var sw = Stopwatch.StartNew();
        const int steps = 1000;
        t.StepFrames(steps);
        return sw.Elapsed.TotalMilliseconds * 1000 / steps;
    }
}
