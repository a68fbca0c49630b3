using Haulbay.Engine;

/// <summary>
/// The truck's headlights: two spot beams that light the road ahead, the glowing lens objects,
/// the cabin light and the speedometer glow. Off, low beam (tilted 10 degrees toward the road,
/// wide and short) and high beam (level, narrower, reaching twice as far), switched by the
/// control hub. The beams are soft cones that fade with distance; by day, with the sun up, they
/// shine at a fraction of their night strength, as real headlights barely show in sunshine.
/// </summary>
public class HeadLight : Component
{
    public enum Status { OFF = 0, LOW = 1, HI = 2 }

    public const float LowIntensity = 2.4f;
    public const float HighIntensity = 3f;

    /// <summary>Metres the beams reach (their light fades to nothing there).</summary>
    public const float LowRange = 40f, HighRange = 80f;

    /// <summary>Cone widths in degrees.</summary>
    public const float LowAngle = 70f, HighAngle = 48f;

    /// <summary>Share of the beams' strength left in full sunshine.</summary>
    public const float DaylightShare = 0.15f;

    /// <summary>Width in metres of the glow seen round each lamp from in front.</summary>
    public const float HaloSize = 0.9f;

    /// <summary>Right and left beams.</summary>
    public Light? lightR, lightL;

    /// <summary>The cabin light, optional.</summary>
    public GameObject? interior;

    /// <summary>Lamp glow objects: 0 lit in both beams; with three or more, 1 is the low beam's and 2 the high beam's.</summary>
    public GameObject[] ob = [];

    /// <summary>The speedometer, whose own material glows while the lights are on; optional.</summary>
    public MeshRenderer? spedo;

    private Status _status = Status.OFF;
    private float beamIntensity;

    /// <summary>The current state.</summary>
    public Status CurrentStatus => _status;

    protected override void Start()
    {
        foreach (var o in ob) o?.SetActive(false);
        foreach (var beam in (ReadOnlySpan<Light?>)[lightR, lightL])
        {
            if (beam == null) continue;
            beam.HaloSize = HaloSize;
            beam.HaloInBeamOnly = true;
        }
        // The two beams light the road as one, halfway between the lamps.
        if (lightR != null && lightL != null && lightR != lightL) lightR.Twin = lightL;
    }

    // Follows the daylight every frame: at dusk the beams come up as the sun goes.
    protected override void Update()
    {
        if (_status != Status.OFF) ApplyIntensity();
    }

    /// <summary>How strongly the beams shine now: full at night, <see cref="DaylightShare"/> in full sun.</summary>
    public static float DaylightFactor(Light? sun)
    {
        if (sun is not { IsAlive: true, IsActiveAndEnabled: true }) return 1f;
        var c = sun.Color;
        float daylight = Math.Clamp(sun.Intensity * MathF.Max(c.R, MathF.Max(c.G, c.B)), 0f, 1f);
        return 1f - (1f - DaylightShare) * daylight;
    }

    public void TurnOff()
    {
        foreach (var o in ob) o?.SetActive(false);
        beamIntensity = 0f;
        SetIntensity(0f);
        interior?.SetActive(false);
        SpedoGlow(false);
        _status = Status.OFF;
    }

    public void TurnLow()
    {
        if (ob.Length > 0) ob[0]?.SetActive(true);
        if (ob.Length >= 3)
        {
            ob[1]?.SetActive(true);
            ob[2]?.SetActive(false);
        }
        SetBeam(LowIntensity, LowRange, LowAngle);
        interior?.SetActive(true);
        SetPitch(10f);
        SpedoGlow(true);
        _status = Status.LOW;
    }

    public void TurnHi()
    {
        if (ob.Length > 0) ob[0]?.SetActive(true);
        if (ob.Length >= 3)
        {
            ob[1]?.SetActive(false);
            ob[2]?.SetActive(true);
        }
        SetBeam(HighIntensity, HighRange, HighAngle);
        SetPitch(0f);
        _status = Status.HI;
    }

    private void SetBeam(float intensity, float range, float angle)
    {
        beamIntensity = intensity;
        foreach (var beam in (ReadOnlySpan<Light?>)[lightR, lightL])
        {
            if (beam == null) continue;
            beam.Range = range;
            beam.SpotAngle = angle;
        }
        ApplyIntensity();
    }

    private void ApplyIntensity() => SetIntensity(beamIntensity * DaylightFactor(RenderSettings.Sun));

    private void SetIntensity(float v)
    {
        if (lightR != null) lightR.Intensity = v;
        if (lightL != null) lightL.Intensity = v;
    }

    /// <summary>Sets the beams' angle about their sideways axis, keeping their yaw and roll.</summary>
    private void SetPitch(float degrees)
    {
        foreach (var beam in (ReadOnlySpan<Light?>)[lightR, lightL])
        {
            if (beam == null) continue;
            var e = EulerAngles.Of(beam.Transform.LocalRotation);
            beam.Transform.LocalRotation = MathUtil.Euler(degrees, e.Y, e.Z);
        }
    }

    private void SpedoGlow(bool on)
    {
        if (spedo == null) return;
        // The renderer's own copy, so other trucks sharing the material do not light up.
        var m = spedo.Material;
        if (on) m.EnableKeyword("_EMISSION");
        else m.DisableKeyword("_EMISSION");
        spedo.Material = m;
    }
}
