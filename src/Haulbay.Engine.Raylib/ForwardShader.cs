using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// The lit shader every mesh is drawn with: sun, flat ambient plus a sky hemisphere term, up to
/// eight point and spot lights with range falloff and cone (diffuse only), the sun's specular
/// highlight, emission weighted per vertex, and linear fog. Lighting happens in the engine's own
/// world space (left-handed); only the view matrix turns it into OpenGL's.
/// <para>It is built in variants (<see cref="Variant"/> and a fixed number of lights): a software
/// rasteriser runs both sides of every branch, even one that is the same for the whole draw, and
/// reads a uniform array element by element when the index is not a constant. So work a surface
/// does not need — the highlight on matte asphalt, lighting on an unlit lamp lens, fog when none
/// shows — is left out when the program is compiled instead of being switched off by a uniform,
/// and the lights are an unrolled loop over exactly as many lights as the draw has.</para>
/// </summary>
internal sealed unsafe class ForwardShader : IDisposable
{
    public const int MaxLights = 8;

    /// <summary>What a variant leaves in; <see cref="Count"/> programs cover every combination.</summary>
    [Flags]
    public enum Variant { None = 0, Unlit = 1, Specular = 2, Fog = 4, Ground = 8, Count = 16 }

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in float vertexEmission;
        uniform mat4 viewProj;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragGlow;
        // The tints a vertex's emission can take (see Mesh.Emission): as the material has it,
        // cool fluorescent, pale white, dim orange.
        const vec3 tints[4] = vec3[4](vec3(1.0), vec3(0.62, 0.95, 1.7), vec3(0.85, 1.1, 1.5), vec3(1.0, 0.78, 0.55));
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = vertexColor;
            // Whole steps of two above the 0..1 strength pick the tint; decoded per vertex, so the
            // interpolated value never lands between two tints.
            float tint = clamp(floor((vertexEmission + 0.5) * 0.5), 0.0, 3.0);
            fragGlow = tints[int(tint)] * (vertexEmission - 2.0 * tint);
            gl_Position = viewProj * world;
        }
        """;

    private const string Fragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragGlow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissionColor;
        uniform float emissionMask;
        uniform float smoothness;
        uniform float shininess;
        uniform float opaque;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyTop;
        uniform vec3 skyGround;
        uniform float hemisphere;
        #if LIGHTS > 0
        uniform vec4 lightPosRange[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        uniform vec4 lightSpot[LIGHTS];
        #endif
        uniform vec3 fogColor;
        uniform vec2 fogParams;
        #ifdef GROUND
        uniform sampler2D groundLight;
        uniform vec4 groundArea;
        uniform float groundGain;
        #endif
        out vec4 finalColor;

        void main() {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 albedo = texel * colDiffuse * fragColor;
        #ifdef UNLIT
            vec3 color = albedo.rgb;
        #else
            // Engine front faces are clockwise, which OpenGL calls back faces.
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            vec3 light = ambient + hemisphere * mix(skyGround, skyTop, n.y * 0.5 + 0.5);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            vec3 lit = sunColor * ndl;
        #ifdef SPECULAR
            vec3 h = normalize(l + normalize(viewPos - fragPos));
            lit += sunColor * (ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * smoothness : 0.0);
        #endif
            // Lamps and headlights light diffusely: their highlights are too small to see and
            // would cost most of the pixel's time.
            vec3 near = vec3(0.0);
        #ifdef GROUND
            // The street lamps' pools, baked from above into one texture over the city.
            near += texture(groundLight, (fragPos.xz - groundArea.xy) * groundArea.zw).rgb * groundGain;
        #endif
        #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++) {
                vec3 d = lightPosRange[i].xyz - fragPos;
                float dd = max(dot(d, d), 1e-8);
                float inv = inversesqrt(dd);
                vec3 pl = d * inv;
                float k = clamp(1.0 - dd * inv * lightPosRange[i].w, 0.0, 1.0);
                // A spot's cone edge, scaled ahead so that it is 0 at the edge and 1 half of the
                // way in (a soft rim, no hard disc); a point light's is 1 everywhere.
                float t = clamp(dot(pl, lightSpot[i].xyz) + lightSpot[i].w, 0.0, 1.0);
                k *= k * t * t * (3.0 - 2.0 * t);
                near += lightColor[i] * (k * max(dot(n, pl), 0.0));
            }
        #endif
        #if LIGHTS > 0 || defined(GROUND)
            // Nearby lamps add up softly instead of without limit, so a wall right in front of
            // the headlights is brightly lit, not washed out white.
            lit += near / (1.0 + 0.45 * near);
        #endif
            vec3 color = albedo.rgb * (light + lit);
        #endif
            // A masked material glows only where its texture's alpha says so (the panes of a
            // window, with a soft rim of light round them), not over its frames and walls.
            color += emissionColor * fragGlow * mix(1.0, texel.a, emissionMask);
        #ifdef FOG
            color = mix(color, fogColor, clamp(length(viewPos - fragPos) * fogParams.x + fogParams.y, 0.0, 1.0));
        #endif
            finalColor = vec4(color, opaque > 0.5 ? 1.0 : albedo.a);
        }
        """;

    public ForwardShader(Variant variant, int lights)
    {
        Lights = (variant & Variant.Unlit) != 0 ? 0 : Math.Clamp(lights, 0, MaxLights);
        var defines = new StringBuilder("#version 330\n");
        defines.Append("#define LIGHTS ").Append(Lights).Append('\n');
        if (variant.HasFlag(Variant.Unlit)) defines.Append("#define UNLIT\n");
        if (variant.HasFlag(Variant.Specular)) defines.Append("#define SPECULAR\n");
        if (variant.HasFlag(Variant.Fog)) defines.Append("#define FOG\n");
        if (variant.HasFlag(Variant.Ground) && !variant.HasFlag(Variant.Unlit)) defines.Append("#define GROUND\n");
        Shader = RL.LoadShaderFromMemory(Vertex, defines + Fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new DisplayUnavailableException("the GPU did not accept the GLSL 330 shader (OpenGL 3.3 is needed)");
        ViewProj = Loc("viewProj"); Model = Loc("matModel"); Normal = Loc("matNormal"); TexScale = Loc("texScale");
        Texture0 = Loc("texture0"); Diffuse = Loc("colDiffuse"); Emission = Loc("emissionColor"); EmissionMask = Loc("emissionMask");
        Smoothness = Loc("smoothness"); Shininess = Loc("shininess"); Opaque = Loc("opaque"); ViewPos = Loc("viewPos");
        SunDir = Loc("sunDir"); SunColor = Loc("sunColor"); Ambient = Loc("ambient");
        SkyTop = Loc("skyTop"); SkyGround = Loc("skyGround"); Hemisphere = Loc("hemisphere");
        LightPosRange = Loc("lightPosRange"); LightColor = Loc("lightColor");
        LightSpot = Loc("lightSpot"); FogColor = Loc("fogColor"); FogParams = Loc("fogParams");
        GroundLight = Loc("groundLight"); GroundArea = Loc("groundArea"); GroundGain = Loc("groundGain");
    }

    public Shader Shader { get; }
    public int ViewProj, Model, Normal, TexScale, Texture0, Diffuse, Emission, EmissionMask, Smoothness, Shininess, Opaque, ViewPos;
    public int SunDir, SunColor, Ambient, SkyTop, SkyGround, Hemisphere;
    /// <summary>How many point and spot lights every pixel of a draw with this program adds up.</summary>
    public int Lights { get; }
    public int LightPosRange, LightColor, LightSpot, FogColor, FogParams, GroundLight, GroundArea, GroundGain;

    /// <summary>The camera whose view and environment this program was last given (the renderer's count).</summary>
    public int CameraStamp = -1;

    /// <summary>The lights this program holds now: uniforms belong to a program, so each keeps its own.</summary>
    public readonly Light?[] Uploaded = new Light?[MaxLights];
    public int UploadedCount = -1;

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    public static void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public static void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public static void Set(int loc, Span<Vector3> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector3* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, v.Length);
    }

    public static void Set(int loc, Span<Vector4> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    /// <summary>Sends a row-vector (System.Numerics) matrix so that GLSL's <c>m * v</c> applies it.</summary>
    public static void Set(int loc, Matrix4x4 rowVector)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    /// <summary>Sends the matrix as it is (GLSL sees its transpose).</summary>
    public static void SetRaw(int loc, Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose() => RL.UnloadShader(Shader);
}

/// <summary>The sky behind everything: a vertical gradient by view direction, with a soft sun glow; at night stars and the moon.</summary>
internal sealed class SkyShader : IDisposable
{
    private const string Vertex = """
        #version 330
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform float skyDepth;
        out vec3 viewDir;
        void main() {
            vec2 p = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
            viewDir = camForward + p.x * camRight + p.y * camUp;
            gl_Position = vec4(p, skyDepth, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 viewDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform float fogAmount;
        uniform float stars;
        out vec4 finalColor;
        #ifdef NIGHT
        float hash(vec3 p) {
            p = fract(p * vec3(0.1031, 0.1030, 0.0973));
            p += dot(p, p.yxz + 33.33);
            return fract((p.x + p.y) * p.z);
        }
        #endif
        void main() {
            vec3 d = normalize(viewDir);
            vec3 c = d.y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, pow(clamp(-d.y * 4.0, 0.0, 1.0), 0.6));
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(s, 800.0) * 2.0 + pow(s, 12.0) * 0.12) * step(-0.02, d.y);
        #ifdef NIGHT
            // Stars: one in a few hundred cells of a fine grid round the sky, each a small soft
            // dot of its own brightness, thinning out towards the hazy horizon.
            vec3 q = d * 220.0;
            vec3 cell = floor(q);
            float h = hash(cell);
            float r = length(q - cell - 0.5);
            float star = step(0.9965, h) * (0.45 + 0.55 * fract(h * 97.0)) * smoothstep(0.42, 0.05, r);
            c += vec3(0.95, 0.97, 1.0) * star * stars * smoothstep(0.04, 0.3, d.y);
            // The moon stands where the sun's light comes from below the ground: opposite the
            // sun, so it is high at midnight. A pale disc with a faint glow round it.
            float m = max(dot(d, sunDir), 0.0);
            c += vec3(0.92, 0.92, 0.86) * stars * (smoothstep(0.99930, 0.99950, m) * 0.9 + pow(m, 300.0) * 0.12) * step(0.0, d.y);
        #endif
            // Distant fogged buildings melt into the horizon.
            c = mix(c, fogColor, fogAmount * (1.0 - smoothstep(0.0, 0.12, abs(d.y))));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <param name="night">With the stars and the moon (drawn only while they show: they cost every sky pixel).</param>
    public SkyShader(bool night)
    {
        Shader = RL.LoadShaderFromMemory(Vertex, night ? Fragment.Replace("#version 330\n", "#version 330\n#define NIGHT\n", StringComparison.Ordinal) : Fragment);
        Stars = RL.GetShaderLocation(Shader, "stars");
        Forward = RL.GetShaderLocation(Shader, "camForward");
        Right = RL.GetShaderLocation(Shader, "camRight");
        Up = RL.GetShaderLocation(Shader, "camUp");
        Top = RL.GetShaderLocation(Shader, "skyTop");
        Horizon = RL.GetShaderLocation(Shader, "skyHorizon");
        Ground = RL.GetShaderLocation(Shader, "skyGround");
        SunDir = RL.GetShaderLocation(Shader, "sunDir");
        SunColor = RL.GetShaderLocation(Shader, "sunColor");
        FogColor = RL.GetShaderLocation(Shader, "fogColor");
        FogAmount = RL.GetShaderLocation(Shader, "fogAmount");
        Depth = RL.GetShaderLocation(Shader, "skyDepth");
        EmptyVao = Rlgl.LoadVertexArray();
    }

    public Shader Shader { get; }
    public uint EmptyVao { get; }
    public int Forward, Right, Up, Top, Horizon, Ground, SunDir, SunColor, FogColor, FogAmount, Depth, Stars;

    public void Dispose()
    {
        RL.UnloadShader(Shader);
        Rlgl.UnloadVertexArray(EmptyVao);
    }
}
