namespace Haulbay.AccountService.Storage;

/// <summary>
/// The outcome of a gift claim: <see cref="Claimed"/> when this request took the gift, else the
/// time of the claim that blocks it.
/// </summary>
public readonly record struct GiftClaim(bool Claimed, DateTimeOffset LastClaim);
