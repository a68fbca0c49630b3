using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The driver getting out of the cab, walking beside the truck and getting back in, in the gameplay scene.</summary>
public class DriverOnFootTests
{
    public enum Device { Keys, Pad, Touch }

    private static DriverOnFoot OnFoot => Component.FindObjectOfType<DriverOnFoot>()!;
    private static ButtonDriverOut Button(ButtonDriverOut.Type type) =>
        Component.FindObjectsOfType<ButtonDriverOut>().Single(b => b.type == type);
    private static ButtonHandbrake Handbrake => Component.FindObjectOfType<ButtonHandbrake>()!;
    private static VehicleCamera FollowCamera => Component.FindObjectOfType<VehicleCamera>()!;

    private static GameplayRig Parked()
    {
        var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        Handbrake.PerformClick();
        rig.Host.StepSeconds(0.5f);
        return rig;
    }

    private static void StepOut(GameplayRig rig)
    {
        Button(ButtonDriverOut.Type.OUT).OnTap();
        rig.Host.StepFrame();
        Assert.True(OnFoot.Walking, "the driver did not step out");
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        var d = a - b;
        d.Y = 0f;
        return d.Length();
    }

    [Fact]
    public void Turun_HandbrakeOnTruckStanding_DriverStandsAtTheDoorAndHudFitsWalking()
    {
        using var rig = Parked();
        var gear = Component.FindObjectOfType<SliderGear>()!.GameObject;
        Assert.True(Toggle.IsShown(gear));
        Assert.True(rig.Truck.SeatedDriverShown);
        StepOut(rig);

        var walker = OnFoot.Walker!;
        Assert.True(walker.GameObject.ActiveInHierarchy);
        Assert.True(OnFoot.DoorDistance < 0.3f, $"the driver stands {OnFoot.DoorDistance} m from the door");
        // On the ground beside the cab, not in it: outside the truck's outline on its right.
        var local = rig.Truck.Transform.InverseTransformPoint(walker.Transform.Position);
        Assert.True(rig.Truck.Footprint(out _, out var max));
        Assert.True(local.X > max.X, "the driver is inside the truck's outline");
        Assert.InRange(walker.Transform.Position.Y, -0.1f, 0.2f);
        Assert.False(rig.Truck.SeatedDriverShown);
        // Nothing of the cab's: no pedals, no gears; "Naik" at the door, no "Turun".
        Assert.False(Toggle.IsShown(gear));
        Assert.False(Toggle.IsShown(Component.FindObjectOfType<MainControlParent>()!.GameObject));
        var dashboard = Component.FindObjectsOfType<CollapsibleWindow>().Single(w => w.type == CollapsibleWindow.Type.BOTTOM);
        Assert.False(Toggle.IsShown(dashboard.Window!.GameObject));
        Assert.True(Toggle.IsShown(OnFoot.walkPad));
        Assert.True(Toggle.IsShown(Button(ButtonDriverOut.Type.IN).GameObject));
        Assert.False(Toggle.IsShown(Button(ButtonDriverOut.Type.OUT).GameObject));
        // The walking camera follows the driver; the truck's camera rests.
        rig.Host.StepSeconds(0.5f);
        var cam = FollowCamera;
        Assert.False(cam.Enabled);
        var walkCam = cam.GetComponent<WalkCamera>()!;
        Assert.True(walkCam.Enabled);
        float fromDriver = Vector3.Distance(cam.Transform.Position, walker.Transform.Position);
        Assert.InRange(fromDriver, 1f, 5f);
    }

    [Theory]
    [InlineData(Device.Keys)]  // W and A, the gas and left-steering keys
    [InlineData(Device.Pad)]   // left stick up and to the left
    [InlineData(Device.Touch)] // the walking arrows
    public void Walking_OnAndTurning_MovesTheDriverNotTheTruck(Device device)
    {
        using var rig = Parked();
        StepOut(rig);
        var walker = OnFoot.Walker!;
        var start = walker.Transform.Position;
        var truckAt = rig.Truck.Transform.Position;
        float yaw0 = walker.Yaw;
        var input = rig.Host.Input;
        WalkArrow Arrow(string name) => OnFoot.arrows.Single(a => a!.Name == name)!;

        void Hold(bool on, bool turn)
        {
            switch (device)
            {
                case Device.Keys:
                    input.SetKey(Key.W, on);
                    if (turn) input.SetKey(Key.A, on);
                    break;
                case Device.Pad:
                    input.GamepadConnected = true;
                    input.SetGamepadAxis(GamepadAxis.LeftY, on ? -1f : 0f);
                    if (turn) input.SetGamepadAxis(GamepadAxis.LeftX, on ? -1f : 0f);
                    break;
                default:
                    if (on) Arrow("Walk On").OnPointerDown(new PointerEventData()); else Arrow("Walk On").OnPointerUp(new PointerEventData());
                    if (turn)
                    {
                        if (on) Arrow("Turn Left").OnPointerDown(new PointerEventData()); else Arrow("Turn Left").OnPointerUp(new PointerEventData());
                    }
                    break;
            }
        }

        Hold(true, turn: false);
        rig.Host.StepSeconds(2f);
        Hold(false, turn: false);
        rig.Host.StepSeconds(0.5f);
        float walked = Flat(walker.Transform.Position, start);
        Assert.InRange(walked, 2.5f, 4.5f);
        // Straight on along where the driver faced.
        var heading = new Vector3(MathF.Sin(yaw0), 0f, MathF.Cos(yaw0));
        Assert.True(Vector3.Dot(Vector3.Normalize(walker.Transform.Position - start with { Y = 0f }), heading) > 0.95f);
        Assert.Equal(0f, walker.Pace, 2);

        Hold(true, turn: true);
        rig.Host.StepSeconds(0.5f);
        Hold(false, turn: true);
        rig.Host.StepFrame();
        // Left is a turn towards −X for a driver facing +Z: the heading went down.
        Assert.True(walker.Yaw < yaw0 - 0.5f, $"yaw {walker.Yaw} from {yaw0}");
        Assert.True(Flat(rig.Truck.Transform.Position, truckAt) < 0.05f, "the truck moved while the driver walked");
        // Away from the door: no "Naik", a hint where to go instead.
        Assert.False(Toggle.IsShown(Button(ButtonDriverOut.Type.IN).GameObject));
        Assert.Equal(DriverOnFoot.TxtGoToDoor, OnFoot.txtHint!.Value);
    }

