using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Trucks;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>
/// A headless gameplay HUD and a truck fitted with its hub and accessories, driven by the vehicle
/// package's car controller as the scene manager's active player vehicle, with a follow camera. Saved control settings (when given) are stored before the HUD is built, as the
/// settings screen would have. Disposing removes the truck, so the next test's hub registers.
/// </summary>
internal sealed class DrivingRig : IDisposable
{
    public TestHost Host { get; }
    public GameplayHudParts Hud { get; }
    public GameObject Truck { get; }
    public PlayerControl Hub { get; }
    public CarController Vehicle { get; }
    public VehicleCamera Camera { get; }
    public TruckRig Parts { get; }

    public DrivingRig(InputSetting? setting = null, bool truck = true, Action? beforeHud = null)
    {
        Host = TestHost.Start();
        if (setting != null) new Account(Config.File.User, Config.File.Inventory).SaveInputSetting(setting);
        beforeHud?.Invoke();
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        var manager = VehicleSceneManager.GetOrCreate();
        Camera = new GameObject("Follow Camera").AddComponent<VehicleCamera>();
        var canvas = UiFactory.Canvas("Hud");
        Hud = GameplayHud.Build(canvas.Transform);
        Truck = TruckModel.Build(TruckSpec.Truck1, drivable: true, TruckTemplates.Truck1);
        Parts = Truck.GetComponent<TruckRig>()!;
        Hub = TruckControls.Attach(Truck, Parts);
        Vehicle = Truck.AddComponent<CarController>();
        // Held in place: these tests are about the controls, not the ride.
        Vehicle.Rigidbody!.IsKinematic = true;
        manager.ActivePlayerCamera = Camera;
        manager.RegisterPlayerVehicle(Vehicle);
        if (!truck) Truck.SetActive(false);
        Host.StepFrame();
    }

    public SignLight Signs => Truck.GetComponent<SignLight>()!;
    public HeadLight Lights => Truck.GetComponent<HeadLight>()!;
    public Wiper Wipers => Truck.GetComponent<Wiper>()!;
    public GameObject LeftLamp => Signs.Left_Light[0];
    public GameObject RightLamp => Signs.Right_Light[0];

    /// <summary>Forgets the active player vehicle (the scene manager stays).</summary>
    public void DropVehicle() => VehicleSceneManager.Instance!.DeRegisterPlayerVehicle();

    public static bool Glows(MeshRenderer r) => r.Material.IsKeywordEnabled("_EMISSION");

    public static bool Lit(GameObject lamp) => lamp.Transform.LocalScale == Vector3.One;

    /// <summary>Holds a key for one frame and releases it.</summary>
    public void Tap(Key k)
    {
        Host.Input.SetKey(k, true);
        Host.StepFrame();
        Host.Input.SetKey(k, false);
        Host.StepFrame();
    }

    public void Tap(GamepadButton b)
    {
        Host.Input.GamepadConnected = true;
        Host.Input.SetGamepadButton(b, true);
        Host.StepFrame();
        Host.Input.SetGamepadButton(b, false);
        Host.StepFrame();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        GameObject.Destroy(Truck);
        Host.StepFrame();
        Host.Dispose();
    }
}
