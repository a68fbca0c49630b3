namespace Haulbay.Engine;

/// <summary>A reflection probe: brightens shiny surfaces nearby with the environment's colour by its intensity.</summary>
public sealed class ReflectionProbe : Component
{
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 50f;

    /// <summary>The captured surroundings to reflect, when baked ahead instead of rendered.</summary>
    public Texture2D? BakedTexture { get; set; }

    /// <summary>Asks the probe to capture its surroundings again.</summary>
    public void RenderProbe() => Version++;

    public int Version { get; private set; }
}
