using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// On the minimap's camera: follows the truck from above at its own height, turned to the
/// truck's heading, so the top of the map is always the way the truck faces.
/// </summary>
public class MiniMap : Component
{
    protected override void LateUpdate()
    {
        var player = Pool.LivePlayer;
        if (player is null) return;
        var truck = player.Transform;
        var at = truck.Position;
        Transform.Position = new Vector3(at.X, Transform.Position.Y, at.Z);
        float pitch = MathF.Asin(Math.Clamp(-Transform.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        var heading = truck.Forward;
        float yaw = MathUtil.YawOf(new Vector3(heading.X, 0f, heading.Z));
        Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
    }
}
