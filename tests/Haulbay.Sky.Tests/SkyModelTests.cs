using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Sky.Tests;

public class SkyModelTests
{
    // World frame: +X east, +Z north, +Y up.
    [Theory]
    [InlineData(6.2f, 1f, 0f, 1f)]     // sunrise: on the horizon in the east
    [InlineData(12.4f, 0f, 1f, 55f)]   // midday: high up, neither east nor west
    [InlineData(18.6f, -1f, 0f, 1f)]   // sunset: on the horizon in the west
    [InlineData(0.4f, 0f, -1f, 55f)]   // middle of the night: under the ground
    public void SunDirection_KeyHours_RisesEastSetsWest(float hour, float east, float up, float toleranceDeg)
    {
        var d = SkyModel.At(hour).ToSun;
        Assert.Equal(1f, d.Length(), 3);
        if (east != 0f) Assert.True(d.X * east > 0.95f, $"east component {d.X} at {hour}");
        else Assert.True(MathF.Abs(d.X) < 0.05f, $"east component {d.X} at {hour}");
        float elevation = MathF.Asin(d.Y) * 180f / MathF.PI;
        if (up == 0f) Assert.InRange(elevation, -toleranceDeg, toleranceDeg);
        else Assert.True(elevation * up > toleranceDeg, $"elevation {elevation} at {hour}");
    }

    [Fact]
    public void SunElevation_Morning_RisesUntilNoonThenSinks()
    {
        float prev = SkyModel.At(6.3f).SunElevation;
        for (float h = 6.4f; h <= 12.4f; h += 0.1f)
        {
            float e = SkyModel.At(h).SunElevation;
            Assert.True(e > prev, $"not rising at {h}");
            prev = e;
        }
        Assert.InRange(prev, SkyModel.NoonElevation - 0.5f, SkyModel.NoonElevation + 0.5f);
        Assert.True(SkyModel.At(17f).SunElevation < SkyModel.At(15f).SunElevation);
        // Dawn and dusk light comes in low.
        Assert.InRange(SkyModel.At(7f).SunElevation, 0f, 15f);
        Assert.InRange(SkyModel.At(18f).SunElevation, 0f, 15f);
    }

    [Theory]
    [InlineData(12.4f, "white")] // noon sun
    [InlineData(6.9f, "warm")]   // morning sun, low in the east
    [InlineData(18.1f, "warm")]  // evening sun, low in the west
    [InlineData(22f, "off")]     // night
    [InlineData(3f, "off")]      // before dawn
    public void SunColor_KeyHours_WhiteAtNoonWarmLowOffAtNight(float hour, string kind)
    {
        var c = SkyModel.At(hour).SunColor;
        switch (kind)
        {
            case "white":
                Assert.True(c.R > 0.9f && c.G > 0.88f && c.B > 0.8f, $"{c}");
                break;
            case "warm":
                Assert.True(c.R > 0.05f, $"{c}");
                Assert.True(c.B < 0.6f * c.R && c.G < 0.9f * c.R, $"{c}");
                break;
            default:
                Assert.Equal(0f, c.R + c.G + c.B, 4);
                break;
        }
    }

    [Theory]
    [InlineData(12f, "day")]    // noon: blue sky
    [InlineData(18.1f, "dusk")] // golden horizon
    [InlineData(6.4f, "dusk")]  // dawn glows the same way
    [InlineData(23f, "night")]  // deep navy
    [InlineData(2f, "night")]
    public void SkyColours_KeyHours_BlueDayGoldenDuskNavyNight(float hour, string kind)
    {
        var s = SkyModel.At(hour);
        switch (kind)
        {
            case "day":
                Assert.True(s.SkyTop.B > s.SkyTop.R + 0.4f && s.SkyTop.B > 0.7f, $"{s.SkyTop}");
                Assert.True(s.Ambient.R > 0.35f, $"{s.Ambient}");
                break;
            case "dusk":
                Assert.True(s.Horizon.R > 0.8f && s.Horizon.B < 0.5f * s.Horizon.R, $"{s.Horizon}");
                break;
            default:
                Assert.True(s.SkyTop.B > s.SkyTop.R && s.SkyTop.R + s.SkyTop.G + s.SkyTop.B < 0.2f, $"{s.SkyTop}");
                Assert.True(s.Ambient.B > s.Ambient.R && s.Ambient.R < 0.2f, $"moonlit ambient {s.Ambient}");
                Assert.True(s.Fog.R + s.Fog.G + s.Fog.B < 0.3f, $"{s.Fog}");
                break;
        }
    }

    [Theory]
    [InlineData(12f, 0f, 0f)]      // noon: no stars
    [InlineData(18.7f, 0f, 0f)]    // just after sunset, still dusk: none yet
    [InlineData(19.25f, 0.05f, 0.95f)] // they come out as the dusk fades
    [InlineData(22f, 1f, 1f)]      // night: all of them
    [InlineData(3f, 1f, 1f)]       // before dawn: all of them
    [InlineData(5.75f, 0.05f, 0.95f)] // fading at dawn
    [InlineData(6.1f, 0f, 0f)]     // gone by sunrise
    public void Stars_KeyHours_OutAtNightFadingAtDuskAndDawn(float hour, float min, float max)
    {
        Assert.InRange(SkyModel.At(hour).Stars, min, max);
    }

    [Fact]
    public void At_WholeDayInMinuteSteps_NothingJumps()
    {
        // A minute of game time is about 2.5 s at the default day length; no colour may pop within it.
        var prev = SkyModel.At(23.5f);
        for (int minute = 1; minute <= 24 * 60 + 60; minute++)
        {
            var s = SkyModel.At(23.5f + minute / 60f);
            foreach (var (a, b, what) in new[] { (prev.SunColor, s.SunColor, "sun"), (prev.SkyTop, s.SkyTop, "top"), (prev.Horizon, s.Horizon, "horizon"), (prev.Ground, s.Ground, "ground"), (prev.Ambient, s.Ambient, "ambient"), (prev.Fog, s.Fog, "fog") })
                Assert.True(MaxDiff(a, b) < 0.03f, $"{what} jumps by {MaxDiff(a, b)} at {s.Hour}");
            Assert.True(Vector3.Dot(prev.ToSun, s.ToSun) > MathF.Cos(1f * MathF.PI / 180f), $"sun jumps at {s.Hour}");
            prev = s;
        }
    }

    [Theory]
    [InlineData(24f, 0f)]     // midnight wraps to 0
    [InlineData(25.5f, 1.5f)] // past midnight
    [InlineData(-1f, 23f)]    // before midnight
    [InlineData(10f, 10f)]
    public void Wrap_AnyHour_IntoOneDay(float hour, float expected) =>
        Assert.Equal(expected, SkyModel.Wrap(hour), 4);

    private static float MaxDiff(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
