using System.Numerics;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>The glow round lamps, contact shadows, masked and tinted emission, the headlight-style spot, and the night sky, on drawn pixels.</summary>
public sealed class GlowTests(DisplayFixture display)
{
    private const int W = DisplayScene.Width, H = DisplayScene.Height;

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    // The camera at z = −6 looking at the origin with a 60° view: metres at z = 0 to pixels.
    private static readonly float PxPerMetre = H / 2f / (6f * MathF.Tan(MathF.PI / 6f));

    private static Light Lamp(Vector3 at, LightType type, float halo, Vector3? facing = null)
    {
        var go = new GameObject("Lamp");
        go.Transform.Position = at;
        if (facing is Vector3 f) go.Transform.Rotation = MathUtil.LookRotation(f, MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var l = go.AddComponent<Light>();
        l.Type = type;
        l.Range = 5f;
        l.Intensity = 1f;
        l.SpotAngle = 50f;
        l.HaloSize = halo;
        return l;
    }

    private static Camera SkyCamera(DisplayScene s)
    {
        var cam = s.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
        // Overlays are drawn for world views (cleared with the sky), not for plain test backdrops.
        cam.ClearWithSky = true;
        var sky = new Material("Sky");
        sky.SetColor("_SkyTint", Color.Black);
        sky.SetColor("_HorizonColor", Color.Black);
        sky.SetColor("_GroundColor", Color.Black);
        RenderSettings.Skybox = sky;
        return cam;
    }

    [Theory]
    // A lamp with a 2 m glow at quality 3: bright at the lamp, still lit half a metre out.
    [InlineData(2f, 3, true)]
    // No glow asked for: the dark stays dark.
    [InlineData(0f, 3, false)]
    // The lowest quality levels draw no glow.
    [InlineData(2f, 1, false)]
    public void Halo_LitLampInTheDark_GlowsRoundItByQuality(float halo, int quality, bool glows)
    {
        using var s = DisplayScene.Start(display, quality);
        RenderSettings.Fog = false;
        SkyCamera(s);
        Lamp(Vector3.Zero, LightType.Point, halo).Color = new Color(1f, 0.9f, 0.6f);
        var f = s.Capture();
        var centre = f.Average(W / 2 - 1, H / 2 - 1, 3, 3);
        var ring = f[W / 2 + (int)(0.5f * PxPerMetre), H / 2];
        var outside = f[W / 2 + (int)(1.3f * PxPerMetre), H / 2];
        if (glows)
        {
            Assert.True(Brightness(centre) > 0.6f, $"glow at the lamp {centre}");
            Assert.True(Brightness(ring) > 0.05f && Brightness(ring) < Brightness(centre), $"glow half a metre out {ring}, centre {centre}");
            // Warm light, warm glow.
            Assert.True(centre.R >= centre.B, $"glow colour {centre}");
        }
        else Assert.True(Brightness(centre) < 0.02f, $"no glow expected {centre}");
        Assert.True(Brightness(outside) < 0.02f, $"beyond the glow {outside}");
    }

    [Theory]
    // A headlight shining at the camera: its glow shows.
    [InlineData(-1f, true)]
    // The same headlight seen from behind: none.
    [InlineData(1f, false)]
    public void Halo_SpotInBeamOnly_ShowsOnlyFromInFront(float towardsZ, bool glows)
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.Fog = false;
        SkyCamera(s);
        var l = Lamp(Vector3.Zero, LightType.Spot, 1.5f, new Vector3(0, 0, towardsZ));
        l.HaloInBeamOnly = true;
        var c = s.Capture().Average(W / 2 - 1, H / 2 - 1, 3, 3);
        Assert.Equal(glows, Brightness(c) > 0.3f);
    }

