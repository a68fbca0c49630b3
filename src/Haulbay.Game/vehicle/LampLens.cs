using Haulbay.Engine;

/// <summary>
/// Makes a lamp object's lenses glow while the object is shown: active, and not scaled to zero
/// (indicators blink by scale, headlight glow objects by activation). The lenses' own material
/// copies get the "_EMISSION" keyword and the glow colour; nothing is made or freed per frame.
/// </summary>
public class LampLens : Component
{
    public MeshRenderer[] lenses = [];
    public Color glow = Color.White;
    private int lit = -1;

    /// <summary>True while the lenses glow.</summary>
    public bool IsLit => lit == 1;

    protected override void OnEnable() => Apply(Visible());

    protected override void OnDisable() => Apply(false);

    protected override void LateUpdate() => Apply(Visible());

    private bool Visible()
    {
        var s = Transform.LocalScale;
        return s.X != 0f && s.Y != 0f && s.Z != 0f;
    }

    private void Apply(bool on)
    {
        int want = on ? 1 : 0;
        if (want == lit) return;
        lit = want;
        foreach (var r in lenses)
        {
            if (r == null) continue;
            var m = r.Material;
            if (on)
            {
                m.EmissionColor = glow;
                m.EnableKeyword("_EMISSION");
            }
            else m.DisableKeyword("_EMISSION");
        }
    }
}
