using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// The street lamps' pools of light on the ground, baked once into a texture seen from above
/// (a metre a texel over the whole city): the roads and pavements add it at night instead of
/// adding up every lamp that reaches them in every pixel, which made the night the dearest frame
/// to draw. Walls, vehicles and cargo are still lit by the lamps themselves. The bake adds each
/// lamp exactly as the renderer lights a level surface: range falloff, soft cone edge, angle.
/// </summary>
public static class LampPools
{
    /// <summary>Metres per texel.</summary>
    public const float TexelSize = 1f;

    private static (int Lamps, Texture2D Texture, Vector4 Area)? baked;

    /// <summary>The baked pools of these lamps (the city is the same every time, so it is baked once), and where the texture lies.</summary>
    public static (Texture2D Texture, Vector4 Area) For(IReadOnlyList<StreetLamp> lamps)
    {
        if (baked is { } b && b.Lamps == lamps.Count) return (b.Texture, b.Area);
        var (texture, area) = Bake(lamps);
        baked = (lamps.Count, texture, area);
        return (texture, area);
    }

    /// <summary>Bakes the pools of the lamps' lights onto the ground plane y = 0.</summary>
    public static (Texture2D Texture, Vector4 Area) Bake(IReadOnlyList<StreetLamp> lamps)
    {
        const float margin = 30f;
        float x0 = CityPlan.GridMin - margin, z0 = CityPlan.GridMin - margin;
        float span = CityPlan.GridMax - CityPlan.GridMin + 2 * margin;
        int size = (int)MathF.Ceiling(span / TexelSize);
        var light = new Vector3[size * size];
        foreach (var lamp in lamps)
        {
            var l = lamp.Light;
            if (l == null) continue;
            var p = l.Transform.Position;
            var axis = Vector3.Normalize(l.Transform.Forward);
            float cos = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
            float coneScale = 1f / MathF.Max(1e-4f, (1f - cos) * 0.5f);
            var colour = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            float range = l.Range;
            int cx0 = Math.Max(0, (int)((p.X - range - x0) / TexelSize)), cx1 = Math.Min(size - 1, (int)((p.X + range - x0) / TexelSize) + 1);
            int cz0 = Math.Max(0, (int)((p.Z - range - z0) / TexelSize)), cz1 = Math.Min(size - 1, (int)((p.Z + range - z0) / TexelSize) + 1);
            for (int z = cz0; z <= cz1; z++)
                for (int x = cx0; x <= cx1; x++)
                {
                    var q = new Vector3(x0 + (x + 0.5f) * TexelSize, 0f, z0 + (z + 0.5f) * TexelSize);
                    var d = p - q;
                    float dist = d.Length();
                    if (dist <= 1e-4f || dist >= range) continue;
                    var toLight = d / dist;
                    float k = 1f - dist / range;
                    float t = Math.Clamp((Vector3.Dot(toLight, -axis) - cos) * coneScale, 0f, 1f);
                    float lit = k * k * t * t * (3f - 2f * t) * MathF.Max(toLight.Y, 0f);
                    if (lit > 0f) light[z * size + x] += colour * lit;
                }
        }
        var tex = new Texture2D(size, size) { Name = "LampPools", Repeat = false, Filter = FilterMode.Bilinear };
        var px = tex.Pixels;
        float enc = 255f / RenderSettings.GroundLightRange;
        for (int i = 0; i < light.Length; i++)
        {
            var v = light[i];
            px[i * 4] = (byte)Math.Clamp((int)(v.X * enc + 0.5f), 0, 255);
            px[i * 4 + 1] = (byte)Math.Clamp((int)(v.Y * enc + 0.5f), 0, 255);
            px[i * 4 + 2] = (byte)Math.Clamp((int)(v.Z * enc + 0.5f), 0, 255);
            px[i * 4 + 3] = 255;
        }
        tex.Apply();
        return (tex, new Vector4(x0, z0, size * TexelSize, size * TexelSize));
    }
}
