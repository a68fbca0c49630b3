using System.Numerics;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>A map view looking straight down from high above, as the gameplay's minimap does.</summary>
public sealed class OrthographicViewTests(DisplayFixture display)
{
    [Theory]
    // The lowest quality draws perspective views shorter; a map view keeps its own far plane.
    [InlineData(0)]
    [InlineData(1)]
    // The default quality.
    [InlineData(3)]
    public void MapView_HighAboveTheGround_DrawsTheGroundAtEveryQuality(int quality)
    {
        using var s = DisplayScene.Start(display, quality);
        // 200 m up with a far plane of 250: the ground lies 200 m away.
        var cam = s.AddCamera(new Vector3(0, 200, 0), Vector3.Zero);
        cam.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        cam.Orthographic = true;
        cam.OrthographicSize = 20f;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 250f;
        cam.BackgroundColor = Color.Blue;
        s.AddBox(Vector3.Zero, new Vector3(10, 0.2f, 10), Color.Red, unlit: true);
        var c = s.Capture()[DisplayScene.Width / 2, DisplayScene.Height / 2];
        Assert.True(GeometryTests.IsRed(c), $"the ground under a map view at quality {quality} shows {c}");
    }
}
