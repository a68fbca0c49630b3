using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// The city's generated textures. Facade textures show one bay of a storey: the window part in
/// the top 78 % of the image (v 0..0.78, v = 0 at the top row) and plain wall below it
/// (v 0.84..0.96), so window strips and wall strips share one material per building kind.
/// Colours are kept light where the mesh's vertex colour should tint them (walls). A facade's
/// alpha marks its panes (1) with a soft rim of light round them, 0 elsewhere: what glows of a lit
/// window at night (the facade materials take their glow from alpha).
/// </summary>
public static class CityTextures
{
    /// <summary>Texture rows of the window part of a facade texture.</summary>
    public const float WindowTop = 0f, WindowBottom = 0.78f;

    /// <summary>Texture rows of the plain wall part of a facade texture.</summary>
    public const float WallTop = 0.84f, WallBottom = 0.96f;

    public static Texture2D Asphalt()
    {
        var t = new Texture2D(256, 256) { Name = "Asphalt" };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float n = Noise(x, y, 1) * 0.5f + Noise(x / 4, y / 4, 2) * 0.3f + Noise(x / 32, y / 32, 3) * 0.2f;
                float v = 0.25f + (n - 0.5f) * 0.12f;
                if (Hash(x, y, 4) > 0.985f) v += 0.12f; // light aggregate
                t.SetPixel(x, y, new Color(v, v, v * 1.03f));
            }
        return t;
    }

    /// <summary>Square paving slabs, four slabs across the texture.</summary>
    public static Texture2D Paving()
    {
        var t = new Texture2D(128, 128) { Name = "Paving" };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                bool joint = x % 32 < 2 || y % 32 < 2;
                float tile = 0.58f + (Hash(x / 32, y / 32, 5) - 0.5f) * 0.08f + (Noise(x, y, 6) - 0.5f) * 0.06f;
                float v = joint ? 0.4f : tile;
                t.SetPixel(x, y, new Color(v, v * 0.96f, v * 0.9f));
            }
        return t;
    }

    public static Texture2D Grass()
    {
        var t = new Texture2D(128, 128) { Name = "Grass" };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float n = Noise(x, y, 7) * 0.5f + Noise(x / 8, y / 8, 8) * 0.5f;
                t.SetPixel(x, y, new Color(0.22f + n * 0.1f, 0.42f + n * 0.16f, 0.16f + n * 0.06f));
            }
        return t;
    }

    /// <summary>Upper storeys of a shop-house: a wide window with four panes under a small sill.</summary>
    public static Texture2D RukoFacade() => Facade("RukoFacade", 128, Texel? (u, v) =>
    {
        if (u < 0.15f || u > 0.85f || v < 0.12f || v > 0.88f) return null;
        bool frame = u < 0.18f || u > 0.82f || v < 0.15f || v > 0.85f || MathF.Abs(u - 0.5f) < 0.015f
            || MathF.Abs(u - 0.335f) < 0.01f || MathF.Abs(u - 0.665f) < 0.01f;
        if (frame) return new Color(0.35f, 0.3f, 0.26f);
        return Glass(u, v, new Color(0.2f, 0.26f, 0.3f));
    });

    /// <summary>Ground floor of a shop-house: a roller shutter on the left, a glass shop front on the right.</summary>
    public static Texture2D ShopFront() => Facade("ShopFront", 256, Texel? (u, v) =>
    {
        if (v < 0.08f || (u > 0.46f && u < 0.54f)) return null;
        if (u < 0.46f)
        {
            if (u < 0.04f || u > 0.42f) return new Color(0.3f, 0.3f, 0.32f);
            float ridge = (v * 40f) % 1f;
            float g = 0.62f + (ridge < 0.5f ? 0.06f : -0.04f);
            return new Color(g, g, g * 1.02f);
        }
        if (u < 0.57f || u > 0.96f || v < 0.12f) return new Color(0.25f, 0.25f, 0.27f);
        if (MathF.Abs(u - 0.765f) < 0.01f) return new Color(0.25f, 0.25f, 0.27f);
        return Glass(u, v, new Color(0.3f, 0.36f, 0.38f));
    });

    /// <summary>Office storey: a blue glass band with mullions.</summary>
    public static Texture2D OfficeFacade() => Facade("OfficeFacade", 128, Texel? (u, v) =>
    {
        if (v < 0.1f || v > 0.95f) return null;
        if (u < 0.04f || u > 0.96f || MathF.Abs(u - 0.5f) < 0.02f) return new Color(0.55f, 0.57f, 0.6f);
        return Glass(u, v, new Color(0.18f, 0.3f, 0.45f));
    });

    /// <summary>Tower storey: a full-height teal curtain wall with thin mullions.</summary>
    public static Texture2D TowerFacade() => Facade("TowerFacade", 128, Texel? (u, v) =>
    {
        if (u < 0.03f || u > 0.97f) return new Color(0.7f, 0.72f, 0.74f);
        if (v > 0.96f) return new Color(0.7f, 0.72f, 0.74f);
        return Glass(u, v, new Color(0.16f, 0.38f, 0.42f));
    });

    /// <summary>Warehouse wall: corrugated sheet with a narrow clerestory window.</summary>
    public static Texture2D WarehouseFacade() => Facade("WarehouseFacade", 128, Texel? (u, v) =>
    {
        if (v > 0.18f && v < 0.38f && u > 0.1f && u < 0.9f) return Glass(u, v, new Color(0.3f, 0.35f, 0.38f));
        float ridge = (u * 8f) % 1f;
        float g = ridge < 0.5f ? 0.9f : 0.76f;
        return new Color(g, g, g);
    }, corrugatedWall: true);

    /// <summary>A large roller door (loading bay of a depot), the whole texture.</summary>
    public static Texture2D RollerDoor()
    {
        var t = new Texture2D(64, 128) { Name = "RollerDoor" };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float ridge = (y % 6) / 6f;
                float g = x < 3 || x > 60 ? 0.35f : 0.6f + (ridge < 0.5f ? 0.07f : -0.05f);
                t.SetPixel(x, y, new Color(g, g, g * 1.04f));
            }
        return t;
    }

    /// <summary>Flat roofs: grey concrete with stains.</summary>
    public static Texture2D Roof()
    {
        var t = new Texture2D(128, 128) { Name = "Roof" };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float n = Noise(x / 2, y / 2, 9) * 0.6f + Noise(x / 16, y / 16, 10) * 0.4f;
                float v = 0.62f + (n - 0.5f) * 0.18f;
                t.SetPixel(x, y, new Color(v, v, v * 0.97f));
            }
        return t;
    }

    /// <summary>Pixels of a lit pane's rim of light: its glow reaches this far over the frame, fading.</summary>
    public const float RimPixels = 3.5f;

    /// <summary>How bright a lit pane's rim glows next to the pane (fading to nothing at <see cref="RimPixels"/>).</summary>
    public const float RimGlow = 0.5f;

    // One pixel of a facade's window part: its colour, and whether it is a pane that lights up.
    private readonly record struct Texel(Color Color, bool Pane)
    {
        public static implicit operator Texel(Color c) => new(c, false);
    }

    // Glass: darker at the top, a diagonal reflection streak.
    private static Texel Glass(float u, float v, Color tint)
    {
        float streak = MathF.Abs(((u + v * 0.6f) * 2.2f) % 1f - 0.5f) < 0.08f ? 0.08f : 0f;
        float k = 0.85f + v * 0.3f + streak;
        return new Texel(new Color(tint.R * k + streak, tint.G * k + streak, tint.B * k + streak), true);
    }

    // A facade texture: window part drawn by the function (null = plain wall), plain wall below it.
    private static Texture2D Facade(string name, int size, Func<float, float, Texel?> window, bool corrugatedWall = false)
    {
        var t = new Texture2D(size, size) { Name = name };
        int windowRows = (int)(WindowBottom * size);
        var pane = new bool[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                Texel? c = y < windowRows ? window(u, (y + 0.5f) / windowRows) : null;
                if (c == null)
                {
                    float w = corrugatedWall ? ((u * 8f) % 1f < 0.5f ? 0.9f : 0.76f) : 0.93f + (Noise(x, y, 11) - 0.5f) * 0.05f;
                    c = new Color(w, w, w);
                }
                pane[y * size + x] = c.Value.Pane;
                t.SetPixel(x, y, c.Value.Color with { A = 1f });
            }
        // The glow mask: 1 on the panes, falling off over the frame round them (the texture
        // repeats sideways, so the rim wraps round its edges).
        int reach = (int)MathF.Ceiling(RimPixels);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float a = 0f;
                if (pane[y * size + x]) a = 1f;
                else
                {
                    float nearest = float.MaxValue;
                    for (int dy = -reach; dy <= reach; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= windowRows) continue;
                        for (int dx = -reach; dx <= reach; dx++)
                            if (pane[yy * size + (x + dx + size) % size]) nearest = MathF.Min(nearest, dx * dx + dy * dy);
                    }
                    if (nearest < float.MaxValue) a = RimGlow * MathF.Max(0f, 1f - MathF.Sqrt(nearest) / RimPixels);
                }
                t.SetPixel(x, y, t.GetPixel(x, y) with { A = a });
            }
        return t;
    }

    /// <summary>A repeatable hash of integer coordinates in 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    // Value noise with smooth blending between the corners of each unit cell.
    private static float Noise(int x, int y, int seed) => Hash(x, y, seed) * 0.5f + (Hash(x + 1, y, seed) + Hash(x, y + 1, seed)) * 0.25f;
}
