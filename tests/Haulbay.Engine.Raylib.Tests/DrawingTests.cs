/*
 * Draws small scenes through the raylib backend and checks the result by reading single pixels or
 * the backend's drawn and culled counts. Each test starts a DisplayScene, adds a camera and
 * objects or queues UI commands with Draw, then calls Capture, which runs one frame. Sample points
 * are worked out by hand for the 320 × 240 window, with y growing downwards, so changing the
 * window size, a camera or an object's size means working them out again. The draw list and render
 * settings are shared statics that DisplayScene resets at start and on dispose, so every test must
 * hold its scene in a using.
 */
using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>Render textures, the UI draw list, textures, mesh updates, large meshes, lines and culling.</summary>
public sealed class DrawingTests(DisplayFixture display)
{
    private const int W = DisplayScene.Width, H = DisplayScene.Height;

    private static bool IsRed(Color c) => GeometryTests.IsRed(c);
    private static bool IsBlack(Color c) => GeometryTests.IsBlack(c);

    [Fact]
    public void RenderTextureCamera_DrawsIntoTexture_ShownByUiImage()
    {
        using var s = DisplayScene.Start(display);
        var main = s.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        main.BackgroundColor = Color.Black;
        // The minimap camera looks at a red box far away from what the main camera sees.
        var rt = new RenderTexture(64, 64);
        var mini = s.AddCamera(new Vector3(100, 0, -5), new Vector3(100, 0, 0));
        // AddCamera tags each camera MainCamera; dropping the tag here leaves the first as the one
        // main camera.
        mini.GameObject.Tag = "Untagged";
        mini.TargetTexture = rt;
        mini.BackgroundColor = Color.Blue;
        s.AddBox(new Vector3(100, 0, 0), new Vector3(3, 3, 3), Color.Red, unlit: true);
        // A green marker above the box: the image must not come out upside down.
        s.AddBox(new Vector3(100, 2.2f, 0), new Vector3(1, 0.6f, 1), Color.Green, unlit: true);
        // The image covers x 200 to 300 and y 20 to 120. Its centre (250, 70) shows the red box,
        // (203, 23) the minimap's blue background, and (100, 70) lies outside it, in the main
        // view.
        Draw(UiDrawKind.Image, new Vector2(200, 20), new Vector2(100, 100), Color.White).RenderTexture = rt;
        var f = s.Capture();
        Assert.True(IsRed(f[250, 70]), $"image centre {f[250, 70]}");
        Assert.True(GeometryTests.IsBlue(f[203, 23]), $"image corner {f[203, 23]}");
        Assert.True(IsBlack(f[100, 70]), $"main view {f[100, 70]}");
        // The marker's front face is 4.5 m from the camera and spans heights 1.9 to 2.5, which
        // puts it at about rows 22 to 33 of the window. Upside down it would land near rows 107 to
        // 118.
        int greenRow = GeometryTests.FindRow(f, GeometryTests.IsGreen);
        Assert.True(greenRow is > 20 and < 45, $"marker row {greenRow}");
    }

