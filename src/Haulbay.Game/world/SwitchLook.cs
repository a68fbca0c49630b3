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

    /// <summary>
    /// Applies <paramref name="look"/> now, or schedules it as the named call after 1 to 5 seconds of
    /// game time. A switch either way drops a pending switch the other way, so a late call from an
    /// earlier check never undoes a newer one.
    /// </summary>
    public static void Switch(Component owner, bool night, bool useDelay, Action look)
    {
        owner.CancelInvoke(night ? SetDayCall : SetNightCall);
        if (useDelay) owner.Invoke(night ? SetNightCall : SetDayCall, look, GameRandom.Range(1f, 5f));
        else look();
    }
}
