using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Vehicles.Tests;

/// <summary>The outside views keep the truck in sight: a wall behind it pulls the chase view in, the cinematic view moves.</summary>
public class CameraClearanceTests
{
    public enum Obstacle { Wall, LooseCrate, TrafficCar, TriggerVolume }

    // The truck faces +Z at the origin; its tailgate is at z = -2.4 and the chase view wants to be 7 m behind.
    private static (TestHost Host, CarController Car, VehicleCamera Cam) Setup(VehicleCameraView view = VehicleCameraView.Chase)
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        CarController.CustomInputSource = null;
        var t = TestHost.Start(delta: 0.02f);
        TestRig.Ground();
        var car = TestRig.Pickup(new Vector3(0, 0.5f, 0));
        var cam = new GameObject("camera").AddComponent<VehicleCamera>();
        VehicleSceneManager.GetOrCreate().RegisterPlayerVehicle(car);
        cam.SetView(view);
        car.SetInputs(0, 1, 0, 1);
        t.StepSeconds(1f);
        return (t, car, cam);
    }

    /// <summary>A box across the road behind the truck, its near face at <paramref name="nearZ"/>.</summary>
    private static GameObject Block(Obstacle kind, float nearZ, float width = 30f, float height = 12f)
    {
        var go = new GameObject(kind.ToString());
        go.Transform.Position = new Vector3(0, height / 2, nearZ - 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, 1f);
        switch (kind)
        {
            case Obstacle.LooseCrate:
                go.AddComponent<Rigidbody>().Mass = 50f;
                break;
            case Obstacle.TrafficCar:
                go.AddComponent<Rigidbody>().IsKinematic = true;
                break;
            case Obstacle.TriggerVolume:
                box.IsTrigger = true;
                break;
        }
        return go;
    }

    private static float Distance(VehicleCamera cam) => Vector3.Distance(cam.Transform.Position, cam.LookPoint);

    /// <summary>Nothing static between the camera and the point it looks at, and the camera is not inside the truck's body.</summary>
    private static void AssertSeesTruck(VehicleCamera cam, CarController car)
    {
        var eye = cam.Transform.Position;
        var d = cam.LookPoint - eye;
        Assert.False(Physics.Raycast(eye, d, d.Length(), Physics.AllLayers, QueryTargets.StaticOnly, out var hit),
            $"the view from {eye} is blocked by {hit.Collider?.GameObject.Name} at {hit.Point}");
        var local = Vector3.Transform(eye - car.Transform.Position, Quaternion.Inverse(car.Transform.Rotation));
        bool inBody = MathF.Abs(local.X) < 0.9f && local.Y > 0.05f && local.Y < 1.05f && MathF.Abs(local.Z) < 2.4f;
        Assert.False(inBody, $"camera inside the truck at {local}");
    }

    [Theory]
    // A wall 4 m behind the tailgate: the view comes in and stops in front of it.
    [InlineData(Obstacle.Wall, true)]
    // Moving things never push the camera about: a crate that fell off, a traffic car, a job circle's volume.
    [InlineData(Obstacle.LooseCrate, false)]
    [InlineData(Obstacle.TrafficCar, false)]
    [InlineData(Obstacle.TriggerVolume, false)]
    public void ChaseView_SomethingBehindTheTruck_OnlyStaticGeometryPullsItIn(Obstacle kind, bool pullsIn)
    {
        var (t, car, cam) = Setup();
        using var _ = t;
        float free = Distance(cam);
        var block = Block(kind, nearZ: -6.4f);
        // The view comes in at once: not one frame with the wall between it and the truck.
        for (int frame = 0; frame < 25; frame++)
        {
            t.StepFrame();
            if (pullsIn) Assert.True(cam.Transform.Position.Z > -6.4f, $"frame {frame}: camera at z {cam.Transform.Position.Z}, behind the wall");
        }
        if (pullsIn)
        {
            Assert.True(cam.Transform.Position.Z > -6.4f + 0.2f, $"camera at z {cam.Transform.Position.Z}, behind the wall");
            Assert.True(Distance(cam) < free - 1f);
            AssertSeesTruck(cam, car);
        }
        else Assert.InRange(Distance(cam), free - 0.05f, free + 0.05f);
    }

    [Fact]
    public void ChaseView_WallRemoved_EasesBackOutSlowly()
    {
        var (t, _, cam) = Setup();
        using var _ = t;
        float free = Distance(cam);
        var wall = Block(Obstacle.Wall, nearZ: -5f);
        t.StepSeconds(0.5f);
        float pulled = Distance(cam);
        Assert.True(pulled < free - 2f);
        GameObject.Destroy(wall);
        t.StepSeconds(0.3f);
        // Not a jump back out: after 0.3 s it has gone well under half the way.
        Assert.InRange(Distance(cam), pulled, pulled + (free - pulled) * 0.5f);
        t.StepSeconds(6f);
        Assert.InRange(Distance(cam), free - 0.1f, free + 0.01f);
    }

    [Fact]
    public void ChaseView_BackedAgainstAWall_SwingsOverTheRoofOutsideTheTruck()
    {
        var (t, car, cam) = Setup();
        using var _ = t;
        // 0.4 m between the tailgate and the wall: no room for a camera behind the truck.
        Block(Obstacle.Wall, nearZ: -2.8f);
        t.StepSeconds(1f);
        Assert.True(cam.Transform.Position.Z > -2.8f + 0.2f, $"camera at z {cam.Transform.Position.Z}, in or behind the wall");
        // The test truck's body is 1.05 m tall above its origin.
        float overRoof = cam.Transform.Position.Y - (car.Transform.Position.Y + 1.05f);
        Assert.True(overRoof > 0.3f, $"camera {overRoof} m over the roof");
        AssertSeesTruck(cam, car);
    }

    [Fact]
    public void CinemaView_PlaceBehindBlocked_PicksAnotherThatSeesTheTruckAndKeepsIt()
    {
        var (t, car, cam) = Setup();
        using var _ = t;
        // A wall 3 m behind: the straight-behind cinematic place is beyond it.
        Block(Obstacle.Wall, nearZ: -5.4f, width: 6f, height: 30f);
        t.StepFrame();
        cam.SetView(VehicleCameraView.FarChase);
        t.StepSeconds(1f);
        Assert.NotEqual(0, cam.CinemaShot);
        Assert.True(Distance(cam) > 10f, $"a far view, not one squeezed in: {Distance(cam)} m");
        AssertSeesTruck(cam, car);
        int chosen = cam.CinemaShot;
        t.StepSeconds(8f);
        Assert.Equal(chosen, cam.CinemaShot);
        AssertSeesTruck(cam, car);
    }

    [Fact]
    public void CinemaView_ItsPlaceBecomesBlocked_CutsToAClearOneAfterHolding()
    {
        var (t, car, cam) = Setup(VehicleCameraView.FarChase);
        using var _ = t;
        Assert.Equal(0, cam.CinemaShot);
        t.StepSeconds(cam.ShotHoldSeconds);
        Block(Obstacle.Wall, nearZ: -5.4f, width: 6f, height: 30f);
        t.StepSeconds(1f);
        Assert.NotEqual(0, cam.CinemaShot);
        Assert.True(Distance(cam) > 10f);
        AssertSeesTruck(cam, car);
    }
}
