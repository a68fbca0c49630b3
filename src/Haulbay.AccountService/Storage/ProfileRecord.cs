namespace Haulbay.AccountService.Storage;

/// <summary>
/// A player profile as the service keeps it: one row per `UUID`. Values keep the game's single
/// precision, so a profile comes back exactly as it was sent. `Changes` is the game's count of
/// local changes to money, coins, trucks and progress (0 from a game that does not count);
/// `DeviceKeyHash` is the SHA-256 of the profile's device key, none before one was given.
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
    IReadOnlyList<int> Inventory,
    long Changes = 0,
    byte[]? DeviceKeyHash = null)
{
    /// <summary>Field-by-field equality of the player's data (the device key hash aside), the inventory compared by content.</summary>
    public bool SameAs(ProfileRecord other) =>
        UUID == other.UUID && Username == other.Username && Tag == other.Tag
        && Money.Equals(other.Money) && Coin.Equals(other.Coin) && Exp.Equals(other.Exp)
        && JobTaken == other.JobTaken && Rating.Equals(other.Rating)
        && Inventory.SequenceEqual(other.Inventory) && Changes == other.Changes;
}
