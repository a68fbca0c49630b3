using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Trucks;
using Haulbay.Vehicles;

namespace Haulbay.Bench;

/// <summary>
/// What keeping the truck in sight costs: truck 1 standing in the generated city at the spawn bay,
/// a frame with no follow camera beside frames in the chase and the cinematic view, in the open
/// street and turned with a building behind it (the chase view pulled in, the cinematic view
/// choosing another place). Time and managed bytes per frame, headless. The camera's work should
/// allocate nothing and stay a small share of the 2 ms frame.
/// </summary>
public sealed class CameraBench : IBenchmark
{
    public string Name => "camera";

    public string Description => "follow camera in the city: frame cost and bytes with no camera, chase and cinematic, open and blocked";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        Console.WriteLine($"{frames} frames of 1/60 s, truck 1 at the spawn bay of City1");
        Console.WriteLine($"{"frame",-40} {"µs/frame",10} {"bytes/frame",12} {"+µs",8}");
        // A first run to bring the code to its optimised tier; the figures come from the runs after it.
        Frame(frames, VehicleCameraView.FarChase, turn: 90f);
        var none = Frame(frames, null, turn: 0f);
        Row("no follow camera (base)", none, none);
        Row("chase, open street", Frame(frames, VehicleCameraView.Chase, turn: 0f), none);
        Row("chase, building behind (pulled in)", Frame(frames, VehicleCameraView.Chase, turn: 90f), none);
        Row("cinematic, open street", Frame(frames, VehicleCameraView.FarChase, turn: 0f), none);
        Row("cinematic, building behind (moved)", Frame(frames, VehicleCameraView.FarChase, turn: 90f), none);
        return 0;
    }

    private readonly record struct Figures(double MicrosPerFrame, double BytesPerFrame);

    private static Figures Frame(int frames, VehicleCameraView? view, float turn)
    {
        using var host = TestHost.Start(deviceId: "bench-device");
        CityBuilder.BuildNow();
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        var truck = TruckModel.Build(TruckSpec.Truck1, drivable: true, TruckTemplates.Truck1);
        var spawn = CityPlan.SpawnPoint;
        truck.Transform.Position = spawn.Position + new Vector3(0, 0.2f, 0);
        truck.Transform.Rotation = spawn.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var rig = truck.GetComponent<TruckRig>()!;
        var car = truck.AddComponent<CarController>();
        car.SetupFourWheels(rig.Spec.Track / 2f, rig.Spec.FrontAxleZ, rig.Spec.RearAxleZ, rig.Spec.WheelRadius + 0.15f, rig.Spec.WheelRadius,
            rig.Wheels[0], rig.Wheels[1], rig.Wheels[2], rig.Wheels[3]);
        car.SetInputs(0, 1, 0, 1);
        var manager = VehicleSceneManager.GetOrCreate();
        if (view is { } v)
        {
            var cam = new GameObject("Follow Camera").AddComponent<VehicleCamera>();
            manager.RegisterPlayerVehicle(car);
            cam.SetView(v);
        }
        host.StepSeconds(1.5f);
        // Warm up past the JIT's tiering, then measure: the median of five blocks, so a stray
        // pause of the machine does not decide the figure.
        Measure(host, 2000);
        var blocks = new Figures[5];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = Measure(host, frames / blocks.Length);
        Array.Sort(blocks, static (a, b) => a.MicrosPerFrame.CompareTo(b.MicrosPerFrame));
        return blocks[blocks.Length / 2] with { BytesPerFrame = blocks.Max(static b => b.BytesPerFrame) };
    }

    private static Figures Measure(TestHost host, int frames)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.StepFrame();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Figures(sw.Elapsed.TotalMicroseconds / frames, (double)alloc / frames);
    }

    private static void Row(string label, Figures f, Figures baseline) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-40} {f.MicrosPerFrame,10:F1} {f.BytesPerFrame,12:F1} {f.MicrosPerFrame - baseline.MicrosPerFrame,8:F1}"));
}
