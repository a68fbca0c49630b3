using System.Numerics;
using Haulbay.Engine;
using Haulbay.Vehicles;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// The drivable trucks, registered under the catalog's <see cref="DataCar.PrefabDrive"/> names:
/// a rigid body with the truck's solid shape (chassis, cab, load bed with its walls), the
/// vehicle package's car controller on four wheels, tuned from the catalog's top speed and
/// torque, the control hub with the truck's accessories, the <see cref="Player"/> handle with
/// its load place on the bed floor, and the load area: a trigger volume over the bed with the
/// cargo guard.
/// </summary>
public static class DriveTruckTemplates
{
    /// <summary>Registers a drivable template for every truck of the catalog that names one.</summary>
    public static void Register()
    {
        foreach (var car in DataCache.Car.Values)
        {
            if (car.PrefabDrive is not { } name) continue;
            var spec = TruckSpec.For(car);
            Template.Register(name, () => Build(name, spec));
        }
    }

    /// <summary>Builds one drivable truck from its measures.</summary>
    public static GameObject Build(string name, TruckSpec spec)
    {
        var root = new GameObject(name) { Tag = "Player" };

        // Solid shape. The truck's weight rests on the wheels' springs, so the body carries no
        // friction of its own: only a crash puts it against anything.
        Box(root, "Chassis", new Vector3(0f, spec.ChassisBottom + spec.ChassisHeight / 2f, 0f),
            new Vector3(spec.Width, spec.ChassisHeight, spec.Length), 0f);
        Box(root, "Cab", new Vector3(0f, spec.BedFloor + spec.CabHeight / 2f, spec.CabCentreZ),
            new Vector3(spec.Width - 0.1f, spec.CabHeight, spec.CabLength), 0f);

        float wallY = spec.BedFloor + spec.WallHeight / 2f;
        float halfW = spec.Width / 2f, t = spec.WallThickness;
        Box(root, "BedWallLeft", new Vector3(-halfW + t / 2f, wallY, spec.BedCentreZ),
            new Vector3(t, spec.WallHeight, spec.BedLength), 0f);
        Box(root, "BedWallRight", new Vector3(halfW - t / 2f, wallY, spec.BedCentreZ),
            new Vector3(t, spec.WallHeight, spec.BedLength), 0f);
        Box(root, "Tailgate", new Vector3(0f, wallY, spec.BedCentreZ - spec.BedLength / 2f + t / 2f),
            new Vector3(spec.Width, spec.WallHeight, t), 0f);
        Box(root, "Headboard", new Vector3(0f, wallY + 0.1f, spec.BedCentreZ + spec.BedLength / 2f - t / 2f),
            new Vector3(spec.Width, spec.WallHeight + 0.2f, t), 0f);

        var car = root.AddComponent<CarController>();
        car.Mass = spec.Mass;
        // Low and a little ahead of the middle: the engine sits in front, the bed is empty.
        car.CenterOfMass = new Vector3(0f, spec.ChassisBottom + 0.25f, 0.25f);
        car.MaxSpeed = spec.MaxSpeed;
        car.MaxEngineTorque = spec.MaxTorque;
        car.FuelCapacity = spec.FuelCapacity;
        car.Fuel = spec.FuelCapacity;
        car.SemiAutomaticGear = true;
        car.CabCameraOffset = new Vector3(-0.35f, spec.BedFloor + 0.85f, spec.CabCentreZ - 0.2f);
        var wheels = Wheels(root, spec);
        car.SetupFourWheels(spec.HalfTrack, spec.FrontAxleZ, spec.RearAxleZ, spec.WheelMount, spec.WheelRadius,
            wheels[0], wheels[1], wheels[2], wheels[3]);

        // Where the cargo is placed: the middle of the bed floor, facing forward.
        var loadPlace = new GameObject("LoadPlace");
        loadPlace.Transform.SetParent(root.Transform, false);
        loadPlace.Transform.LocalPosition = new Vector3(0f, spec.BedFloor, spec.BedCentreZ);

        // The load area: everything between the bed walls and a little above them.
        var area = new GameObject("LoadArea");
        area.Transform.SetParent(root.Transform, false);
        area.Transform.LocalPosition = new Vector3(0f, spec.BedFloor + spec.LoadAreaHeight / 2f, spec.BedCentreZ);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(spec.Width, spec.LoadAreaHeight, spec.BedLength);
        trigger.IsTrigger = true;
        area.AddComponent<LoadProtector>();

        var player = root.AddComponent<Player>();
        player.loadPlace = loadPlace.Transform;

        AddLooks(root, spec);
        TruckControls.Attach(root, new TruckAccessoryParts());
        return root;
    }

    private static void Box(GameObject root, string name, Vector3 centre, Vector3 size, float friction)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = centre;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Friction = friction;
    }

    // Tyres that the controller turns and spins (front left, front right, rear left, rear right).
    private static Transform[] Wheels(GameObject root, TruckSpec spec)
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(Vector3.Zero, spec.WheelRadius, 0.26f, 20, new Color(0.08f, 0.08f, 0.09f), alongX: true);
        mb.AddCylinder(Vector3.Zero, spec.WheelRadius * 0.6f, 0.27f, 12, new Color(0.7f, 0.7f, 0.72f), alongX: true);
        var mesh = mb.ToMesh("Tyre");
        var material = new Material("Tyre");
        var result = new Transform[4];
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]);
            w.Transform.SetParent(root.Transform, false);
            float x = i % 2 == 0 ? -spec.HalfTrack : spec.HalfTrack;
            w.Transform.LocalPosition = new Vector3(x, spec.WheelMount - 0.2f, i < 2 ? spec.FrontAxleZ : spec.RearAxleZ);
            var r = w.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            result[i] = w.Transform;
        }
        return result;
    }

    // Plain painted boxes in the truck's colour for the parts of the solid shape.
    private static void AddLooks(GameObject root, TruckSpec spec)
    {
        var mb = new MeshBuilder();
        foreach (var box in root.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var colour = box.Name == "Chassis" ? new Color(0.12f, 0.12f, 0.13f) : spec.Paint;
            mb.AddBox(box.Transform.LocalPosition + box.Center, box.Size, colour);
        }
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh(root.Name + " body");
        r.SharedMaterial = new Material(root.Name + " paint") { Smoothness = 0.5f };
    }
}
