using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// The truck's headlights: two spot beams that light the road ahead, the glowing lens objects,
/// the cabin light and the speedometer glow. Off, low beam (tilted 10 degrees toward the road)
/// and high beam, switched by the control hub.
/// </summary>
public class HeadLight : Component
{
    public enum Status { OFF = 0, LOW = 1, HI = 2 }

    public const float LowIntensity = 12f;
    public const float HighIntensity = 16f;

    /// <summary>Right and left beams.</summary>
    public Light? lightR, lightL;

    /// <summary>The cabin light, optional.</summary>
    public GameObject? interior;

    /// <summary>Lamp glow objects: 0 lit in both beams; with three or more, 1 is the low beam's and 2 the high beam's.</summary>
    public GameObject[] ob = [];

    /// <summary>The speedometer, whose own material glows while the lights are on; optional.</summary>
    public MeshRenderer? spedo;

    private Status _status = Status.OFF;

    /// <summary>The current state.</summary>
    public Status CurrentStatus => _status;

    protected override void Start()
    {
        foreach (var o in ob) o?.SetActive(false);
    }

    public void TurnOff()
    {
        foreach (var o in ob) o?.SetActive(false);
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
        SetIntensity(LowIntensity);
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
        SetIntensity(HighIntensity);
        SetPitch(0f);
        _status = Status.HI;
    }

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
