/*
 * Checks that loose crates stay where they were laid on a pickup's bed, both parked and on a
 * gentle drive. Setup builds the truck, walls its bed, lets it settle and then lays eight crates,
 * so each test starts with the load at rest. OnBed turns crate positions into the truck's local
 * space, and the tests compare a snapshot from before the run with one from after it.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Vehicles.Tests;

/// <summary>Loose crates on the pickup's bed: they must ride along, not creep or jitter.</summary>
public class CargoTests
{
    private static (TestHost Host, CarController Car, List<Rigidbody> Crates) Setup()
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        var t = TestHost.Start(delta: 0.02f);
        TestRig.Ground(900f);
        var car = TestRig.Pickup(new Vector3(0, 0.5f, -300));
        // Bed walls 0.3 m high around a bed floor on top of the chassis (local y 1.05), behind the cab.
        void Wall(Vector3 centre, Vector3 size)
        {
            var go = new GameObject("wall");
            // Parented to the truck, the wall takes its centre in truck coordinates and travels
            // with the bed.
            go.Transform.SetParent(car.Transform, false);
            go.Transform.LocalPosition = centre;
            var b = go.AddComponent<BoxCollider>();
            b.Size = size;
            b.Friction = 0f;
        }
        Wall(new Vector3(-0.85f, 1.2f, -1f), new Vector3(0.1f, 0.3f, 2.6f));
        Wall(new Vector3(0.85f, 1.2f, -1f), new Vector3(0.1f, 0.3f, 2.6f));
        Wall(new Vector3(0, 1.2f, -2.35f), new Vector3(1.8f, 0.3f, 0.1f));
        // The cab side stands higher: centre 1.3 and height 0.5 reach from 1.05 to 1.55, against
        // 1.35 for the other walls.
        Wall(new Vector3(0, 1.3f, 0.35f), new Vector3(1.8f, 0.5f, 0.1f));
        t.StepSeconds(1.5f);
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("crate" + i);
            // Two columns and four rows: i = 5 gives x = 0.45 and z = -1.5. Half a crate is 0.25
            // m, so at y = 1.31 it starts 1 cm above the floor.
            go.Transform.Position = car.Transform.TransformPoint(new Vector3(-0.45f + (i % 2) * 0.9f, 1.31f, -0.3f - (i / 2) * 0.6f));
            go.Transform.Rotation = car.Transform.Rotation;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            box.Friction = 0.45f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 20f;
            crates.Add(rb);
        }
        t.StepSeconds(2f);
        return (t, car, crates);
    }

    private static Vector3[] OnBed(CarController car, List<Rigidbody> crates) =>
        crates.Select(c => car.Transform.InverseTransformPoint(c.Transform.Position)).ToArray();

    [Fact]
    public void Parked_CratesOnBed_DoNotCreep()
    {
        var (t, car, crates) = Setup();
        using var _ = t;
        car.SetInputs(0, 0, 0, 1);
        var before = OnBed(car, crates);
        t.StepSeconds(20f);
        var after = OnBed(car, crates);
        for (int i = 0; i < crates.Count; i++)
            Assert.True(Vector3.Distance(before[i], after[i]) < 0.005f, $"crate {i} crept {Vector3.Distance(before[i], after[i])} m");
    }

    [Fact]
    public void GentleDrive_CratesRideAlong()
    {
        var (t, car, crates) = Setup();
        using var _ = t;
        car.SemiAutomaticGear = true;
        var before = OnBed(car, crates);
        car.SetInputs(0.3f, 0, 0, 0);
        t.StepUntil(() => car.Speed > 25f, 60 * 30);
        car.SetInputs(0.1f, 0, 0.3f, 0);
        t.StepSeconds(4f);
        car.SetInputs(0, 0.3f, 0, 0);
        t.StepUntil(() => car.Speed < 0.2f, 60 * 30);
        t.StepSeconds(1f);
        var after = OnBed(car, crates);
        for (int i = 0; i < crates.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i], after[i]) < 0.2f, $"crate {i} slid {Vector3.Distance(before[i], after[i])} m");
            // A crate resting on the floor has its centre at 1.05 + 0.25 = 1.3; one lying on top
            // of another would be near 1.8.
            Assert.InRange(after[i].Y, 1.2f, 1.4f);
        }
    }
}
