using Database;
using Haulbay.Engine;

/// <summary>
/// A job circle in the city: a trigger volume that reports the player's truck arriving and
/// leaving. Only the truck's own solid colliders count, one by one, so the marker reports the
/// arrival on the first of them in and the departure on the last of them out; traffic, loose
/// cargo and other trigger volumes never reach the controller.
/// </summary>
public abstract class JobMarker : Component
{
    /// <summary>0 while the truck is outside, 1 while any of its colliders is inside.</summary>
    public int state;

    // Truck colliders inside the volume right now.
    private int inside;

    /// <summary>The job this marker stands for; set by whoever creates the marker, before <see cref="SetPosition"/>.</summary>
    public Job? Job { get; set; }

    /// <summary>Truck colliders inside the volume (for tests and the debug overlay).</summary>
    internal int InsideCount => inside;

    /// <summary>Moves the marker to its job's place; does nothing while it has no job.</summary>
    public abstract void SetPosition();

    /// <summary>The truck has arrived in the circle.</summary>
    protected abstract void TruckEntered(GameManager gm);

    /// <summary>The truck has left the circle.</summary>
    protected abstract void TruckLeft(GameManager gm);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayerTruck(other)) return;
        inside++;
        if (state != 0) return;
        var gm = Pool.LiveGameManager;
        if (gm is null) return;
        state = 1;
        TruckEntered(gm);
        Clog.Log("Player Enter the Circle");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayerTruck(other) || inside == 0) return;
        inside--;
        if (inside > 0 || state != 1) return;
        state = 0;
        var gm = Pool.LiveGameManager;
        if (gm is not null) TruckLeft(gm);
        Clog.Log("Player EXIT the Circle");
    }

    /// <summary>A solid collider of the player's truck itself, not of cargo riding on it.</summary>
    internal static bool IsPlayerTruck(Collider other)
    {
        if (other.IsTrigger) return false;
        var player = Pool.LivePlayer;
        if (player is null) return false;
        for (var t = other.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == player.GameObject) return true;
            // Cargo on the bed hangs under the truck but is not the truck.
            if (t.GameObject.GetComponent<LoadIndividual>() is not null) return false;
        }
        return false;
    }
}
