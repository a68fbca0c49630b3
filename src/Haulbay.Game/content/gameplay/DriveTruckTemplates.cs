using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;
using Haulbay.Vehicles;
using TruckModelSpec = Haulbay.Game.Content.Trucks.TruckSpec;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// The drivable trucks, registered under the catalog's <see cref="DataCar.PrefabDrive"/> names:
/// the truck model with its rigid body and load area, fitted with the vehicle package's car
/// controller on the model's four wheels (tuned from the catalog), the control hub with the
/// truck's lamps, wipers and horn, the <see cref="Player"/> handle with the model's load place,
/// and the cargo guard on the load area.
/// </summary>
public static class DriveTruckTemplates
{
    /// <summary>Registers (over the bare models) a drivable template for every truck of the catalog.</summary>
    public static void Register()
    {
        foreach (var car in DataCache.Car.Values)
        {
            if (car.PrefabDrive is not { } name) continue;
            var model = car.CarID == 2 ? TruckModelSpec.Truck2 : TruckModelSpec.Truck1;
            var tuning = TruckTuning.For(car);
            Template.Register(name, () => Build(name, model, tuning));
        }
    }

    /// <summary>Builds one drivable truck.</summary>
    public static GameObject Build(string name, TruckModelSpec model, TruckTuning tuning)
    {
        var root = TruckModel.Build(model, drivable: true, name);
        root.Tag = "Player";
        var rig = root.GetComponent<TruckRig>()!;

        var car = root.AddComponent<CarController>();
        car.Mass = model.Mass;
        car.MaxSpeed = tuning.MaxSpeed;
        car.MaxEngineTorque = tuning.MaxTorque;
        car.FinalDriveRatio = tuning.FinalDriveRatio;
        car.MaxEngineRpm = tuning.MaxEngineRpm;
        car.ShiftUpRpm = tuning.MaxEngineRpm - 600f;
        car.FuelCapacity = tuning.FuelCapacity;
        car.Fuel = tuning.FuelCapacity;
        car.SemiAutomaticGear = true;
        car.CabCameraOffset = rig.CabCamera.LocalPosition;
        car.CabCameraRotation = rig.CabCamera.LocalRotation;
        car.CabFieldOfView = TruckModel.CabFieldOfView;
        car.CabHiddenLayers = 1 << TruckRig.OutsideOnlyLayer;
        tuning.ApplySuspension(car);
        // The wheel pivots stand at the wheel centres of the truck at rest on its springs.
        car.SetupFourWheels(model.Track / 2f, model.FrontAxleZ, model.RearAxleZ, car.MountHeightFor(model.WheelRadius),
            model.WheelRadius, rig.Wheels[0], rig.Wheels[1], rig.Wheels[2], rig.Wheels[3]);

        var player = root.AddComponent<Player>();
        player.loadPlace = rig.LoadPlace;
        rig.LoadArea.AddComponent<LoadProtector>();

        TruckControls.Attach(root, rig);
        TruckSounds.Attach(root, car, model);
        return root;
    }
}
