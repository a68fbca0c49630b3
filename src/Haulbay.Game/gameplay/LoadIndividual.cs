using Haulbay.Engine;

/// <summary>
/// One cargo item's share of the job. The item counts as on the truck while <see cref="active"/>;
/// the truck's cargo guard flips it when the item leaves or comes back onto the load bed.
/// </summary>
public class LoadIndividual : Component
{
    /// <summary>The item counts as on the truck; true when the item is created.</summary>
    public bool active = true;

    /// <summary>The item's share of the whole cargo (the shares of one cargo add up to at most 1).</summary>
    public float penaltyAmount;

    // The item's colliders inside the load area right now (an item may be built of several).
    internal int insideLoadArea;

    public void Thrown() => active = false;

    public void Entered() => active = true;
}
