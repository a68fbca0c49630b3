using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// The indicator lamps. Both sides share one free-running blink phase of 0.5 s on and 0.5 s off,
/// so hazard lights blink together; an active side shows its lamps in the on phase.
/// </summary>
public class SignLight : Component
{
    public const float BlinkInterval = 0.5f;

    public GameObject[] Left_Light = [];
    public GameObject[] Right_Light = [];

    private bool leftActive;
    private bool rightActive;
    private float timerBlink = BlinkInterval;
    private bool lightOn;

    public bool LeftActive
    {
        get => leftActive;
        set
        {
            leftActive = value;
            if (!value) SetScale(Left_Light, Vector3.Zero);
        }
    }

    public bool RightActive
    {
        get => rightActive;
        set
        {
            rightActive = value;
            if (!value) SetScale(Right_Light, Vector3.Zero);
        }
    }

    /// <summary>True while the shared phase is on.</summary>
    public bool IsPhaseOn => lightOn;

    protected override void Update()
    {
        if (timerBlink > 0f) timerBlink -= Time.DeltaTime;
        if (timerBlink <= 0f)
        {
            timerBlink = BlinkInterval;
            lightOn = !lightOn;
        }
        var scale = lightOn ? Vector3.One : Vector3.Zero;
        if (leftActive) SetScale(Left_Light, scale);
        if (rightActive) SetScale(Right_Light, scale);
    }

    private static void SetScale(GameObject[] lamps, Vector3 scale)
    {
        foreach (var lamp in lamps)
            if (lamp != null) lamp.Transform.LocalScale = scale;
    }
}
