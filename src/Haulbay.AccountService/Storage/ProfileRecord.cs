namespace Haulbay.AccountService.Storage;

/// <summary>
/// A player profile as the service keeps it: one row per `UUID`. Values keep the game's single
/// precision, so a profile comes back exactly as it was sent.
/// </summary>
public sealed record ProfileRecord(
    string UUID,
    string? Username,
    string? Tag,
    float Money,
    float Coin,
    float Exp,
    int JobTaken,
    float Rating,
    IReadOnlyList<int> Inventory)
{
    /// <summary>Field-by-field equality, the inventory compared by content.</summary>
    public bool SameAs(ProfileRecord other) =>
        UUID == other.UUID && Username == other.Username && Tag == other.Tag
        && Money.Equals(other.Money) && Coin.Equals(other.Coin) && Exp.Equals(other.Exp)
        && JobTaken == other.JobTaken && Rating.Equals(other.Rating)
        && Inventory.SequenceEqual(other.Inventory);
}
