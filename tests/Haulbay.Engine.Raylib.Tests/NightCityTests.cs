using System.Diagnostics;
using System.Numerics;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Navigation;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>
/// The real city "City1" drawn at 1280×720 from a driver's chase view behind the spawn point, by
/// day and at night: at night the lit windows, lamps and their glow make the picture, with no
/// truck and so no headlights in it.
/// </summary>
public sealed class NightCityTests(DisplayFixture display)
{
    private const int W = 1280, H = 720;

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>The share of the frame's pixels brighter than 70 % grey, and the frame's mean brightness.</summary>
    private (float BrightShare, float Mean) Frame(float hour, Vector3? lookFrom = null)
    {
        using var s = DisplayScene.Start(display, quality: 3, width: W, height: H);
        WeatherController.StartTimeOverride = hour;
        try
        {
            GameScenes.RegisterAll();
            var op = SceneManager.LoadSceneAsync(GameScenes.City1);
            var wait = Stopwatch.StartNew();
            while (!op.IsDone && wait.Elapsed.TotalSeconds < 60) s.Host.RunFrame(1f / 60f);
            Assert.True(op.IsDone, "the city did not load in a minute");
            // A chase camera's place behind the spawn point, looking along the road; the
            // gameplay camera's far clip (render setting 4 × 35 m).
            var place = CityPlan.SpawnPoint;
            var forward = Vector3.Transform(Vector3.UnitZ, place.Rotation);
            var go = new GameObject("TestCamera") { Tag = "MainCamera" };
            var cam = go.AddComponent<Camera>();
            cam.FarClipPlane = 140f;
            // The gameplay camera leaves the minimap's flat plan of the city to the minimap.
            cam.CullingMask &= ~(1 << RouteGuidance.MiniMapLayer);
            go.Transform.Position = lookFrom ?? place.Position - forward * 6f + Vector3.UnitY * 2.5f;
            go.Transform.Rotation = MathUtil.LookRotation(forward * 10f - Vector3.UnitY, Vector3.UnitY);
            // The lit objects switch on one by one within 5 s of the first check.
            for (int i = 0; i < 6 * 60; i++) s.Host.RunFrame(1f / 60f);
            var f = s.Capture($"-{hour:00}h");
            int bright = 0;
            double sum = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float l = Luma(f[x, y]);
                    sum += l;
                    if (l > 0.7f) bright++;
                }
            float share = bright / (float)(W * H), mean = (float)(sum / (W * H));
            TestContext.Current.TestOutputHelper?.WriteLine($"{hour:00}:00 bright share {share:P2}, mean brightness {mean:F3}");
            return (share, mean);
        }
        finally
        {
            WeatherController.StartTimeOverride = null;
        }
    }

    [Fact]
    public void City_At22_LightsReadBrightAndTheNightIsDarkerThanNoon()
    {
        var night = Frame(22f);
        var noon = Frame(12f);
        // At least 0.4 % of the picture shines brighter than 70 % grey: windows, lamps, their glow.
        Assert.True(night.BrightShare >= 0.004f, $"bright share at 22:00 {night.BrightShare:P2}");
        // And it is night: the picture as a whole is far darker than at noon.
        Assert.True(night.Mean < noon.Mean * 0.5f, $"mean brightness at 22:00 {night.Mean:F3}, at noon {noon.Mean:F3}");
    }
}
