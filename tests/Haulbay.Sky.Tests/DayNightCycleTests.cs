/*
 * Tests that DayNightCycle moves its clock at the configured speed and paints the scene with what
 * SkyModel gives for that hour. Start opens a headless host, then makes a directional sun and a
 * clock set to a given hour. The tests step frames or call Paint, then read the clock, the sun,
 * the skybox material and the static RenderSettings.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Sky.Tests;

public class DayNightCycleTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. AutoAdvance is left alone, so a test
    /// that needs a running clock switches it on.
    /// </summary>
    private static (TestHost Host, DayNightCycle Clock, Light Sun) Start(float startHour, float dayMinutes = DayNightCycle.DefaultDayLengthMinutes)
    {
        var t = TestHost.Start(delta: 0.05f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var clock = new GameObject("Clock").AddComponent<DayNightCycle>();
        clock.Sun = sun;
        clock.DayLengthMinutes = dayMinutes;
        clock.SetStartTime(startHour);
        return (t, clock, sun);
    }

    /// <summary>
    /// Hours gained are seconds / 60 * 24 / dayMinutes: 60 s of a 12 minute day give 2 hours, so 10
    /// becomes 12. From 23.5 a gain of 1 makes 24.5, which wraps to 0.5.
    /// </summary>
    [Theory]
    [InlineData(24f, 10f, 60f, 11f)]     // default day: a game hour per real minute
    [InlineData(12f, 10f, 60f, 12f)]     // a twelve-minute day runs twice as fast
    [InlineData(24f, 23.5f, 60f, 0.5f)]  // past midnight the clock starts a new day
    public void AutoAdvance_On_WholeDayInConfiguredMinutes(float dayMinutes, float start, float seconds, float expected)
    {
        var (t, clock, _) = Start(start, dayMinutes);
        using var _t = t;
        clock.AutoAdvance = true;
        t.StepSeconds(seconds);
        // One decimal leaves room for the rounding gathered over 1200 small frames.
        Assert.Equal(expected, clock.TimeOfDay, 1);
    }

    [Fact]
    public void AutoAdvance_OffOrPaused_ClockHolds()
    {
        var (t, clock, _) = Start(15f);
        using var _t = t;
        t.StepSeconds(30f);
        Assert.Equal(15f, clock.TimeOfDay, 4);
        clock.AutoAdvance = true;
        // AutoAdvance is on by now, so only the zero time scale can hold the clock.
        Time.TimeScale = 0f;
        t.StepSeconds(30f);
        Assert.Equal(15f, clock.TimeOfDay, 4);
        // The time scale is static and would otherwise carry over to later code.
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(7f)]  // morning
    [InlineData(12f)] // noon
    [InlineData(18.3f)] // dusk
    [InlineData(22f)] // night
    public void Paint_AnyHour_SceneShowsTheModel(float hour)
    {
        var (t, clock, sun) = Start(hour);
        using var _t = t;
        var sky = new Material("Sky");
        RenderSettings.Skybox = sky;
        t.StepFrame();
        // Taken from the clock's own time rather than from hour, so both sides start from the same
        // value.
        var s = SkyModel.At(clock.TimeOfDay);
        // The direction goes through the sun's rotation, so it is compared within about a degree;
        // the colours must match exactly.
        Assert.True(Vector3.Dot(sun.Transform.Forward, s.LightDirection) > 0.9999f);
        Assert.Equal(s.SunColor, sun.Color);
        Assert.Equal(s.SkyTop, sky.GetColor("_SkyTint"));
        Assert.Equal(s.Horizon, sky.GetColor("_HorizonColor"));
        Assert.Equal(s.Ground, sky.GetColor("_GroundColor"));
        Assert.Equal(s.Stars, sky.GetFloat("_Stars"));
        Assert.Equal(s.Ambient, RenderSettings.AmbientLight);
        Assert.Equal(s.Fog, RenderSettings.FogColor);
    }

    [Fact]
    public void Paint_SunSwitchedOff_IntensityLeftToItsOwner()
    {
        var (t, clock, sun) = Start(12f);
        using var _t = t;
        // Stands for another owner switching the sun off; two seconds of painting must not bring
        // it back.
        sun.Intensity = 0f;
        clock.AutoAdvance = true;
        t.StepSeconds(2f);
        Assert.Equal(0f, sun.Intensity);
        Assert.NotEqual(Color.Black, sun.Color);
    }

    [Fact]
    public void Paint_SkyboxSwapped_NewSkyboxTakesTheSameColours()
    {
        var (t, clock, _) = Start(19.2f);
        using var _t = t;
        var first = new Material("A");
        RenderSettings.Skybox = first;
        t.StepFrame();
        var second = new Material("B");
        RenderSettings.Skybox = second;
        // Called directly with the hour unchanged since the last frame, so a Paint that skipped
        // unchanged hours would leave the second material without its colours.
        clock.Paint();
        Assert.Equal(first.GetColor("_SkyTint"), second.GetColor("_SkyTint"));
        Assert.Equal(first.GetColor("_HorizonColor"), second.GetColor("_HorizonColor"));
    }
}
