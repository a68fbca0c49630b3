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
/// switches in one frame.) The weather asks every 30 seconds; asking again for the look this switch
/// already put on does nothing, so a steady day or night schedules no delayed calls for the whole city.
/// </summary>
internal sealed class SwitchState
{
    private readonly Component owner;
    private readonly Action night, day, delayedNight, delayedDay;
    private bool wantNight;
    private bool? shown;

    public SwitchState(Component owner, Action nightLook, Action dayLook)
    {
        this.owner = owner;
        night = nightLook;
        day = dayLook;
        delayedNight = () => { if (wantNight) Show(true); };
        delayedDay = () => { if (!wantNight) Show(false); };
    }

    /// <summary>Applies the look now, or as the named call "SetNight" / "SetDay" after 1 to 5 seconds of game time.</summary>
    public void Switch(bool toNight, bool useDelay)
    {
        wantNight = toNight;
        // Already showing it: a pending switch the other way sees the new wish and stays put.
        if (shown == toNight) return;
        if (useDelay)
            owner.Invoke(toNight ? SwitchLook.SetNightCall : SwitchLook.SetDayCall, toNight ? delayedNight : delayedDay, GameRandom.Range(1f, 5f));
        else Show(toNight);
    }

    /// <summary>Records the look the object put on itself when it was created, so a check asking for it again does nothing.</summary>
    public void Showing(bool night) => shown = night;

    private void Show(bool toNight)
    {
        if (toNight) night();
        else day();
        shown = toNight;
    }
}
