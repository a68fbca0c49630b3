using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>
/// What the UI leaves out under later opaque rectangles: where the holes are, how rectangles are
/// cut around them, and that a frame drawn so looks exactly like the frame drawn whole.
/// </summary>
public sealed class UiOcclusionTests(DisplayFixture display)
{
    private const int W = DisplayScene.Width, H = DisplayScene.Height;

    private struct Collect : UiRenderer.IPieceSink
    {
        public List<(float X0, float Y0, float X1, float Y1)> Pieces;

        public void Piece(float x0, float y0, float x1, float y1) => Pieces.Add((x0, y0, x1, y1));
    }

    [Theory]
    // One hole in the middle.
    [InlineData(new float[] { 30, 20, 60, 40 })]
    // A hole over the left edge and the top.
    [InlineData(new float[] { 0, 0, 40, 30 })]
    // A hole bigger than the rectangle: nothing is left.
    [InlineData(new float[] { 0, 0, 120, 90 })]
    // Two overlapping holes.
    [InlineData(new float[] { 20, 10, 50, 40, 40, 30, 80, 55 })]
    // Two holes apart, one beside the other.
    [InlineData(new float[] { 15, 10, 35, 50, 60, 20, 85, 45 })]
    // A hole that does not touch the rectangle.
    [InlineData(new float[] { 95, 0, 110, 20 })]
    public void Cut_AroundHoles_CoversEveryPixelOutsideThemOnce(float[] edges)
    {
        // The rectangle has fractional edges, as the toolkit's layout gives them; holes are whole pixels.
        const float X0 = 10.3f, Y0 = 5.5f, X1 = 90.7f, Y1 = 60.2f;
        var holes = new UiRenderer.Hole[edges.Length / 4];
        for (int i = 0; i < holes.Length; i++)
            holes[i] = new UiRenderer.Hole(i, edges[4 * i], edges[4 * i + 1], edges[4 * i + 2], edges[4 * i + 3]);
        var sink = new Collect { Pieces = [] };
        UiRenderer.Cut(X0, Y0, X1, Y1, holes, ref sink);

        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 120; x++)
            {
                // A pixel is drawn when its centre is inside (top and left edges inclusive).
                float cx = x + 0.5f, cy = y + 0.5f;
                int covered = sink.Pieces.Count(p => cx >= p.X0 && cx < p.X1 && cy >= p.Y0 && cy < p.Y1);
                bool inRect = cx >= X0 && cx < X1 && cy >= Y0 && cy < Y1;
                bool inHole = holes.Any(h => cx >= h.X0 && cx < h.X1 && cy >= h.Y0 && cy < h.Y1);
                Assert.True(covered == (inRect && !inHole ? 1 : 0), $"pixel {x},{y} covered {covered} times (in rect {inRect}, in hole {inHole})");
            }
    }

    [Fact]
    public void FindHoles_OpaqueSquareRect_HoleIsItsWholePixelsLessOne()
    {
        var list = new UiDrawList();
        Add(list, UiDrawKind.Rect, new Vector2(10.4f, 20.6f), new Vector2(100, 80), Color.Blue);
        var holes = new UiRenderer.Hole[4];
        Assert.Equal(1, UiRenderer.FindHoles(list.Commands, W, H, holes));
        Assert.Equal(new UiRenderer.Hole(0, 12, 22, 109, 99), holes[0]);
    }

    [Theory]
    // See-through: what is under it shows.
    [InlineData(0.99f, 0f, 100f)]
    // Turned: its corners leave the axis-aligned box.
    [InlineData(1f, 15f, 100f)]
    // Too small to be worth cutting around.
    [InlineData(1f, 0f, 30f)]
    public void FindHoles_RectThatCannotHide_MakesNoHole(float alpha, float rotation, float side)
    {
        var list = new UiDrawList();
        Add(list, UiDrawKind.Rect, new Vector2(10, 10), new Vector2(side, side), new Color(1, 1, 1, alpha)).Rotation = rotation;
        Assert.Equal(0, UiRenderer.FindHoles(list.Commands, W, H, new UiRenderer.Hole[4]));
    }

    [Theory]
    // Rounded corners of a few sizes, up to a pill's.
    [InlineData(4f)]
    [InlineData(14f)]
    [InlineData(40f)]
    public void FindHoles_RoundedRect_HoleCornersInsideTheCornerArcs(float radius)
    {
        var list = new UiDrawList();
        Add(list, UiDrawKind.Rect, new Vector2(20, 20), new Vector2(200, 80), Color.Blue).Radius = radius;
        var holes = new UiRenderer.Hole[4];
        Assert.Equal(1, UiRenderer.FindHoles(list.Commands, W, H, holes));
        var h = holes[0];
        float r = Math.Min(radius, 40f);
        // The top left corner pixel of the hole lies inside the arc (drawn with straight segments) with room to spare.
        var centre = new Vector2(20 + r, 20 + r);
        float d = Vector2.Distance(new Vector2(h.X0, h.Y0), centre);
        Assert.True(h.X0 >= 20 + r || h.Y0 >= 20 + r || d <= r * 0.98f - 0.5f, $"hole corner {h.X0},{h.Y0} is {d:F2} from the arc centre, radius {r}");
        Assert.True(h.X1 <= 220 && h.Y1 <= 100 && h.X0 >= 20 && h.Y0 >= 20, $"hole {h} outside the rect");
    }

    [Fact]
    public void FindHoles_RectInsideClip_HoleCutToTheClip_AndKnowsItsCommand()
    {
        var list = new UiDrawList();
        Add(list, UiDrawKind.Text, new Vector2(0, 0), new Vector2(10, 10), Color.White).Text = "a";
        Add(list, UiDrawKind.PushClip, new Vector2(50, 40), new Vector2(100, 100), Color.Clear);
        Add(list, UiDrawKind.Rect, new Vector2(0, 0), new Vector2(W, H), Color.Blue);
        Add(list, UiDrawKind.PopClip, default, default, Color.Clear);
        var holes = new UiRenderer.Hole[4];
        Assert.Equal(1, UiRenderer.FindHoles(list.Commands, W, H, holes));
        Assert.Equal(new UiRenderer.Hole(2, 50, 40, 150, 140), holes[0]);
    }

    [Fact]
    public void FindHoles_MoreThanFit_KeepsTheBiggestInDrawOrder()
    {
        var list = new UiDrawList();
        Add(list, UiDrawKind.Rect, new Vector2(0, 0), new Vector2(60, 60), Color.Blue);
        Add(list, UiDrawKind.Rect, new Vector2(0, 0), new Vector2(200, 200), Color.Blue);
        Add(list, UiDrawKind.Rect, new Vector2(0, 0), new Vector2(40, 40), Color.Blue);
        Add(list, UiDrawKind.Rect, new Vector2(0, 0), new Vector2(100, 100), Color.Blue);
        var holes = new UiRenderer.Hole[2];
        Assert.Equal(2, UiRenderer.FindHoles(list.Commands, W, H, holes));
        Assert.Equal([1, 3], holes.Select(h => h.Index));
    }

    [Fact]
    public void TextureCoverage_ClearMarginsAndSolidBlock_FoundInTexels()
    {
        var tex = new Texture2D(40, 30);
        tex.SetPixel(3, 5, new Color(1, 1, 1, 0.3f));
        for (int y = 8; y < 20; y++)
            for (int x = 10; x < 30; x++) tex.SetPixel(x, y, Color.Red);
        tex.SetPixel(35, 25, Color.Red);
        tex.Apply();
        var c = TextureCoverage.Of(tex);
        Assert.Equal((3, 5, 36, 26), (c.X0, c.Y0, c.X1, c.Y1));
        Assert.Equal((10, 8, 30, 20), (c.SolidX0, c.SolidY0, c.SolidX1, c.SolidY1));

        // Painted again: the new version is measured again.
        tex.Fill(Color.Clear);
        tex.Apply();
        c = TextureCoverage.Of(tex);
        Assert.True(c.X1 <= c.X0 && c.SolidX1 <= c.SolidX0, "a clear texture shows nothing");
    }

    [Theory]
    // Drawn at twice its size: a hole a texel inside the solid block, in whole pixels.
    [InlineData(128f, 64f, 1f, true)]
    // Drawn smaller than its texels: smaller mip levels blur the block's edge.
    [InlineData(60f, 30f, 1f, false)]
    // Tinted see-through.
    [InlineData(128f, 64f, 0.9f, false)]
    public void FindHoles_PictureWithSolidBlock_HoleOnlyWhenSharpAndOpaque(float w, float h, float alpha, bool hole)
    {
        var tex = new Texture2D(64, 32) { Filter = FilterMode.Bilinear, Repeat = false };
        for (int y = 8; y < 32; y++)
            for (int x = 8; x < 56; x++) tex.SetPixel(x, y, Color.Blue);
        tex.Apply();
        var list = new UiDrawList();
        Add(list, UiDrawKind.Image, new Vector2(10, 20), new Vector2(w, h), new Color(1, 1, 1, alpha)).Texture = tex;
        var holes = new UiRenderer.Hole[4];
        int count = UiRenderer.FindHoles(list.Commands, W, H, holes);
        Assert.Equal(hole ? 1 : 0, count);
        if (hole) Assert.Equal(new UiRenderer.Hole(0, 28, 38, 120, 82), holes[0]);
    }

    [Fact]
    public void Frame_WithHiddenPartsLeftOut_LooksLikeTheFrameDrawnWhole()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ).BackgroundColor = new Color(0.2f, 0.3f, 0.1f);
        var list = UiServices.DrawList;
        // A menu behind: sky bands, a picture, a circle, a title, buttons poking out from under the window.
        for (int y = 0; y < H; y += 13)
            Add(list, UiDrawKind.Rect, new Vector2(0, y - 0.5f), new Vector2(W, 13), new Color(0.1f, 0.1f + y / 600f, 0.3f));
        var tex = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) tex.SetPixel(x, y, (x + y) % 2 == 0 ? Color.Red : new Color(1, 1, 0, 0.5f));
        tex.Apply();
        Add(list, UiDrawKind.Image, new Vector2(5.5f, 120.25f), new Vector2(310, 90), Color.White).Texture = tex;
        Add(list, UiDrawKind.Circle, new Vector2(100, 60), new Vector2(50, 50), Color.Yellow);
        // A picture on a clear ground, drawn larger than its texels: soft edges, a solid block, clear margins.
        var art = new Texture2D(40, 20) { Filter = FilterMode.Bilinear, Repeat = false };
        for (int y = 6; y < 20; y++)
            for (int x = 4; x < 36; x++) art.SetPixel(x, y, x is 4 or 35 || y == 6 ? new Color(0.2f, 0.9f, 0.4f, 0.5f) : new Color(0.2f, 0.9f, 0.4f));
        art.Apply();
        Add(list, UiDrawKind.Image, new Vector2(203.3f, 100.6f), new Vector2(120, 80), Color.White).Texture = art;
        ref var title = ref Add(list, UiDrawKind.Text, new Vector2(20, 30), new Vector2(280, 60), Color.White);
        title.Text = "HAULBAY Pekerjaan";
        title.FontSize = 40;
        ref var button = ref Add(list, UiDrawKind.Rect, new Vector2(150, 70), new Vector2(85, 40), new Color(0.9f, 0.5f, 0.1f));
        button.Radius = 8;
        // A dimming veil over it all, then a window with a see-through list backdrop and opaque rows in a clip.
        Add(list, UiDrawKind.Rect, Vector2.Zero, new Vector2(W, H), new Color(0.02f, 0.04f, 0.08f, 0.62f));
        Add(list, UiDrawKind.Rect, new Vector2(20.5f, 25), new Vector2(170, 190), new Color(0.09f, 0.14f, 0.23f)).Radius = 14;
        Add(list, UiDrawKind.Rect, new Vector2(30, 60), new Vector2(150, 140), new Color(0.05f, 0.09f, 0.16f, 0.6f)).Radius = 8;
        Add(list, UiDrawKind.PushClip, new Vector2(30, 60), new Vector2(150, 140), Color.Clear);
        for (int row = 0; row < 3; row++)
        {
            Add(list, UiDrawKind.Rect, new Vector2(35, 65 + row * 50), new Vector2(140, 44), new Color(0.12f, 0.19f, 0.31f)).Radius = 8;
            ref var label = ref Add(list, UiDrawKind.Text, new Vector2(45, 65 + row * 50), new Vector2(120, 44), Color.White);
            label.Text = "Galon 1,800";
            label.FontSize = 22;
            label.Align = TextAlign.Left;
        }
        Add(list, UiDrawKind.PopClip, default, default, Color.Clear);

        FrameCapture whole, cut;
        try
        {
            UiRenderer.LeaveOutHidden = false;
            whole = s.Capture();
            UiRenderer.LeaveOutHidden = true;
            cut = s.Capture();
        }
        finally
        {
            UiRenderer.LeaveOutHidden = true;
        }
        int differing = 0, worst = 0;
        for (int i = 0; i < whole.Pixels.Length; i++)
        {
            int d = Math.Abs(whole.Pixels[i] - cut.Pixels[i]);
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        // Cut pictures may sample their texture a rounding step apart; nothing else may change.
        Assert.True(worst <= 1 && differing < 200, $"{differing} channels differ, by up to {worst}");
    }

    private static ref UiDrawCommand Add(UiDrawList list, UiDrawKind kind, Vector2 pos, Vector2 size, Color color)
    {
        ref var c = ref list.Add(kind);
        c.Position = pos;
        c.Size = size;
        c.Color = color;
        c.FontSize = 20;
        return ref c;
    }
}
