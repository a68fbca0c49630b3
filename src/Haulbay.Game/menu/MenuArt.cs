/*
 * Paints each of the menu's pictures the first time its property is read, then hands back the same
 * texture from a static field. A Paint method stacks shapes from back to front on a Canvas of its
 * own, with positions mostly as fractions of the width and height, and ToTexture copies the pixels
 * out. The shape methods supply only a bounding box and an inside test; Canvas.Fill does the
 * clipping, smoothing and blending for them. SkyAt stands apart: it works out a colour from a
 * table and paints nothing.
 */
using Haulbay.Engine;

/// <summary>
/// The menu's pictures, painted in code once and kept: the sky's colours, the city skyline, the
/// pickup seen from the side, a gift box and a cargo crate. Shapes are drawn with 2×2
/// supersampling so their edges stay smooth when the canvas scales them.
/// </summary>
public static class MenuArt
{
    private static Texture2D? skyline, truck, gift, crate;

    /// <summary>
    /// Heights must rise strictly from entry to entry: SkyAt searches them in order and divides by
    /// the gap between neighbours.
    /// </summary>
    private static readonly (float At, Color Color)[] skyStops =
        [(0f, Color.FromHex("#081428")), (0.55f, Color.FromHex("#1E3A63")), (0.82f, Color.FromHex("#7A5A7A")), (1f, Color.FromHex("#F2A65A"))];

    /// <summary>The sky's colour at a height, 0 at the top and 1 at the horizon.</summary>
    public static Color SkyAt(float v)
    {
        // Stops at the last segment at the latest, so i + 1 stays a valid index. For v = 0.7 it
        // ends at i = 1, and k is (0.7 - 0.55) / 0.27, about 0.56.
        int i = 0;
        while (i < skyStops.Length - 2 && v > skyStops[i + 1].At) i++;
        // The clamp holds heights outside 0 to 1 at the end colours.
        float k = Math.Clamp((v - skyStops[i].At) / (skyStops[i + 1].At - skyStops[i].At), 0f, 1f);
        return Color.Lerp(skyStops[i].Color, skyStops[i + 1].Color, k);
    }

    public static Texture2D Skyline => skyline ??= PaintSkyline(1024, 256);

    public static Texture2D Truck => truck ??= PaintTruck(512, 256, Color.FromHex("#E8742A"));

    public static Texture2D Gift => gift ??= PaintGift(256, 256);

    public static Texture2D Crate => crate ??= PaintCrate(256, 256);

    private static Texture2D PaintSkyline(int w, int h)
    {
        var c = new Canvas(w, h);
        var far = Color.FromHex("#2A3552");
        var near = Color.FromHex("#111A2C");
        var lit = Color.FromHex("#FFD27A");
        // The fixed seed repeats the same layout. All draws share one sequence, so an added or
        // removed draw changes everything painted after it.
        var rng = new Random(7);
        // Two rows of blocks: a paler far row, then the near row with lit windows.
        for (float x = -10; x < w; x += rng.Next(40, 80))
        {
            float bh = rng.Next(90, 200);
            // Steps are 40 to 79 pixels and widths 50 to 89, so far blocks may overlap or leave
            // gaps of up to 29 pixels.
            c.Rect(x, h - bh, x + rng.Next(50, 90), h, far);
        }
        for (float x = -20; x < w;)
        {
            float bw = rng.Next(60, 120), bh = rng.Next(60, 170);
            c.Rect(x, h - bh, x + bw, h, near);
            // The limits keep the 7 by 9 panes at least 5 pixels inside the wall's right and
            // bottom edges. A block 60 wide and 60 high gets three columns and two rows of
            // possible windows.
            for (float wy = h - bh + 12; wy < h - 14; wy += 18)
                for (float wx = x + 8; wx < x + bw - 12; wx += 16)
                    if (rng.NextDouble() < 0.35) c.Rect(wx, wy, wx + 7, wy + 9, lit.WithAlpha(0.85f));
            x += bw + rng.Next(4, 16);
        }
        return c.ToTexture("Menu Skyline");
    }

