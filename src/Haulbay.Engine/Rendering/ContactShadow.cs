using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// A soft dark patch on the ground under an object (a vehicle, a crate, a person), so that it
/// stands on the ground instead of floating over it. The patch lies flat at the point
/// <see cref="Offset"/> (local space: where the object meets the ground when upright), turned
/// with the object's heading, <see cref="Size"/> metres across (x sideways, y lengthways).
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Footprint in metres: X across the object, Y along its forward axis.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Local point the patch is centred under (at the object's base).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>How dark the middle of the patch is, 0..1.</summary>
    public float Darkness { get; set; } = 0.55f;

    /// <summary>The patch is not drawn farther than this from the camera (metres).</summary>
    public float MaxDrawDistance { get; set; } = 70f;

    protected internal override void OnEnable() => RenderWorld.Current.Shadows.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Shadows.Remove(this);
}
