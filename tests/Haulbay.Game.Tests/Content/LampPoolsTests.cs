using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Content;

/// <summary>The street lamps' pools baked onto the ground, against the light the renderer would give the ground itself.</summary>
public class LampPoolsTests
{
    [Theory]
    // Straight under the lamp 8 m up: the full beam, faded by distance (1 − 8/19)².
    [InlineData(0f, 7f * 0.335f, 0.05f)]
    // 6 m aside: well inside the cone, dimmer by distance (10 m) and by the slanting light (0.8).
    [InlineData(6f, 7f * 0.224f * 0.8f, 0.08f)]
    // 12 m aside (56° off the axis of a 60° half cone): only the soft rim's last light.
    [InlineData(12f, 0.02f, 0.015f)]
    // 20 m aside: beyond the light's range, dark.
    [InlineData(20f, 0f, 0.001f)]
    public void Bake_OneLampPointingDown_GroundLitAsTheRendererWouldLightIt(float aside, float expected, float tolerance)
    {
        using var t = TestHost.Start();
        var go = new GameObject("StreetLamp");
        go.Transform.Position = new Vector3(100.3f, 8f, 200.4f);
        go.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var lamp = go.AddComponent<StreetLamp>();
        lamp.Light = go.AddComponent<Light>();
        lamp.Light.Type = LightType.Spot;
        lamp.Light.Color = Color.White;
        lamp.Light.Intensity = 7f;
        lamp.Light.Range = 19f;
        lamp.Light.SpotAngle = 120f;
        var (tex, area) = LampPools.Bake([lamp]);
        // The texel under the point, decoded.
        int x = (int)((100.3f + aside - area.X) / LampPools.TexelSize), z = (int)((200.4f - area.Y) / LampPools.TexelSize);
        float lit = tex.GetPixel(x, z).R * RenderSettings.GroundLightRange;
        Assert.InRange(lit, expected - tolerance, expected + tolerance);
        // The map covers the whole city with a margin.
        Assert.True(area.X < CityPlan.GridMin && area.X + area.Z > CityPlan.GridMax);
    }
}
