/*
 * These tests drive a pickup, its follow camera and the scene manager through simulated frames,
 * checking camera choice and motion, input sources and wheel poses. Each test calls Setup, which
 * builds a flat scene with one registered truck and hands back the host that steps time. The test
 * then changes inputs, view or time scale, steps the host and reads the resulting poses.
 * Controller type and custom input source are static and outlive a test, so Setup resets both
 * before building anything.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Vehicles.Tests;

public class CameraAndSceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The delta sets the frame length: 0.02
    /// s by default, while the frame-rate test passes 1/60 s.
    /// </summary>
    private static (TestHost Host, CarController Car, VehicleCamera Cam, VehicleSceneManager Manager) Setup(float delta = 0.02f)
    {
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        CarController.CustomInputSource = null;
        var t = TestHost.Start(delta: delta);
        TestRig.Ground();
        var car = TestRig.Pickup(new Vector3(0, 0.5f, -250));
        var cam = new GameObject("camera").AddComponent<VehicleCamera>();
        var manager = VehicleSceneManager.GetOrCreate();
        // Nothing here sets the camera's target; the tests rely on registration to make the truck
        // active and link the camera to it.
        manager.RegisterPlayerVehicle(car);
        // The truck starts at a height of 0.5 m, so a second of simulation lets it come to rest
        // before a test measures anything.
        t.StepSeconds(1f);
        return (t, car, cam, manager);
    }

    [Fact]
    public void SceneManager_RegisteredVehicle_IsActiveAndCameraFollowsIt()
    {
        var (t, car, cam, manager) = Setup();
        using var _ = t;
        Assert.Same(manager, VehicleSceneManager.Instance);
        Assert.Same(manager, VehicleSceneManager.GetOrCreate());
        Assert.Same(car, manager.ActivePlayerVehicle);
        Assert.Same(cam, manager.ActivePlayerCamera);
        Assert.Same(car, cam.Target);
        // The chase camera sits behind and above the truck, looking at it.
        var rel = cam.Transform.Position - car.Transform.Position;
        // A negative projection on the truck's forward axis means behind it, here by more than 5
        // m.
        Assert.True(Vector3.Dot(rel, car.Transform.Forward) < -5f);
        Assert.True(rel.Y > 2f);
        // A dot product of 0.95 allows the view about 18 degrees off the line to the truck.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-rel)) > 0.95f);

        GameObject.Destroy(car.GameObject);
        // The references are checked only after a frame has run following the destroy call.
        t.StepFrame();
        Assert.Null(manager.ActivePlayerVehicle);
        Assert.Null(cam.Target);
    }

    [Fact]
    public void ChangeCamera_CyclesChaseCabFarAndBack()
    {
        var (t, car, cam, manager) = Setup();
        using var _ = t;
        car.CabCameraOffset = new Vector3(-0.4f, 1.5f, 0.2f);
        var seen = new List<VehicleCameraView>();
        var distances = new List<float>();
        // Four passes for three views: each records the view before switching, so the last pass
        // shows the wrap back to chase. An index in distances matches the same index in seen.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(cam.View);
            t.StepFrame();
            distances.Add(Vector3.Distance(cam.Transform.Position, car.Transform.Position));
            if (cam.View == VehicleCameraView.Cab)
            {
                // Undoing the truck's rotation turns the world offset into truck axes, comparable
                // with CabCameraOffset. The interpolated pose is used because that is where the
                // truck is drawn between physics steps.
                var local = Vector3.Transform(cam.Transform.Position - car.Rigidbody!.InterpolatedPosition, Quaternion.Inverse(car.Rigidbody.InterpolatedRotation));
                Assert.True(Vector3.Distance(local, car.CabCameraOffset) < 1e-3f, $"cab camera at {local}");
                Assert.True(Vector3.Dot(cam.Transform.Forward, car.Transform.Forward) > 0.999f);
            }
            manager.ChangeCamera();
        }
        Assert.Equal([VehicleCameraView.Chase, VehicleCameraView.Cab, VehicleCameraView.FarChase, VehicleCameraView.Chase], seen);
        Assert.True(distances[2] > distances[0] + 5f, "the far view is further out than the chase view");
        // The cab offset is about 1.57 m long, so 2 m leaves a little slack.
        Assert.True(distances[1] < 2f);
    }

    [Fact]
    public void FarClip_SetOnFollowCamera_ReachesTheCamera()
    {
        var (t, _, cam, _) = Setup();
        using var __ = t;
        cam.FarClip = 140f;
        // No frame is stepped in between, so the setter itself must pass the value on.
        Assert.Equal(140f, cam.Camera!.FarClipPlane);
        Assert.Equal(140f, cam.FarClip);
    }

    [Fact]
    public void Driving_OddFrameRate_TruckAndCabCameraMoveEvenlyEveryFrame()
    {
        // 1/60 s frames over 1/50 s physics steps: some frames run no step, yet what is drawn (the
        // truck's transform and the cab camera riding on it) must move the same distance each frame.
        var (t, car, cam, _) = Setup(delta: 1f / 60f);
        using var _ = t;
        cam.SetView(VehicleCameraView.Cab);
        car.SemiAutomaticGear = true;
        car.SetInputs(1, 0, 0, 0);
        t.StepSeconds(3f);
        car.SetInputs(0, 0, 0, 0); // coast: nearly constant speed, no gear changes
        t.StepSeconds(0.5f);
        var truckSteps = new List<float>();
        var camSteps = new List<float>();
        var lastTruck = car.Transform.Position;
        var lastCam = cam.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            t.StepFrame();
            truckSteps.Add(Vector3.Distance(car.Transform.Position, lastTruck));
            camSteps.Add(Vector3.Distance(cam.Transform.Position, lastCam));
            lastTruck = car.Transform.Position;
            lastCam = cam.Transform.Position;
        }
        float mean = truckSteps.Average();
        // At 60 frames a second this means over 6 m/s. Without it a parked truck would pass the
        // evenness checks with steps of zero.
        Assert.True(mean > 0.1f, "the truck moves");
        Assert.All(truckSteps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
        // Camera steps are held to the truck's mean, not their own, so the camera must match the
        // truck's speed as well as move evenly.
        Assert.All(camSteps, s => Assert.InRange(s, mean * 0.9f, mean * 1.1f));
    }

    [Fact]
    public void Paused_TimeScaleZero_CameraHoldsStill()
    {
        var (t, car, cam, _) = Setup();
        using var _ = t;
        car.SetInputs(1, 0, 0, 0);
        t.StepSeconds(3f);
        t.Host.Time.TimeScale = 0f;
        t.StepFrame();
        // Taken with the truck at speed and one paused frame already run; the later comparison has
        // no tolerance, so any drift fails.
        var p = cam.Transform.Position;
        t.StepSeconds(1f);
        Assert.Equal(p, cam.Transform.Position);
        t.Host.Time.TimeScale = 1f;
    }

    private sealed class Hub : IVehicleInputSource
    {
        public bool Live = true;
        public VehicleInputs Values;
        /// <summary>
        /// Values are written out even when the result is false, which lets a test tell whether the
        /// car respects the result.
        /// </summary>
        public bool TryGetInputs(CarController vehicle, out VehicleInputs inputs)
        {
            inputs = Values;
            return Live;
        }
    }

    [Fact]
    public void CustomInputSource_LiveHubFeedsInputs_AbsentHubKeepsThem()
    {
        var (t, car, _, _) = Setup();
        using var _ = t;
        var hub = new Hub { Values = new VehicleInputs(0.7f, 0.1f, -0.5f, 1f) };
        CarController.CustomInputSource = hub;
        try
        {
            t.StepFrame();
            Assert.Equal((0.7f, 0.1f, -0.5f, 1f), (car.ThrottleInput, car.BrakeInput, car.SteerInput, car.HandbrakeInput));
            hub.Live = false;
            // Zeros offered by an absent hub would wipe the held inputs if the car read them
            // regardless.
            hub.Values = new VehicleInputs(0, 0, 0, 0);
            t.StepFrames(3);
            Assert.Equal((0.7f, 0.1f, -0.5f, 1f), (car.ThrottleInput, car.BrakeInput, car.SteerInput, car.HandbrakeInput));
            // Another input mode ignores the game's source and reads the keyboard.
            VehicleSettings.ControllerType = VehicleControllerType.Keyboard;
            // The live hub now offers zero throttle, so a reading of 1 can only come from the W
            // key.
            hub.Live = true;
            t.Input.SetKey(Key.W, true);
            t.StepFrame();
            Assert.Equal(1f, car.ThrottleInput);
            Assert.Equal(0f, car.HandbrakeInput);
        }
        finally
        {
            // Both settings are static, so they are restored even when an assertion throws.
            CarController.CustomInputSource = null;
            VehicleSettings.ControllerType = VehicleControllerType.Custom;
        }
    }

    [Fact]
    public void Wheels_VisualPose_FollowsSteeringSpinAndSuspension()
    {
        var (t, car, _, _) = Setup();
        using var _ = t;
        var meshes = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            meshes[i] = new GameObject("wheel" + i).Transform;
            car.Wheels[i].Visual = meshes[i];
        }
        car.SetInputs(0.5f, 0, 1f, 0);
        t.StepSeconds(1f);
        var fl = car.Wheels[0];
        var rl = car.Wheels[2];
        // Exact equality: the assigned visual must receive the wheel's computed position
        // unchanged.
        Assert.Equal(fl.VisualPosition, meshes[0].Position);
        // The wheel centre sits one radius above its contact with the road.
        Assert.InRange(fl.VisualPosition.Y, fl.Radius - 0.02f, fl.Radius + 0.02f);
        // Front wheels are turned right by the steering, rear wheels are not.
        var flFwd = Vector3.Transform(Vector3.UnitZ, fl.VisualRotation);
        var rlFwd = Vector3.Transform(Vector3.UnitZ, rl.VisualRotation);
        var bodyRight = car.Transform.Right;
        // With height removed, the dot product is the sine of the wheel's heading away from the
        // body: 0.2 is about 12 degrees, and the rear limit of 0.05 about 3.
        Assert.True(Vector3.Dot(Vector3.Normalize(flFwd with { Y = 0 }), bodyRight) > 0.2f, "front wheel steered right");
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(rlFwd with { Y = 0 }), bodyRight)) < 0.05f);
        // Rolling forward spins the wheels.
        float spin = rl.SpinAngle;
        t.StepFrames(5);
        Assert.NotEqual(spin, rl.SpinAngle);
    }
}
