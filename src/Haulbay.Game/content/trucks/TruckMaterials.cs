using Haulbay.Engine;

namespace Haulbay.Game.Content.Trucks;

/// <summary>Materials of the truck models, shared by all trucks (colour comes from the vertices).</summary>
public static class TruckMaterials
{
    /// <summary>Painted body and trims: vertex-coloured, glossy.</summary>
    public static Material Paint() => new("TruckPaint") { Smoothness = 0.7f };

    /// <summary>Dark tinted glass.</summary>
    public static Material Glass() => new("TruckGlass") { Color = new Color(0.55f, 0.62f, 0.7f), Smoothness = 0.95f };

    public static Material Rubber() => new("Tyre") { Smoothness = 0.05f };
    public static Material Chrome() => new("Chrome") { Smoothness = 0.9f };

    /// <summary>A lamp's glow: always emitting; the lamp is switched by showing or hiding its object.</summary>
    public static Material Glow(string name, Color color)
    {
        var m = new Material(name) { Color = color, EmissionColor = color * 1.5f, Smoothness = 0.6f };
        m.EnableKeyword("_EMISSION");
        return m;
    }

    /// <summary>The speedometer face: lit by "_EMISSION" on its renderer's own material while the lights are on.</summary>
    public static Material Speedometer() => new("Speedometer") { Color = new Color(0.08f, 0.08f, 0.1f), EmissionColor = new Color(0.3f, 0.8f, 1f) };
}
