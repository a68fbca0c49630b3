using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>What the driving views show of the truck against the HUD drawn over them.</summary>
public class ChaseViewHudTests
{
    [Theory]
    [InlineData(1280, 720)]  // the reference size
    [InlineData(1024, 768)]  // 4:3: the truck takes a wider share of the screen
    public void SpeedReadout_ChaseView_ClearOfTheTruck(int width, int height)
    {
        using var rig = new GameplayRig();
        rig.Host.Input.ScreenSize = new Vector2(width, height);
        rig.Enter();
        rig.PastLoading();
        var cam = rig.Gm.cam!;
        cam.SetView(VehicleCameraView.Chase);
        rig.Host.StepSeconds(1.5f);

        var speed = Component.FindObjectOfType<CollapsibleWindow>()!.txtSpeedTohide!.GetComponent<RectTransform>()!.WindowRect;
        var truck = ViewProjection.ScreenBox(cam.Camera!, rig.Truck.GameObject, width, height);
        Assert.True(truck.Width > 50, $"the truck is not in the chase view: {truck}");
        Assert.False(speed.Overlaps(truck), $"speed readout {speed} over the truck {truck} at {width}x{height}");
    }
}

/// <summary>Where a camera draws things on the screen, the way the renderer projects them.</summary>
internal static class ViewProjection
{
    /// <summary>
    /// Screen point (pixels from the top left) of a world point, and its depth in front of the
    /// camera (negative behind it).
    /// </summary>
    public static (Vector2 Point, float Depth) ToScreen(Camera cam, Vector3 world, int width, int height)
    {
        var local = Vector3.Transform(world - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        float f = 1f / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = width / (float)height;
        float z = MathF.Max(local.Z, 1e-4f);
        var ndc = new Vector2(local.X / z * f / aspect, local.Y / z * f);
        return (new Vector2((0.5f + 0.5f * ndc.X) * width, (0.5f - 0.5f * ndc.Y) * height), local.Z);
    }

    /// <summary>The screen box of every corner of every drawn mesh under <paramref name="root"/> that lies in front of the camera.</summary>
    public static UiRect ScreenBox(Camera cam, GameObject root, int width, int height, Func<MeshRenderer, bool>? include = null)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
            if (include != null && !include(r)) continue;
            var b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var (p, depth) = ToScreen(cam, corner, width, height);
                if (depth <= cam.NearClipPlane) continue;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X > max.X ? default : UiRect.FromCorners(min, max);
    }
}
