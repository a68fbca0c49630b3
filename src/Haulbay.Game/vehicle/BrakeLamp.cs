using System.Numerics;
using Haulbay.Engine;

/// <summary>The brake lamps: shown while the hub brakes (pedal or handbrake).</summary>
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
