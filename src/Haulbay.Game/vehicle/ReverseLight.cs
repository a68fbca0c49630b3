using System.Numerics;
using Haulbay.Engine;

/// <summary>The reverse lamp: shown while the player's truck drives backwards (direction −1).</summary>
public class ReverseLight : Component
{
    protected override void Update()
    {
        var vehicle = ActiveVehicle.Get();
        if (vehicle == null) return;
        Transform.LocalScale = vehicle.Direction == -1 ? Vector3.One : Vector3.Zero;
    }
}
