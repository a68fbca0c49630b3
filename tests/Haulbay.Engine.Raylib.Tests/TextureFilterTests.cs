using System.Numerics;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>Textures seen small on the screen are filtered, not sampled into moiré.</summary>
public sealed class TextureFilterTests(DisplayFixture display)
{
    private const int W = DisplayScene.Width, H = DisplayScene.Height;

    [Theory]
    [InlineData(0)] // fastest: fewer pixels, still mipmapped
    [InlineData(3)] // the default level
    [InlineData(4)] // anisotropic 4x
    [InlineData(5)] // anisotropic 16x
    public void StripedTexture_SeenFromFar_ComesOutEvenGrey(int quality)
    {
        using var s = DisplayScene.Start(display, quality);
        s.AddCamera(new Vector3(0, 0, -18), Vector3.Zero);
        // One-texel black and white stripes, 256 across a 2 m sign about 25 pixels wide: each
        // pixel covers ten stripes, so a filtered picture is an even grey, a sampled one a
        // pattern of black and white bands.
        var tex = new Texture2D(256, 256);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++) tex.SetPixel(x, y, x % 2 == 0 ? Color.White : Color.Black);
        tex.Apply();
        var b = new MeshBuilder();
        b.AddQuad(new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0), Color.White);
        s.AddMesh(b.ToMesh("Sign"), Vector3.Zero, new Material { MainTexture = tex, Unlit = true });

        var f = s.Capture();
        float min = 1f, max = 0f;
        // The middle of the sign, clear of its edges.
        for (int y = H / 2 - 6; y <= H / 2 + 6; y++)
            for (int x = W / 2 - 6; x <= W / 2 + 6; x++)
            {
                float g = f[x, y].G;
                min = MathF.Min(min, g);
                max = MathF.Max(max, g);
            }
        Assert.True(max - min < 0.2f && min > 0.2f, $"quality {quality}: greys from {min:F2} to {max:F2}");
    }
}
