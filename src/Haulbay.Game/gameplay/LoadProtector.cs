using Haulbay.Engine;

/// <summary>
/// The truck's cargo guard, on the trigger volume over the load bed. An item whose colliders
/// have all left the volume is off the truck: its share counts as lost and it no longer rides
/// with the truck. When one of its colliders comes back in, the share is taken back and the item
/// rides with the truck again. Everything that is not cargo is ignored.
/// </summary>
public class LoadProtector : Component
{
    protected override void OnTriggerExit(Collider other)
    {
        var item = CargoItem(other);
        if (item is null || item.insideLoadArea == 0) return;
        item.insideLoadArea--;
        if (item.insideLoadArea > 0 || !item.active) return;
        item.Thrown();
        Pool.LiveGameManager?.AddPenalty(item.penaltyAmount);
        item.Transform.SetParent(null, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var item = CargoItem(other);
        if (item is null) return;
        item.insideLoadArea++;
        if (item.insideLoadArea > 1 || item.active) return;
        item.Entered();
        Pool.LiveGameManager?.RemovePenalty(item.penaltyAmount);
        if (Pool.LivePlayer?.LoadPlace is { } place)
            item.Transform.SetParent(place, true);
    }

    /// <summary>The cargo item a solid collider belongs to, or none for anything else.</summary>
    private static LoadIndividual? CargoItem(Collider other)
    {
        if (other.IsTrigger) return null;
        var item = other.GetComponentInParent<LoadIndividual>();
        return item is not null && item.IsAlive && item.CompareTag("Loads") ? item : null;
    }
}
