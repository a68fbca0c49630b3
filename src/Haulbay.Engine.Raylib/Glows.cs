using System.Numerics;
using Raylib_cs;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// What is drawn over the lit world in one batch of flat quads each: the soft contact shadows
/// under objects (<see cref="ContactShadow"/>, blended dark onto the ground) and the glow round
/// lamps and headlights (<see cref="Light.HaloSize"/>, added onto the picture). Both are a
/// texture's soft shape on a quad, a few hundred pixels each: a blur of the whole screen would
/// cost a software rasteriser several times the frame.
/// </summary>
internal sealed class Glows : IDisposable
{
    private const int GlDrawQuads = 0x0007;

    /// <summary>How far above its base point a shadow lies, against fighting the ground's depth.</summary>
    private const float ShadowLift = 0.035f;

    private readonly RlTexture2D halo = Make(64, HaloAlpha);
    private readonly RlTexture2D blob = Make(64, BlobAlpha);

    /// <summary>Halos drawn in the last frame (for tests and benches).</summary>
    public int HalosDrawn { get; private set; }

    /// <summary>Shadows drawn in the last frame.</summary>
    public int ShadowsDrawn { get; private set; }

    public void DrawShadows(in Matrix4x4 viewProj, Vector3 eye, float far, int quality)
    {
        ShadowsDrawn = 0;
        if (!Quality.UsesShadows(quality)) return;
        var shadows = RenderWorld.Current.Shadows;
        if (shadows.Count == 0) return;
        bool begun = false;
        Matrix4x4 savedProj = default, savedView = default;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.IsAlive || !s.IsActiveAndEnabled) continue;
            var t = s.Transform;
            var p = t.TransformPoint(s.Offset);
            float reach = MathF.Min(s.MaxDrawDistance, far);
            float dist = Vector3.Distance(p, eye);
            float half = MathF.Max(s.Size.X, s.Size.Y) * 0.5f;
            if (dist > reach || !InView(viewProj, p, half)) continue;
            // The heading on the ground: the forward axis laid flat, or the up axis for an
            // object lying on its side.
            var f = t.Forward;
            f.Y = 0f;
            if (f.LengthSquared() < 0.04f) { f = t.Up; f.Y = 0f; }
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            var r = new Vector3(f.Z, 0f, -f.X);
            var a = r * (s.Size.X * 0.5f);
            var b = f * (s.Size.Y * 0.5f);
            float fade = Math.Clamp((reach - dist) / (reach * 0.25f), 0f, 1f);
            byte alpha = GpuMesh.Byte(Math.Clamp(s.Darkness, 0f, 1f) * fade);
            if (alpha == 0) continue;
            if (!begun)
            {
                begun = true;
                Begin(viewProj, blob, BlendMode.Alpha, out savedProj, out savedView);
            }
            p.Y += ShadowLift;
            Quad(p - a - b, p + a - b, p + a + b, p - a + b, 0, 0, 0, alpha);
            ShadowsDrawn++;
        }
        if (begun) End(savedProj, savedView);
    }

    /// <summary>The glow round each lit lamp in view; <paramref name="fog"/> is the camera's fog as the forward shader has it (per metre, offset), zero for none.</summary>
    public void DrawHalos(in Matrix4x4 viewProj, Vector3 eye, Vector3 camRight, Vector3 camUp, float far, Vector2 fog)
    {
        HalosDrawn = 0;
        var lights = RenderWorld.Current.Lights;
        bool begun = false;
        Matrix4x4 savedProj = default, savedView = default;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.HaloSize <= 0f || l.Intensity <= 0f || l.Type == LightType.Directional || !l.IsAlive || !l.IsActiveAndEnabled) continue;
            var p = l.Transform.Position;
            float size = l.HaloSize * 0.5f;
            var toEye = eye - p;
            float dist = toEye.Length();
            if (dist > far || dist < size * 0.5f || !InView(viewProj, p, size)) continue;
            toEye /= dist;
            float strength = MathF.Min(1f, l.Intensity);
            if (l.Type == LightType.Spot && l.HaloInBeamOnly)
            {
                // Bright from inside the beam, fading out over the last 30° round its edge.
                float cosHalf = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
                float facing = Math.Clamp((Vector3.Dot(toEye, l.Transform.Forward) - (cosHalf - 0.45f)) / 0.45f, 0f, 1f);
                strength *= facing * facing;
            }
            // Fogged like the lamp itself, so far lamps melt into the haze instead of shining through it.
            strength *= 1f - Math.Clamp(dist * fog.X + fog.Y, 0f, 1f);
            byte alpha = GpuMesh.Byte(strength);
            if (alpha == 0) continue;
            if (!begun)
            {
                begun = true;
                Begin(viewProj, halo, BlendMode.Additive, out savedProj, out savedView);
            }
            // Pulled towards the camera so that the lamp's own housing does not cut the glow.
            var c = p + toEye * MathF.Min(size, dist * 0.5f);
            var a = camRight * size;
            var b = camUp * size;
            var col = l.Color;
            Quad(c - a - b, c + a - b, c + a + b, c - a + b, GpuMesh.Byte(col.R), GpuMesh.Byte(col.G), GpuMesh.Byte(col.B), alpha);
            HalosDrawn++;
        }
        if (begun) End(savedProj, savedView);
    }

    /// <summary>Whether a sphere round the point can be on screen (a rough clip-space test).</summary>
    private static bool InView(in Matrix4x4 viewProj, Vector3 p, float radius)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), viewProj);
        if (c.W < -radius) return false;
        float w = MathF.Max(c.W, 1e-3f) + radius * 2f;
        return MathF.Abs(c.X) <= w && MathF.Abs(c.Y) <= w;
    }

    private static void Begin(in Matrix4x4 viewProj, RlTexture2D texture, BlendMode mode, out Matrix4x4 savedProj, out Matrix4x4 savedView)
    {
        Rlgl.DrawRenderBatchActive();
        savedProj = Rlgl.GetMatrixProjection();
        savedView = Rlgl.GetMatrixModelview();
        // The batch's own shader multiplies by projection × model-view: the camera's matrix
        // goes in whole as the projection.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(mode);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(GlDrawQuads);
    }

    private static void End(in Matrix4x4 savedProj, in Matrix4x4 savedView)
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, byte r, byte g, byte bl, byte alpha)
    {
        Rlgl.Color4ub(r, g, bl, alpha);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // A glow: a bright core and a wide soft skirt, fading to nothing at the quad's edge.
    private static float HaloAlpha(float x, float y)
    {
        float rr = MathF.Min(1f, x * x + y * y);
        return MathF.Min(1f, (0.8f * MathF.Exp(-rr * 10f) + 0.35f * MathF.Exp(-rr * 3.5f)) * (1f - rr));
    }

    // A contact shadow: a rounded patch, darkest in the middle, soft all round.
    private static float BlobAlpha(float x, float y)
    {
        // Distance to a rounded square, so long footprints (a truck) keep their corners.
        float ax = MathF.Max(MathF.Abs(x) - 0.35f, 0f), ay = MathF.Max(MathF.Abs(y) - 0.35f, 0f);
        float d = MathF.Sqrt(ax * ax + ay * ay) / 0.65f;
        float k = Math.Clamp(1f - d, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    /// <summary>A white texture whose alpha is the shape, for x and y from −1 to 1 over the texture.</summary>
    private static unsafe RlTexture2D Make(int size, Func<float, float, float> alpha)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = GpuMesh.Byte(alpha((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f));
            }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(img);
            RL.GenTextureMipmaps(ref t);
            RL.SetTextureFilter(t, TextureFilter.Trilinear);
            RL.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    public void Dispose()
    {
        RL.UnloadTexture(halo);
        RL.UnloadTexture(blob);
    }
}