    [Theory]
    // Quality 3: the patch under the box is darker than the open ground beside it.
    [InlineData(3, true)]
    // Quality 0 draws no contact shadows.
    [InlineData(0, false)]
    public void ContactShadow_UnderObject_DarkensTheGroundByQuality(int quality, bool dark)
    {
        using var s = DisplayScene.Start(display, quality);
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.3f, 0.3f, 0.3f);
        var cam = SkyCamera(s);
        // Looking down at the ground from above and behind.
        cam.Transform.Position = new Vector3(0, 6, -6);
        cam.Transform.Rotation = MathUtil.LookRotation(-cam.Transform.Position, Vector3.UnitY);
        var ground = new MeshBuilder();
        ground.AddBox(new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20), Color.White);
        s.AddMesh(ground.ToMesh("Ground"), Vector3.Zero, new Material { Color = new Color(0.6f, 0.6f, 0.6f), Smoothness = 0f });
        s.AddSun(Vector3.Normalize(new Vector3(0, -1, 0.2f)));
        // An object 2 m to the right whose shadow patch lies at the origin under it.
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        var shadow = go.AddComponent<ContactShadow>();
        shadow.Size = new Vector2(2f, 2f);
        shadow.Offset = new Vector3(0, -0.5f, 0);
        shadow.Darkness = 0.6f;
        var f = s.Capture();
        var under = f.Average(W / 2 - 2, H / 2 - 2, 4, 4);
        var open = f.Average(10, H / 2 - 2, 4, 4);
        if (dark) Assert.True(Brightness(under) < Brightness(open) * 0.7f, $"under the object {under}, open ground {open}");
        else Assert.True(MathF.Abs(Brightness(under) - Brightness(open)) < 0.05f, $"under the object {under}, open ground {open}");
    }

    [Fact]
    public void MaskedEmission_GlowsOnlyWhereTheTextureAlphaIsHigh()
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -4), Vector3.Zero);
        // Left half a pane (alpha 1), right half frame (alpha 0); both the same dark colour.
        var tex = new Texture2D(8, 8) { Filter = FilterMode.Point, Repeat = false };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) tex.SetPixel(x, y, new Color(0.2f, 0.2f, 0.2f, x < 4 ? 1f : 0f));
        var b = new MeshBuilder { EmissionWeight = 1f };
        b.AddQuad(new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0), Color.White);
        var mat = new Material { MainTexture = tex, EmissionColor = new Color(1f, 0.9f, 0.6f), EmissionFromAlpha = true, Smoothness = 0f };
        mat.EnableKeyword("_EMISSION");
        s.AddMesh(b.ToMesh("Window"), Vector3.Zero, mat);
        var f = s.Capture();
        int half = (int)(H / 2f / (4f * MathF.Tan(MathF.PI / 6f)) * 0.5f);
        var pane = f.Average(W / 2 - half - 2, H / 2 - 2, 4, 4);
        var frame = f.Average(W / 2 + half - 2, H / 2 - 2, 4, 4);
        Assert.True(Brightness(pane) > 0.7f, $"lit pane {pane}");
        Assert.True(Brightness(frame) < 0.05f, $"frame {frame}");
    }

    [Theory]
    // Tint 0: the material's warm colour as it is (red above blue).
    [InlineData(0, false)]
    // Tint 1: cool (blue above red).
    [InlineData(1, true)]
    public void EmissionTint_PerVertex_ColoursTheGlow(int tint, bool cool)
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -4), Vector3.Zero);
        var b = new MeshBuilder { EmissionWeight = 0.9f, EmissionTint = tint };
        b.AddBox(Vector3.Zero, Vector3.One, Color.Black);
        var mat = new Material { Color = Color.Black, EmissionColor = new Color(1f, 0.88f, 0.6f) };
        mat.EnableKeyword("_EMISSION");
        s.AddMesh(b.ToMesh("Window"), Vector3.Zero, mat);
        var c = s.Capture().Average(W / 2 - 2, H / 2 - 2, 4, 4);
        Assert.True(Brightness(c) > 0.6f, $"lit window {c}");
        Assert.Equal(cool, c.B > c.R);
    }

    [Fact]
    public void SpotLight_WallRightInFront_IsLitNotWashedOut()
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
        // A white wall a metre and a half ahead of a headlight-strength spot.
        s.AddBox(new Vector3(0, 0, 1), new Vector3(10, 10, 0.2f), new Color(0.8f, 0.8f, 0.8f)).SharedMaterial!.Smoothness = 0f;
        var l = Lamp(new Vector3(0, 0, -0.6f), LightType.Spot, 0f, Vector3.UnitZ);
        l.Intensity = 2.4f;
        l.Range = 40f;
        l.SpotAngle = 70f;
        var f = s.Capture();
        var hot = f.Average(W / 2 - 2, H / 2 - 2, 4, 4);
        // Lit brightly, but short of white: the wall's texture and colour still show.
        Assert.InRange(Brightness(hot), 0.45f, 0.92f);
        // The cone's edge is soft: between the middle and the dark outside, a band of half light.
        // The wall's face is 1.5 m from the lamp and 6.9 m from the camera.
        float rim = 1.5f * MathF.Tan(35f * MathF.PI / 180f) * (H / 2f / (6.9f * MathF.Tan(MathF.PI / 6f)));
        var mid = f[W / 2 + (int)(rim * 0.9f), H / 2];
        Assert.True(Brightness(mid) > 0.05f && Brightness(mid) < Brightness(hot) - 0.1f, $"part way to the rim {mid}, middle {hot}");
    }

    [Theory]
    // The baked ground light on: the lamp marked as baked leaves the ground to it (dark where the
    // map is dark) but still lights the wall beside it.
    [InlineData(true, false)]
    // Off (by day): the same lamp lights the ground itself.
    [InlineData(false, true)]
    public void GroundLight_BakedLamp_LightsTheGroundOnlyOnce(bool groundLightOn, bool groundLitByLamp)
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        RenderSettings.Fog = false;
        var cam = s.AddCamera(new Vector3(0, 6, -6), Vector3.Zero);
        cam.Transform.Rotation = MathUtil.LookRotation(-cam.Transform.Position, Vector3.UnitY);
        // The map: the left half (x < 0) lit at half a unit of light, the right half dark.
        var map = new Texture2D(2, 1) { Filter = FilterMode.Point, Repeat = false };
        map.SetPixel(0, 0, new Color(0.5f / RenderSettings.GroundLightRange, 0.5f / RenderSettings.GroundLightRange, 0.5f / RenderSettings.GroundLightRange));
        map.SetPixel(1, 0, Color.Black);
        RenderSettings.GroundLight = map;
        RenderSettings.GroundLightArea = new Vector4(-10f, -10f, 20f, 20f);
        RenderSettings.GroundLightIntensity = groundLightOn ? 1f : 0f;
        var ground = new MeshBuilder();
        ground.AddBox(new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 20), Color.White);
        s.AddMesh(ground.ToMesh("Ground"), Vector3.Zero, new Material { Color = new Color(0.8f, 0.8f, 0.8f), Smoothness = 0f, ReceivesGroundLight = true });
        // A wall behind the lamp, facing the camera.
        var wall = s.AddBox(new Vector3(1.5f, 1f, 1.6f), new Vector3(3f, 2f, 0.2f), new Color(0.8f, 0.8f, 0.8f));
        wall.SharedMaterial!.Smoothness = 0f;
        // A lamp over the dark half, beside the wall.
        var lamp = Lamp(new Vector3(1.5f, 1.5f, 0f), LightType.Point, 0f);
        lamp.Range = 4f;
        lamp.Intensity = 2f;
        lamp.BakedIntoGround = true;
        var f = s.Capture();
        var underLamp = f.Average(W / 2 + 20, H / 2 + 5, 4, 4);
        var mapLit = f.Average(W / 2 - 70, H / 2 - 2, 4, 4);
        Assert.Equal(groundLitByLamp, Brightness(underLamp) > 0.15f);
        // The map shows only while it is on.
        Assert.Equal(groundLightOn, Brightness(mapLit) > 0.15f);
        // The wall is lit by the lamp either way.
        var wallFace = f.Average(W / 2 + 34, H / 2 - 43, 3, 3);
        Assert.True(Brightness(wallFace) > 0.15f, $"wall by the lamp {wallFace}");
    }

    [Theory]
    // Both headlights lit, as twins: one light halfway, as bright as the two lit apart.
    [InlineData(true, 2.4f, 2.4f)]
    // The same pair not twinned: the reference.
    [InlineData(false, 2.4f, 2.4f)]
    // The twin's partner off: the one left still lights, on its own.
    [InlineData(true, 2.4f, 0f)]
    // The light the twin belongs to off: the twin still lights on its own.
    [InlineData(true, 0f, 2.4f)]
    public void TwinSpots_LitAsOne_LightTheWallAsThePairWould(bool twinned, float left, float right)
    {
        float Wall(bool twin, float l, float r)
        {
            using var s = DisplayScene.Start(display);
            RenderSettings.AmbientLight = Color.Black;
            s.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
            s.AddBox(new Vector3(0, 0, 4), new Vector3(20, 20, 0.2f), new Color(0.5f, 0.5f, 0.5f)).SharedMaterial!.Smoothness = 0f;
            var a = Lamp(new Vector3(-0.35f, 0, -0.6f), LightType.Spot, 0f, Vector3.UnitZ);
            var b = Lamp(new Vector3(0.35f, 0, -0.6f), LightType.Spot, 0f, Vector3.UnitZ);
            foreach (var x in (Light[])[a, b]) { x.Range = 40f; x.SpotAngle = 70f; }
            a.Intensity = l;
            b.Intensity = r;
            if (twin) b.Twin = a;
            var f = s.Capture();
            return Brightness(f.Average(W / 2 - 3, H / 2 - 3, 6, 6));
        }
        float seen = Wall(twinned, left, right), apart = Wall(false, left, right);
        Assert.True(apart > 0.1f, $"the pair lights the wall {apart}");
        Assert.InRange(seen, apart * 0.93f, apart * 1.07f);
    }

    [Theory]
    // Night: a few stars dot the dark sky.
    [InlineData(1f, true)]
    // Day (no stars asked for): the sky is the plain gradient.
    [InlineData(0f, false)]
    public void NightSky_Stars_ShowOnlyAtNight(float stars, bool shows)
    {
        using var s = DisplayScene.Start(display);
        var cam = s.AddCamera(Vector3.Zero, new Vector3(0, 1, 1), fov: 90f);
        cam.ClearWithSky = true;
        var sky = new Material("Sky");
        var night = new Color(0.02f, 0.03f, 0.08f);
        sky.SetColor("_SkyTint", night);
        sky.SetColor("_HorizonColor", night);
        sky.SetColor("_GroundColor", night);
        sky.SetFloat("_Stars", stars);
        RenderSettings.Skybox = sky;
        RenderSettings.Fog = false;
        var f = s.Capture();
        int bright = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (Brightness(f[x, y]) > 0.3f) bright++;
        if (shows) Assert.InRange(bright, 3, W * H / 50);
        else Assert.Equal(0, bright);
    }
}
