/*
 * Turns strings into textured quads on raylib's low-level batch. Draw picks a face by size, Layout
 * splits the text into the shared line list, and each glyph is then placed at a pen position moved
 * on by the face's advances. Measure uses the same advances but breaks only at newlines, so it
 * does not predict the height of wrapped text. Faces load lazily and stay cached until Dispose;
 * construction, drawing and disposal all call raylib and need its window open. The shared line
 * list rules out concurrent Draw calls.
 */
using System.Diagnostics;
using System.Numerics;
using Haulbay.Engine.UI;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// The UI's fonts: a sans TTF found through fontconfig (DejaVu Sans when installed), rasterised on
/// first use at a few sizes with the Latin-1 range and common punctuation (the game's texts are
/// Indonesian and English), or raylib's built-in font when no TTF is found. Lays out, measures
/// and draws text glyph by glyph, so drawing a frame's labels allocates nothing: each text's glyph
/// quads go into the batch as one run on its atlas, trimmed to the texels the filter reads, and
/// glyphs under a later opaque rectangle are left out.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Rasterised sizes in pixels; a request uses the smallest at least as big, scaled down.</summary>
    private static readonly int[] Sizes = [16, 24, 32, 48, 72, 104];

    /// <summary>
    /// Code points rasterised beyond Latin-1. A character outside both sets is drawn as the face's
    /// fallback glyph, so a new symbol in the UI has to be added here.
    /// </summary>
    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25B6, 0x25C0, 0x2605,
    ];

    private readonly string? regularPath;
    private string? boldPath;
    /// <summary>
    /// Set once the bold lookup has run, so the external font query is not repeated for each bold
    /// text.
    /// </summary>
    private bool boldLooked;
    /// <summary>
    /// Slot i belongs to Sizes[i] and stays null until that size is first asked for.
    /// </summary>
    private readonly Face?[] regular = new Face?[Sizes.Length];
    private readonly Face?[] bold = new Face?[Sizes.Length];
    private readonly Face defaultFace;
    /// <summary>
    /// Scratch result of the latest Layout call, reused so that drawing does not allocate; the next
    /// call overwrites it.
    /// </summary>
    private readonly List<Line> lines = [];

    /// <summary>
    /// Start and End are UTF-16 indices into the text, End exclusive; Width is in pixels at the
    /// requested font size.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width);

    public FontSet()
    {
        regularPath = FindFont("DejaVu Sans") ?? FindFont("sans-serif");
        defaultFace = new Face(RL.GetFontDefault(), owned: false);
        if (regularPath == null) Debug.LogWarning("no TTF font found through fontconfig; the UI uses raylib's built-in font");
    }

    /// <summary>The regular font's file, or null when the built-in font is used.</summary>
    public string? RegularFontPath => regularPath;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public Vector2 Measure(string text, float fontSize)
    {
        // Empty text still takes one line of height: at size 20 the answer is 0 by 24.
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, LineHeight(Math.Max(fontSize, 0f)));
        var face = FaceFor(fontSize, false);
        float widest = 0f, w = 0f;
        int count = 1;
        var span = text.AsSpan();
        for (int i = 0; i < span.Length;)
        {
            int cp = Next(span, ref i);
            if (cp == '\n') { widest = Math.Max(widest, w); w = 0f; count++; continue; }
            w += face.Advance(cp, fontSize);
        }
        return new Vector2(Math.Max(widest, w), count * LineHeight(fontSize));
    }

    /// <summary>Draws text inside a box with alignment and optional word wrap.</summary>
    public void Draw(string text, Vector2 position, Vector2 size, float fontSize, TextAlign align, TextVAlign valign, bool wrap, Color color, bool useBold = false) =>
        Draw(text, position, size, fontSize, align, valign, wrap, color, useBold, default);

    internal void Draw(string text, Vector2 position, Vector2 size, float fontSize, TextAlign align, TextVAlign valign, bool wrap, Color color, bool useBold, ReadOnlySpan<UiRenderer.Hole> hidden)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.A <= 0f) return;
        var face = FaceFor(fontSize, useBold);
        // Without wrapping the limit is infinite, so only newlines end a line.
        Layout(text, face, fontSize, wrap ? size.X : float.PositiveInfinity);
        float lh = LineHeight(fontSize);
        float total = lines.Count * lh;
        // Text taller than the box is not clipped: centred, it spills over equally at top and
        // bottom. Two lines at size 20 in a box 100 high take 48, so they start 26 below its top.
        float top = valign switch
        {
            TextVAlign.Top => position.Y,
            TextVAlign.Bottom => position.Y + size.Y - total,
            _ => position.Y + (size.Y - total) * 0.5f,
        };
        var tint = SceneRenderer.ToRl(color);
        var span = text.AsSpan();
        var font = face.Font;
        // A font without glyphs has no rectangle to look up, so leave before the batch is opened.
        if (font.GlyphCount == 0) return;
        float scale = fontSize / font.BaseSize;
        // The atlas keeps a few clear texels around each glyph; one is all the filtering reads.
        float pad = Math.Min(font.GlyphPadding, 1);
        float tw = font.Texture.Width, th = font.Texture.Height;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = align switch
            {
                TextAlign.Left => position.X,
                TextAlign.Right => position.X + size.X - line.Width,
                _ => position.X + (size.X - line.Width) * 0.5f,
            };
            // Each line starts on a whole pixel, while the pen then moves by unrounded advances.
            // Vertically the glyph box is centred in the line: at size 20 the line is 24 high and
            // the text starts 2 lower.
            x = MathF.Round(x);
            float y = MathF.Round(top + l * lh + (lh - fontSize) * 0.5f);
            for (int i = line.Start; i < line.End;)
            {
                int cp = Next(span, ref i);
                // Blanks only move the pen. A tab is not among the characters rasterised from a
                // TTF, so there it advances as far as the fallback glyph.
                if (cp != ' ' && cp != '\t') Glyph(face, face.Glyph(cp), x, y, scale, pad, tw, th, hidden);
                x += face.Advance(cp, fontSize);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One glyph's quad with its top left at the pen position, as raylib places it; left out when it lies under a hole.</summary>
    private static void Glyph(Face face, int g, float x, float y, float scale, float pad, float tw, float th, ReadOnlySpan<UiRenderer.Hole> hidden)
    {
        var rec = face.Font.Recs[g];
        var info = face.Font.Glyphs[g];
        // The quad and its texture rectangle grow by the same number of texels, so padding adds
        // the soft edge without changing the glyph's size or place.
        float x0 = x + (info.OffsetX - pad) * scale, y0 = y + (info.OffsetY - pad) * scale;
        float x1 = x0 + (rec.Width + 2f * pad) * scale, y1 = y0 + (rec.Height + 2f * pad) * scale;
        if (UiRenderer.Covered(hidden, x0, y0, x1, y1)) return;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        // Corners run top left, bottom left, bottom right, top right, counter-clockwise on screen;
        // the reverse order would vanish under back-face culling.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Breaks text into lines at newlines and, when it would overflow <paramref name="maxWidth"/>, at spaces.</summary>
    private void Layout(string text, Face face, float fontSize, float maxWidth)
    {
        lines.Clear();
        var span = text.AsSpan();
        int lineStart = 0, breakAt = -1;
        float w = 0f, widthAtBreak = 0f;
        for (int i = 0; i < span.Length;)
        {
            int at = i;
            int cp = Next(span, ref i);
            if (cp == '\n')
            {
                // The newline itself belongs to neither line.
                lines.Add(new Line(lineStart, at, w));
                lineStart = i; breakAt = -1; w = 0f;
                continue;
            }
            float adv = face.Advance(cp, fontSize);
            if (cp == ' ')
            {
                // A space never causes a break, so trailing spaces may run past the limit without
                // pushing a word down.
                breakAt = at;
                widthAtBreak = w;
                w += adv;
                continue;
            }
            // Needing at least one character on the line keeps a glyph wider than the limit from
            // producing empty lines.
            if (w + adv > maxWidth && at > lineStart)
            {
                // A space that opens the line is no use as a break, since it would leave an empty
                // line; the word is split instead.
                if (breakAt >= lineStart && breakAt > lineStart)
                {
                    lines.Add(new Line(lineStart, breakAt, widthAtBreak));
                    lineStart = breakAt + 1;
                    // The characters already passed since the space move to the new line, so its
                    // width is measured again from there.
                    w = Width(span, lineStart, at, face, fontSize);
                }
                else
                {
                    lines.Add(new Line(lineStart, at, w));
                    lineStart = at;
                    w = 0f;
                }
                breakAt = -1;
            }
            w += adv;
        }
        // Added even when empty, so text ending in a newline gets a last blank line, matching the
        // count in Measure.
        lines.Add(new Line(lineStart, span.Length, w));
    }

    private static float Width(ReadOnlySpan<char> s, int from, int to, Face face, float fontSize)
    {
        float w = 0f;
        for (int i = from; i < to;) w += face.Advance(Next(s, ref i), fontSize);
        return w;
    }

    /// <summary>
    /// Reads one code point and moves i past it, by two for a surrogate pair; the callers' loops
    /// rely on this for their progress. A lone surrogate comes back as it is and ends up as the
    /// fallback glyph.
    /// </summary>
    private static int Next(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    private Face FaceFor(float fontSize, bool useBold)
    {
        if (useBold && !boldLooked)
        {
            // Looked up on first use: most screens never ask for it.
            boldLooked = true;
            // Without a bold file the regular one serves, so bold text keeps the same typeface;
            // with no regular file the search is skipped.
            boldPath = regularPath == null ? null : FindFont("DejaVu Sans:bold") ?? FindFont("sans-serif:bold") ?? regularPath;
        }
        var path = useBold ? boldPath : regularPath;
        if (path == null) return defaultFace;
        // The 5% tolerance lets a face be enlarged slightly: 25 uses the 24 face (25 × 0.95 =
        // 23.75), but 26 needs 24.7 and takes 32. Sizes beyond the tolerance of the largest face
        // use that face, enlarged.
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= fontSize * 0.95f) { slot = i; break; }
        var faces = useBold ? bold : regular;
        // A failed load stores the built-in face in the slot, so it is tried and logged only once.
        return faces[slot] ??= Load(path, Sizes[slot]) ?? defaultFace;
    }

    private static Face? Load(string path, int size)
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(Extra);
        var arr = cps.ToArray();
        var font = RL.LoadFontEx(path, size, arr, arr.Length);
        // raylib answers a failed load with its built-in font, recognised here by its texture, so
        // that it is never wrapped as an owned face.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Debug.LogWarning($"font {path} could not be loaded at {size} px");
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Face(font, owned: true);
    }

    /// <summary>
    /// Asks fontconfig's command-line tool for the file that best matches the pattern. The match
    /// may be a different family from the one named, and only an existing .ttf or .otf file is
    /// accepted.
    /// </summary>
    private static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && file.Length > 0 && File.Exists(file)
                && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Starting the process throws when the tool is not installed; that counts as no font
            // found.
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in regular) f?.Dispose();
        foreach (var f in bold) f?.Dispose();
        // Emptying the slots keeps a second Dispose from unloading the same fonts again.
        Array.Clear(regular);
        Array.Clear(bold);
    }

    /// <summary>One rasterised font with a quick codepoint-to-glyph table.</summary>
    private sealed class Face : IDisposable
    {
        /// <summary>
        /// Glyph index by code point below 256, -1 where the font has none; higher code points go
        /// to the dictionary.
        /// </summary>
        private readonly int[] latin = new int[256];
        private readonly Dictionary<int, int> others = [];
        private readonly float[] advances;
        private readonly int fallback;
        private readonly bool owned;

        public Face(Font font, bool owned)
        {
            Font = font;
            this.owned = owned;
            advances = new float[font.GlyphCount];
            Array.Fill(latin, -1);
            for (int g = 0; g < font.GlyphCount; g++)
            {
                var info = font.Glyphs[g];
                // A glyph with no advance of its own, as in raylib's built-in font, moves the pen
                // by its rectangle's width.
                advances[g] = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width;
                if ((uint)info.Value < 256) latin[info.Value] = g;
                else others.TryAdd(info.Value, g);
            }
            fallback = latin['?'] >= 0 ? latin['?'] : 0;
        }

        public Font Font { get; }

        public int Glyph(int cp)
        {
            int g = (uint)cp < 256 ? latin[cp] : others.GetValueOrDefault(cp, -1);
            return g < 0 ? fallback : g;
        }

        public float Advance(int cp, float fontSize)
        {
            int g = Glyph(cp);
            float spacing = Font.BaseSize <= 10 ? fontSize / 10f : 0f;   // the built-in bitmap font needs a gap
            // Advances are stored at the rasterised size and scaled: 20 in a 32 pixel face gives
            // 15 at size 24. A font without glyphs gets an estimated width, which also avoids
            // indexing the empty array.
            return advances.Length == 0 ? fontSize * 0.55f : advances[g] * fontSize / Font.BaseSize + spacing;
        }

        public void Dispose()
        {
            // The built-in font belongs to raylib and may sit in several slots, so only faces
            // loaded here are unloaded.
            if (owned) RL.UnloadFont(Font);
        }
    }
}
