using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Sky;

/// <summary>
/// The sky's look as a pure function of the time of day.
/// <para>
/// World frame: +X is east, +Z is north, +Y up. The sun rises in the east at <see cref="Sunrise"/>,
/// stands highest (at <see cref="NoonElevation"/> degrees, leaning to the north as it does over
/// Java for much of the year) halfway through the day and sets in the west at <see cref="Sunset"/>;
/// through the night it goes round under the ground at the same rate per share of the night,
/// so the direction never jumps.
/// </para>
/// <para>
/// Colours come from key frames over the day (deep navy night, orange dawn, blue day, golden
/// dusk) blended with a smoothstep between neighbouring keys, so every colour is continuous in
/// time, also across midnight. The sun's light warms as it sinks and fades out over its last
/// degrees above the horizon, so it is already dark when something switches it off at dusk.
/// </para>
/// </summary>
public static class SkyModel
{
    /// <summary>Hour the sun comes over the horizon.</summary>
    public const float Sunrise = 6.2f;

    /// <summary>Hour the sun goes under the horizon.</summary>
    public const float Sunset = 18.6f;

    /// <summary>The sun's height at midday, in degrees.</summary>
    public const float NoonElevation = 68f;

    /// <summary>Elevation (degrees) from which the sun's light is at full strength; below it fades to nothing at 0.</summary>
    public const float FullLightElevation = 18f;

    private static readonly Color noonSun = new(1f, 0.97f, 0.9f);
    private static readonly Color lowSun = new(1f, 0.52f, 0.22f);

    // Hour, sky top, horizon, ground, ambient, fog.
    private static readonly Key[] keys =
    [
        new(0.0f, Rgb(0.015f, 0.025f, 0.075f), Rgb(0.045f, 0.065f, 0.14f), Rgb(0.02f, 0.02f, 0.035f), Rgb(0.11f, 0.13f, 0.22f), Rgb(0.045f, 0.06f, 0.12f)),
        new(4.9f, Rgb(0.015f, 0.025f, 0.075f), Rgb(0.045f, 0.065f, 0.14f), Rgb(0.02f, 0.02f, 0.035f), Rgb(0.11f, 0.13f, 0.22f), Rgb(0.045f, 0.06f, 0.12f)),
        new(5.7f, Rgb(0.08f, 0.11f, 0.26f), Rgb(0.42f, 0.28f, 0.3f), Rgb(0.07f, 0.06f, 0.07f), Rgb(0.2f, 0.19f, 0.26f), Rgb(0.25f, 0.2f, 0.25f)),
        new(6.5f, Rgb(0.3f, 0.45f, 0.72f), Rgb(0.98f, 0.62f, 0.38f), Rgb(0.25f, 0.2f, 0.18f), Rgb(0.42f, 0.37f, 0.36f), Rgb(0.78f, 0.62f, 0.52f)),
        new(8.3f, Rgb(0.24f, 0.48f, 0.88f), Rgb(0.7f, 0.82f, 0.95f), Rgb(0.35f, 0.33f, 0.3f), Rgb(0.45f, 0.47f, 0.5f), Rgb(0.72f, 0.78f, 0.85f)),
        new(16.4f, Rgb(0.24f, 0.48f, 0.88f), Rgb(0.7f, 0.82f, 0.95f), Rgb(0.35f, 0.33f, 0.3f), Rgb(0.45f, 0.47f, 0.5f), Rgb(0.72f, 0.78f, 0.85f)),
        new(17.9f, Rgb(0.26f, 0.36f, 0.66f), Rgb(1f, 0.62f, 0.3f), Rgb(0.3f, 0.22f, 0.16f), Rgb(0.5f, 0.41f, 0.34f), Rgb(0.86f, 0.62f, 0.45f)),
        new(18.8f, Rgb(0.09f, 0.09f, 0.28f), Rgb(0.62f, 0.3f, 0.24f), Rgb(0.1f, 0.07f, 0.07f), Rgb(0.22f, 0.18f, 0.24f), Rgb(0.32f, 0.2f, 0.22f)),
        new(19.7f, Rgb(0.015f, 0.025f, 0.075f), Rgb(0.045f, 0.065f, 0.14f), Rgb(0.02f, 0.02f, 0.035f), Rgb(0.11f, 0.13f, 0.22f), Rgb(0.045f, 0.06f, 0.12f)),
    ];

    /// <summary>The sky at <paramref name="hour"/> (any value; taken modulo 24).</summary>
    public static SkyState At(float hour)
    {
        float h = Wrap(hour);
        var toSun = SunDirection(h);
        float elevation = MathF.Asin(Math.Clamp(toSun.Y, -1f, 1f)) * (180f / MathF.PI);
        float reach = Smooth(Math.Clamp(elevation / FullLightElevation, 0f, 1f));
        // Warm near the horizon, white high up.
        float warmth = 1f - Smooth(Math.Clamp((elevation - 2f) / 30f, 0f, 1f));
        var sun = Color.Lerp(noonSun, lowSun, warmth) * reach;

        int i = keys.Length - 1;
        while (i > 0 && keys[i].Hour > h) i--;
        var a = keys[i];
        var b = i + 1 < keys.Length ? keys[i + 1] : keys[0] with { Hour = keys[0].Hour + 24f };
        float t = Smooth((h - a.Hour) / (b.Hour - a.Hour));
        return new SkyState(h, toSun, elevation, sun with { A = 1f },
            Color.Lerp(a.Top, b.Top, t), Color.Lerp(a.Horizon, b.Horizon, t), Color.Lerp(a.Ground, b.Ground, t),
            Color.Lerp(a.Ambient, b.Ambient, t), Color.Lerp(a.Fog, b.Fog, t));
    }

    /// <summary>Unit vector towards the sun at hour <paramref name="h"/> (0..24).</summary>
    public static Vector3 SunDirection(float h)
    {
        // Angle along the sun's circle: 0 at sunrise (east), π at sunset (west), 2π at the next sunrise.
        float dayLength = Sunset - Sunrise;
        float angle = h >= Sunrise && h <= Sunset
            ? MathF.PI * (h - Sunrise) / dayLength
            : MathF.PI + MathF.PI * (Wrap(h - Sunset)) / (24f - dayLength);
        // The circle is tilted from the vertical towards the north so that its top stands at the noon elevation.
        float tilt = (90f - NoonElevation) * (MathF.PI / 180f);
        float up = MathF.Sin(angle);
        return Vector3.Normalize(new Vector3(MathF.Cos(angle), up * MathF.Cos(tilt), up * MathF.Sin(tilt)));
    }

    /// <summary><paramref name="hour"/> brought into [0, 24).</summary>
    public static float Wrap(float hour)
    {
        float h = hour % 24f;
        if (h < 0f) h += 24f;
        return h >= 24f ? 0f : h;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static Color Rgb(float r, float g, float b) => new(r, g, b);

    private readonly record struct Key(float Hour, Color Top, Color Horizon, Color Ground, Color Ambient, Color Fog);
}