    private static Texture2D PaintTruck(int w, int h, Color paint)
    {
        var c = new Canvas(w, h);
        var dark = paint * 0.72f;
        var glass = Color.FromHex("#9CC7E8");
        var tyre = Color.FromHex("#1B1E24");
        var rim = Color.FromHex("#C9CED6");
        var chrome = Color.FromHex("#DDE3EA");
        // Shadow on the road.
        c.Ellipse(w * 0.5f, h * 0.9f, w * 0.46f, h * 0.05f, new Color(0, 0, 0, 0.35f));
        // Load bed, then the body and the cab.
        c.RoundRect(w * 0.04f, h * 0.40f, w * 0.52f, h * 0.52f, 6, dark);
        // Starts above the bed's lower edge (0.50h against 0.52h), so no seam shows. The cab and
        // the front part reach below this top edge in the same paint and merge with it.
        c.RoundRect(w * 0.03f, h * 0.50f, w * 0.96f, h * 0.76f, 14, paint);
        c.RoundRect(w * 0.50f, h * 0.16f, w * 0.79f, h * 0.56f, 18, paint);
        c.RoundRect(w * 0.74f, h * 0.40f, w * 0.97f, h * 0.62f, 14, paint);
        // Windows and pillars.
        c.RoundRect(w * 0.545f, h * 0.22f, w * 0.655f, h * 0.42f, 8, glass);
        // The strip left between the panes, about 8 pixels at width 512, is the pillar.
        c.RoundRect(w * 0.67f, h * 0.22f, w * 0.765f, h * 0.42f, 8, glass);
        // Door line, handle, mirror, lamps, bumper.
        c.Rect(w * 0.66f, h * 0.44f, w * 0.665f, h * 0.70f, dark);
        c.RoundRect(w * 0.60f, h * 0.47f, w * 0.64f, h * 0.49f, 2, chrome);
        c.RoundRect(w * 0.77f, h * 0.30f, w * 0.80f, h * 0.38f, 3, tyre);
        c.RoundRect(w * 0.935f, h * 0.44f, w * 0.97f, h * 0.51f, 3, Color.FromHex("#FFF1B8"));
        c.RoundRect(w * 0.03f, h * 0.52f, w * 0.05f, h * 0.60f, 2, Color.FromHex("#E53935"));
        c.RoundRect(w * 0.90f, h * 0.68f, w * 0.985f, h * 0.75f, 4, chrome);
        c.RoundRect(w * 0.015f, h * 0.68f, w * 0.08f, h * 0.75f, 4, chrome);
        // Wheels under the arches.
        foreach (float cx in new[] { w * 0.22f, w * 0.80f })
        {
            // Larger than the tyre and centred slightly higher, so the dark rim is widest above
            // the wheel: about 9 pixels at height 256, against 4 below.
            c.Circle(cx, h * 0.76f, h * 0.165f, Color.FromHex("#0D0F13"));
            c.Circle(cx, h * 0.77f, h * 0.14f, tyre);
            c.Circle(cx, h * 0.77f, h * 0.075f, rim);
            c.Circle(cx, h * 0.77f, h * 0.025f, tyre);
        }
        return c.ToTexture("Menu Truck");
    }

    private static Texture2D PaintGift(int w, int h)
    {
        var c = new Canvas(w, h);
        var box = Color.FromHex("#D9534F");
        var ribbon = Color.FromHex("#FFD166");
        c.RoundRect(w * 0.18f, h * 0.42f, w * 0.82f, h * 0.88f, 10, box);
        c.RoundRect(w * 0.12f, h * 0.30f, w * 0.88f, h * 0.44f, 10, box * 1.15f);
        c.Rect(w * 0.45f, h * 0.30f, w * 0.55f, h * 0.88f, ribbon);
        c.Ellipse(w * 0.38f, h * 0.24f, w * 0.12f, h * 0.07f, ribbon);
        c.Ellipse(w * 0.62f, h * 0.24f, w * 0.12f, h * 0.07f, ribbon);
        // The two loops only touch at 0.5w; the knot comes last to cover the joint.
        c.Circle(w * 0.5f, h * 0.27f, w * 0.05f, ribbon * 0.85f);
        return c.ToTexture("Menu Gift");
    }

