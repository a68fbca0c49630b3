using Haulbay.Engine;

/// <summary>
/// A building whose windows light up at night: "_EMISSION" on the own materials of all its
/// renderers (the meshes weight the glow per vertex, so only the window strips shine).
/// </summary>
public class UrbBuilding : Component, ISwitchTime
{
    /// <summary>When false the building keeps its materials' look when created (it is still switched by the checks).</summary>
    public bool isNightable = true;

    /// <summary>The renderers on this object and its active descendants, taken when created.</summary>
    public List<MeshRenderer> renderers = [];

    private SwitchState? switcher;

    protected override void Awake()
    {
        renderers = [.. GetComponentsInChildren<MeshRenderer>()];
        if (!isNightable) return;
        if (UrbCity.isNight) NightLook(); else DayLook();
        Switcher.Showing(UrbCity.isNight);
    }

    public void SetNight(bool useDelay) => Switcher.Switch(true, useDelay);

    public void SetDay(bool useDelay) => Switcher.Switch(false, useDelay);

    private SwitchState Switcher => switcher ??= new SwitchState(this, NightLook, DayLook);

    private void NightLook() => SwitchLook.Glow(renderers, true);

    private void DayLook() => SwitchLook.Glow(renderers, false);
}
