using Haulbay.Engine;

/// <summary>
/// A fuel station's forecourt: a trigger volume that opens the refuelling window when the
/// player's truck pulls in, with this station's respawn point, and closes it when the truck
/// drives off. Only the truck's own solid colliders count (as for the job circles), so cargo,
/// traffic and other volumes never open it; the window opens on the first of them in and the
/// station lets go on the last of them out.
/// </summary>
public class FuelStationEntrance : Component
{
    /// <summary>Where the window puts the truck when it is closed; none keeps it where it stands.</summary>
    public Transform? respawnPoint;

    // Truck colliders inside the volume right now.
    private int inside;

    // The window this station opened, while it is open for this station.
    private WindowFuelStation? opened;

    /// <summary>Truck colliders inside the volume (for tests).</summary>
    internal int InsideCount => inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!JobMarker.IsPlayerTruck(other)) return;
        if (inside++ > 0) return;
        var window = FindObjectOfType<WindowFuelStation>();
        if (window is null || window.IsShown) return;
        window.RespawnPoint = respawnPoint;
        window.Show();
        opened = window;
        Clog.Log("Player entered the fuel station");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!JobMarker.IsPlayerTruck(other) || inside == 0) return;
        if (--inside > 0) return;
        // Driving off the forecourt stops the pump and closes the window where the truck is.
        if (opened is { IsAlive: true, IsShown: true }) opened.Hide();
        opened = null;
    }

    protected override void OnDisable()
    {
        inside = 0;
        opened = null;
    }
}
