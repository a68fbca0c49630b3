/*
 * Copies a native image into a managed RGBA array, which the indexer and the averaging then read
 * and the PNG export hands back to raylib without another copy.
 */
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>The window's pixels of one frame: RGBA bytes, rows from the top.</summary>
public sealed class FrameCapture(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// The caller's array itself, not a copy; it must hold Width * Height * 4 bytes.
    /// </summary>
    public byte[] Pixels { get; } = pixels;

    public Color this[int x, int y]
    {
        get
        {
            // Coordinates outside the frame read the nearest edge pixel: at width 4, (9, 1)
            // becomes (3, 1), byte 28.
            int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
            return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>Mean colour over a rectangle of pixels (clamped to the frame).</summary>
    public Color Average(int x, int y, int w, int h)
    {
        float r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        // Clipped here so the indexer's clamping can't count edge pixels twice: x = -2, w = 5
        // averages columns 0 to 2.
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
            {
                var c = this[xx, yy];
                r += c.R; g += c.G; b += c.B; a += c.A;
                n++;
            }
        return n == 0 ? Color.Clear : new Color(r / n, g / n, b / n, a / n);
    }

    /// <summary>Writes the frame as a PNG file.</summary>
    public unsafe bool SavePng(string path)
    {
        // Pinned so the garbage collector can't move the array while raylib reads it.
        fixed (byte* p = Pixels)
        {
            var img = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.ExportImage(img, path);
        }
    }

    internal static unsafe FrameCapture From(Image image)
    {
        // ImageFormat converts in place, so work on a copy; the caller still owns its image.
        var copy = RL.ImageCopy(image);
        try
        {
            RL.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[copy.Width * copy.Height * 4];
            new ReadOnlySpan<byte>(copy.Data, bytes.Length).CopyTo(bytes);
            return new FrameCapture(copy.Width, copy.Height, bytes);
        }
        finally
        {
            RL.UnloadImage(copy);
        }
    }
}
