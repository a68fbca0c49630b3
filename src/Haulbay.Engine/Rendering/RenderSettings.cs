namespace Haulbay.Engine;

/// <summary>
/// Scene-wide lighting: ambient light, the skybox material (colours "_SkyTint" for the top,
/// "_HorizonColor", "_GroundColor"), the sun, and linear fog. Process-wide like the engine's own.
/// </summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.45f, 0.47f, 0.5f);
    public static float AmbientIntensity { get; set; } = 1f;
    public static Material? Skybox { get; set; }
    public static Light? Sun { get; set; }
    public static bool Fog { get; set; } = true;
    public static Color FogColor { get; set; } = new(0.72f, 0.78f, 0.85f);
    public static float FogStartDistance { get; set; } = 150f;
    public static float FogEndDistance { get; set; } = 600f;

    /// <summary>
    /// Light baked onto the ground from above (street lamps' pools), seen from the top: texel
    /// (0, 0) at <see cref="GroundLightArea"/>'s corner (X, Z), the texture spanning its width
    /// (Z) and depth (W) in metres, each texel the light falling there divided by
    /// <see cref="GroundLightRange"/>. Materials that <see cref="Material.ReceivesGroundLight"/>
    /// add it, times <see cref="GroundLightIntensity"/>, instead of lighting by the lights marked
    /// <see cref="Light.BakedIntoGround"/>, which cost every pixel they reach.
    /// </summary>
    public static Texture2D? GroundLight { get; set; }

    /// <summary>Where <see cref="GroundLight"/> lies: corner X, corner Z, width, depth (metres).</summary>
    public static System.Numerics.Vector4 GroundLightArea { get; set; }

    /// <summary>0 (off, by day) to 1: how strongly the baked ground light shows.</summary>
    public static float GroundLightIntensity { get; set; }

    /// <summary>The light a full texel of <see cref="GroundLight"/> stands for.</summary>
    public const float GroundLightRange = 4f;

    /// <summary>Whether the baked ground light is on and the lights baked into it stay off the ground.</summary>
    public static bool GroundLightOn => GroundLight != null && GroundLightIntensity > 0f && GroundLightArea.Z > 0f && GroundLightArea.W > 0f;

    /// <summary>Bumped by <see cref="UpdateEnvironment"/>: the renderer recomputes its sky-derived ambient.</summary>
    public static int EnvironmentVersion { get; private set; }

    /// <summary>Refreshes the ambient light taken from the skybox, after the skybox or sun changed.</summary>
    public static void UpdateEnvironment() => EnvironmentVersion++;

    /// <summary>Back to the defaults (a new game session or test).</summary>
    public static void Reset()
    {
        AmbientLight = new(0.45f, 0.47f, 0.5f);
        AmbientIntensity = 1f;
        Skybox = null;
        Sun = null;
        Fog = true;
        FogColor = new(0.72f, 0.78f, 0.85f);
        FogStartDistance = 150f;
        FogEndDistance = 600f;
        GroundLight = null;
        GroundLightArea = default;
        GroundLightIntensity = 0f;
    }
}
