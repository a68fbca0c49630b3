using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// The one lit shader every mesh is drawn with: sun, flat ambient plus a sky hemisphere term,
/// up to eight point and spot lights with range falloff and cone, a simple specular highlight,
/// emission weighted per vertex, and linear fog. Lighting happens in the engine's own world space
/// (left-handed); only the view matrix turns it into OpenGL's.
/// </summary>
internal sealed unsafe class ForwardShader : IDisposable
{
    public const int MaxLights = 8;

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
        out float fragEmission;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = vertexColor;
            fragEmission = vertexEmission;
            gl_Position = viewProj * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragEmission;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissionColor;
        uniform float unlit;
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
        uniform float specular;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec4 lightColorSpot[8];
        uniform vec4 lightDirCos[8];
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;

        // The highlight's strength is the same for the whole draw: matte surfaces skip it.
        vec3 shade(vec3 n, vec3 l, vec3 radiance, vec3 v, float highlight) {
            float ndl = max(dot(n, l), 0.0);
            vec3 r = radiance * ndl;
            if (highlight > 0.0) {
                vec3 h = normalize(l + v);
                r += radiance * (ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * highlight : 0.0);
            }
            return r;
        }

        void main() {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color;
            if (unlit > 0.5) {
                color = albedo.rgb;
            } else {
                // Engine front faces are clockwise, which OpenGL calls back faces.
                vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
                vec3 v = normalize(viewPos - fragPos);
                vec3 light = ambient + hemisphere * mix(skyGround, skyTop, n.y * 0.5 + 0.5);
                float highlight = smoothness * specular;
                vec3 lit = shade(n, -sunDir, sunColor, v, highlight);
                for (int i = 0; i < 8; i++) {
                    if (i >= lightCount) break;
                    vec3 d = lightPosRange[i].xyz - fragPos;
                    float dist = length(d);
                    vec3 l = d / max(dist, 1e-4);
                    float k = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                    k *= k;
                    if (lightColorSpot[i].w > 0.5) {
                        float c = dot(-l, lightDirCos[i].xyz);
                        float outer = lightDirCos[i].w;
                        k *= smoothstep(outer, mix(outer, 1.0, 0.25), c);
                    }
                    if (k > 0.0) lit += shade(n, l, lightColorSpot[i].rgb * k, v, highlight);
                }
                color = albedo.rgb * (light + lit);
            }
            color += emissionColor * fragEmission;
            if (fogParams.z > 0.5) {
                float f = clamp((length(viewPos - fragPos) - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, opaque > 0.5 ? 1.0 : albedo.a);
        }
        """;

    public ForwardShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new DisplayUnavailableException("the GPU did not accept the GLSL 330 shader (OpenGL 3.3 is needed)");
        ViewProj = Loc("viewProj"); Model = Loc("matModel"); Normal = Loc("matNormal"); TexScale = Loc("texScale");
        Texture0 = Loc("texture0"); Diffuse = Loc("colDiffuse"); Emission = Loc("emissionColor");
        Unlit = Loc("unlit"); Smoothness = Loc("smoothness"); Shininess = Loc("shininess"); Opaque = Loc("opaque"); ViewPos = Loc("viewPos");
        SunDir = Loc("sunDir"); SunColor = Loc("sunColor"); Ambient = Loc("ambient");
        SkyTop = Loc("skyTop"); SkyGround = Loc("skyGround"); Hemisphere = Loc("hemisphere"); Specular = Loc("specular");
        LightCount = Loc("lightCount"); LightPosRange = Loc("lightPosRange"); LightColorSpot = Loc("lightColorSpot");
        LightDirCos = Loc("lightDirCos"); FogColor = Loc("fogColor"); FogParams = Loc("fogParams");
    }

    public Shader Shader { get; }
    public int ViewProj, Model, Normal, TexScale, Texture0, Diffuse, Emission, Unlit, Smoothness, Shininess, Opaque, ViewPos;
    public int SunDir, SunColor, Ambient, SkyTop, SkyGround, Hemisphere, Specular;
    public int LightCount, LightPosRange, LightColorSpot, LightDirCos, FogColor, FogParams;

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    public static void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public static void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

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

/// <summary>The sky behind everything: a vertical gradient by view direction, with a soft sun glow.</summary>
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
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(viewDir);
            vec3 c = d.y >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, pow(clamp(-d.y * 4.0, 0.0, 1.0), 0.6));
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(s, 800.0) * 2.0 + pow(s, 12.0) * 0.12) * step(-0.02, d.y);
            // Distant fogged buildings melt into the horizon.
            c = mix(c, fogColor, fogAmount * (1.0 - smoothstep(0.0, 0.12, abs(d.y))));
            finalColor = vec4(c, 1.0);
        }
        """;

    public SkyShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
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
    public int Forward, Right, Up, Top, Horizon, Ground, SunDir, SunColor, FogColor, FogAmount, Depth;

    public void Dispose()
    {
        RL.UnloadShader(Shader);
        Rlgl.UnloadVertexArray(EmptyVao);
    }
}
