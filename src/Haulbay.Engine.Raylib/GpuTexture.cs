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
            RL.SetTextureFilter(gpu.Texture, Quality.FilterFor(tex.Filter, quality));
            RL.SetTextureWrap(gpu.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return gpu;
    }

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
