using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>What each quality level (0 fastest .. 5 best) turns on, besides the lights per pixel.</summary>
internal static class Quality
{
    /// <summary>Multisampling needs to be asked for when the window opens.</summary>
    public static bool UsesMsaa(int level) => level >= 4;

    /// <summary>Specular highlights and the sky's hemisphere light from level 1 up.</summary>
    public static bool UsesSpecular(int level) => level >= 1;

    /// <summary>Share of the camera's far clip drawn: the lowest levels draw less of the distance (fog hides the edge).</summary>
    /// <summary>The soft glow round lamps and headlights from level 2 up (each is a few hundred pixels blended over the picture).</summary>
    public static bool UsesGlow(int level) => level >= 2;

    /// <summary>Soft shadows under vehicles, cargo, people and trees from level 1 up.</summary>
    public static bool UsesShadows(int level) => level >= 1;

    public static float DrawDistanceScale(int level) => level switch { 0 => 0.6f, 1 => 0.8f, _ => 1f };

    /// <summary>Share of the window's width and height the 3D view is drawn at (then stretched): fewer pixels to shade at the lowest levels.</summary>
    public static float ResolutionScale(int level) => level switch { 0 => 0.6f, 1 => 0.8f, _ => 1f };

    public static TextureFilter FilterFor(FilterMode wanted, int level)
    {
        if (wanted == FilterMode.Point) return TextureFilter.Point;
        if (level <= 0) return TextureFilter.Bilinear;
        if (wanted == FilterMode.Bilinear || level <= 2) return wanted == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Trilinear;
        return level switch { 3 => TextureFilter.Trilinear, 4 => TextureFilter.Anisotropic4X, _ => TextureFilter.Anisotropic16X };
    }
}
