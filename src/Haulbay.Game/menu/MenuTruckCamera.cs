using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;

/// <summary>
/// Films the truck standing at the garage's car place for the main menu's backdrop when the garage
/// window closes: only the display models' layer, on a clear background, from the front right,
/// framed on the truck standing there (a truck with its cart needs more room). Nothing in the
/// picture moves while the window is closed, so the camera takes a few frames and rests again:
/// the menu does not pay for a second 3D view every frame.
/// </summary>
public class MenuTruckCamera : Component
{
    /// <summary>The view's direction from the truck, in the car place's frame (front right, about eye height).</summary>
    public static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0.92f, 0.1f, 0.38f));

    /// <summary>The shortest length the picture is framed on, in metres.</summary>
    public const float MinFramedLength = 6.8f;

    public MenuGarage garage = null!;
    public Camera camera = null!;

    /// <summary>The car place's height above the turntable the camera hangs on.</summary>
    public float placeHeight;

    /// <summary>Frames the camera films each time it is switched on, before it rests.</summary>
    public const int ShotFrames = 3;

    private GameObject? framed;
    private int shot;

    /// <summary>Frames filmed since the camera was last switched on.</summary>
    public int Shot => shot;

    /// <summary>The model the camera was last framed on.</summary>
    public GameObject? Framed => framed;

    protected override void LateUpdate()
    {
        if (!camera.Enabled)
        {
            shot = 0;
            return;
        }
        // This frame is filmed after the late updates; the ones after it need no filming.
        if (shot >= ShotFrames)
        {
            camera.Enabled = false;
            shot = 0;
            return;
        }
        shot++;
        if (!garage.CarObject.TryGetValue(garage.CurrentID, out var model) || model == framed) return;
        framed = model;
        if (model.GetComponent<TruckRig>() is not { } rig) return;
        var s = rig.Spec;
        float front = s.FrontZ + (s.BullBar ? 0.3f : 0.1f);
        float rear = rig.Cart is { } cart ? cart.Transform.LocalPosition.Z + cart.Spec.RearZ : s.RearZ - 0.1f;
        // Trucks shorter than this keep one scale, so a small truck looks small beside the road.
        float length = MathF.Max(front - rear, MinFramedLength), height = s.RoofHeight;
        // Fit the truck's length across the picture and its height up it, with a margin.
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = camera.TargetTexture is { } rt && rt.Height > 0 ? rt.Width / (float)rt.Height : 2f;
        float alongSin = MathF.Sqrt(1f - ViewDirection.Z * ViewDirection.Z);
        float halfAcross = length * 0.5f * alongSin + s.HalfWidth * MathF.Abs(ViewDirection.Z);
        float distance = 1.08f * MathF.Max(halfAcross / (tanV * aspect), height * 0.6f / tanV);
        var look = new Vector3(0f, placeHeight + height * 0.42f, (front + rear) * 0.5f);
        var eye = look + ViewDirection * distance;
        camera.Transform.LocalPosition = eye;
        camera.Transform.LocalRotation = MathUtil.LookRotation(look - eye);
    }
}
