using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>The cab view: at the driver's eyes, his own figure hidden, the dashboard in view and the A-pillars out of it.</summary>
public class CabViewTests
{
    [Theory]
    [InlineData(1, 1280, 720)]  // truck 1 in the reference window
    [InlineData(2, 1280, 720)]  // truck 2: wider and taller cab
    [InlineData(1, 1920, 1080)] // full HD: the same picture, bigger
    public void CabView_Driving_DashboardInViewPillarsOutDriverHidden(int carId, int width, int height)
    {
        using var rig = new GameplayRig(carId: carId);
        rig.Host.Input.ScreenSize = new Vector2(width, height);
        rig.Enter();
        rig.PastLoading();
        var follow = rig.Gm.cam!;
        var cam = follow.Camera!;
        float outsideFov = cam.FieldOfView;
        follow.SetView(VehicleCameraView.Cab);
        rig.Host.StepFrames(3);

        var truck = rig.Truck.GetComponent<TruckRig>()!;
        var s = truck.Spec;
        Vector3 World(Vector3 local) => Vector3.Transform(local, truck.Transform.LocalToWorldMatrix);

        // The figure in the seat is not drawn; the camera is where his eyes are.
        Assert.All(truck.Driver.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(0, cam.CullingMask & (1 << r.GameObject.Layer)));
        var head = World(truck.DriverSeat.LocalPosition + new Vector3(0, 0.72f, 0));
        var eye = cam.Transform.Position;
        Assert.InRange(eye.Y - head.Y, -0.15f, 0.1f);
        Assert.InRange(Vector3.Distance(eye, head), 0.05f, 0.35f);

        // The dashboard's top edge under the windscreen lies across the bottom of the picture.
        float dashTop = TruckModel.DashTop(s);
        var (edge, depth) = ViewProjection.ToScreen(cam, World(new Vector3(0.38f, dashTop, s.WindscreenBaseZ)), width, height);
        Assert.True(depth > 0 && edge.Y > height * 0.6f && edge.Y < height, $"dashboard edge at {edge} of {width}x{height}");

        // Each A-pillar, from the belt line to the roof: above the dashboard it is outside the
        // picture; below it the dashboard stands between the eyes and the pillar.
        float gw = s.HalfWidth - 0.07f, hw = s.HalfWidth - 0.07f;
        var eyeLocal = Vector3.Transform(eye, Matrix4x4.Invert(truck.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            for (int i = 0; i <= 40; i++)
            {
                float t = i / 40f;
                var p = new Vector3(side * gw, s.BeltLine + (s.RoofHeight - 0.04f - s.BeltLine) * t, s.WindscreenBaseZ + (s.WindscreenTopZ - s.WindscreenBaseZ) * t);
                if (p.Y > dashTop)
                {
                    var (q, d) = ViewProjection.ToScreen(cam, World(p), width, height);
                    bool inside = d > cam.NearClipPlane && q.X >= 0 && q.X <= width && q.Y >= 0 && q.Y <= height;
                    Assert.False(inside, $"A-pillar point {p} in the picture at {q}");
                }
                else
                {
                    float k = (eyeLocal.Y - dashTop) / (eyeLocal.Y - p.Y);
                    var cross = eyeLocal + (p - eyeLocal) * k;
                    Assert.True(MathF.Abs(cross.X) <= hw + 1e-3f && cross.Z <= s.WindscreenBaseZ, $"A-pillar foot {p} seen past the dashboard at {cross}");
                }
            }

        // Back outside: the driver is drawn again and the lens is the outside views' own.
        follow.SetView(VehicleCameraView.Chase);
        rig.Host.StepFrames(2);
        Assert.NotEqual(0, cam.CullingMask & (1 << TruckRig.OutsideOnlyLayer));
        Assert.Equal(outsideFov, cam.FieldOfView);
    }
}