    [Fact]
    public void Walking_IntoTheTruck_StaysOutsideItsOutline()
    {
        using var rig = Parked();
        StepOut(rig);
        var walker = OnFoot.Walker!;
        var t = rig.Truck.Transform;
        // Facing the truck's side from beside the door, then walking straight at it.
        var left = -t.Right;
        walker.Place(rig.Truck.DoorPoint, MathF.Atan2(left.X, left.Z));
        rig.Host.Input.SetKey(Key.W, true);
        rig.Host.StepSeconds(3f);
        rig.Host.Input.SetKey(Key.W, false);
        Assert.True(rig.Truck.Footprint(out var min, out var max));
        var local = t.InverseTransformPoint(walker.Transform.Position);
        bool inside = local.X > min.X && local.X < max.X && local.Z > min.Y && local.Z < max.Y;
        Assert.False(inside, $"the driver walked into the truck: {local}");
    }

    [Fact]
    public void Naik_BackAtTheDoor_DriverSeatedAndHudAsBefore()
    {
        using var rig = Parked();
        var dashboard = Component.FindObjectsOfType<CollapsibleWindow>().Single(w => w.type == CollapsibleWindow.Type.BOTTOM);
        // The player had the dashboard folded away, which hides the speed too.
        dashboard.GetComponent<Haulbay.Engine.UI.Button>()!.OnClick.Invoke();
        rig.Host.StepSeconds(0.5f);
        var speed = dashboard.txtSpeedTohide!;
        Assert.False(Toggle.IsShown(speed));
        StepOut(rig);
        var walker = OnFoot.Walker!;

        // Walk away: getting in from there does nothing.
        rig.Host.Input.SetKey(Key.W, true);
        rig.Host.StepSeconds(1.5f);
        rig.Host.Input.SetKey(Key.W, false);
        rig.Host.StepSeconds(0.3f);
        rig.Gm.EnterDriver();
        rig.Host.StepFrame();
        Assert.True(OnFoot.Walking);

        // Back again (turn about and walk the same way back), then "Naik" with its key.
        walker.Place(walker.Transform.Position, walker.Yaw + MathF.PI);
        rig.Host.Input.SetKey(Key.W, true);
        Assert.True(rig.Host.StepUntil(() => OnFoot.DoorDistance < 0.5f, 300), "never got back to the door");
        rig.Host.Input.SetKey(Key.W, false);
        rig.Host.StepFrame();
        Assert.True(Toggle.IsShown(Button(ButtonDriverOut.Type.IN).GameObject));
        rig.Host.Input.SetKey(Key.T, true);
        rig.Host.StepFrame();
        rig.Host.Input.SetKey(Key.T, false);
        rig.Host.StepFrame();

        Assert.False(OnFoot.Walking);
        Assert.False(walker.GameObject.ActiveSelf);
        Assert.True(rig.Truck.SeatedDriverShown);
        Assert.True(FollowCamera.Enabled);
        Assert.False(FollowCamera.GetComponent<WalkCamera>()!.Enabled);
        Assert.True(Toggle.IsShown(Component.FindObjectOfType<SliderGear>()!.GameObject));
        Assert.False(Toggle.IsShown(OnFoot.walkPad));
        // The folded dashboard stays folded: the speed is still hidden with it.
        Assert.False(Toggle.IsShown(speed));
        // The handbrake is still on: "Turun" again, and no "Naik" left over while driving.
        Assert.True(Toggle.IsShown(Button(ButtonDriverOut.Type.OUT).GameObject));
        Assert.False(Toggle.IsShown(Button(ButtonDriverOut.Type.IN).GameObject));
    }