    [Fact]
    public void RenderTexture_NoCameraYet_ShowsClear()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ).BackgroundColor = Color.Blue;
        // No camera targets this texture, so nothing has ever been drawn into it. The sample below
        // is the image's centre, where the blue background must still be seen.
        Draw(UiDrawKind.Image, new Vector2(100, 60), new Vector2(100, 100), Color.White).RenderTexture = new RenderTexture(64, 64);
        var c = s.Capture()[150, 110];
        Assert.True(GeometryTests.IsBlue(c), $"an empty render texture lets the view through, not {c}");
    }

    [Fact]
    public void UiRect_DrawnAtItsPixelsOnly()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // The rectangle covers x 40 to 100 and y 30 to 50. The samples sit one or two pixels
        // inside two opposite corners and two pixels outside each of the four edges, so a small
        // shift or a wrong size fails.
        Draw(UiDrawKind.Rect, new Vector2(40, 30), new Vector2(60, 20), Color.Yellow);
        var f = s.Capture();
        Assert.True(f[41, 31].R > 0.9f && f[98, 48].G > 0.85f, $"inside {f[41, 31]} {f[98, 48]}");
        Assert.True(IsBlack(f[38, 40]) && IsBlack(f[102, 40]) && IsBlack(f[70, 28]) && IsBlack(f[70, 52]), "outside stays clear");
    }

    [Fact]
    public void UiClip_CutsLaterCommandsToItsRectangle()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // A clip command carries its rectangle in Position and Size, here 50 to 100 on both axes.
        // The white rectangle after it fills the window, so any black pixel is the clip's doing.
        Draw(UiDrawKind.PushClip, new Vector2(50, 50), new Vector2(50, 50), Color.Clear);
        Draw(UiDrawKind.Rect, new Vector2(0, 0), new Vector2(W, H), Color.White);
        Draw(UiDrawKind.PopClip, default, default, Color.Clear);
        // This one lies wholly outside the old clip, so it shows only if the pop took effect.
        Draw(UiDrawKind.Rect, new Vector2(200, 200), new Vector2(10, 10), Color.White);
        var f = s.Capture();
        Assert.True(f[75, 75].R > 0.9f, "inside the clip");
        Assert.True(IsBlack(f[45, 75]) && IsBlack(f[150, 150]), "outside the clip");
        Assert.True(f[205, 205].R > 0.9f, "after the clip is popped");
    }

    [Fact]
    public void UiText_DrawnInsideItsBox_AlignedRight()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // Keep the ref: the text fields are set on the command in the list, and a plain copy would
        // leave the queued one without text.
        ref var c = ref Draw(UiDrawKind.Text, new Vector2(20, 100), new Vector2(280, 40), Color.White);
        c.Text = "Rp 1.250";
        c.FontSize = 24;
        c.Align = TextAlign.Right;
        c.VAlign = TextVAlign.Middle;
        var f = s.Capture();
        var (minX, maxX, minY, maxY) = LitBox(f);
        float width = UiServices.Measurer.Measure("Rp 1.250", 24).X;
        Assert.True(minY >= 100 && maxY < 140, $"text rows {minY}..{maxY}");
        // The box ends at x = 20 + 280 = 300, so the last lit column must be close to that. The
        // left edge is checked against the measured width, which ties the measurer to what is
        // really drawn.
        Assert.InRange(maxX, 290, 300);
        Assert.InRange(minX, 300 - width - 4, 300 - width + 12);
    }

    [Fact]
    public void Measurer_IsTheBackendFont_WiderForWideGlyphs()
    {
        using var s = DisplayScene.Start(display);
        var m = UiServices.Measurer;
        Assert.IsNotType<ApproximateTextMeasurer>(m);
        // A fixed-width estimate would give both strings the same width; a real proportional font
        // does not.
        Assert.True(m.Measure("WWWW", 20).X > m.Measure("iiii", 20).X * 1.8f);
        Assert.Equal(2 * m.Measure("Ag", 20).Y, m.Measure("Ag\nAg", 20).Y, 0.01f);
        // Doubling the size should double the width; the 4 pixels allow for rounding.
        Assert.Equal(m.Measure("Muatan", 40).X, 2 * m.Measure("Muatan", 20).X, 4f);
    }

    [Fact]
    public void UiCircleAndRing_FillTheirShapes()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        Draw(UiDrawKind.Circle, new Vector2(20, 20), new Vector2(60, 60), Color.White);
        // The ring's box is centred on (190, 60) with outer radius 40, and thickness 10 leaves a
        // band from 30 to 40. The sample at x = 225 is 35 out, in the band. The circle has radius
        // 30 about (50, 50), and (22, 22) is almost 40 away from that.
        ref var ring = ref Draw(UiDrawKind.Ring, new Vector2(150, 20), new Vector2(80, 80), Color.White);
        ring.Thickness = 10;
        ring.Rotation = 0;
        ring.Sweep = 360;
        var f = s.Capture();
        Assert.True(f[50, 50].R > 0.9f, "circle centre");
        Assert.True(IsBlack(f[22, 22]), "circle's bounding corner");
        Assert.True(f[150 + 75, 60].R > 0.9f, "ring band");
        Assert.True(IsBlack(f[190, 60]), "ring hole");
    }

    [Fact]
    public void UiCircle_WithTexture_ShowsTheTextureCutRound()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // Left half red, right half blue: the round picture keeps its sides.
        var tex = new Texture2D(8, 8) { Filter = FilterMode.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) tex.SetPixel(x, y, x < 4 ? Color.Red : Color.Blue);
        tex.Apply();
        // The circle has radius 60 about (160, 120). The two colour samples lie 30 left and right
        // of the centre, while (104, 64) is about 79 away: inside the bounding square but outside
        // the circle.
        Draw(UiDrawKind.Circle, new Vector2(100, 60), new Vector2(120, 120), Color.White).Texture = tex;
        var f = s.Capture();
        Assert.True(IsRed(f[130, 120]), $"left inside {f[130, 120]}");
        Assert.True(GeometryTests.IsBlue(f[190, 120]), $"right inside {f[190, 120]}");
        Assert.True(IsBlack(f[104, 64]), $"bounding corner {f[104, 64]}");
    }

    [Fact]
    public void Texture_TintedByMaterial_AndUploadedAgainAfterApply()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(new Vector3(0, 0, -3), Vector3.Zero);
        var tex = new Texture2D(4, 4) { Filter = FilterMode.Point };
        tex.Fill(Color.Red);
        tex.Apply();
        var b = new MeshBuilder();
        b.AddQuad(new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0), Color.White);
        s.AddMesh(b.ToMesh("Sign"), Vector3.Zero, new Material { MainTexture = tex, Unlit = true });
        // This first frame matters: it puts the red pixels on the graphics card, so the green seen
        // later can come only from a second upload.
        Assert.True(IsRed(s.Capture()[W / 2, H / 2]));
        tex.Fill(Color.Green);
        tex.Apply();
        Assert.True(GeometryTests.IsGreen(s.Capture()[W / 2, H / 2]));
    }

    [Fact]
    public void Mesh_ChangedAndMarked_IsUploadedAgain()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var r = s.AddBox(Vector3.Zero, Vector3.One, Color.White, unlit: true);
        Assert.True(s.Capture()[W / 2, H / 2].G > 0.9f);
        var mesh = r.Mesh!;
        // Colors runs parallel to Vertices, one entry for each. The white frame before this has
        // already uploaded the mesh, and MarkChanged announces the new array.
        mesh.Colors = Enumerable.Repeat(Color.Red, mesh.Vertices.Length).ToArray();
        mesh.MarkChanged();
        Assert.True(IsRed(s.Capture()[W / 2, H / 2]));
    }

    [Fact]
    public void BigMesh_OverTheIndexRange_IsDrawnWhole()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // 20 000 quads = 80 000 vertices: more than one 16-bit chunk. The first quads sit at the left, the last at the right.
        var b = new MeshBuilder();
        for (int i = 0; i < 20_000; i++)
        {
            // Left edges run from -5 to 5, and quad 10 000, the first blue one, starts at about 0.
            // At 10 m, 60 pixels are about 2.9 m, so the samples fall well inside each half, away
            // from the seam where the colours overlap.
            float x = -5f + 10f * (i / 19_999f);
            b.AddQuad(new(x, 1, 0), new(x + 0.1f, 1, 0), new(x + 0.1f, -1, 0), new(x, -1, 0), i < 10_000 ? Color.Red : Color.Blue);
        }
        var mesh = b.ToMesh("Block");
        Assert.True(mesh.Vertices.Length > 65_535);
        s.AddMesh(mesh, Vector3.Zero, new Material { Unlit = true });
        var f = s.Capture();
        Assert.True(IsRed(f[W / 2 - 60, H / 2]), $"first half {f[W / 2 - 60, H / 2]}");
        Assert.True(GeometryTests.IsBlue(f[W / 2 + 60, H / 2]), $"second half {f[W / 2 + 60, H / 2]}");
    }

    [Fact]
    public void BigMergedMesh_PartlyInView_DrawsOnlyTheCellsInView()
    {
        using var s = DisplayScene.Start(display);
        // A 400 m row of posts merged into one mesh, seen from one end looking across it.
        var b = new MeshBuilder();
        for (int i = 0; i < 4000; i++)
            b.AddBox(new Vector3(-200f + i * 0.1f, 0, 0), new Vector3(0.05f, 2f, 0.05f), Color.White);
        var mesh = b.ToMesh("Posts");
        s.AddMesh(mesh, Vector3.Zero, new Material { Color = Color.Red, Unlit = true });
        // At 10 m a 40 degree view is roughly 9.7 m wide, so only about 100 of the 4000 posts are
        // in sight.
        s.AddCamera(new Vector3(-190, 0, -10), new Vector3(-190, 0, 0), fov: 40f);
        var f = s.Capture();
        Assert.True(GeometryTests.FindColumn(f, IsRed) >= 0, "the posts in front are drawn");
        // The upper limit of a third leaves room for whole cells that reach past the view's edge;
        // the lower limit of 1 rejects a frame where everything was dropped.
        Assert.InRange(s.Backend.TrianglesDrawn, 1, mesh.TriangleCount / 3);
    }

    [Fact]
    public void LineRenderer_SeenFromAbove_IsAFlatUnlitRibbon()
    {
        using var s = DisplayScene.Start(display);
        // Without ambient light or a sun a lit ribbon would come out black, so green proves it is
        // unlit.
        RenderSettings.AmbientLight = Color.Black;
        // Looking straight down runs parallel to the up vector AddCamera uses, so the rotation is
        // set outright. World +X is then right on screen and +Z is up.
        s.AddCamera(new Vector3(0, 20, 0), Vector3.Zero).Transform.Rotation = MathUtil.Euler(new Vector3(90, 0, 0));
        // The road surface right at the route's height: the ribbon must win over it, not flicker.
        s.AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Color.White, unlit: true);
        var go = new GameObject("Route");
        var line = go.AddComponent<LineRenderer>();
        line.Width = 2f;
        line.Color = Color.Green;
        // The route runs from the left to the centre, then turns up the screen. From 20 m, 40
        // pixels are about 3.8 m, so the samples fall on each leg and on the bare road to the
        // right.
        line.SetPositions([new Vector3(-10, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 10)]);
        var f = s.Capture();
        Assert.True(GeometryTests.IsGreen(f[W / 2 - 40, H / 2]), $"along the first leg {f[W / 2 - 40, H / 2]}");
        Assert.True(f[W / 2 + 40, H / 2].R > 0.9f, $"road beside the route {f[W / 2 + 40, H / 2]}");
        Assert.True(GeometryTests.IsGreen(f[W / 2, H / 2 - 40]), $"along the second leg {f[W / 2, H / 2 - 40]}");
    }

    [Theory]
    // The camera draws the line's layer: the ribbon shows.
    [InlineData(true)]
    // A camera that leaves the layer out (the main view and the minimap's own route): nothing.
    [InlineData(false)]
    public void LineRenderer_OnALayerTheCameraLeavesOut_IsNotDrawn(bool cameraSeesLayer)
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.AmbientLight = Color.Black;
        var cam = s.AddCamera(new Vector3(0, 20, 0), Vector3.Zero);
        cam.Transform.Rotation = MathUtil.Euler(new Vector3(90, 0, 0));
        const int layer = 30;
        // The mask has one bit for each layer: ~0 sees them all, and ~(1 << 30) sees all but layer
        // 30.
        cam.CullingMask = cameraSeesLayer ? ~0 : ~(1 << layer);
        s.AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Color.White, unlit: true);
        var go = new GameObject("MapRoute") { Layer = layer };
        var line = go.AddComponent<LineRenderer>();
        line.Width = 2f;
        line.Color = Color.Green;
        line.SetPositions([new Vector3(-10, 0, 0), new Vector3(10, 0, 0)]);
        var f = s.Capture();
        Assert.Equal(cameraSeesLayer, GeometryTests.IsGreen(f[W / 2 - 40, H / 2]));
        // The road under it is drawn either way.
        Assert.True(f[W / 2, H / 2 - 40].R > 0.9f, $"road beside the route {f[W / 2, H / 2 - 40]}");
    }

    [Theory]
    // In view: drawn.
    [InlineData(0f, 0f, 0f, true)]
    // Behind the camera.
    [InlineData(0f, 0f, -20f, false)]
    // Far off to the side.
    [InlineData(60f, 0f, 5f, false)]
    // Beyond the camera's far clip (50 m).
    [InlineData(0f, 0f, 80f, false)]
    // Beyond the renderer's own draw distance (30 m) but inside the far clip.
    [InlineData(0f, 0f, 40f, false)]
    public void Renderer_OutsideViewOrDistance_IsCulled(float x, float y, float z, bool drawn)
    {
        using var s = DisplayScene.Start(display);
        // The camera stands at z = -5, so distances are z + 5: the box at z = 40 is 45 m away,
        // past the 30 m limit but inside the 50 m far clip, and the one at z = 80 is 85 m away. At
        // x = 60 it is only 10 m ahead, where the view reaches less than 8 m to the side.
        var cam = s.AddCamera(new Vector3(0, 0, -5), new Vector3(0, 0, 10));
        cam.FarClipPlane = 50f;
        var r = s.AddBox(new Vector3(x, y, z), Vector3.One, Color.Red, unlit: true);
        r.MaxDrawDistance = 30f;
        s.Capture();
        // The box is the only renderer in the scene, so the two counts must add up to one.
        Assert.Equal(drawn ? 1 : 0, s.Backend.RenderersDrawn);
        Assert.Equal(drawn ? 0 : 1, s.Backend.RenderersCulled);
    }

    [Theory]
    // Sky behind: a box wholly past the end of the fog would only be fog-coloured like the horizon, so it is skipped.
    [InlineData(true, 1)]
    // Plain background: the fogged box stands out against it, so it is drawn.
    [InlineData(false, 0)]
    public void Renderer_BeyondFogEnd_CulledOnlyAgainstTheSky(bool sky, int culled)
    {
        using var s = DisplayScene.Start(display);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 40f;
        s.AddCamera(Vector3.Zero, Vector3.UnitZ).ClearWithSky = sky;
        // The box spans z 58 to 62, so even its nearest face is past the fog's end at 40.
        s.AddBox(new Vector3(0, 0, 60), new Vector3(4, 4, 4), Color.Red);
        s.Capture();
        Assert.Equal(culled, s.Backend.RenderersCulled);
    }

    [Theory]
    // Drawn straight into the window.
    [InlineData(3)]
    // Drawn into the smaller view first, then copied: the copy must not blend the glass's alpha a second time.
    [InlineData(0)]
    public void TransparentMaterial_BlendsOverWhatIsBehind(int quality)
    {
        using var s = DisplayScene.Start(display, quality);
        s.AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        s.AddBox(new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f), Color.Blue, unlit: true);
        var glass = s.AddBox(Vector3.Zero, Vector3.One, new Color(1, 0, 0, 0.5f), unlit: true);
        // AddBox has no option for this, but it makes a new material for each box, so the change
        // leaves the blue one opaque.
        glass.SharedMaterial!.Transparent = true;
        // One frame with a green cover over everything first: nothing of it may show through later.
        Draw(UiDrawKind.Rect, Vector2.Zero, new Vector2(W, H), Color.Green);
        s.Capture();
        // The cover must be gone before the second frame, so that any green found there is left
        // over from the first.
        UiServices.DrawList.Clear();
        var c = s.Capture()[W / 2, H / 2];
        Assert.True(c.G < 0.1f, $"glass {c}");
        // Half red over blue gives about (0.5, 0, 0.5). Applying the alpha twice would bring red
        // down to about 0.25, out of range.
        Assert.InRange(c.R, 0.4f, 0.6f);
        Assert.InRange(c.B, 0.4f, 0.6f);
    }

    /// <summary>
    /// Queues one UI command and returns a reference to it in the shared list, so callers can set
    /// further fields such as Texture or Thickness in place. Set them before Capture, which draws
    /// the list. Commands are drawn in the order queued, which the clip test depends on.
    /// </summary>
    private static ref UiDrawCommand Draw(UiDrawKind kind, Vector2 pos, Vector2 size, Color color)
    {
        ref var c = ref UiServices.DrawList.Add(kind);
        c.Position = pos;
        c.Size = size;
        c.Color = color;
        return ref c;
    }

    /// <summary>
    /// Finds the bounds of all pixels with red above 0.5, both ends included. If nothing is lit,
    /// the minimums stay at int.MaxValue and the maximums at -1. Such a result passes the text
    /// test's row check, and its range check on maxX is what rejects a blank frame.
    /// </summary>
    private static (int MinX, int MaxX, int MinY, int MaxY) LitBox(FrameCapture f)
    {
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if (f[x, y].R > 0.5f)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        return (minX, maxX, minY, maxY);
    }
}
