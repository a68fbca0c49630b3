using Haulbay.Engine;

/// <summary>Sums a cargo's shares and masses over the cargo root's direct children.</summary>
public class LoadCounter : Component
{
    /// <summary>Sum of the items' shares.</summary>
    public float total;

    /// <summary>Sum of the items' masses in kilograms.</summary>
    public float weight;

    protected override void OnEnable()
    {
        total = 0f;
        weight = 0f;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<LoadIndividual>() is { } item) total += item.penaltyAmount;
            if (child.GameObject.GetComponent<Rigidbody>() is { } body) weight += body.Mass;
        }
    }
}
