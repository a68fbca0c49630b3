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
    }
}
