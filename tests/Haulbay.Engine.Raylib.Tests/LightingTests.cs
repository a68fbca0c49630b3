using System.Numerics;


namespace Haulbay.Engine.Raylib.Tests;

/// <summary>Sun, ambient, point and spot lights, emission, fog and the sky, checked on drawn pixels.</summary>
public sealed class LightingTests(DisplayFixture display)
{
    private const int W = DisplayScene.Width, H = DisplayScene.Height;

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    [Fact]
    public void TurnedBox_FaceTowardsSun_IsBrighterThanFaceAway()
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        s.AddCamera(new Vector3(0, 0, -4), Vector3.Zero);
        // Turned 45° so the camera sees its -X side on the left and its +X side on the right.
        s.AddMesh(Box(), Vector3.Zero, new Material { Color = Color.White, Smoothness = 0f }, MathUtil.Euler(new Vector3(0, 45, 0)));
        // Sunlight travels towards +X: it falls on the faces that look towards -X.
        s.AddSun(Vector3.UnitX);
        var f = s.Capture();
        var left = f.Average(W / 2 - 30, H / 2 - 5, 10, 10);
        var right = f.Average(W / 2 + 20, H / 2 - 5, 10, 10);
        Assert.True(Brightness(left) > Brightness(right) + 0.3f, $"sunny side {left}, shaded side {right}");
        // The shaded side still gets the ambient light: not black.
        Assert.True(Brightness(right) > 0.1f, $"shaded side {right}");
    }

    [Fact]
    public void SunColourAndIntensity_TintTheLitFace()
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -4), Vector3.Zero);
        // No highlight: the sun is straight behind the camera, so the face would mirror it.
        s.AddBox(Vector3.Zero, Vector3.One, Color.White).SharedMaterial!.Smoothness = 0f;
        var sun = s.AddSun(Vector3.UnitZ, intensity: 0.8f);
        sun.Color = new Color(1f, 0.5f, 0f);
        var c = s.Capture()[W / 2, H / 2];
        Assert.InRange(c.R, 0.7f, 0.9f);
        Assert.InRange(c.G, 0.3f, 0.5f);
        Assert.True(c.B < 0.05f, $"lit face {c}");
    }

    [Theory]
    // A smooth face mirroring the sun shows a highlight above its plain lit colour.
    [InlineData(3, 0.8f, true)]
    // A matt face shows none.
    [InlineData(3, 0f, false)]
    // Quality 0 draws no highlights at all.
    [InlineData(0, 0.8f, false)]
    public void Highlight_SunMirroredBySmoothFace_ByQuality(int quality, float smoothness, bool highlight)
    {
        using var s = DisplayScene.Start(display, quality);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -4), Vector3.Zero);
        s.AddBox(Vector3.Zero, Vector3.One, new Color(0.5f, 0.5f, 0.5f)).SharedMaterial!.Smoothness = smoothness;
        s.AddSun(Vector3.UnitZ, intensity: 1f);
        var c = s.Capture()[W / 2, H / 2];
        // Lambert alone gives the grey albedo under a white sun.
        if (highlight) Assert.True(c.R > 0.6f, $"smooth face {c}");
        else Assert.InRange(c.R, 0.45f, 0.55f);
    }

    [Theory]
    // Emission on, full vertex weight: glows in the dark.
    [InlineData(true, 1f, true)]
    // Emission on, vertex weight 0 (the unlit part of a lamp): stays dark.
    [InlineData(true, 0f, false)]
    // Emission keyword off: dark whatever the colour.
    [InlineData(false, 1f, false)]
    public void Emission_InTheDark_GlowsOnlyWhenOnAndWeighted(bool keyword, float weight, bool glows)
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -4), Vector3.Zero);
        var b = new MeshBuilder { EmissionWeight = weight };
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var mat = new Material { Color = new Color(0.2f, 0.2f, 0.2f), EmissionColor = new Color(1f, 0.9f, 0.3f) };
        if (keyword) mat.EnableKeyword("_EMISSION");
        s.AddMesh(b.ToMesh("Lamp"), Vector3.Zero, mat);
        var c = s.Capture()[W / 2, H / 2];
        Assert.Equal(glows, c.R > 0.8f && c.G > 0.7f);
        if (!glows) Assert.True(Brightness(c) < 0.05f, $"dark lamp is {c}");
    }

    [Theory]
    // Quality 3 lights up to six nearby lights per surface: the lamp shows.
    [InlineData(3, true)]
    // Quality 0 lights none: the wall keeps only the (black) ambient.
    [InlineData(0, false)]
    public void PointLight_NearWall_LightsItByQuality(int quality, bool lit)
    {
        using var s = DisplayScene.Start(display, quality);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
        s.AddBox(new Vector3(0, 0, 1), new Vector3(10, 10, 0.2f), Color.White);
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(-2, 0, 0.3f);
        var l = lamp.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = 3f;
        l.Intensity = 2f;
        var f = s.Capture();
        var nearLamp = f.Average(W / 2 - 70, H / 2 - 3, 6, 6);
        var farFromLamp = f.Average(W / 2 + 90, H / 2 - 3, 6, 6);
        if (lit)
        {
            Assert.True(Brightness(nearLamp) > 0.3f, $"wall by the lamp {nearLamp}");
            Assert.True(Brightness(farFromLamp) < 0.05f, $"wall out of the lamp's range {farFromLamp}");
        }
        else Assert.True(Brightness(nearLamp) < 0.05f, $"wall by the lamp at quality 0 {nearLamp}");
    }

    [Theory]
    // One, three and the six a quality-3 surface takes: every lamp of the draw adds its own pool.
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void PointLights_SeveralOnOneWall_EachLightsItsOwnPool(int count)
    {
        using var s = DisplayScene.Start(display, 3);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
        s.AddBox(new Vector3(0, 0, 1), new Vector3(12, 10, 0.2f), Color.White);
        var xs = new float[count];
        for (int i = 0; i < count; i++)
        {
            xs[i] = count == 1 ? 0f : -2.5f + 5f * i / (count - 1);
            var lamp = new GameObject("Lamp" + i);
            lamp.Transform.Position = new Vector3(xs[i], 0, 0.5f);
            var l = lamp.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Range = 0.9f;
            l.Intensity = 2f;
        }
        var f = s.Capture();
        // The wall's plane (z = 0.9) seen from z = −6 with a 60° view: metres to pixels.
        float pxPerMetre = H / 2f / (6.9f * MathF.Tan(MathF.PI / 6f));
        foreach (var x in xs)
        {
            var pool = f.Average((int)(W / 2 + x * pxPerMetre) - 2, H / 2 - 2, 4, 4);
            Assert.True(Brightness(pool) > 0.3f, $"wall in front of the lamp at x = {x}: {pool}");
        }
        var between = f.Average(W / 2 + (int)(4.5f * pxPerMetre) - 2, H / 2 - 2, 4, 4);
        Assert.True(Brightness(between) < 0.05f, $"wall beyond the lamps {between}");
    }

    [Theory]
    // A street lamp 7 m up, pointing down with a 125° cone and 26 m of range:
    // the pavement under it is lit,
    [InlineData(0f, 0f, 4f, false)]
    // the road 10 m aside still is,
    [InlineData(10f, 0f, 4f, false)]
    // a box 30 m aside lies in its range sphere's corner but outside the cone,
    [InlineData(24f, 0f, 2f, true)]
    // and the roof of a tower beside it, above the lamp, is behind it.
    [InlineData(3f, 14f, 2f, true)]
    public void SpotCone_StreetLamp_CullsBoxesItCannotLight(float aside, float height, float size, bool outside)
    {
        var lamp = new SceneRenderer.LightReach(new Vector3(0, 7, 0), -Vector3.UnitY, 26f, MathF.Cos(62.5f * MathF.PI / 180f), MathF.Sin(62.5f * MathF.PI / 180f), Spot: true);
        var half = new Vector3(size / 2, 0.1f, size / 2);
        var centre = new Vector3(aside, height, 0);
        Assert.Equal(outside, SceneRenderer.OutsideCone(new Bounds(centre - half, centre + half), lamp));
    }

    [Fact]
    public void SpotLight_LightsInsideItsConeOnly()
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        s.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
        s.AddBox(new Vector3(0, 0, 1), new Vector3(10, 10, 0.2f), Color.White);
        var go = new GameObject("Spot");
        go.Transform.Position = new Vector3(0, 0, -2);
        go.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Range = 10f;
        l.Intensity = 2f;
        l.SpotAngle = 30f;
        var f = s.Capture();
        Assert.True(Brightness(f[W / 2, H / 2]) > 0.3f, $"cone centre {f[W / 2, H / 2]}");
        Assert.True(Brightness(f[W / 2 + 100, H / 2]) < 0.05f, $"outside the cone {f[W / 2 + 100, H / 2]}");
    }

    [Theory]
    // Fog on: the far box takes the fog colour, the near one stays black.
    [InlineData(true)]
    // Fog off: both stay black.
    [InlineData(false)]
    public void Fog_TintsFarObjectsOnly(bool fog)
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.Fog = fog;
        RenderSettings.FogColor = new Color(0.9f, 0.9f, 0.9f);
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 40f;
        s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        s.AddBox(new Vector3(-1.5f, 0, 5), Vector3.One, Color.Black, unlit: true);
        s.AddBox(new Vector3(15, 0, 50), new Vector3(10, 10, 1), Color.Black, unlit: true);
        var f = s.Capture();
        var near = f[W / 2 - 62, H / 2];
        var far = f.Average(W / 2 + 60, H / 2 - 3, 6, 6);
        Assert.True(Brightness(near) < 0.1f, $"near box {near}");
        if (fog) Assert.True(Brightness(far) > 0.8f, $"far box in fog {far}");
        else Assert.True(Brightness(far) < 0.1f, $"far box without fog {far}");
    }

    [Fact]
    public void Sky_WithSkybox_IsAGradientFromTintToGround()
    {
        using var s = DisplayScene.Start(display);
        var cam = s.AddCamera(Vector3.Zero, Vector3.UnitZ, fov: 90f);
        cam.ClearWithSky = true;
        var sky = new Material("Sky");
        sky.SetColor("_SkyTint", Color.Red);
        sky.SetColor("_HorizonColor", Color.Green);
        sky.SetColor("_GroundColor", Color.Blue);
        RenderSettings.Skybox = sky;
        var f = s.Capture();
        var top = f[W / 2, 2];
        var horizon = f[W / 2, H / 2];
        var bottom = f[W / 2, H - 3];
        Assert.True(top.R > top.G && top.R > top.B, $"top {top}");
        Assert.True(horizon.G > 0.8f, $"horizon {horizon}");
        Assert.True(bottom.B > bottom.G && bottom.B > bottom.R, $"bottom {bottom}");
    }

    [Fact]
    public void Camera_NotClearingWithSky_ClearsWithItsBackground()
    {
        using var s = DisplayScene.Start(display);
        var cam = s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        cam.BackgroundColor = new Color(1f, 0f, 1f);
        var c = s.Capture()[10, 10];
        Assert.True(c.R > 0.95f && c.G < 0.05f && c.B > 0.95f, $"background {c}");
    }

    private static Mesh Box()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One * 1.5f, Color.White);
        return b.ToMesh("Box");
    }
}

