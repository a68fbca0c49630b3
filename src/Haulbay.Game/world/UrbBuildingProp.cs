using Haulbay.Engine;

/// <summary>
/// A small lit thing on a building (a shop sign): switched like a building, and drawn only
/// while the watched object is within <see cref="distance"/>, checked every 2 seconds.
/// </summary>
public class UrbBuildingProp : Component, ISwitchTime
{
    public const float CheckInterval = 2f;

    /// <summary>Unlike a building, false by default: the prop keeps its materials' look when created.</summary>
    public bool isNightable;

    public List<MeshRenderer> renderers = [];

    /// <summary>Seconds to the next distance check.</summary>
    public float timeToCheck = CheckInterval;

    /// <summary>The distance within which the prop is drawn.</summary>
    public float distance = 130f;

    /// <summary>The object whose distance counts; none: the prop is never hidden.</summary>
    public GameObject? player;

    private SwitchState? switcher;

    protected override void Awake()
    {
        renderers = [.. GetComponentsInChildren<MeshRenderer>()];
        if (!isNightable) return;
        if (UrbCity.isNight) NightLook(); else DayLook();
        Switcher.Showing(UrbCity.isNight);
    }

    protected override void Update()
    {
        timeToCheck -= Time.DeltaTime;
        if (timeToCheck > 0f) return;
        timeToCheck = CheckInterval;
        if (player is not { } p || p.IsDestroyed) return;
        bool near = System.Numerics.Vector3.Distance(Transform.Position, p.Transform.Position) <= distance;
        foreach (var r in renderers)
            if (r.IsAlive) r.Enabled = near;
    }

    public void SetNight(bool useDelay) => Switcher.Switch(true, useDelay);

    public void SetDay(bool useDelay) => Switcher.Switch(false, useDelay);

    private SwitchState Switcher => switcher ??= new SwitchState(this, NightLook, DayLook);

    private void NightLook() => SwitchLook.Glow(renderers, true);

    private void DayLook() => SwitchLook.Glow(renderers, false);
}
