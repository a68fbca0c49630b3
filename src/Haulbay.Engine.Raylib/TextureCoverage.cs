using System.Runtime.CompilerServices;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// Where a UI picture has anything to show and where it is solid, in texels (right and bottom
/// edges exclusive), worked out once per version of the texture: the box around every texel that
/// is not fully clear, and the biggest rectangle of fully opaque texels. A skyline painted on a
/// clear sky, say, need not be drawn above its tallest block, and hides what is under its base.
/// </summary>
internal sealed class TextureCoverage
{
    private static readonly ConditionalWeakTable<Texture2D, TextureCoverage> Known = new();

    private int version = int.MinValue;

    /// <summary>Box around the texels that are not fully clear; empty (X1 = X0) when there are none.</summary>
    public int X0 { get; private set; }
    public int Y0 { get; private set; }
    public int X1 { get; private set; }
    public int Y1 { get; private set; }

    /// <summary>The biggest rectangle of fully opaque texels; empty when there is none.</summary>
    public int SolidX0 { get; private set; }
    public int SolidY0 { get; private set; }
    public int SolidX1 { get; private set; }
    public int SolidY1 { get; private set; }

    public static TextureCoverage Of(Texture2D tex)
    {
        var c = Known.GetOrCreateValue(tex);
        if (c.version != tex.Version) c.Measure(tex);
        return c;
    }

    private void Measure(Texture2D tex)
    {
        version = tex.Version;
        int w = tex.Width, h = tex.Height;
        var px = tex.Pixels;
        int x0 = w, y0 = h, x1 = 0, y1 = 0;
        // Largest rectangle of opaque texels: per row, the run of opaque texels above each column
        // is a bar chart, whose biggest rectangle a stack of rising bars finds in one pass.
        var runs = new int[w + 1];
        var stack = new int[w + 1];
        int best = 0;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                byte a = px[row + x * 4 + 3];
                if (a != 0)
                {
                    if (x < x0) x0 = x;
                    if (x >= x1) x1 = x + 1;
                    if (y < y0) y0 = y;
                    y1 = y + 1;
                }
                runs[x] = a == 255 ? runs[x] + 1 : 0;
            }
            int top = 0;
            for (int x = 0; x <= w; x++)
            {
                int run = x < w ? runs[x] : 0;
                while (top > 0 && runs[stack[top - 1]] >= run)
                {
                    int height = runs[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    int area = height * (x - left);
                    if (area > best)
                    {
                        best = area;
                        SolidX0 = left; SolidX1 = x;
                        SolidY0 = y + 1 - height; SolidY1 = y + 1;
                    }
                }
                if (x < w) stack[top++] = x;
            }
        }
        if (best == 0) SolidX0 = SolidX1 = SolidY0 = SolidY1 = 0;
        if (x1 == 0) (X0, Y0, X1, Y1) = (0, 0, 0, 0);
        else (X0, Y0, X1, Y1) = (x0, y0, x1, y1);
    }
}
