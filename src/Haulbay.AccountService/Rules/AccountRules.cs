using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Rules;

/// <summary>
/// Which copy of a profile wins. A player's progress is counted in deliveries (`JobTaken`) and
/// experience (`Exp`), both of which only ever grow in play; money may go down (purchases), so it
/// never decides anything. Each rule runs inside the store's transaction for the profile.
/// </summary>
public static class AccountRules
{
    /// <summary>
    /// True when <paramref name="a"/> is ahead of <paramref name="b"/>: more deliveries, or as many
    /// and more experience.
    /// </summary>
    public static bool IsAhead(ProfileRecord a, ProfileRecord b) =>
        a.JobTaken > b.JobTaken || (a.JobTaken == b.JobTaken && a.Exp > b.Exp);

    /// <summary>
    /// Login: for a profile the service already holds, the service's copy is handed back
    /// (exists = true) and the game takes it over. That is how a reinstalled game gets its progress
    /// back. But the game may also be further than the service's copy (its earlier login failed
    /// and it played on with the service unreachable): handing back the older copy would roll the
    /// player back, so a sent profile that is ahead is stored first and handed back instead. An
    /// unknown profile is stored as sent (exists = false).
    /// </summary>
    public static ProfileDecision<(bool Exists, ProfileRecord Profile)> Login(ProfileRecord? stored, ProfileRecord sent) =>
        stored is null ? new(sent, (false, sent))
        : IsAhead(sent, stored) ? new(sent, (true, sent))
        : new(null, (true, stored));

    /// <summary>
    /// Sync: the service's copy is pulled only when it is ahead of the sent one; otherwise the sent
    /// one is stored (also for an unknown profile).
    /// </summary>
    public static ProfileDecision<(bool Pull, ProfileRecord Profile)> Sync(ProfileRecord? stored, ProfileRecord sent) =>
        stored is not null && IsAhead(stored, sent)
            ? new(null, (true, stored))
            : new(sent, (false, sent));

    /// <summary>
    /// Simple sync, posted after each delivery without waiting: stores the sent profile unless it
    /// would move the stored one backwards (fewer deliveries or less experience). Kept = true
    /// when the stored copy stayed.
    /// </summary>
    public static ProfileDecision<(bool Kept, ProfileRecord Profile)> SimpleSync(ProfileRecord? stored, ProfileRecord sent) =>
        stored is not null && (sent.JobTaken < stored.JobTaken || sent.Exp < stored.Exp)
            ? new(null, (true, stored))
            : new(sent, (false, sent));
}
