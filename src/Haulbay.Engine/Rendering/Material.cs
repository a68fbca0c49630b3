using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// How a surface is drawn: colour, optional texture, emission (when the keyword "_EMISSION" is on)
/// and a few named colour and float properties (sky materials use "_SkyTint", "_HorizonColor",
/// "_GroundColor"). Copy a shared material with the copy constructor to change one object only.
/// </summary>
public sealed class Material
{
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Color color = Color.White;
    private Color emission = Color.Black;
    private Texture2D? mainTexture;

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        color = source.color;
        emission = source.emission;
        mainTexture = source.mainTexture;
        TextureScale = source.TextureScale;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        Smoothness = source.Smoothness;
        EmissionFromAlpha = source.EmissionFromAlpha;
        ReceivesGroundLight = source.ReceivesGroundLight;
        keywords.UnionWith(source.keywords);
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change; renderers compare it.</summary>
    public int Version { get; private set; }

    public Color Color { get => color; set { color = value; Version++; } }
    public Color EmissionColor { get => emission; set { emission = value; Version++; } }
    public Texture2D? MainTexture { get => mainTexture; set { mainTexture = value; Version++; } }
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Alpha-blended, drawn after the opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Not lit: colour (and texture) as they are, like signs and the route line.</summary>
    public bool Unlit { get; set; }

    public bool DoubleSided { get; set; }

    /// <summary>
    /// The glow shows only where the texture's alpha is high (an opaque facade whose texture marks
    /// its window panes in alpha); otherwise the whole surface glows by its vertices' weights.
    /// </summary>
    public bool EmissionFromAlpha { get; set; }

    /// <summary>The ground (roads, pavements): lit by <see cref="RenderSettings.GroundLight"/> when it is on.</summary>
    public bool ReceivesGroundLight { get; set; }

    /// <summary>0..1 specular highlight strength.</summary>
    public float Smoothness { get; set; } = 0.2f;

    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>True when "_EMISSION" is on and the emission colour is not black.</summary>
    public bool Emits => keywords.Contains("_EMISSION") && (emission.R > 0 || emission.G > 0 || emission.B > 0);

    public void SetColor(string name, Color value) { colors[name] = value; Version++; }
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : default;
    public bool HasColor(string name) => colors.ContainsKey(name);
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
}
