using Haulbay.AccountService.Storage;
using Haulbay.Contracts;

namespace Haulbay.AccountService.Rules;

/// <summary>
/// Whose copy of a profile is kept. Login, sync and simple sync all store the same merge of the
/// stored and the sent copy (<see cref="ProfileMerge"/>, shared with the game), so nothing the
/// player did on any device is lost. Each rule runs inside the store's transaction for the profile.
/// </summary>
public static class AccountRules
{
    /// <summary>
    /// True when <paramref name="a"/> is ahead of <paramref name="b"/>: more deliveries, or as many
    /// and more experience.
    /// </summary>
    public static bool IsAhead(ProfileRecord a, ProfileRecord b) => ProfileMerge.IsAhead(a.JobTaken, a.Exp, b.JobTaken, b.Exp);

    /// <summary>The copy both sides agree on; it keeps the stored copy's device key hash.</summary>
    public static ProfileRecord Merge(ProfileRecord stored, ProfileRecord sent)
    {
        var latest = ProfileMerge.HeldIsLatest(stored.Changes, stored.JobTaken, stored.Exp, sent.Changes, sent.JobTaken, sent.Exp) ? stored : sent;
        return new ProfileRecord(
            stored.UUID,
            latest.Username,
            latest.Tag,
            latest.Money,
            latest.Coin,
            Math.Max(stored.Exp, sent.Exp),
            Math.Max(stored.JobTaken, sent.JobTaken),
            latest.Rating,
            ProfileMerge.Union(stored.Inventory, sent.Inventory),
            Math.Max(stored.Changes, sent.Changes),
            stored.DeviceKeyHash);
    }

    /// <summary>
    /// Login: an unknown profile is stored as sent (exists = false). For a known one the merge is
    /// stored and handed back (exists = true); the game takes it over, which is how a reinstalled
    /// game gets its progress back and how a game that played on while its first login failed
    /// keeps what it earned.
    /// </summary>
    public static ProfileDecision<(bool Exists, ProfileRecord Profile)> Login(ProfileRecord? stored, ProfileRecord sent)
    {
        if (stored is null)
            return new(sent, (false, sent));
        var merged = Merge(stored, sent);
        return new(merged.SameAs(stored) ? null : merged, (true, merged));
    }

    /// <summary>
    /// Sync: the merge is stored and handed back; `Pull` is true when it differs from the sent
    /// copy, so the game takes it over. An unknown profile is stored as sent.
    /// </summary>
    public static ProfileDecision<(bool Pull, ProfileRecord Profile)> Sync(ProfileRecord? stored, ProfileRecord sent)
    {
        if (stored is null)
            return new(sent, (false, sent));
        var merged = Merge(stored, sent);
        return new(merged.SameAs(stored) ? null : merged, (!merged.SameAs(sent), merged));
    }

    /// <summary>
    /// Simple sync, posted after each delivery without waiting: the same merge as sync. Kept =
    /// true when the stored copy had something the sent one lacked.
    /// </summary>
    public static ProfileDecision<(bool Kept, ProfileRecord Profile)> SimpleSync(ProfileRecord? stored, ProfileRecord sent) =>
        Sync(stored, sent);
}
