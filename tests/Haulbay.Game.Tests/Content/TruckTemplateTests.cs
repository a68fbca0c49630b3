/*
 * Instantiates the drivable and display truck templates and checks the built rig against its spec:
 * physics, named parts, cab layout, lamps and wipers. Each test starts a host through Start, so
 * scenes are registered and the data cache is loaded before Template.Get is called. Trucks are
 * built facing +Z with +X on their right, and no test moves them, so world positions can be
 * compared directly with spec values. Display trucks carry the same TruckRig but no bodies or
 * colliders.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Tests.Content;

public class TruckTemplateTests
{
    /// <summary>
    /// Template and catalogue lookups in the tests depend on both steps here. The caller disposes
    /// the host.
    /// </summary>
    private static TestHost Start()
    {
        var t = TestHost.Start();
        GameScenes.RegisterAll();
        Assert.True(DataCache.Init());
        return t;
    }

    [Fact]
    public void Catalog_TrucksNameTemplates_ThatExist()
    {
        using var t = Start();
        // Every car in the loaded catalogue must resolve both its drive template and its object
        // template, so a new entry with a mistyped name fails here.
        foreach (var car in DataCache.Car.Values)
        {
            Assert.NotNull(car.PrefabDriveTemplate);
            Assert.NotNull(car.PrefabObjectTemplate);
        }
    }

    [Theory]
    // Truck 1: the light pickup.
    [InlineData("Truck1", 1800f)]
    // Truck 2: heavier and stronger.
    [InlineData("Truck2", 2100f)]
    // Truck 3: the small cab-over, the lightest.
    [InlineData("Truck3", 1150f)]
    // Truck 4: the heavy one (its cart is a body of its own).
    [InlineData("Truck4", 2900f)]
    public void DrivableTruck_Built_HasItsBodyCollidersAndNamedParts(string name, float mass)
    {
        using var t = Start();
        var truck = Template.Get(name)!.Instantiate();
        var rig = truck.GetComponent<TruckRig>()!;
        var rb = truck.GetComponent<Rigidbody>();
        Assert.NotNull(rb);
        // The rig's reference must be the body on the root object itself, because code that goes
        // through either one has to act on the same truck.
        Assert.Same(rb, rig.Rigidbody);
        Assert.Equal(mass, rb.Mass);
        // The centre of mass sits low, below the bed floor, between the axles.
        Assert.True(rb.CenterOfMass.Y < rig.Spec.BedFloor);
        // Forward is +Z, so the rear axle has the smaller Z and comes first as the lower bound.
        Assert.InRange(rb.CenterOfMass.Z, rig.Spec.RearAxleZ, rig.Spec.FrontAxleZ);
        // Body colliders are frictionless (the cargo's own friction counts), the load area is a trigger.
        var solid = truck.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger && c.GetComponentInParent<CartRig>() is null).ToList();
        // The filter above leaves out triggers and whatever sits under a CartRig. Without the
        // second condition Truck4 would fail the same-body check below, since its cart's colliders
        // belong to the cart's body.
        Assert.True(solid.Count >= 6);
        Assert.All(solid, c => Assert.Equal(0f, c.Friction));
        Assert.All(solid, c => Assert.Same(rb, c.AttachedRigidbody));
        var area = rig.LoadArea.GetComponent<BoxCollider>();
        Assert.NotNull(area);
        Assert.True(area.IsTrigger);
        // Stable names the gameplay looks up.
        foreach (var n in new[] { TruckRig.LoadPlaceName, TruckRig.LoadAreaName, TruckRig.CabCameraName, TruckRig.HeadLampGlowName,
                     TruckRig.ReverseLampName, TruckRig.IndicatorFrontLeftName, TruckRig.IndicatorRearRightName, TruckRig.TailgateName })
            Assert.NotNull(truck.Transform.Find(n));
        // Each wheel is two nested transforms, the named wheel and a spin node inside it, so
        // renaming or flattening either one breaks this path.
        foreach (var n in TruckRig.WheelNames)
            Assert.NotNull(truck.Transform.Find(n + "/" + TruckRig.WheelSpinName));
        // The rig's field and the lookup by name must lead to the same transform, or cargo would
        // land in different places depending on which was used.
        Assert.Equal(rig.LoadPlace, truck.Transform.Find(TruckRig.LoadPlaceName));
    }

    /// <summary>
    /// With +X to the right, the wheel, the driver and the camera must all sit more than 0.2 m
    /// right of the centreline.
    /// </summary>
    [Theory]
    [InlineData("Truck1")]
    [InlineData("Truck2")]
    [InlineData("Truck3")]
    [InlineData("Truck4")]
    public void Truck_Cab_IsRightHandDriveWithTheCameraAtTheDriversEyes(string name)
    {
        using var t = Start();
        var rig = Template.Get(name)!.Instantiate().GetComponent<TruckRig>()!;
        Assert.True(rig.SteeringWheel.Position.X > 0.2f);
        Assert.True(rig.Driver.Transform.Position.X > 0.2f);
        Assert.True(rig.CabCamera.Position.X > 0.2f);
        // Eye height is bounded by the spec's belt line and roof, so it follows each truck's size
        // and needs no number per truck.
        Assert.True(rig.CabCamera.Position.Y > rig.Spec.BeltLine && rig.CabCamera.Position.Y < rig.Spec.RoofHeight);
        // A dot product above 0.99 allows the view to tilt by about 8 degrees from straight ahead.
        Assert.True(Vector3.Dot(rig.CabCamera.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData("Truck1")]
    [InlineData("Truck2")]
    [InlineData("Truck3")]
    [InlineData("Truck4")]
    public void Truck_Lamps_StartOffAndSitWhereTheyBelong(string name)
    {
        using var t = Start();
        var rig = Template.Get(name)!.Instantiate().GetComponent<TruckRig>()!;
        // Off takes three forms here: these lamps are scaled to zero, the head lamp glow and cabin
        // light are inactive objects, and the head beam has zero intensity. Code that switches a
        // lamp on has to undo the matching one.
        foreach (var lamp in rig.IndicatorsLeft.Concat(rig.IndicatorsRight).Append(rig.ReverseLamp).Append(rig.BrakeLampGlow))
            Assert.Equal(Vector3.Zero, lamp.Transform.LocalScale);
        Assert.False(rig.HeadLampGlow.ActiveSelf);
        Assert.False(rig.CabinLight.ActiveSelf);
        Assert.Equal(0f, rig.HeadBeamLeft.Intensity);
        Assert.Equal(LightType.Spot, rig.HeadBeamRight.Type);
        // Left lamps on the left (−X), front ones at the front; the beams point ahead.
        Assert.All(rig.IndicatorsLeft, l => Assert.True(l.Transform.Position.X < 0));
        Assert.All(rig.IndicatorsRight, l => Assert.True(l.Transform.Position.X > 0));
        // The indicator arrays are ordered front to back: index 0 lies ahead of the front axle and
        // index 1 behind the rear one.
        Assert.True(rig.IndicatorsLeft[0].Transform.Position.Z > rig.Spec.FrontAxleZ);
        Assert.True(rig.IndicatorsLeft[1].Transform.Position.Z < rig.Spec.RearAxleZ);
        Assert.True(rig.ReverseLamp.Transform.Position.Z < rig.Spec.RearAxleZ);
        Assert.True(Vector3.Dot(rig.HeadBeamLeft.Transform.Forward, Vector3.UnitZ) > 0.99f);
        // Glow materials glow whenever their object shows.
        Assert.True(rig.HeadLampGlow.GetComponent<MeshRenderer>()!.SharedMaterial!.Emits);
    }

    [Theory]
    [InlineData("Truck1")]
    [InlineData("Truck2")]
    [InlineData("Truck3")]
    [InlineData("Truck4")]
    public void Truck_WipersAtRest_HaveTheIdentityRotationAndSwingUpTheWindscreen(string name)
    {
        using var t = Start();
        var rig = Template.Get(name)!.Instantiate().GetComponent<TruckRig>()!;
        foreach (var w in new[] { rig.WiperLeft, rig.WiperRight })
        {
            // With identity as the rest pose, a swing angle can be written straight into
            // LocalRotation, as below, without combining it with a starting rotation.
            Assert.Equal(Quaternion.Identity, w.LocalRotation);
            // Follows a point half a metre out along the arm's local X, since the pivot itself
            // does not move when the arm turns.
            var restTip = w.TransformPoint(new Vector3(0.5f, 0, 0));
            w.LocalRotation = MathUtil.AngleAxis(55f, Vector3.UnitY);
            var swungTip = w.TransformPoint(new Vector3(0.5f, 0, 0));
            // A +55° swing about the arm's up axis lifts the blade up the glass, towards the roof.
            Assert.True(swungTip.Y > restTip.Y + 0.2f);
            // The windscreen leans back, so a blade that climbs the glass must also move
            // rearwards. A swing through the air in front of it would fail here.
            Assert.True(swungTip.Z < restTip.Z);
        }
    }

    [Fact]
    public void TruckTwo_IsBiggerWithDualRearWheelsAndHigherWalls()
    {
        using var t = Start();
        var one = Template.Get(TruckTemplates.Truck1)!.Instantiate().GetComponent<TruckRig>()!;
        var two = Template.Get(TruckTemplates.Truck2)!.Instantiate().GetComponent<TruckRig>()!;
        Assert.True(two.Spec.BedInnerLength > one.Spec.BedInnerLength);
        Assert.True(two.Spec.BedWallHeight > one.Spec.BedWallHeight);
        Assert.True(one.Spec.BedWallHeight >= 0.35f);
        // A dual wheel is a single Tyre mesh holding both tyres, so its vertex count is twice that
        // of truck 1's single tyre, and 2n / n gives 2. This relies on both trucks using equally
        // detailed tyres.
        Assert.Equal(2, two.WheelSpins[3].GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Tyre").Mesh!.Vertices.Length
            / one.WheelSpins[3].GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Tyre").Mesh!.Vertices.Length);
        Assert.NotEqual(one.Spec.Paint, two.Spec.Paint);
    }

    [Theory]
    [InlineData("TruckDisplay1")]
    [InlineData("TruckDisplay2")]
    [InlineData("TruckDisplay3")]
    // With its cart, which has no body either.
    [InlineData("TruckDisplay4")]
    public void DisplayTruck_ForTheGarage_HasNoPhysics(string name)
    {
        using var t = Start();
        var truck = Template.Get(name)!.Instantiate();
        // The search covers the children as well as the root, so a body or collider left on any
        // part, the cart included, fails the test.
        Assert.Null(truck.GetComponentInChildren<Rigidbody>());
        Assert.Null(truck.GetComponentInChildren<Collider>());
        // The rig must still be filled in without physics, because repainting a display truck
        // works through its Body mesh.
        Assert.NotNull(truck.GetComponent<TruckRig>()!.Body.Mesh);
    }
}
