using Haulbay.Engine;

/// <summary>
/// Fits a drivable truck with its control hub and accessories: <see cref="PlayerControl"/> on the
/// root; <see cref="HeadLight"/>, <see cref="SignLight"/>, <see cref="Wiper"/>, <see cref="Horn"/>
/// beside it; lamp objects that make the lenses glow (headlights, indicators, brake and reverse lamps).
/// </summary>
public static class TruckControls
{
    public static readonly Color HeadGlow = new(1f, 0.97f, 0.88f);
    public static readonly Color IndicatorGlow = new(1f, 0.62f, 0.08f);
    public static readonly Color BrakeGlow = new(1f, 0.08f, 0.05f);
    public static readonly Color ReverseGlow = new(0.95f, 0.95f, 1f);

    /// <summary>Adds the hub and the accessories wired to <paramref name="parts"/>; returns the hub.</summary>
    public static PlayerControl Attach(GameObject truckRoot, TruckAccessoryParts parts)
    {
        var lamps = new GameObject("Lamps");
        lamps.Transform.SetParent(truckRoot.Transform, false);

        var head = truckRoot.AddComponent<HeadLight>();
        head.lightR = parts.BeamRight;
        head.lightL = parts.BeamLeft;
        head.interior = parts.CabinLight;
        head.spedo = parts.Speedometer;
        head.ob = [Lamp(lamps, "Head Glow", parts.HeadLenses, HeadGlow)];

        var sign = truckRoot.AddComponent<SignLight>();
        var left = Lamp(lamps, "Indicator Left", parts.IndicatorLeftLenses, IndicatorGlow);
        var right = Lamp(lamps, "Indicator Right", parts.IndicatorRightLenses, IndicatorGlow);
        left.Transform.LocalScale = right.Transform.LocalScale = System.Numerics.Vector3.Zero;
        sign.Left_Light = [left];
        sign.Right_Light = [right];

        var wiper = truckRoot.AddComponent<Wiper>();
        wiper.wiperL = parts.WiperLeft;
        wiper.wiperR = parts.WiperRight;

        truckRoot.AddComponent<AudioSource>();
        truckRoot.AddComponent<Horn>();

        var reverse = Lamp(lamps, "Reverse Lamp", parts.ReverseLenses, ReverseGlow);
        reverse.Transform.LocalScale = System.Numerics.Vector3.Zero;
        reverse.AddComponent<ReverseLight>();

        var hub = truckRoot.AddComponent<PlayerControl>();
        var brake = Lamp(lamps, "Brake Lamp", parts.BrakeLenses, BrakeGlow);
        brake.Transform.LocalScale = System.Numerics.Vector3.Zero;
        brake.AddComponent<BrakeLamp>().hub = hub;

        return hub;
    }

    private static GameObject Lamp(GameObject parent, string name, MeshRenderer[] lenses, Color glow)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var lens = go.AddComponent<LampLens>();
        lens.lenses = lenses;
        lens.glow = glow;
        return go;
    }
}
