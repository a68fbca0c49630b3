/*
 * Turns a label's string into text with '\n' breaks plus a font size, redoing the work only when
 * an input differs. Get compares its inputs with those of the previous call and runs Compute on a
 * mismatch. Compute chooses the size, calling Break once for a fixed size or once per candidate
 * for best fit. Sizes are kept in object units and multiplied by the pixel ratio before measuring,
 * since the box is in pixels.
 */
using System.Text;

namespace Haulbay.Engine.UI;

/// <summary>Breaks a label's text into lines and picks its best-fit size; remembers the last answer.</summary>
internal sealed class TextLayout
{
    private string? text;
    private float boxW, boxH, ppu, fontSize, minSize, maxSize;
    private bool wrap, bestFit;
    private ITextMeasurer? measurer;
    private string lines = "";
    private float size;

    public (string Lines, float Size) Get(Text t, float widthPx, float heightPx, float pixelsPerUnit, ITextMeasurer m)
    {
        // Every input that affects the result must appear both in this test and in the copies
        // below, or a stale layout is returned.
        if (!string.Equals(text, t.Value, StringComparison.Ordinal) || boxW != widthPx || boxH != heightPx || ppu != pixelsPerUnit || fontSize != t.FontSize
            || minSize != t.MinSize || maxSize != t.MaxSize || wrap != t.Wrap || bestFit != t.BestFit || !ReferenceEquals(measurer, m))
        {
            text = t.Value; boxW = widthPx; boxH = heightPx; ppu = pixelsPerUnit; fontSize = t.FontSize;
            minSize = t.MinSize; maxSize = t.MaxSize; wrap = t.Wrap; bestFit = t.BestFit; measurer = m;
            Compute(t.Value, m);
        }
        return (lines, size);
    }

    private void Compute(string value, ITextMeasurer m)
    {
        if (!bestFit)
        {
            size = fontSize;
            lines = Break(value, size * ppu, m, out _, out _);
            return;
        }
        // Candidates are whole sizes of at least 1, and swapped limits are tolerated: 12.5 and 20
        // try 20, 19, down to 12.
        float lo = MathF.Max(1f, MathF.Floor(MathF.Min(minSize, maxSize)));
        for (float s = MathF.Floor(MathF.Max(minSize, maxSize)); s >= lo; s--)
        {
            var candidate = Break(value, s * ppu, m, out float w, out float h);
            if (w <= boxW + 0.5f && h <= boxH + 0.5f)
            {
                size = s;
                lines = candidate;
                return;
            }
        }
        // Nothing fitted, so the smallest size is used even though the text overflows the box.
        size = lo;
        lines = Break(value, lo * ppu, m, out _, out _);
    }

    /// <summary>The text with line breaks for the box width, and the block's size in pixels.</summary>
    private string Break(string value, float px, ITextMeasurer m, out float width, out float height)
    {
        // One line that needs no breaking is its own layout: a readout that changes every second
        // makes no garbage.
        if (!wrap && value.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            width = m.Measure(value, px).X;
            height = m.Measure("Ag", px).Y;
            return value;
        }
        var sb = new StringBuilder(value.Length + 8);
        width = 0;
        int lineCount = 0;
        float lineHeight = m.Measure("Ag", px).Y;
        foreach (var paragraph in value.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap)
            {
                AppendLine(sb, paragraph, ref lineCount);
                width = MathF.Max(width, m.Measure(paragraph, px).X);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                // A line's first word is taken unmeasured, so a word wider than the box overflows
                // instead of looping; its width then makes best fit reject the size. Leading
                // spaces vanish here too, as they split into empty words.
                if (line.Length == 0) { line.Append(word); continue; }
                var tryLine = line + " " + word;
                // Uses the same half-pixel tolerance as the fit test, so a line accepted here also
                // passes there.
                if (m.Measure(tryLine, px).X <= boxW + 0.5f) { line.Append(' ').Append(word); continue; }
                var done = line.ToString();
                width = MathF.Max(width, m.Measure(done, px).X);
                AppendLine(sb, done, ref lineCount);
                line.Clear().Append(word);
            }
            var last = line.ToString();
            width = MathF.Max(width, m.Measure(last, px).X);
            AppendLine(sb, last, ref lineCount);
        }
        height = lineCount * lineHeight;
        return sb.ToString();
    }

    private static void AppendLine(StringBuilder sb, string line, ref int count)
    {
        // Tests the count, not the builder's length, so an empty first line still gets its break.
        if (count > 0) sb.Append('\n');
        sb.Append(line);
        count++;
    }
}
