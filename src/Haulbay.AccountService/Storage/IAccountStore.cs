namespace Haulbay.AccountService.Storage;

/// <summary>
/// Where the service keeps profiles and gift claims. Each operation's read and write happen inside
/// one database transaction (a store may run several operations, one after another, in the same
/// transaction), and an operation completes only after its commit, so the rules hold when several
/// service instances share one database, and an answered write is in the database.
/// </summary>
public interface IAccountStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they are missing. Safe to call from several instances at once.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// Reads the stored profile of <paramref name="uuid"/> (none when unknown) and locks it,
    /// lets <paramref name="decide"/> choose what to store, stores that, and commits. No other
    /// update of the same profile can run between the read and the write.
    /// </summary>
    Task<TResult> UpdateProfileAsync<TResult>(string uuid, Func<ProfileRecord?, ProfileDecision<TResult>> decide, CancellationToken ct);

    /// <summary>
    /// Records a gift claim at <paramref name="now"/> unless the last claim of
    /// <paramref name="uuid"/> is less than <paramref name="interval"/> old. Of two simultaneous
    /// claims at most one succeeds.
    /// </summary>
    Task<GiftClaim> TryClaimGiftAsync(string uuid, DateTimeOffset now, TimeSpan interval, CancellationToken ct);

    /// <summary>The stored profile of <paramref name="uuid"/>, or none.</summary>
    Task<ProfileRecord?> FindProfileAsync(string uuid, CancellationToken ct);

    /// <summary>Number of stored profiles.</summary>
    Task<long> CountProfilesAsync(CancellationToken ct);
}
