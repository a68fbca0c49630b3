using System.Collections;
using Haulbay.Engine;

/// <summary>
/// The search for the control hub that the HUD's switches share: the truck, and with it the hub,
/// is created after the HUD, so they look once a second of game time until they have it.
/// </summary>
public static class HubWait
{
    /// <summary>Repeats: stop once <paramref name="known"/> answers true, else search and wait a second.</summary>
    public static IEnumerator Run(Func<bool> known, Action<PlayerControl?> found)
    {
        while (true)
        {
            if (known()) yield break;
            found(Component.FindObjectOfType<PlayerControl>());
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>A hub reference that still points at a live hub.</summary>
    public static bool IsLive(PlayerControl? hub) => hub is { IsAlive: true };
}
