using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Trucks;
using Haulbay.Vehicles;

namespace Haulbay.Bench;

/// <summary>
/// The driving controls in steady use: the whole driving HUD (arrow layout, dashboard, gear
/// slider, speed readout) and a truck fitted with the hub and accessories, driven by held keys
/// through the layout with the indicators blinking, the wipers swinging and the headlights on.
/// Time and managed bytes per frame beside the same truck driven by the vehicle package's own
/// keys without the controls. The controls' per-frame work should allocate nothing.
/// </summary>
public sealed class ControlsBench : IBenchmark
{
    public string Name => "controls";

    public string Description => "driving HUD + control hub + accessories per frame vs the bare truck (time, bytes allocated)";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;

        var bare = Drive(frames, withControls: false);
        var controls = Drive(frames, withControls: true, withReadout: false);
        var full = Drive(frames, withControls: true);

        Console.WriteLine($"{frames} frames at 1280×720, truck driving in circles on flat ground");
        Console.WriteLine($"{"frame",-34} {"µs/frame",10} {"bytes/frame",12} {"time ×",8}");
        Row("bare truck, package keys (base)", bare, bare);
        Row("HUD, hub, accessories, no speed", controls, bare);
        Row("... and the speed readout", full, bare);
        // A changing readout costs the UI toolkit's line breaking of the new text; everything
        // else the controls do each frame must not allocate.
        if (controls.BytesPerFrame > bare.BytesPerFrame + 0.5)
        {
            Console.Error.WriteLine("steady driving with the controls allocates");
            return 1;
        }
        return 0;
    }

    private static Figures Drive(int frames, bool withControls, bool withReadout = true)
    {
        using var host = TestHost.Start(deviceId: "bench-device");
        host.Input.ScreenSize = new Vector2(1280, 720);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);

        var truck = TruckModel.Build(TruckSpec.Truck1, drivable: true, TruckTemplates.Truck1);
        truck.Transform.Position = new Vector3(0, 0.2f, 0);
        var rig = truck.GetComponent<TruckRig>()!;
        GameplayHudParts? hud = null;
        if (withControls)
        {
            VehicleSettings.ControllerType = VehicleControllerType.Custom;
            hud = GameplayHud.Build(UiFactory.Canvas("Hud").Transform);
            TruckControls.Attach(truck, rig);
        }
        else VehicleSettings.ControllerType = VehicleControllerType.Keyboard;
        var car = truck.AddComponent<CarController>();
        car.SetupFourWheels(rig.Spec.Track / 2f, rig.Spec.FrontAxleZ, rig.Spec.RearAxleZ, rig.Spec.WheelRadius + 0.15f, rig.Spec.WheelRadius,
            rig.Wheels[0], rig.Wheels[1], rig.Wheels[2], rig.Wheels[3]);
        VehicleSceneManager.GetOrCreate().RegisterPlayerVehicle(car);
        host.StepSeconds(1.5f);

        if (hud != null)
        {
            hud.Gear.Slider!.Value = 1f;
            hud.Hazard.PerformClick();
            hud.Wiper.PerformClick();
            hud.Headlight.OnTap();
            if (!withReadout) GameObject.Destroy(hud.Speed);
        }
        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.D, true);
        host.Input.MousePosition = new Vector2(640, 360);

        // Warm up past the JIT's tiering, then measure.
        Measure(host, 2000);
        var f = Measure(host, frames);
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        return f;
    }

    private readonly record struct Figures(double MicrosPerFrame, double BytesPerFrame);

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
            $"{label,-34} {f.MicrosPerFrame,10:F1} {f.BytesPerFrame,12:F1} {f.MicrosPerFrame / baseline.MicrosPerFrame,8:F2}"));
}
