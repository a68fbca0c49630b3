using System.Numerics;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// Draws the cameras of the running host: render-texture cameras first (the minimap), then the
/// window's cameras in order of depth. Each camera clears with the sky (or its background colour),
/// culls renderers by frustum, far clip and draw distance, draws opaque surfaces front to back,
/// then the route lines, then transparent surfaces back to front.
/// <para>The engine's world is left-handed (Z forward) with clockwise front faces; OpenGL is
/// right-handed. The view matrix mirrors Z, which keeps the picture the same but turns the
/// engine's front faces into what OpenGL calls back faces, so the renderer culls OpenGL's
/// front faces instead.</para>
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private static readonly Vector3 DefaultSkyTop = new(0.28f, 0.50f, 0.86f);
    private static readonly Vector3 DefaultSkyHorizon = new(0.74f, 0.84f, 0.95f);
    private static readonly Vector3 DefaultSkyGround = new(0.36f, 0.38f, 0.40f);
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Materials duller than this get no sun highlight at all: it would not show.</summary>
    private const float MatteBelow = 0.15f;

    // Every variant for every number of lights (an unlit one has none).
    private readonly ForwardShader?[] programs = new ForwardShader?[(int)ForwardShader.Variant.Count * (ForwardShader.MaxLights + 1)];
    private ForwardShader shader;
    private readonly SkyShader sky = new(night: false);
    private readonly SkyShader nightSky = new(night: true);
    private readonly Glows glows = new();
    private readonly List<Camera> cameras = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly List<LightReach> candidates = [];
    private readonly Vector4[] lightPos = new Vector4[ForwardShader.MaxLights];
    private readonly Vector3[] lightCol = new Vector3[ForwardShader.MaxLights];
    private readonly Vector4[] lightSpot = new Vector4[ForwardShader.MaxLights];
    private readonly LightReach[] chosen = new LightReach[ForwardShader.MaxLights];
    private readonly float[] chosenDist = new float[ForwardShader.MaxLights];
    private readonly Material fallbackMaterial = new("Default");
    private readonly uint whiteTexture = Rlgl.GetTextureIdDefault();
    private int cameraStamp;
    private bool fogOn;
    private CameraUniforms env;
    private bool groundOn;
    private uint groundTexture;
    private RenderTexture2D offscreen;
    private int quality;
    private Vector3 eye;
    private bool orthographic;
    private float fogCull = float.PositiveInfinity;
    private float skyDepth;
    private Frustum frustum;
    private Matrix4x4 viewProj;

    private static readonly Comparison<DrawItem> FrontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>A light in view this camera, and where it reaches: its sphere of range and, for a spot, its cone.</summary>
    internal readonly record struct LightReach(Vector3 Position, Vector3 Axis, float Range, float Cos, float Sin, bool Spot, Light? Light = null, Vector3 Colour = default);

    /// <summary>What every program is given once per camera.</summary>
    private struct CameraUniforms
    {
        public Matrix4x4 ViewProj;
        public Vector3 Eye, SunDir, SunColor, Ambient, SkyTop, SkyGround, FogColor;
        public float Hemisphere;
        public Vector2 Fog;
        public Vector4 GroundArea;
        public float GroundGain;
    }

    public SceneRenderer()
    {
        // All compiled at once (about a millisecond each): a driver that refuses the shader shows
        // at start-up, and nightfall, when the lamps come on, builds nothing new.
        for (int v = 0; v < (int)ForwardShader.Variant.Count; v++)
            for (int n = 0; n <= ForwardShader.MaxLights; n++)
                if ((n == 0 || (v & (int)ForwardShader.Variant.Unlit) == 0) && (v & (int)ForwardShader.Variant.Unlit & (v >> 3)) == 0)
                    programs[Key((ForwardShader.Variant)v, n)] = new ForwardShader((ForwardShader.Variant)v, n);
        shader = programs[0]!;
    }

    private struct DrawItem
    {
        public GpuMesh Mesh;
        public int Cell;   // -1: the whole mesh
        public Material Material;
        public Matrix4x4 World;
        public Bounds Bounds;
        public float Distance;
    }

    /// <summary>Renderers drawn and culled in the last frame, over all cameras.</summary>
    public int Drawn { get; private set; }
    public int Culled { get; private set; }
    public int Triangles { get; private set; }

    public void RenderCameras(int screenWidth, int screenHeight)
    {
        Drawn = 0;
        Culled = 0;
        Triangles = 0;
        quality = QualitySettings.Level;
        cameras.Clear();
        foreach (var c in RenderWorld.Current.Cameras)
            if (c.IsAlive && c.IsActiveAndEnabled) cameras.Add(c);
        // Insertion sort: stable for equal depths, no allocation.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }

        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not RenderTexture rt) continue;
            var target = GpuRenderTarget.For(rt);
            RL.BeginTextureMode(target.Target);
            DrawCamera(cam, rt.Width, rt.Height);
            RL.EndTextureMode();
        }

        bool any = false;
        foreach (var cam in cameras)
            if (cam.TargetTexture == null) { any = true; break; }
        if (!any)
        {
            RL.ClearBackground(new RlColor(20, 22, 26, 255));
            return;
        }

        // At the lowest levels the 3D view is drawn smaller and stretched over the window.
        float scale = Quality.ResolutionScale(quality);
        int w = Math.Max(1, (int)MathF.Ceiling(screenWidth * scale)), h = Math.Max(1, (int)MathF.Ceiling(screenHeight * scale));
        bool scaled = scale < 1f;
        if (scaled)
        {
            if (offscreen.Id == 0 || offscreen.Texture.Width != w || offscreen.Texture.Height != h)
            {
                if (offscreen.Id != 0) RL.UnloadRenderTexture(offscreen);
                offscreen = RL.LoadRenderTexture(w, h);
                RL.SetTextureFilter(offscreen.Texture, TextureFilter.Bilinear);
            }
            RL.BeginTextureMode(offscreen);
        }
        foreach (var cam in cameras)
            if (cam.TargetTexture == null) DrawCamera(cam, scaled ? w : screenWidth, scaled ? h : screenHeight);
        if (!scaled) return;
        RL.EndTextureMode();
        // Copied as it is: transparent surfaces left partial alpha in the target.
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(offscreen.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawCamera(Camera cam, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        float aspect = height > 0 ? width / (float)height : 1f;
        var rot = cam.Transform.Rotation;
        eye = cam.Transform.Position;
        orthographic = cam.Orthographic;
        var camWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(camWorld, out var view);
        float near = Math.Max(0.01f, cam.NearClipPlane);
        // Lower qualities see less far ahead; a map view looking down from high above keeps its
        // whole depth, or the ground under it would drop out.
        float farScale = cam.Orthographic ? 1f : Quality.DrawDistanceScale(quality);
        float far = Math.Max(near + 0.01f, cam.FarClipPlane * farScale);
        var proj = cam.Orthographic
            ? Orthographic(cam.OrthographicSize, aspect, near, far)
            : Perspective(cam.FieldOfView, aspect, near, far);
        viewProj = view * FlipZ * proj;
        // When the sky goes after the opaque surfaces it sits at 99.5 % of the far clip in
        // normalised depth: in front of the cleared depth (1), behind everything but the last
        // half percent before the far clip, which the far plane is about to cut anyway.
        float d = far * 0.995f;
        skyDepth = Math.Min(0.999999f, ((far + near) - 2f * far * near / d) / (far - near));
        frustum = Frustum.FromMatrix(viewProj);

        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        // Environment.
        var skybox = RenderSettings.Skybox;
        Vector3 top = Pick(skybox, "_SkyTint", DefaultSkyTop), horizon = Pick(skybox, "_HorizonColor", DefaultSkyHorizon), ground = Pick(skybox, "_GroundColor", DefaultSkyGround);
        var sun = RenderSettings.Sun;
        Vector3 sunDir = -Vector3.UnitY, sunColor = Vector3.Zero;
        if (sun != null && sun.IsAlive && sun.IsActiveAndEnabled)
        {
            sunDir = Vector3.Normalize(sun.Transform.Forward);
            sunColor = ForwardShader.Rgb(sun.Color) * sun.Intensity;
        }

        // Clear. A perspective view's sky is drawn after the opaque surfaces, just in front of the
        // far plane, so that only the pixels the city leaves open are shaded with it.
        bool skyLast = cam.ClearWithSky && !orthographic;
        if (cam.ClearWithSky)
        {
            RL.ClearBackground(ToRl(horizon));
            if (!skyLast) DrawSky(forward, right, up, cam, aspect, top, horizon, ground, sunDir, sunColor, behind: false);
        }
        else RL.ClearBackground(ToRl(cam.BackgroundColor));

        // Only where the sky shows behind: its horizon takes the fog colour, a plain background does not.
        fogCull = RenderSettings.Fog && cam.ClearWithSky && !orthographic && RenderSettings.FogEndDistance > RenderSettings.FogStartDistance
            ? RenderSettings.FogEndDistance : float.PositiveInfinity;
        Collect(cam);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        float fogSpan = Math.Max(RenderSettings.FogEndDistance - RenderSettings.FogStartDistance, 1e-3f);
        // The baked ground light, on texture unit 1 for the whole camera: the lamps' pools on the
        // roads and pavements, one texture read a pixel, so even the lowest level shows them.
        groundOn = RenderSettings.GroundLightOn && !orthographic;
        var area = RenderSettings.GroundLightArea;
        if (groundOn)
        {
            groundTexture = GpuTexture.For(RenderSettings.GroundLight!, quality).Texture.Id;
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(groundTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        fogOn = FogReaches(cam, aspect, far);
        env = new CameraUniforms
        {
            ViewProj = viewProj,
            Eye = eye,
            SunDir = sunDir,
            SunColor = sunColor,
            Ambient = ForwardShader.Rgb(RenderSettings.AmbientLight) * RenderSettings.AmbientIntensity,
            SkyTop = top,
            SkyGround = ground,
            Hemisphere = skybox != null && Quality.UsesSpecular(quality) ? 0.3f * RenderSettings.AmbientIntensity : 0f,
            FogColor = ForwardShader.Rgb(RenderSettings.FogColor),
            Fog = new Vector2(1f / fogSpan, -RenderSettings.FogStartDistance / fogSpan),
            GroundArea = groundOn ? new Vector4(area.X, area.Y, 1f / area.Z, 1f / area.W) : default,
            GroundGain = RenderSettings.GroundLightIntensity * RenderSettings.GroundLightRange,
        };
        cameraStamp++;
        Use(ForwardShader.Variant.None, force: true);

        opaque.Sort(FrontToBack);
        foreach (var item in opaque) DrawItemNow(item, opaqueOutput: true);
        if (skyLast)
        {
            Rlgl.DisableVertexArray();
            DrawSky(forward, right, up, cam, aspect, top, horizon, ground, sunDir, sunColor, behind: true);
            RestoreForward();
        }

        DrawLines(cam);

        // Soft shadows on the ground and the glow round lamps draw in the world's view, with
        // the opaque surfaces' depth; neither writes depth.
        bool overlays = !orthographic && cam.ClearWithSky;
        if (overlays) glows.DrawShadows(viewProj, eye, far, quality);

        if (transparent.Count > 0)
        {
            transparent.Sort(BackToFront);
            Rlgl.DisableDepthMask();
            foreach (var item in transparent) DrawItemNow(item, opaqueOutput: false);
            Rlgl.EnableDepthMask();
        }

        if (overlays && Quality.UsesGlow(quality))
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            glows.DrawHalos(viewProj, eye, right, up, far, fogOn ? env.Fog : Vector2.Zero);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (groundOn)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    private void Collect(Camera cam)
    {
        opaque.Clear();
        transparent.Clear();
        candidates.Clear();
        var world = RenderWorld.Current;
        int maxLights = Math.Min(ForwardShader.MaxLights, QualitySettings.PixelLightCount);
        if (maxLights > 0)
        {
            var sun = RenderSettings.Sun;
            foreach (var l in world.Lights)
            {
                if (l == sun || l.Type == LightType.Directional || !l.Shines) continue;
                // A twin lit as part of the light it belongs to.
                if (l.FoldedInto is { } owner && owner.Twin == l && owner.Shines && owner.Type == l.Type) continue;
                var pos = l.Transform.Position;
                var colour = ForwardShader.Rgb(l.Color) * l.Intensity;
                if (l.Twin is { } twin && twin.Shines && twin.Type == l.Type)
                {
                    pos = (pos + twin.Transform.Position) * 0.5f;
                    colour += ForwardShader.Rgb(twin.Color) * twin.Intensity;
                }
                if (!frustum.Intersects(pos, l.Range)) continue;
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                candidates.Add(new LightReach(pos, Vector3.Normalize(l.Transform.Forward), l.Range, MathF.Cos(half), MathF.Sin(half), l.Type == LightType.Spot, l, colour));
            }
        }

        foreach (var r in world.Renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null || !r.IsAlive || !r.IsActiveAndEnabled) continue;
            if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (mesh.Bounds.Size == Vector3.Zero && mesh.Vertices.Length > 1) mesh.RecalculateBounds();
            var m = r.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds.Transformed(m);
            float dist = DistanceTo(b, eye);
            if (!frustum.Intersects(b) || (r.MaxDrawDistance > 0f && dist > r.MaxDrawDistance) || dist > fogCull)
            {
                Culled++;
                continue;
            }
            var gpu = GpuMesh.For(mesh);
            if (gpu == null) continue;
            var mat = r.SharedMaterial ?? fallbackMaterial;
            bool see = mat.Transparent || mat.Color.A < 0.999f;
            var list = see ? transparent : opaque;
            if (gpu.CellCount <= 1)
            {
                if (TooSmall(b, dist)) { Culled++; continue; }
                list.Add(new DrawItem { Mesh = gpu, Cell = -1, Material = mat, World = m, Bounds = b, Distance = Vector3.DistanceSquared(b.Center, eye) });
                Triangles += gpu.TriangleCount;
            }
            else
            {
                // A big merged mesh: only the cells in view and in range.
                int before = list.Count;
                for (int c = 0; c < gpu.CellCount; c++)
                {
                    var cb = gpu.CellBounds(c).Transformed(m);
                    float cd = DistanceTo(cb, eye);
                    if (!frustum.Intersects(cb) || (r.MaxDrawDistance > 0f && cd > r.MaxDrawDistance) || TooSmall(cb, cd)) continue;
                    list.Add(new DrawItem { Mesh = gpu, Cell = c, Material = mat, World = m, Bounds = cb, Distance = Vector3.DistanceSquared(cb.Center, eye) });
                    Triangles += gpu.CellTriangleCount(c);
                }
                if (list.Count == before) { Culled++; continue; }
            }
            Drawn++;
        }
    }

    /// <summary>Makes a variant the program in use, giving it this camera's view and environment if it has not had them yet.</summary>
    private void Use(ForwardShader.Variant variant, int lights = 0, bool force = false)
    {
        if (fogOn) variant |= ForwardShader.Variant.Fog;
        if ((variant & ForwardShader.Variant.Unlit) != 0) lights = 0;
        var p = programs[Key(variant, lights)]!;
        if (p != shader || force)
        {
            shader = p;
            Rlgl.EnableShader(p.Shader.Id);
        }
        if (p.CameraStamp == cameraStamp) return;
        p.CameraStamp = cameraStamp;
        p.UploadedCount = -1;
        ForwardShader.Set(p.Texture0, 0);
        ForwardShader.Set(p.ViewProj, env.ViewProj);
        ForwardShader.Set(p.ViewPos, env.Eye);
        ForwardShader.Set(p.SunDir, env.SunDir);
        ForwardShader.Set(p.SunColor, env.SunColor);
        ForwardShader.Set(p.Ambient, env.Ambient);
        ForwardShader.Set(p.SkyTop, env.SkyTop);
        ForwardShader.Set(p.SkyGround, env.SkyGround);
        ForwardShader.Set(p.Hemisphere, env.Hemisphere);
        ForwardShader.Set(p.FogColor, env.FogColor);
        ForwardShader.Set(p.FogParams, env.Fog);
        if (p.GroundLight >= 0)
        {
            ForwardShader.Set(p.GroundLight, 1);
            ForwardShader.Set(p.GroundArea, env.GroundArea);
            ForwardShader.Set(p.GroundGain, env.GroundGain);
        }
    }

    private static int Key(ForwardShader.Variant variant, int lights) => (int)variant * (ForwardShader.MaxLights + 1) + lights;

    /// <summary>The variant a material needs: no lighting when unlit, the sun's highlight only where it would show.</summary>
    private ForwardShader.Variant VariantFor(Material mat)
    {
        if (mat.Unlit) return ForwardShader.Variant.Unlit;
        var v = Quality.UsesSpecular(quality) && mat.Smoothness >= MatteBelow ? ForwardShader.Variant.Specular : ForwardShader.Variant.None;
        return groundOn && mat.ReceivesGroundLight ? v | ForwardShader.Variant.Ground : v;
    }

    private void DrawItemNow(in DrawItem item, bool opaqueOutput)
    {
        var mat = item.Material;
        int lights = mat.Unlit ? 0 : ChooseLights(item.Bounds, skipBaked: groundOn && mat.ReceivesGroundLight);
        Use(VariantFor(mat), lights);
        UploadLights(lights);
        ForwardShader.Set(shader.Model, item.World);
        ForwardShader.SetRaw(shader.Normal, Matrix4x4.Invert(item.World, out var inv) ? inv : Matrix4x4.Identity);
        BindMaterial(mat, opaqueOutput);
        if (item.Cell < 0) item.Mesh.Draw();
        else item.Mesh.Draw(item.Cell);
    }

    private void BindMaterial(Material mat, bool opaqueOutput)
    {
        var c = mat.Color;
        ForwardShader.Set(shader.Diffuse, new Vector4(c.R, c.G, c.B, c.A));
        ForwardShader.Set(shader.Emission, mat.Emits ? ForwardShader.Rgb(mat.EmissionColor) : Vector3.Zero);
        ForwardShader.Set(shader.EmissionMask, mat.EmissionFromAlpha ? 1f : 0f);
        float smooth = Math.Clamp(mat.Smoothness, 0f, 1f);
        ForwardShader.Set(shader.Smoothness, smooth);
        ForwardShader.Set(shader.Shininess, MathF.Pow(2f, 10f * smooth + 1f));
        ForwardShader.Set(shader.Opaque, opaqueOutput ? 1f : 0f);
        ForwardShader.Set(shader.TexScale, mat.MainTexture != null ? mat.TextureScale : Vector2.One);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(mat.MainTexture != null ? GpuTexture.For(mat.MainTexture, quality).Texture.Id : whiteTexture);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Picks the nearest point and spot lights that reach the box, nearest first; returns how many.</summary>
    private int ChooseLights(in Bounds b, bool skipBaked = false)
    {
        int max = Math.Min(ForwardShader.MaxLights, QualitySettings.PixelLightCount);
        int n = 0;
        foreach (var reach in candidates)
        {
            // Already in the ground's baked light.
            if (skipBaked && reach.Light!.BakedIntoGround) continue;
            float d = DistanceTo(b, reach.Position);
            if (d > reach.Range || (reach.Spot && OutsideCone(b, reach))) continue;
            // Insert by distance into the short list.
            int at = n;
            while (at > 0 && chosenDist[at - 1] > d) at--;
            if (at >= max) continue;
            int last = Math.Min(n, max - 1);
            for (int k = last; k > at; k--) { chosen[k] = chosen[k - 1]; chosenDist[k] = chosenDist[k - 1]; }
            chosen[at] = reach;
            chosenDist[at] = d;
            if (n < max) n++;
        }
        return n;
    }

    /// <summary>
    /// Whether a box lies wholly outside a spot light's cone (tested with the box's bounding
    /// sphere): headlights do not light what is behind the truck, nor a street lamp the far side
    /// of the road, so neither is added up in those pixels.
    /// </summary>
    internal static bool OutsideCone(in Bounds b, in LightReach reach)
    {
        float r = (b.Size * 0.5f).Length();
        var v = b.Center - reach.Position;
        float along = Vector3.Dot(v, reach.Axis);
        if (along < -r) return true;
        float across = MathF.Sqrt(MathF.Max(v.LengthSquared() - along * along, 0f));
        return reach.Cos * across - along * reach.Sin > r;
    }

    /// <summary>Gives the program in use the chosen lights, unless it holds them already.</summary>
    private void UploadLights(int n)
    {
        if (n == 0) return;
        var uploaded = shader.Uploaded;
        if (n == shader.UploadedCount)
        {
            bool same = true;
            for (int i = 0; i < n && same; i++) same = ReferenceEquals(chosen[i].Light, uploaded[i]);
            if (same) return;
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var reach = ref chosen[i];
            var l = reach.Light!;
            uploaded[i] = l;
            lightPos[i] = new Vector4(reach.Position, 1f / reach.Range);
            lightCol[i] = reach.Colour;
            lightSpot[i] = SpotTerm(reach);
        }
        shader.UploadedCount = n;
        ForwardShader.Set(shader.LightPosRange, lightPos.AsSpan(0, n));
        ForwardShader.Set(shader.LightColor, lightCol.AsSpan(0, n));
        ForwardShader.Set(shader.LightSpot, lightSpot.AsSpan(0, n));
    }

    /// <summary>
    /// The cone of a spot light as the shader's one dot product: for the direction from the lit
    /// point to the light, <c>dot(toLight, xyz) + w</c> is 0 on the cone's edge and 1 half of
    /// the way in towards its axis (a soft rim). A point light gets (0, 0, 0, 1): lit all round.
    /// </summary>
    internal static Vector4 SpotTerm(in LightReach reach)
    {
        if (!reach.Spot) return new Vector4(0f, 0f, 0f, 1f);
        float scale = 1f / Math.Max(1e-4f, (1f - reach.Cos) * 0.5f);
        return new Vector4(-reach.Axis * scale, -reach.Cos * scale);
    }

    private void DrawLines(Camera cam)
    {
        var lines = RenderWorld.Current.Lines;
        if (lines.Count == 0) return;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsAlive || !line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            // Lines keep to their layer like meshes: the minimap's route is not drawn on the road.
            if ((cam.CullingMask & (1 << (line.GameObject.Layer & 31))) == 0) continue;
            var ribbon = LineRibbon.For(line);
            if (!ribbon.HasGeometry) continue;
            if (!frustum.Intersects(ribbon.Bounds)) continue;
            var c = line.Color;
            int lights = line.Unlit ? 0 : ChooseLights(ribbon.Bounds);
            Use(line.Unlit ? ForwardShader.Variant.Unlit : ForwardShader.Variant.None, lights);
            UploadLights(lights);
            ForwardShader.Set(shader.Model, Matrix4x4.Identity);
            ForwardShader.SetRaw(shader.Normal, Matrix4x4.Identity);
            ForwardShader.Set(shader.Diffuse, new Vector4(c.R, c.G, c.B, c.A));
            ForwardShader.Set(shader.Emission, Vector3.Zero);
            ForwardShader.Set(shader.EmissionMask, 0f);
            ForwardShader.Set(shader.Smoothness, 0f);
            ForwardShader.Set(shader.Opaque, c.A >= 0.999f ? 1f : 0f);
            ForwardShader.Set(shader.TexScale, Vector2.One);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(whiteTexture);
            Rlgl.DisableBackfaceCulling();
            ribbon.Draw();
        }
    }

    /// <summary>
    /// Whether the fog can show at all: it starts nearer than the farthest point in view (the far
    /// plane's corners lie farther than the far clip straight ahead).
    /// </summary>
    private static bool FogReaches(Camera cam, float aspect, float far)
    {
        if (!RenderSettings.Fog) return false;
        if (cam.Orthographic) return true;
        float tanHalf = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float corner = far * MathF.Sqrt(1f + tanHalf * tanHalf * (1f + aspect * aspect));
        return RenderSettings.FogStartDistance < corner;
    }

    /// <summary>The forward shader's state again after the sky was drawn between the opaque surfaces and the rest.</summary>
    private void RestoreForward()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Use(ForwardShader.Variant.None, force: true);
    }

    /// <summary>The sky; <c>behind</c>: drawn after the opaque surfaces, depth-tested just in front of the far plane, so it fills only what they left open.</summary>
    private void DrawSky(Vector3 forward, Vector3 right, Vector3 up, Camera cam, float aspect, Vector3 top, Vector3 horizon, Vector3 ground, Vector3 sunDir, Vector3 sunColor, bool behind)
    {
        var skybox = RenderSettings.Skybox;
        float tanHalf = cam.Orthographic ? 0f : MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        if (behind) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float stars = skybox != null ? Math.Clamp(skybox.GetFloat("_Stars"), 0f, 1f) : 0f;
        var sky = stars > 0f ? nightSky : this.sky;
        Rlgl.EnableShader(sky.Shader.Id);
        ForwardShader.Set(sky.Stars, stars);
        ForwardShader.Set(sky.Depth, behind ? skyDepth : 0f);
        ForwardShader.Set(sky.Forward, forward);
        ForwardShader.Set(sky.Right, right * tanHalf * aspect);
        ForwardShader.Set(sky.Up, up * tanHalf);
        ForwardShader.Set(sky.Top, top);
        ForwardShader.Set(sky.Horizon, horizon);
        ForwardShader.Set(sky.Ground, ground);
        ForwardShader.Set(sky.SunDir, sunDir);
        ForwardShader.Set(sky.SunColor, sunColor);
        ForwardShader.Set(sky.FogColor, ForwardShader.Rgb(RenderSettings.FogColor));
        ForwardShader.Set(sky.FogAmount, RenderSettings.Fog && !cam.Orthographic ? 1f : 0f);
        Rlgl.EnableVertexArray(sky.EmptyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Wholly beyond the end of the fog (drawn in the fog colour only, which the sky's horizon
    /// takes too), or smaller on screen than about a pixel and a half (less at the lowest quality
    /// levels): not worth drawing.
    /// </summary>
    private bool TooSmall(in Bounds b, float distance)
    {
        if (distance > fogCull) return true;
        if (orthographic || distance <= 0f) return false;
        float limit = quality switch { 0 => 0.006f, 1 or 2 => 0.004f, _ => 0.002f };
        return b.Size.Length() * 0.5f < distance * limit;
    }

    private static Vector3 Pick(Material? m, string name, Vector3 fallback) =>
        m != null && m.HasColor(name) ? ForwardShader.Rgb(m.GetColor(name)) : fallback;

    private static float DistanceTo(in Bounds b, Vector3 p) => Vector3.Distance(Vector3.Clamp(p, b.Min, b.Max), p);

    internal static RlColor ToRl(Vector3 c) => new(GpuMesh.Byte(c.X), GpuMesh.Byte(c.Y), GpuMesh.Byte(c.Z), (byte)255);
    internal static RlColor ToRl(Color c) => new(GpuMesh.Byte(c.R), GpuMesh.Byte(c.G), GpuMesh.Byte(c.B), GpuMesh.Byte(c.A));

    /// <summary>OpenGL perspective projection as a row-vector matrix (view space looks along -Z).</summary>
    internal static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    internal static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float h = Math.Max(1e-3f, halfHeight), w = h * aspect;
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    public void Dispose()
    {
        if (offscreen.Id != 0) RL.UnloadRenderTexture(offscreen);
        foreach (var p in programs) p?.Dispose();
        sky.Dispose();
        nightSky.Dispose();
        glows.Dispose();
    }
}
