using System.Numerics;
using Haulbay.Engine.UI;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// Draws a frame's UI draw list over the 3D view, in window pixels, with nested clip rectangles.
/// <para>Under a software rasteriser every blended pixel costs, and a menu stacks layers: the
/// screen behind, a dimming veil, a window, its list backdrop, its rows. So before drawing, the
/// opaque unturned rectangles (and the solid blocks of pictures drawn at full size or larger) are
/// collected as holes, and whatever an earlier command would put inside a later hole is left out:
/// rectangles and pictures are drawn as the pieces around it, glyphs and small shapes wholly
/// inside it are skipped. Pictures are also drawn only over the box where their texture is not
/// clear. What is on screen stays the same, pixel for pixel, because the opaque rectangle
/// overwrites those pixels anyway and clear texels change nothing.</para>
/// </summary>
internal sealed class UiRenderer(FontSet fonts) : IDisposable
{
    /// <summary>Holes smaller than this on either side are not worth the extra pieces.</summary>
    private const float MinHoleSide = 32f;
    private const int MaxHoles = 32;

    private readonly Rectangle[] clips = new Rectangle[32];
    private readonly Hole[] holes = new Hole[MaxHoles];
    private int holeCount;
    private int clipDepth;
    private int clipOverflow;
    private readonly uint white = Rlgl.GetTextureIdDefault();

    /// <summary>Off draws every command whole, for comparing frames.</summary>
    internal static bool LeaveOutHidden { get; set; } = true;

