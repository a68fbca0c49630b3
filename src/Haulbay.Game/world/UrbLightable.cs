using Haulbay.Engine;

/// <summary>
/// A lamp: by night its renderer glows ("_EMISSION" on its own material) and its light shape
/// (the object carrying the pool of light) is shown; by day both are off.
/// </summary>
public class UrbLightable : Component, ISwitchTime
{
    public MeshRenderer? renderer;

    /// <summary>Shown only at night.</summary>
    public GameObject? lightShape;

    private SwitchState? switcher;

    protected override void Awake()
    {
        if (UrbCity.isNight) NightLook(); else DayLook();
        // A lamp given its parts only after it was made still takes its look at the first check.
        if (renderer != null) Switcher.Showing(UrbCity.isNight);
    }

    public void SetNight(bool useDelay) => Switcher.Switch(true, useDelay);

    public void SetDay(bool useDelay) => Switcher.Switch(false, useDelay);

    private SwitchState Switcher => switcher ??= new SwitchState(this, NightLook, DayLook);

    private void NightLook()
    {
        SwitchLook.Glow(renderer, true);
        if (lightShape is { } s && !s.IsDestroyed) s.SetActive(true);
    }

    private void DayLook()
    {
        SwitchLook.Glow(renderer, false);
        if (lightShape is { } s && !s.IsDestroyed) s.SetActive(false);
    }
}
