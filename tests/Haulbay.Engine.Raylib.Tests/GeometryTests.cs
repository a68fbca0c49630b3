using System.Numerics;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>Where things land on screen: the engine's left-handed world and clockwise front faces drawn through OpenGL.</summary>
public sealed class GeometryTests(DisplayFixture display)
{
    private const int W = DisplayScene.Width, H = DisplayScene.Height;

    [Theory]
    // Full resolution.
    [InlineData(3)]
    // Quality 0 draws the 3D view smaller and stretches it over the window: same place on screen.
    [InlineData(0)]
    public void Box_InFrontOfCamera_LandsInTheCentre(int quality)
    {
        using var s = DisplayScene.Start(display, quality);
        s.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        s.AddBox(Vector3.Zero, Vector3.One, Color.Red, unlit: true);
        var f = s.Capture();
        Assert.True(IsRed(f[W / 2, H / 2]), $"centre is {f[W / 2, H / 2]}");
        Assert.True(IsBlack(f[5, 5]), $"corner is {f[5, 5]}");
    }

    [Fact]
    public void Boxes_AtPlusAndMinusX_AppearRightAndLeft()
    {
        using var s = DisplayScene.Start(display);
        // Looking along +Z with Y up, +X is to the right in a left-handed world.
        s.AddCamera(new Vector3(0, 0, -6), Vector3.Zero);
        s.AddBox(new Vector3(2, 0, 0), Vector3.One, Color.Red, unlit: true);
        s.AddBox(new Vector3(-2, 0, 0), Vector3.One, Color.Blue, unlit: true);
        s.AddBox(new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color.Green, unlit: true);
        var f = s.Capture();
        var right = FindColumn(f, IsRed);
        var left = FindColumn(f, IsBlue);
        Assert.True(right > W / 2, $"red (+X) at column {right}");
        Assert.True(left >= 0 && left < W / 2, $"blue (-X) at column {left}");
        Assert.True(FindRow(f, IsGreen) is >= 0 and < H / 2, "green (+Y) is in the upper half");
    }

    [Fact]
    public void OrthographicCameraLookingDown_ShowsEastRightAndNorthUp()
    {
        using var s = DisplayScene.Start(display);
        // The minimap's view: straight down, +Z (north) at the top of the picture.
        var cam = s.AddCamera(new Vector3(0, 50, 0), Vector3.Zero);
        cam.Transform.Rotation = MathUtil.Euler(new Vector3(90, 0, 0));
        cam.Orthographic = true;
        cam.OrthographicSize = 20f;
        s.AddBox(new Vector3(10, 0, 0), new Vector3(3, 1, 3), Color.Red, unlit: true);
        s.AddBox(new Vector3(0, 0, 10), new Vector3(3, 1, 3), Color.Blue, unlit: true);
        var f = s.Capture();
        // Half height 20 m over 120 px: 10 m is 60 px from the centre.
        Assert.InRange(FindColumn(f, IsRed), W / 2 + 50, W / 2 + 70);
        Assert.InRange(FindRow(f, IsBlue), H / 2 - 70, H / 2 - 50);
    }

    [Theory]
    // Facing the camera: the front (clockwise) side is seen.
    [InlineData(0f, true)]
    // Turned away: only its back is towards the camera, and one-sided quads are not drawn from behind.
    [InlineData(180f, false)]
    public void Quad_FrontOrBackTowardsCamera_DrawnOnlyFromTheFront(float yawDegrees, bool visible)
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(new Vector3(0, 0, -3), Vector3.Zero);
        var b = new MeshBuilder();
        // A quad in the XY plane whose front faces -Z (towards the camera), corners clockwise from the front.
        b.AddQuad(new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0), Color.White);
        s.AddMesh(b.ToMesh("Quad"), Vector3.Zero, new Material { Color = Color.Red, Unlit = true }, MathUtil.Euler(new Vector3(0, yawDegrees, 0)));
        var f = s.Capture();
        Assert.Equal(visible, IsRed(f[W / 2, H / 2]));
    }

    [Fact]
    public void DoubleSidedQuad_SeenFromBehind_IsDrawn()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(new Vector3(0, 0, -3), Vector3.Zero);
        var b = new MeshBuilder();
        b.AddQuad(new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0), Color.White);
        s.AddMesh(b.ToMesh("Quad"), Vector3.Zero, new Material { Color = Color.Red, Unlit = true, DoubleSided = true }, MathUtil.Euler(new Vector3(0, 180, 0)));
        Assert.True(IsRed(s.Capture()[W / 2, H / 2]));
    }

    [Fact]
    public void NearBox_HidesFarBox()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        // Added far first so draw order alone would not hide it.
        s.AddBox(new Vector3(0, 0, 3), new Vector3(6, 6, 1), Color.Blue, unlit: true);
        s.AddBox(Vector3.Zero, Vector3.One, Color.Red, unlit: true);
        var f = s.Capture();
        Assert.True(IsRed(f[W / 2, H / 2]));
        Assert.True(IsBlue(f[W / 2 + 40, H / 2]), $"far box beside the near one is {f[W / 2 + 40, H / 2]}");
    }

    internal static bool IsRed(Color c) => c.R > 0.7f && c.G < 0.3f && c.B < 0.3f;
    internal static bool IsGreen(Color c) => c.G > 0.7f && c.R < 0.3f && c.B < 0.3f;
    internal static bool IsBlue(Color c) => c.B > 0.7f && c.R < 0.3f && c.G < 0.3f;
    internal static bool IsBlack(Color c) => c.R < 0.05f && c.G < 0.05f && c.B < 0.05f;

    /// <summary>Mean column of the pixels matching, or -1.</summary>
    internal static int FindColumn(FrameCapture f, Func<Color, bool> match)
    {
        long sum = 0; int n = 0;
        for (int y = 0; y < f.Height; y += 2)
            for (int x = 0; x < f.Width; x += 2)
                if (match(f[x, y])) { sum += x; n++; }
        return n == 0 ? -1 : (int)(sum / n);
    }

    internal static int FindRow(FrameCapture f, Func<Color, bool> match)
    {
        long sum = 0; int n = 0;
        for (int y = 0; y < f.Height; y += 2)
            for (int x = 0; x < f.Width; x += 2)
                if (match(f[x, y])) { sum += y; n++; }
        return n == 0 ? -1 : (int)(sum / n);
    }
}
