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
            int carId = car.CarID;
            var tuning = TruckTuning.For(car);
            // The paint is read as each truck is built: the garage may have changed it since.
            Template.Register(name, () => Build(name, TruckTemplates.Painted(carId), tuning));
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
        if (rig.Cart is { } cart) AttachCart(rig, cart, player);

        var hub = TruckControls.Attach(root, rig);
        if (rig.Cart is { } towed) LightCart(root, rig, towed, hub);
        TruckSounds.Attach(root, car, model);
        return root;
    }

    /// <summary>The cart's rear lamps do what the truck's do: tail lamps with the headlights, brake lamps with the pedal or handbrake, indicators in the truck's blink.</summary>
    private static void LightCart(GameObject root, TruckRig rig, CartRig cart, PlayerControl hub)
    {
        var tail = cart.GameObject.AddComponent<TailLamps>();
        tail.headGlow = rig.HeadLampGlow;
        tail.tailGlow = cart.TailLampGlow;
        cart.BrakeLampGlow.AddComponent<BrakeLamp>().hub = hub;
        if (root.GetComponent<SignLight>() is { } sign)
        {
            sign.Left_Light = [.. sign.Left_Light, cart.IndicatorLeft];
            sign.Right_Light = [.. sign.Right_Light, cart.IndicatorRight];
        }
    }

    /// <summary>
    /// Fits a truck's cart: its two wheels on the vehicle package's controller (no engine; they
    /// brake and hold with the truck's pedal and handbrake), the cart component that keeps the drawn
    /// axle on its wheel and sets the centre of mass, the coupling on the truck's tow ball, and the
    /// cargo: it is loaded into the cart, and the cart's bed counts as on the truck as the deck does.
    /// </summary>
    private static void AttachCart(TruckRig rig, CartRig cart, Player player)
    {
        var spec = cart.Spec;
        var go = cart.GameObject;
        var car = go.AddComponent<CarController>();
        car.RunEngineAtAwake = false;
        car.Mass = spec.Mass;
        car.FuelCapacity = 0f;
        car.Fuel = 0f;
        // Two wheels carry the cart and the whole load, so each takes more than a truck's wheel:
        // stiffer springs keep a heavy load off the bump stops.
        car.SpringStiffness = 60000f;
        car.DamperRate = 5000f;
        float mount = car.MountHeightFor(spec.WheelRadius, 2);
        var left = car.AddWheel(new VehicleWheel { LocalPosition = new(-spec.Track / 2f, mount, 0f), Radius = spec.WheelRadius, HasHandbrake = true });
        var right = car.AddWheel(new VehicleWheel { LocalPosition = new(spec.Track / 2f, mount, 0f), Radius = spec.WheelRadius, HasHandbrake = true });

        var gerobak = go.AddComponent<Gerobak>();
        gerobak.wheel1 = left;
        gerobak.wheel2 = right;
        gerobak.WheelTrans = cart.Axle;
        gerobak.COM = cart.Com;

        var joint = go.AddComponent<BallJoint>();
        joint.ConnectedBody = rig.Rigidbody;
        joint.Anchor = spec.Coupling;

        player.loadPlace = cart.LoadPlace;
        cart.LoadArea?.AddComponent<LoadProtector>();
        var footprint = rig.GameObject.AddComponent<TowFootprint>();
        footprint.rear = cart.Transform.LocalPosition.Z + spec.RearZ;
        footprint.front = rig.Spec.FrontZ + (rig.Spec.BullBar ? 0.3f : 0.1f);
        footprint.extraLength = rig.Spec.RearZ - footprint.rear;
    }
}
