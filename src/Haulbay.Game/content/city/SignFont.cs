/*
 * Turns a name into a texture with a built-in bitmap alphabet, so no font asset is needed. Sign is
 * the full path: it fills and frames a new texture, picks the largest whole-number scale that
 * fits, splits a long name in two, and hands each centred line to Draw. Draw looks up the
 * characters in the glyph table and stamps them as square blocks, and can also paint on a texture
 * the caller supplies. Measure counts characters alone and must advance by the same step as Draw,
 * or centring drifts.
 */
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// A 5×7 pixel font for painting names onto generated sign textures (depots, fuel stations).
/// Upper-case letters, digits and a little punctuation; other characters are left blank.
/// </summary>
public static class SignFont
{
    /// <summary>
    /// Draw indexes the glyph rows up to these bounds, so a table entry with fewer rows or shorter
    /// strings throws, and anything beyond them is ignored.
    /// </summary>
    public const int GlyphWidth = 5, GlyphHeight = 7;

    // Each glyph: seven rows of five pixels, '#' set.
    private static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####"],
        ['D'] = ["#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### "],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['F'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    "],
        ['G'] = [" ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ### "],
        ['H'] = ["#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['I'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['J'] = ["  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  "],
        ['K'] = ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['M'] = ["#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #"],
        ['N'] = ["#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['Q'] = [" ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #"],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['V'] = ["#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  "],
        ['W'] = ["#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #"],
        ['X'] = ["#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #"],
        ['Y'] = ["#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['Z'] = ["#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####"],
        ['0'] = [" ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### "],
        ['1'] = ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['2'] = [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ['3'] = ["#####", "   # ", "  #  ", "   # ", "    #", "#   #", " ### "],
        ['4'] = ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
        ['5'] = ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
        ['6'] = ["  ## ", " #   ", "#    ", "#### ", "#   #", "#   #", " ### "],
        ['7'] = ["#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   "],
        ['8'] = [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        ['9'] = [" ### ", "#   #", "#   #", " ####", "    #", "   # ", " ##  "],
        ['.'] = ["     ", "     ", "     ", "     ", "     ", " ##  ", " ##  "],
        ['-'] = ["     ", "     ", "     ", "#####", "     ", "     ", "     "],
        ['/'] = ["    #", "   # ", "   # ", "  #  ", " #   ", " #   ", "#    "],
    };

    /// <summary>Pixel width of a text at scale 1 (one blank column between letters).</summary>
    public static int Measure(string text) => Math.Max(0, text.Length * (GlyphWidth + 1) - 1);

    /// <summary>Paints <paramref name="text"/> (upper-cased) at pixel (x, y), each font pixel <paramref name="scale"/> texels wide.</summary>
    public static void Draw(Texture2D t, string text, int x, int y, int scale, Color color)
    {
        // Invariant casing keeps "i" mapping to the table's 'I' under any system language; it also
        // keeps the length, so Measure holds for the text as typed.
        foreach (char ch in text.ToUpperInvariant())
        {
            if (glyphs.TryGetValue(ch, out var rows))
            {
                for (int r = 0; r < GlyphHeight; r++)
                    for (int c = 0; c < GlyphWidth; c++)
                        if (rows[r][c] == '#')
                            for (int dy = 0; dy < scale; dy++)
                                for (int dx = 0; dx < scale; dx++)
                                {
                                    // One font pixel becomes a scale × scale block: with x = 10
                                    // and scale 3, column 4 covers texels 22 to 24.
                                    int px = x + c * scale + dx, py = y + r * scale + dy;
                                    // Text running past the texture is clipped texel by texel, so
                                    // x and y may be negative.
                                    if (px >= 0 && py >= 0 && px < t.Width && py < t.Height) t.SetPixel(px, py, color);
                                }
            }
            // Characters without a glyph advance too, which is how a space gets its width and why
            // Measure needs only the length.
            x += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>
    /// A sign board texture: the name in white on <paramref name="background"/>, in one or two
    /// lines (split at the space nearest the middle when one line would be too small).
    /// </summary>
    public static Texture2D Sign(string name, Color background, int width = 256, int height = 64)
    {
        var t = new Texture2D(width, height) { Name = "Sign " + name, Repeat = false };
        t.Fill(background);
        var edge = Color.White;
        // The frame lies two texels in from the border, so width and height must be at least 3.
        for (int x = 0; x < width; x++) { t.SetPixel(x, 2, edge); t.SetPixel(x, height - 3, edge); }
        for (int y = 2; y < height - 2; y++) { t.SetPixel(2, y, edge); t.SetPixel(width - 3, y, edge); }
        string[] lines = [name];
        // Leaves 8 texels free on each side. "DEPOT" measures 29, so 256 × 64 gives min(240 / 29,
        // 48 / 7) = 6. The inner Max avoids dividing by zero for an empty name.
        int scale = Math.Min((width - 16) / Math.Max(1, Measure(name)), (height - 16) / GlyphHeight);
        // At the default width, names of 14 characters or more fall below scale 3 (240 / 83 = 2).
        if (scale < 3 && name.Contains(' '))
        {
            int mid = name.Length / 2, best = -1;
            // On a tie the earlier space wins; the Contains test above guarantees that best ends
            // up a valid index.
            for (int i = 0; i < name.Length; i++)
                if (name[i] == ' ' && (best < 0 || Math.Abs(i - mid) < Math.Abs(best - mid))) best = i;
            lines = [name[..best], name[(best + 1)..]];
            int longest = Math.Max(Measure(lines[0]), Measure(lines[1]));
            // Both lines share the longer one's scale; at height 64 it is at most 44 / 14 = 3.
            scale = Math.Min((width - 16) / Math.Max(1, longest), (height - 20) / (2 * GlyphHeight));
        }
        // A name too long even for scale 1 is still drawn, and Draw clips its ends.
        scale = Math.Max(1, scale);
        int lineH = GlyphHeight * scale, gap = scale * 2;
        // Centres the block including the gap: two lines at scale 3 take 2 × 21 + 6 = 48 of 64
        // texels, so top is 8.
        int top = (height - (lines.Length * lineH + (lines.Length - 1) * gap)) / 2;
        for (int i = 0; i < lines.Length; i++)
        {
            int w = Measure(lines[i]) * scale;
            Draw(t, lines[i], (width - w) / 2, top + i * (lineH + gap), scale, Color.White);
        }
        return t;
    }
}
