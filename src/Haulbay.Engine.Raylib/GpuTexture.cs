using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Haulbay.Engine.Raylib;

/// <summary>A texture on the GPU, uploaded again when the image's version or the filter changed.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private int version = int.MinValue;
    private int filterKey = -1;

    public RlTexture Texture { get; private set; }

    /// <summary>The upload of <paramref name="tex"/>, filtered for the quality level.</summary>
    public static GpuTexture For(Texture2D tex, int quality)
    {
        if (tex.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            tex.BackendHandle = gpu;
        }
        if (gpu.version != tex.Version) gpu.Upload(tex);
        int key = (int)tex.Filter * 16 + quality * 2 + (tex.Repeat ? 1 : 0);
        if (gpu.filterKey != key)
        {
            gpu.filterKey = key;
            gpu.ApplyFilter(Quality.FilterFor(tex.Filter, quality));
            RL.SetTextureWrap(gpu.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return gpu;
    }

    // Sets both sampling filters and the anisotropy outright. raylib's own anisotropic filters only
    // set the anisotropy and leave the texture sampled nearest (its default), so a striped
    // texture seen small turned to moiré at the best qualities; every level with mipmaps here
    // reads them, and only the anisotropic levels add anisotropy on top of trilinear.
    private void ApplyFilter(TextureFilter filter)
    {
        var t = Texture;
        bool mips = t.Mipmaps > 1;
        (TextureFilters min, TextureFilters mag) = filter switch
        {
            TextureFilter.Point => (mips ? TextureFilters.MipNearest : TextureFilters.Nearest, TextureFilters.Nearest),
            TextureFilter.Bilinear => (mips ? TextureFilters.LinearMipNearest : TextureFilters.Linear, TextureFilters.Linear),
            _ => (mips ? TextureFilters.MipLinear : TextureFilters.Linear, TextureFilters.Linear),
        };
        Rlgl.TextureParameters(t.Id, Rlgl.TEXTURE_MIN_FILTER, (int)min);
        Rlgl.TextureParameters(t.Id, Rlgl.TEXTURE_MAG_FILTER, (int)mag);
        int anisotropy = filter switch { TextureFilter.Anisotropic4X => 4, TextureFilter.Anisotropic8X => 8, TextureFilter.Anisotropic16X => 16, _ => 0 };
        if (!mips) anisotropy = 0;
        // Back to none after a lower level is chosen; never touched on a driver that lacks it.
        if (anisotropy > 0 || anisotropySet) Rlgl.TextureParameters(t.Id, (int)TextureFilters.Anisotropic, Math.Max(1, anisotropy));
        anisotropySet = anisotropy > 0;
    }

    private bool anisotropySet;

    private void Upload(Texture2D tex)
    {
        version = tex.Version;
        bool mips = tex.Filter != FilterMode.Point;
        if (Texture.Id != 0 && Texture.Width == tex.Width && Texture.Height == tex.Height && (Texture.Mipmaps > 1) == mips)
        {
            var t = Texture;
            fixed (byte* p = tex.Pixels) RL.UpdateTexture(t, p);
            if (mips) RL.GenTextureMipmaps(ref t);
            Texture = t;
            return;
        }
        Release();
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(img);
            if (mips) RL.GenTextureMipmaps(ref t);
            Texture = t;
        }
        filterKey = -1;
        anisotropySet = false;
    }

    private void Release()
    {
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
    }

    public void Dispose() => Release();
}

/// <summary>A camera's render target on the GPU, made for a <see cref="RenderTexture"/>.</summary>
internal sealed class GpuRenderTarget : IDisposable
{
    public RenderTexture2D Target { get; private set; }

    public static GpuRenderTarget For(RenderTexture rt)
    {
        if (rt.BackendHandle is not GpuRenderTarget gpu || gpu.Target.Texture.Width != rt.Width || gpu.Target.Texture.Height != rt.Height)
        {
            (rt.BackendHandle as GpuRenderTarget)?.Dispose();
            gpu = new GpuRenderTarget { Target = RL.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height)) };
            RL.SetTextureFilter(gpu.Target.Texture, TextureFilter.Bilinear);
            // Clear until a camera draws into it (a UI image may show it first).
            RL.BeginTextureMode(gpu.Target);
            RL.ClearBackground(new RlColor(0, 0, 0, 0));
            RL.EndTextureMode();
            rt.BackendHandle = gpu;
        }
        return gpu;
    }

    public void Dispose()
    {
        if (Target.Id != 0) RL.UnloadRenderTexture(Target);
        Target = default;
    }
}