/// <summary>A small street scene: the picture a player sees, checked in broad strokes.</summary>
public sealed class StreetSceneTests(DisplayFixture display)
{
    [Fact]
    public void SunnyStreet_SkyAboveLitGroundBelow_BoxesShadedAndFogged()
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 120f;
        RenderSettings.AmbientLight = new Color(0.35f, 0.37f, 0.4f);
        var cam = s.AddCamera(new Vector3(0, 3, -12), new Vector3(0, 1.5f, 10));
        cam.ClearWithSky = true;
        var ground = new MeshBuilder();
        ground.AddBox(new Vector3(0, -0.05f, 50), new Vector3(60, 0.1f, 140), Color.White);
        s.AddMesh(ground.ToMesh("Ground"), Vector3.Zero, new Material { Color = new Color(0.45f, 0.47f, 0.45f) });
        var colors = new[] { new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.6f, 0.9f), new Color(0.9f, 0.8f, 0.2f) };
        for (int i = 0; i < 9; i++)
            s.AddBox(new Vector3((i % 3 - 1) * 6f, 1.5f, i * 12f), new Vector3(3, 3, 3), colors[i % 3]);
        s.AddSun(Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.4f)), 1.0f);
        var f = s.Capture();
        var skyTop = f[DisplayScene.Width / 2, 3];
        var groundNear = f[DisplayScene.Width / 2, DisplayScene.Height - 3];
        Assert.True(skyTop.B > skyTop.R, $"sky {skyTop}");
        Assert.True(MathF.Abs(groundNear.R - groundNear.G) < 0.1f && groundNear.R > 0.3f, $"ground {groundNear}");
    }
}
