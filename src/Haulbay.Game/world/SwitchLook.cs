using Haulbay.Engine;

/// <summary>
/// The day and night looks shared by the lit city objects, and their delayed switching.
/// A look changes each renderer's own material instance, never the shared one, so objects that
/// switch at different moments show different looks in the meantime.
/// </summary>
internal static class SwitchLook
{
    public const string Emission = "_EMISSION";
    public const string SetNightCall = "SetNight";
    public const string SetDayCall = "SetDay";

    /// <summary>Turns the glow of one renderer's own material on or off.</summary>
    public static void Glow(MeshRenderer? r, bool on)
    {
        if (r is not { IsAlive: true }) return;
        var m = r.Material;
        if (on) m.EnableKeyword(Emission); else m.DisableKeyword(Emission);
        r.Material = m;
    }

    public static void Glow(List<MeshRenderer> renderers, bool on)
    {
        foreach (var r in renderers) Glow(r, on);
    }
}

/// <summary>
/// One lit object's switching: the look asked for last, and the two delayed calls made once.
/// A delayed switch applies its look only if no switch the other way was asked for since, so a
/// late call from an earlier check never undoes a newer one. (Cancelling the pending call by name
/// instead would cost a search of every pending call per object: a stall when the whole city
/// switches in one frame.)
/// </summary>
internal sealed class SwitchState
{
    private readonly Component owner;
    private readonly Action night, day, delayedNight, delayedDay;
    private bool wantNight;

    public SwitchState(Component owner, Action nightLook, Action dayLook)
    {
        this.owner = owner;
        night = nightLook;
        day = dayLook;
        delayedNight = () => { if (wantNight) night(); };
        delayedDay = () => { if (!wantNight) day(); };
    }

    /// <summary>Applies the look now, or as the named call "SetNight" / "SetDay" after 1 to 5 seconds of game time.</summary>
    public void Switch(bool toNight, bool useDelay)
    {
        wantNight = toNight;
        if (useDelay)
            owner.Invoke(toNight ? SwitchLook.SetNightCall : SwitchLook.SetDayCall, toNight ? delayedNight : delayedDay, GameRandom.Range(1f, 5f));
        else if (toNight) night();
        else day();
    }
}
