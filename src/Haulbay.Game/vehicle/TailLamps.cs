using Haulbay.Engine;

/// <summary>The tail lamps: lit whenever the headlights' glow is (low or high beam).</summary>
public class TailLamps : Component
{
    public GameObject? headGlow;
    public GameObject? tailGlow;

    protected override void LateUpdate()
    {
        if (headGlow == null || tailGlow == null) return;
        bool on = headGlow.ActiveSelf;
        if (tailGlow.ActiveSelf != on) tailGlow.SetActive(on);
    }
}
