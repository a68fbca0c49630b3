using Haulbay.Engine;

namespace Haulbay.Game.Content.Cargo;

/// <summary>
/// On each cargo item (a direct child of a cargo template's root, tagged "Loads", with a collider
/// and a rigid body): the item's share of the whole cargo. The shares of one cargo add up to
/// exactly 1; the gameplay's per-item component takes its penalty share from here.
/// </summary>
public sealed class CargoItem : Component
{
    public const string LoadsTag = "Loads";

    /// <summary>This item's share of the whole cargo, 0..1.</summary>
    public float Share { get; set; }

    /// <summary>What the item is ("Sack", "Crate"...), for logs and tests.</summary>
    public string Kind { get; set; } = "";
}
