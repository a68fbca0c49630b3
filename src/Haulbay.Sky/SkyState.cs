using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Sky;

/// <summary>
/// The look of the sky at one moment: where the sun is, what colour its light has, the sky
/// gradient (top, horizon, ground), the ambient light and the fog colour.
/// </summary>
/// <param name="Hour">Time of day in hours, 0 (inclusive) to 24 (exclusive).</param>
/// <param name="ToSun">Unit vector from the ground towards the sun (world space; below the horizon at night).</param>
/// <param name="SunElevation">Height of the sun above the horizon in degrees (negative at night).</param>
/// <param name="SunColor">The sun's light, already scaled by how much of it reaches the ground (black at night).</param>
/// <param name="SkyTop">Sky colour straight up.</param>
/// <param name="Horizon">Sky colour at the horizon.</param>
/// <param name="Ground">Colour below the horizon.</param>
/// <param name="Ambient">Ambient light on every surface (moonlight at night).</param>
/// <param name="Fog">Colour distant things fade into.</param>
public readonly record struct SkyState(
    float Hour,
    Vector3 ToSun,
    float SunElevation,
    Color SunColor,
    Color SkyTop,
    Color Horizon,
    Color Ground,
    Color Ambient,
    Color Fog)
{
    /// <summary>The direction a directional light shines in: from the sun towards the ground.</summary>
    public Vector3 LightDirection => -ToSun;

    /// <summary>
    /// How clearly the stars and the moon show, 0 (day, and dusk until the sun is 4° under the
    /// horizon) to 1 (once it is 12° under).
    /// </summary>
    public float Stars
    {
        get
        {
            float t = Math.Clamp((-SunElevation - 4f) / 8f, 0f, 1f);
            return t * t * (3f - 2f * t);
        }
    }
}
