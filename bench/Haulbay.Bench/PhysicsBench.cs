using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Vehicles;

namespace Haulbay.Bench;

/// <summary>
/// The physics step in steady driving: a pickup on ray-cast wheels driving in circles among resting
/// crates, with a trigger volume on the truck and ray casts. Prints time and managed bytes per fixed
/// step beside a same-run baseline of the engine's frame with no bodies at all. The gear changes
/// made while measured are counted: each is a coroutine of the semi-automatic gearbox (a few hundred
/// bytes), which is where the driving step's bytes come from, not the physics.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public string Description => "fixed step with a driving pickup, crates and triggers vs an empty frame (time, bytes per step)";

    public int Run(string[] args)
    {
        int crates = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        int steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;

        var empty = Measure(0, steps, withTruck: false);
        var full = Measure(crates, steps, withTruck: true);
        Console.WriteLine($"{crates} crates + truck, {steps} steps of 0.02 s");
        Console.WriteLine($"{"case",-28} {"µs/step",10} {"p99 µs",10} {"bytes/step",12} {"time ×",8}");
        Row("empty frame (baseline)", empty, empty);
        Row("truck + crates + trigger", full, empty);
        Console.WriteLine($"gear changes while measured: {full.GearChanges} (a gearbox coroutine each)");
        if (full.BytesPerStep > 1.0) Console.WriteLine("warning: the steady step allocates");
        return 0;
    }

    private static void Row(string name, Result r, Result baseline) =>
        Console.WriteLine($"{name,-28} {r.MeanMicros,10:F1} {r.P99Micros,10:F1} {r.BytesPerStep,12:F1} {r.MeanMicros / Math.Max(0.001, baseline.MeanMicros),8:F1}");

    private readonly record struct Result(double MeanMicros, double P99Micros, double BytesPerStep, int GearChanges);

    private static Result Measure(int crates, int steps, bool withTruck)
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        using var t = TestHost.Start(delta: 0.02f);
        var ground = new GameObject("ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 400);
        box.Center = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < crates; i++)
        {
            var c = new GameObject("crate");
            c.Transform.Position = new Vector3(-60 + (i % 20) * 2f, 0.25f + (i / 400) * 0.5f, 40 + (i / 20 % 20) * 2f);
            c.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            c.AddComponent<Rigidbody>().Mass = 20f;
        }
        CarController? car = null;
        if (withTruck)
        {
            var go = new GameObject("pickup");
            go.Transform.Position = new Vector3(0, 0.5f, -50);
            var chassis = go.AddComponent<BoxCollider>();
            chassis.Center = new Vector3(0, 0.55f, 0);
            chassis.Size = new Vector3(1.8f, 1f, 4.8f);
            chassis.Friction = 0f;
            var area = new GameObject("area");
            area.Transform.SetParent(go.Transform, false);
            var trig = area.AddComponent<BoxCollider>();
            trig.Size = new Vector3(1.8f, 1f, 2f);
            trig.IsTrigger = true;
            car = go.AddComponent<CarController>();
            car.CenterOfMass = new Vector3(0, 0.35f, 0);
            car.SetupFourWheels(0.8f, 1.5f, -1.45f, 0.15f, 0.38f);
            car.SemiAutomaticGear = true;
            car.SetInputs(0.5f, 0, 0.3f, 0);
        }
        // Warm up: settle, JIT, fill the pair sets.
        t.StepFrames(300);
        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        int shifts = 0;
        for (int i = 0; i < steps; i++)
        {
            bool changing = car?.ChangingGear ?? false;
            sw.Restart();
            t.StepFrame();
            times[i] = sw.Elapsed.TotalMicroseconds;
            if (!changing && car is { ChangingGear: true }) shifts++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Result(times.Average(), times[(int)(steps * 0.99)], (double)bytes / steps, shifts);
    }
}
