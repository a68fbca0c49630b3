namespace Haulbay.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light. Directional lights shine along the transform's forward; spot lights from the
/// position along forward within <see cref="SpotAngle"/> degrees; point and spot lights fade to
/// nothing at <see cref="Range"/> metres. The renderer uses the sun and the nearest few others.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 60f;

    /// <summary>
    /// Width in metres of the soft glow a camera sees round the lamp itself (0: none), drawn
    /// while the light is on, in its colour and fading with <see cref="Intensity"/> below 1.
    /// </summary>
    public float HaloSize { get; set; }

    /// <summary>For a spot: the glow shows only to a camera inside or near the beam (headlights seen from behind show none).</summary>
    public bool HaloInBeamOnly { get; set; }

    /// <summary>
    /// Its light on the ground is baked into <see cref="RenderSettings.GroundLight"/>: while that
    /// is on, surfaces that receive it are not lit by this light again (walls, vehicles still are).
    /// </summary>
    public bool BakedIntoGround { get; set; }

    private Light? twin;

    /// <summary>
    /// A second lamp shining the same way right beside this one (a vehicle's other headlight):
    /// while both are lit, the renderer lights them as one light halfway between them with both
    /// strengths, which costs every pixel one light instead of two. Each keeps its own glow.
    /// </summary>
    public Light? Twin
    {
        get => twin;
        set
        {
            if (twin != null && twin.FoldedInto == this) twin.FoldedInto = null;
            twin = value;
            if (value != null) value.FoldedInto = this;
        }
    }

    /// <summary>The light whose <see cref="Twin"/> this is (lit as part of it), if any.</summary>
    public Light? FoldedInto { get; private set; }

    /// <summary>Lit, and lighting something: on, enabled, with strength and range.</summary>
    public bool Shines => Intensity > 0f && Range > 0f && IsAlive && IsActiveAndEnabled;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