    public void Draw(UiDrawList? list, int screenWidth, int screenHeight)
    {
        if (list == null || list.Count == 0) return;
        clipDepth = 0;
        clipOverflow = 0;
        var commands = list.Commands;
        holeCount = LeaveOutHidden ? FindHoles(commands, screenWidth, screenHeight, holes) : 0;
        int next = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            while (next < holeCount && holes[next].Index <= i) next++;
            // Rects and texts turn about their centre with their widget; images turn themselves,
            // rings use the rotation as their start angle. Turned commands are drawn whole.
            bool turned = c.Rotation != 0f && c.Kind is UiDrawKind.Rect or UiDrawKind.RectOutline or UiDrawKind.Text;
            var later = c.Rotation != 0f ? default : holes.AsSpan(next, holeCount - next);
            if (turned)
            {
                var centre = Center(c);
                Rlgl.PushMatrix();
                Rlgl.Translatef(centre.X, centre.Y, 0f);
                Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-centre.X, -centre.Y, 0f);
            }
            switch (c.Kind)
            {
                case UiDrawKind.Rect: Rect(c, later); break;
                case UiDrawKind.RectOutline: if (!Hidden(c, later)) Outline(c); break;
                case UiDrawKind.Image: Image(c, later); break;
                case UiDrawKind.Text:
                    if (c.Text != null) fonts.Draw(c.Text, c.Position, c.Size, c.FontSize, c.Align, c.VAlign, wrap: false, c.Color, useBold: false, later);   // the toolkit breaks lines itself
                    break;
                case UiDrawKind.PushClip: PushClip(c, screenWidth, screenHeight); break;
                case UiDrawKind.PopClip: PopClip(); break;
                case UiDrawKind.Circle: if (!Hidden(c, later)) Circle(c); break;
                case UiDrawKind.Ring: if (!Hidden(c, later)) Ring(c); break;
            }
            if (turned) Rlgl.PopMatrix();
        }
        if (clipDepth > 0)
        {
            clipDepth = 0;
            RL.EndScissorMode();
        }
    }

    /// <summary>
    /// Whole pixels (edges on pixel boundaries) that an opaque rectangle drawn by command
    /// <see cref="Index"/> certainly covers: inside its clip and clear of its rounded corners.
    /// </summary>
    internal readonly record struct Hole(int Index, float X0, float Y0, float X1, float Y1)
    {
        public bool Contains(float x0, float y0, float x1, float y1) => x0 >= X0 && y0 >= Y0 && x1 <= X1 && y1 <= Y1;

        public float Overlap(float x0, float y0, float x1, float y1) =>
            Math.Max(0f, Math.Min(x1, X1) - Math.Max(x0, X0)) * Math.Max(0f, Math.Min(y1, Y1) - Math.Max(y0, Y0));
    }

    /// <summary>
    /// Collects into <paramref name="into"/> the holes in draw order and returns how many; when
    /// there are more than fit, the biggest are kept.
    /// </summary>
    internal static int FindHoles(ReadOnlySpan<UiDrawCommand> commands, int screenWidth, int screenHeight, Span<Hole> into)
    {
        int count = 0;
        Span<Rectangle> stack = stackalloc Rectangle[32];
        int depth = 0, overflow = 0;
        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.PushClip:
                    if (depth == stack.Length) { overflow++; break; }
                    stack[depth] = Intersect(new Rectangle(c.Position, c.Size), depth > 0 ? stack[depth - 1] : screen);
                    depth++;
                    break;
                case UiDrawKind.PopClip:
                    if (overflow > 0) overflow--;
                    else if (depth > 0) depth--;
                    break;
                case UiDrawKind.Rect:
                case UiDrawKind.Image:
                    if (c.Rotation != 0f || GpuMesh.Byte(c.Color.A) != 255 || into.Length == 0) break;
                    float x0, y0, x1, y1;
                    if (c.Kind == UiDrawKind.Rect)
                    {
                        // A rounded corner's arc passes 0.29 r inside the corner, its chords a little more;
                        // one pixel more keeps the hole clear of any pixel the corner leaves uncovered.
                        float inset = CornerRadius(c) * 0.35f + 1f;
                        (x0, y0, x1, y1) = (c.Position.X + inset, c.Position.Y + inset, c.Position.X + c.Size.X - inset, c.Position.Y + c.Size.Y - inset);
                    }
                    else
                    {
                        if (c.RenderTexture != null || c.Texture is not Texture2D tex || !Sharp(c, tex)) break;
                        var cov = TextureCoverage.Of(tex);
                        // A texel in from the solid block's edge, the filter reads solid texels only.
                        if (cov.SolidX1 - cov.SolidX0 < 3 || cov.SolidY1 - cov.SolidY0 < 3) break;
                        float sx = c.Size.X / tex.Width, sy = c.Size.Y / tex.Height;
                        (x0, y0) = (c.Position.X + (cov.SolidX0 + 1) * sx, c.Position.Y + (cov.SolidY0 + 1) * sy);
                        (x1, y1) = (c.Position.X + (cov.SolidX1 - 1) * sx, c.Position.Y + (cov.SolidY1 - 1) * sy);
                    }
                    var clip = depth > 0 ? stack[depth - 1] : screen;
                    x0 = MathF.Ceiling(Math.Max(x0, clip.X));
                    y0 = MathF.Ceiling(Math.Max(y0, clip.Y));
                    x1 = MathF.Floor(Math.Min(x1, clip.X + clip.Width));
                    y1 = MathF.Floor(Math.Min(y1, clip.Y + clip.Height));
                    if (x1 - x0 < MinHoleSide || y1 - y0 < MinHoleSide) break;
                    var hole = new Hole(i, x0, y0, x1, y1);
                    if (count < into.Length) { into[count++] = hole; break; }
                    // Full: this one replaces the smallest if it is bigger, the rest keep their order.
                    int smallest = 0;
                    for (int h = 1; h < count; h++)
                        if (Area(into[h]) < Area(into[smallest])) smallest = h;
                    if (Area(hole) <= Area(into[smallest])) break;
                    into[(smallest + 1)..count].CopyTo(into[smallest..]);
                    into[count - 1] = hole;
                    break;
            }
        }
        return count;
    }

    private static float Area(in Hole h) => (h.X1 - h.X0) * (h.Y1 - h.Y0);

    /// <summary>True when the command lies wholly inside a later hole (with a pixel to spare for edge pixels).</summary>
    private static bool Hidden(in UiDrawCommand c, ReadOnlySpan<Hole> later) =>
        Covered(later, c.Position.X - 1f, c.Position.Y - 1f, c.Position.X + c.Size.X + 1f, c.Position.Y + c.Size.Y + 1f);

    /// <summary>True when one of the holes holds the whole box.</summary>
    internal static bool Covered(ReadOnlySpan<Hole> holes, float x0, float y0, float x1, float y1)
    {
        foreach (ref readonly var h in holes)
            if (h.Contains(x0, y0, x1, y1)) return true;
        return false;
    }

    private static Vector2 Center(in UiDrawCommand c) => c.Position + c.Size * 0.5f;

    /// <summary>The radius the corners are drawn with: at most half the shorter side, none below half a pixel.</summary>
    private static float CornerRadius(in UiDrawCommand c) =>
        c.Radius <= 0.5f ? 0f : Math.Min(c.Radius, Math.Min(c.Size.X, c.Size.Y) * 0.5f);

    /// <summary>
    /// A filled rectangle as raylib's rounded rectangle lays it out (the same pixels): the band
    /// between the corners at full width, the strips above and below it between the corners, and
    /// the four corner fans; each straight part less the later holes.
    /// </summary>
    private void Rect(in UiDrawCommand c, ReadOnlySpan<Hole> later)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0f || c.Size.Y <= 0f) return;
        float x0 = c.Position.X, y0 = c.Position.Y, x1 = x0 + c.Size.X, y1 = y0 + c.Size.Y;
        if (Covered(later, x0, y0, x1, y1)) return;
        var col = SceneRenderer.ToRl(c.Color);
        var quads = new QuadSink(x0, y0, x1, y1, 0f, 0f, 1f, 1f);
        Rlgl.SetTexture(white);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        float r = CornerRadius(c);
        if (r <= 0f) Cut(x0, y0, x1, y1, later, ref quads);
        else
        {
            if (y1 - r > y0 + r) Cut(x0, y0 + r, x1, y1 - r, later, ref quads);
            if (x1 - r > x0 + r)
            {
                Cut(x0 + r, y0, x1 - r, y0 + r, later, ref quads);
                Cut(x0 + r, y1 - r, x1 - r, y1, later, ref quads);
            }
            int segments = Segments(c.Radius);
            CornerFan(new Vector2(x0 + r, y0 + r), r, 180f, segments, later);
            CornerFan(new Vector2(x1 - r, y0 + r), r, 270f, segments, later);
            CornerFan(new Vector2(x1 - r, y1 - r), r, 0f, segments, later);
            CornerFan(new Vector2(x0 + r, y1 - r), r, 90f, segments, later);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quarter disc from <paramref name="angle"/> degrees on, two segments to a quad, as raylib draws it.</summary>
    private static void CornerFan(Vector2 centre, float r, float angle, int segments, ReadOnlySpan<Hole> later)
    {
        if (Covered(later, centre.X - r - 1f, centre.Y - r - 1f, centre.X + r + 1f, centre.Y + r + 1f)) return;
        float step = 90f / segments;
        Rlgl.TexCoord2f(0.5f, 0.5f);
        for (int i = 0; i < segments / 2; i++)
        {
            Rlgl.Vertex2f(centre.X, centre.Y);
            ArcPoint(centre, r, angle + step * 2f);
            ArcPoint(centre, r, angle + step);
            ArcPoint(centre, r, angle);
            angle += step * 2f;
        }
        if (segments % 2 == 1)
        {
            Rlgl.Vertex2f(centre.X, centre.Y);
            ArcPoint(centre, r, angle + step);
            ArcPoint(centre, r, angle);
            Rlgl.Vertex2f(centre.X, centre.Y);
        }
    }

    private static void ArcPoint(Vector2 centre, float r, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        Rlgl.Vertex2f(centre.X + MathF.Cos(a) * r, centre.Y + MathF.Sin(a) * r);
    }

    /// <summary>Receives the pieces a rectangle is cut into.</summary>
    internal interface IPieceSink
    {
        void Piece(float x0, float y0, float x1, float y1);
    }

    /// <summary>
    /// Cuts (x0, y0)..(x1, y1) around the holes: around the first hole that touches it (the
    /// full-width bands above and below, the sides beside it), each piece then cut by the remaining
    /// holes. Hole edges are whole pixels, so the pieces share edges and cover exactly the pixels
    /// the uncut rectangle would, less the holes.
    /// </summary>
    internal static void Cut<TSink>(float x0, float y0, float x1, float y1, ReadOnlySpan<Hole> holes, ref TSink sink) where TSink : struct, IPieceSink
    {
        for (int h = 0; h < holes.Length; h++)
        {
            ref readonly var b = ref holes[h];
            float ix0 = Math.Max(x0, b.X0), iy0 = Math.Max(y0, b.Y0), ix1 = Math.Min(x1, b.X1), iy1 = Math.Min(y1, b.Y1);
            if (ix1 <= ix0 || iy1 <= iy0) continue;
            var rest = holes[(h + 1)..];
            if (iy0 > y0) Cut(x0, y0, x1, iy0, rest, ref sink);
            if (y1 > iy1) Cut(x0, iy1, x1, y1, rest, ref sink);
            if (ix0 > x0) Cut(x0, iy0, ix0, iy1, rest, ref sink);
            if (x1 > ix1) Cut(ix1, iy0, x1, iy1, rest, ref sink);
            return;
        }
        sink.Piece(x0, y0, x1, y1);
    }

    /// <summary>
    /// Emits pieces as quads of the batch's current run, textured as their share of a whole quad
    /// spanning (X0, Y0)..(X1, Y1) with texture corners (U0, V0)..(U1, V1).
    /// </summary>
    private readonly struct QuadSink(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) : IPieceSink
    {
        private readonly float su = (u1 - u0) / (x1 - x0), sv = (v1 - v0) / (y1 - y0);

        public void Piece(float px0, float py0, float px1, float py1)
        {
            float a0 = u0 + (px0 - x0) * su, a1 = u0 + (px1 - x0) * su;
            float b0 = v0 + (py0 - y0) * sv, b1 = v0 + (py1 - y0) * sv;
            // Top left, bottom left, bottom right, top right: raylib's order for its own quads.
            Rlgl.TexCoord2f(a0, b0); Rlgl.Vertex2f(px0, py0);
            Rlgl.TexCoord2f(a0, b1); Rlgl.Vertex2f(px0, py1);
            Rlgl.TexCoord2f(a1, b1); Rlgl.Vertex2f(px1, py1);
            Rlgl.TexCoord2f(a1, b0); Rlgl.Vertex2f(px1, py0);
        }
    }

    private static void Outline(in UiDrawCommand c)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0f || c.Size.Y <= 0f) return;
        var rec = new Rectangle(c.Position, c.Size);
        var col = SceneRenderer.ToRl(c.Color);
        float thick = Math.Max(1f, c.Thickness);
        float half = Math.Min(c.Size.X, c.Size.Y) * 0.5f;
        if (c.Radius <= 0.5f || half <= 0f) RL.DrawRectangleLinesEx(rec, thick, col);
        else RL.DrawRectangleRoundedLinesEx(rec, Math.Min(1f, c.Radius / half), Segments(c.Radius), thick, col);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    private void Image(in UiDrawCommand c, ReadOnlySpan<Hole> later)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0f || c.Size.Y <= 0f) return;
        Raylib_cs.Texture2D tex;
        bool flipped = false;
        if (c.RenderTexture != null)
        {
            tex = GpuRenderTarget.For(c.RenderTexture).Target.Texture;
            flipped = true;   // render targets are stored bottom-up
        }
        else if (c.Texture != null) tex = GpuTexture.For(c.Texture, QualitySettings.Level).Texture;
        else
        {
            Rect(c, later);
            return;
        }
        var tint = SceneRenderer.ToRl(c.Color);
        if (c.Rotation != 0f)
        {
            var center = Center(c);
            var src = new Rectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height);
            RL.DrawTexturePro(tex, src, new Rectangle(center.X, center.Y, c.Size.X, c.Size.Y), c.Size * 0.5f, c.Rotation, tint);
            return;
        }
        float x0 = c.Position.X, y0 = c.Position.Y, x1 = x0 + c.Size.X, y1 = y0 + c.Size.Y;
        var quads = new QuadSink(x0, y0, x1, y1, 0f, flipped ? 1f : 0f, 1f, flipped ? 0f : 1f);
        if (LeaveOutHidden && !flipped && c.Texture is Texture2D image && !image.Repeat && Sharp(c, image))
        {
            // Only the box around what is not clear, and a texel more for the filter to fade into.
            var cov = TextureCoverage.Of(image);
            if (cov.X1 <= cov.X0) return;
            float sx = c.Size.X / image.Width, sy = c.Size.Y / image.Height;
            float bx0 = c.Position.X + Math.Max(0, cov.X0 - 1) * sx, by0 = c.Position.Y + Math.Max(0, cov.Y0 - 1) * sy;
            float bx1 = c.Position.X + Math.Min(image.Width, cov.X1 + 1) * sx, by1 = c.Position.Y + Math.Min(image.Height, cov.Y1 + 1) * sy;
            (x0, y0, x1, y1) = (bx0, by0, bx1, by1);
        }
        if (Covered(later, x0, y0, x1, y1)) return;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Cut(x0, y0, x1, y1, later, ref quads);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// True when an unturned picture is drawn at least texel for texel, so each pixel is filtered
    /// from the full-size texels around it alone (no smaller mip levels, no anisotropic spread).
    /// Mipmapped filtering gets a margin: at exactly full size, rounding could still reach level 1.
    /// </summary>
    private static bool Sharp(in UiDrawCommand c, Texture2D tex)
    {
        if (c.Rotation != 0f) return false;
        float need = Quality.FilterFor(tex.Filter, QualitySettings.Level) switch
        {
            TextureFilter.Point or TextureFilter.Bilinear => 1f,
            TextureFilter.Trilinear => 1.02f,
            _ => float.PositiveInfinity,
        };
        return c.Size.X >= tex.Width * need && c.Size.Y >= tex.Height * need;
    }

    /// <summary>A filled circle; with a texture, the texture cut to the circle (round avatars, minimap).</summary>
    private static void Circle(in UiDrawCommand c)
    {
        if (c.Color.A <= 0f) return;
        var centre = Center(c);
        float r = Math.Min(c.Size.X, c.Size.Y) * 0.5f;
        var col = SceneRenderer.ToRl(c.Color);
        if (c.Texture == null && c.RenderTexture == null)
        {
            RL.DrawCircleSector(centre, r, 0f, 360f, 48, col);
            return;
        }
        bool flipped = c.RenderTexture != null;
        uint id = flipped ? GpuRenderTarget.For(c.RenderTexture!).Target.Texture.Id : GpuTexture.For(c.Texture!, QualitySettings.Level).Texture.Id;
        const int Segments = 48;
        float turn = c.Rotation * MathF.PI / 180f;
        // rlgl ties a texture to a run of vertices of one mode: start a fresh run, then set the texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            // Counter-clockwise on screen, as raylib's own shapes.
            Corner(centre, r, 0f, 0f, flipped, turn, true);
            Corner(centre, r, MathF.Cos(a1), MathF.Sin(a1), flipped, turn, false);
            Corner(centre, r, MathF.Cos(a0), MathF.Sin(a0), flipped, turn, false);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 centre, float r, float x, float y, bool flipped, float turn, bool isCentre)
    {
        // Texture coordinates turn with the widget; the outline stays a circle.
        float u = isCentre ? 0.5f : 0.5f + 0.5f * (x * MathF.Cos(-turn) - y * MathF.Sin(-turn));
        float v = isCentre ? 0.5f : 0.5f + 0.5f * (x * MathF.Sin(-turn) + y * MathF.Cos(-turn));
        Rlgl.TexCoord2f(u, flipped ? 1f - v : v);
        Rlgl.Vertex2f(centre.X + x * r, centre.Y + y * r);
    }

    private static void Ring(in UiDrawCommand c)
    {
        if (c.Color.A <= 0f || c.Sweep == 0f) return;
        float outer = Math.Min(c.Size.X, c.Size.Y) * 0.5f;
        float inner = Math.Max(0f, outer - Math.Max(1f, c.Thickness));
        int segs = Math.Clamp((int)(MathF.Abs(c.Sweep) / 6f), 4, 64);
        RL.DrawRing(Center(c), inner, outer, c.Rotation, c.Rotation + c.Sweep, segs, SceneRenderer.ToRl(c.Color));
    }

    private void PushClip(in UiDrawCommand c, int screenWidth, int screenHeight)
    {
        var r = new Rectangle(c.Position, c.Size);
        if (clipDepth > 0) r = Intersect(r, clips[clipDepth - 1]);
        else r = Intersect(r, new Rectangle(0, 0, screenWidth, screenHeight));
        if (clipDepth == clips.Length) { clipOverflow++; return; }
        clips[clipDepth++] = r;
        Apply(r);
    }

    private void PopClip()
    {
        if (clipOverflow > 0) { clipOverflow--; return; }
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) RL.EndScissorMode();
        else Apply(clips[clipDepth - 1]);
    }

    private static void Apply(Rectangle r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    public void Dispose() { }
}
