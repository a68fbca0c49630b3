using System.Numerics;
using Haulbay.Engine.UI;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>Draws a frame's UI draw list over the 3D view, in window pixels, with nested clip rectangles.</summary>
internal sealed class UiRenderer(FontSet fonts) : IDisposable
{
    private readonly Rectangle[] clips = new Rectangle[32];
    private int clipDepth;
    private int clipOverflow;

    public void Draw(UiDrawList? list, int screenWidth, int screenHeight)
    {
        if (list == null || list.Count == 0) return;
        clipDepth = 0;
        clipOverflow = 0;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            // Rects and texts turn about their centre with their widget; images turn themselves,
            // rings use the rotation as their start angle.
            bool turned = c.Rotation != 0f && c.Kind is UiDrawKind.Rect or UiDrawKind.RectOutline or UiDrawKind.Text;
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
                case UiDrawKind.Rect: Rect(c); break;
                case UiDrawKind.RectOutline: Outline(c); break;
                case UiDrawKind.Image: Image(c); break;
                case UiDrawKind.Text:
                    if (c.Text != null) fonts.Draw(c.Text, c.Position, c.Size, c.FontSize, c.Align, c.VAlign, wrap: false, c.Color);   // the toolkit breaks lines itself
                    break;
                case UiDrawKind.PushClip: PushClip(c, screenWidth, screenHeight); break;
                case UiDrawKind.PopClip: PopClip(); break;
                case UiDrawKind.Circle: Circle(c); break;
                case UiDrawKind.Ring: Ring(c); break;
            }
            if (turned) Rlgl.PopMatrix();
        }
        if (clipDepth > 0)
        {
            clipDepth = 0;
            RL.EndScissorMode();
        }
    }

    private static Vector2 Center(in UiDrawCommand c) => c.Position + c.Size * 0.5f;

    private static void Rect(in UiDrawCommand c)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0f || c.Size.Y <= 0f) return;
        var rec = new Rectangle(c.Position, c.Size);
        var col = SceneRenderer.ToRl(c.Color);
        float half = Math.Min(c.Size.X, c.Size.Y) * 0.5f;
        if (c.Radius <= 0.5f || half <= 0f) RL.DrawRectangleRec(rec, col);
        else RL.DrawRectangleRounded(rec, Math.Min(1f, c.Radius / half), Segments(c.Radius), col);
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

    private static void Image(in UiDrawCommand c)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0f || c.Size.Y <= 0f) return;
        Raylib_cs.Texture2D tex;
        Rectangle src;
        if (c.RenderTexture != null)
        {
            tex = GpuRenderTarget.For(c.RenderTexture).Target.Texture;
            src = new Rectangle(0, 0, tex.Width, -tex.Height);   // render targets are stored bottom-up
        }
        else if (c.Texture != null)
        {
            tex = GpuTexture.For(c.Texture, QualitySettings.Level).Texture;
            src = new Rectangle(0, 0, tex.Width, tex.Height);
        }
        else
        {
            Rect(c);
            return;
        }
        var center = Center(c);
        var dest = new Rectangle(center.X, center.Y, c.Size.X, c.Size.Y);
        RL.DrawTexturePro(tex, src, dest, c.Size * 0.5f, c.Rotation, SceneRenderer.ToRl(c.Color));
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
