using System.Numerics;
using Haulbay.Engine;

/// <summary>The brake lamps: shown (and with a <see cref="LampLens"/>, glowing) while the hub brakes.</summary>
public class BrakeLamp : Component
{
    public PlayerControl? hub;

    protected override void Update()
    {
        if (hub is not { IsAlive: true }) return;
        bool on = hub.Brake > 0f || hub.HandBrake > 0f;
        Transform.LocalScale = on ? Vector3.One : Vector3.Zero;
    }
}
