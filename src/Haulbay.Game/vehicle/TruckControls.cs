using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;

/// <summary>
/// Fits a drivable truck with its control hub and accessories, wired to the truck model's parts:
/// <see cref="PlayerControl"/>, <see cref="HeadLight"/>, <see cref="SignLight"/> and
/// <see cref="Wiper"/> on the root, the <see cref="Horn"/> at the horn point, the reverse and
/// brake lamps on their glow objects, and the tail lamps lit with the headlights.
/// </summary>
public static class TruckControls
{
    /// <summary>Adds the hub and the accessories; returns the hub.</summary>
    public static PlayerControl Attach(GameObject truckRoot, TruckRig rig)
    {
        var head = truckRoot.AddComponent<HeadLight>();
        head.lightR = rig.HeadBeamRight;
        head.lightL = rig.HeadBeamLeft;
        head.interior = rig.CabinLight;
        head.spedo = rig.Speedometer;
        head.ob = [rig.HeadLampGlow, rig.LowBeamGlow, rig.HighBeamGlow];

        var sign = truckRoot.AddComponent<SignLight>();
        sign.Left_Light = [.. rig.IndicatorsLeft];
        sign.Right_Light = [.. rig.IndicatorsRight];

        var wiper = truckRoot.AddComponent<Wiper>();
        wiper.wiperL = rig.WiperLeft;
        wiper.wiperR = rig.WiperRight;

        var hornPoint = rig.Horn != null ? rig.Horn.GameObject : truckRoot;
        hornPoint.AddComponent<AudioSource>();
        hornPoint.AddComponent<Horn>();

        rig.ReverseLamp?.AddComponent<ReverseLight>();

        var hub = truckRoot.AddComponent<PlayerControl>();
        if (rig.BrakeLampGlow != null) rig.BrakeLampGlow.AddComponent<BrakeLamp>().hub = hub;
        if (rig.TailLampGlow != null)
        {
            var tail = truckRoot.AddComponent<TailLamps>();
            tail.headGlow = rig.HeadLampGlow;
            tail.tailGlow = rig.TailLampGlow;
        }
        return hub;
    }
}