    [Fact]
    public void Turun_TruckStillRolling_StaysInTheCabAndSaysWhy()
    {
        using var rig = Parked();
        rig.Body.Velocity = rig.Truck.Transform.Forward * 4f;
        Button(ButtonDriverOut.Type.OUT).OnTap();
        rig.Host.StepFrame();
        Assert.False(OnFoot.Walking);
        Assert.Contains(rig.Host.Host.Toasts, m => m.Text == DriverOnFoot.TxtWaitStop);
        // The pair shows what fits the cab: "Turun" (the handbrake is on), no "Naik".
        Assert.True(Toggle.IsShown(Button(ButtonDriverOut.Type.OUT).GameObject));
        Assert.False(Toggle.IsShown(Button(ButtonDriverOut.Type.IN).GameObject));
        Assert.True(rig.Truck.SeatedDriverShown);
    }

    [Fact]
    public void CabView_WhileDriverSeatedOrOut_SeatedFigureShownOnlyOutsideViewsWithDriverIn()
    {
        using var rig = Parked();
        var camera = Component.FindObjectOfType<ButtonCamera>()!;
        camera.ChangeCamera();
        // The driver's-seat view: the figure would fill the view.
        Assert.False(rig.Truck.SeatedDriverShown);
        camera.ChangeCamera();
        Assert.True(rig.Truck.SeatedDriverShown);
        StepOut(rig);
        // Out of the cab the seat is empty whatever the view.
        rig.Truck.ShowDriver();
        Assert.False(rig.Truck.SeatedDriverShown);
    }

    [Fact]
    public void Walking_AtAWall_NeitherTheDriverNorTheCameraGoesThroughIt()
    {
        using var rig = Parked();
        StepOut(rig);
        var walker = OnFoot.Walker!;
        // A wall 4 m beyond the door, across the way out, its near face at 3.5 m.
        var door = rig.Truck.DoorPoint;
        var right = rig.Truck.Transform.Right;
        var wall = new GameObject("Wall");
        wall.Transform.SetPositionAndRotation(door + right * 4f + Vector3.UnitY * 1.5f, rig.Truck.Transform.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 20f);
        rig.Host.StepFrame();
        float Out(Vector3 p) => Vector3.Dot(p - door, right);

        rig.Host.Input.SetKey(Key.W, true);
        rig.Host.StepSeconds(4f);
        rig.Host.Input.SetKey(Key.W, false);
        rig.Host.StepFrame();
        // Stopped at the wall's face, short by about the shoulders' radius.
        Assert.InRange(Out(walker.Transform.Position), 2.8f, 3.5f - 0.2f);

        // Turned about with the wall at the back: the camera stays on this side of it.
        walker.Place(walker.Transform.Position, walker.Yaw + MathF.PI);
        rig.Host.StepSeconds(1f);
        var cam = FollowCamera.Transform.Position;
        Assert.True(Out(cam) < 3.5f, $"the camera is {Out(cam)} m out, in or behind the wall");
        Assert.True(Out(cam) > Out(walker.Transform.Position), "the camera is not behind the driver");
    }

    [Theory]
    // A wall against the driver's door: out of the passenger's door instead, on the left.
    [InlineData(true, false, -1)]
    // Walls on both sides: no room, the driver stays in.
    [InlineData(true, true, 0)]
    // A wall against the passenger's side only: the driver's door as usual.
    [InlineData(false, true, 1)]
    public void Turun_WallAgainstACabSide_StepsOutWhereThereIsRoom(bool wallRight, bool wallLeft, int side)
    {
        using var rig = Parked();
        var t = rig.Truck.Transform;
        foreach (var (wall, sign) in new[] { (wallRight, 1f), (wallLeft, -1f) })
        {
            if (!wall) continue;
            var go = new GameObject("Wall");
            // Its face 0.3 m from the truck's flank.
            go.Transform.SetPositionAndRotation(t.Position + t.Right * sign * (0.9f + 0.3f + 0.5f) + Vector3.UnitY * 1.5f, t.Rotation);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 12f);
        }
        rig.Host.StepFrame();
        Button(ButtonDriverOut.Type.OUT).OnTap();
        rig.Host.StepFrame();
        if (side == 0)
        {
            Assert.False(OnFoot.Walking);
            Assert.Contains(rig.Host.Host.Toasts, m => m.Text == DriverOnFoot.TxtNoRoom);
            Assert.True(Toggle.IsShown(Button(ButtonDriverOut.Type.OUT).GameObject));
            return;
        }
        Assert.True(OnFoot.Walking);
        var local = t.InverseTransformPoint(OnFoot.Walker!.Transform.Position);
        Assert.Equal(side, MathF.Sign(local.X));
        // Facing away from the cab.
        var fwd = OnFoot.Walker.Transform.Forward;
        Assert.True(Vector3.Dot(fwd, t.Right * side) > 0.99f);
        // And back in through the same door.
        Assert.True(Toggle.IsShown(Button(ButtonDriverOut.Type.IN).GameObject));
        Button(ButtonDriverOut.Type.IN).OnTap();
        rig.Host.StepFrame();
        Assert.False(OnFoot.Walking);
        Assert.True(rig.Truck.SeatedDriverShown);
    }
}
