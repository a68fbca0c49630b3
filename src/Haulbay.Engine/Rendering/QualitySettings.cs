namespace Haulbay.Engine;

/// <summary>
/// Quality levels 0 (fastest) to 5 (best). The renderer reads the level for the number of
/// lights per surface, texture filtering and anti-aliasing.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public static int Level { get; private set; } = 3;

    public static event Action<int>? Changed;

    public static void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, Names.Length - 1);
        if (level == Level) return;
        Level = level;
        Changed?.Invoke(level);
    }

    /// <summary>Nearest point and spot lights lit per surface at the current level.</summary>
    public static int PixelLightCount => Level switch { 0 => 0, 1 => 2, 2 => 4, 3 => 6, 4 => 8, _ => 8 };
}