    private static Texture2D PaintCrate(int w, int h)
    {
        var c = new Canvas(w, h);
        var wood = Color.FromHex("#C8924E");
        var edge = Color.FromHex("#8A5A2B");
        c.RoundRect(w * 0.14f, h * 0.18f, w * 0.86f, h * 0.86f, 8, edge);
        c.RoundRect(w * 0.19f, h * 0.23f, w * 0.81f, h * 0.81f, 4, wood);
        // Gives three lines, at 0.36, 0.51 and 0.66 of the height; the upright drawn next crosses
        // over them.
        for (float y = 0.36f; y < 0.8f; y += 0.15f) c.Rect(w * 0.19f, h * y, w * 0.81f, h * y + 3, edge);
        c.Rect(w * 0.46f, h * 0.23f, w * 0.54f, h * 0.81f, edge * 1.1f);
        return c.ToTexture("Menu Crate");
    }

    /// <summary>A small painter: shapes in pixel coordinates (y down), composited over what is there.</summary>
    private sealed class Canvas(int w, int h)
    {
        /// <summary>
        /// Row by row from the top, index y * w + x. Colours are stored without their alpha
        /// multiplied in, which is why Fill divides by outA.
        /// </summary>
        private readonly Color[] px = new Color[w * h];

        public void Rect(float x0, float y0, float x1, float y1, Color c) => RoundRect(x0, y0, x1, y1, 0, c);

        public void RoundRect(float x0, float y0, float x1, float y1, float r, Color c) =>
            Fill(x0, y0, x1, y1, c, (x, y) =>
            {
                // Takes the nearest point of the rectangle shrunk by r and asks whether it lies
                // within r. With r = 10 and a corner at (0, 0), sample (3.25, 3.25) is inside (91
                // against 100) and (2.75, 2.75) outside (105). Neither side may be shorter than
                // 2r, or Math.Clamp throws.
                float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
                float dx = x - cx, dy = y - cy;
                return x >= x0 && x <= x1 && y >= y0 && y <= y1 && dx * dx + dy * dy <= r * r + 1e-3f;
            });

        public void Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

        public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
            Fill(cx - rx, cy - ry, cx + rx, cy + ry, c, (x, y) =>
            {
                float dx = (x - cx) / rx, dy = (y - cy) / ry;
                return dx * dx + dy * dy <= 1f;
            });

        private void Fill(float x0, float y0, float x1, float y1, Color c, Func<float, float, bool> inside)
        {
            // Clipping to the canvas lets shapes hang over the edge, as the skyline's first and
            // last blocks do.
            int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
            int ix1 = Math.Min(w - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(h - 1, (int)MathF.Ceiling(y1));
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    int n = 0;
                    if (inside(x + 0.25f, y + 0.25f)) n++;
                    if (inside(x + 0.75f, y + 0.25f)) n++;
                    if (inside(x + 0.25f, y + 0.75f)) n++;
                    if (inside(x + 0.75f, y + 0.75f)) n++;
                    if (n == 0) continue;
                    // Coverage scales the alpha: two of four samples at alpha 0.85 give 0.425.
                    float a = c.A * n / 4f;
                    ref var d = ref px[y * w + x];
                    float outA = a + d.A * (1 - a);
                    // The zero check avoids dividing by zero when a clear colour lands on an empty
                    // pixel. On an empty pixel the division gives back c's own colour, so soft
                    // edges do not darken.
                    d = outA <= 0 ? Color.Clear : new Color(
                        (c.R * a + d.R * d.A * (1 - a)) / outA,
                        (c.G * a + d.G * d.A * (1 - a)) / outA,
                        (c.B * a + d.B * d.A * (1 - a)) / outA,
                        outA);
                }
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(w, h) { Name = name, Repeat = false, Filter = FilterMode.Bilinear };
            // Rows are not flipped: the picture's top row becomes texture y 0.
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    t.SetPixel(x, y, px[y * w + x]);
            t.Apply();
            return t;
        }
    }
}
