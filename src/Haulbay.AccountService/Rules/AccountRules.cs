using Haulbay.AccountService.Storage;
using Haulbay.Contracts;

namespace Haulbay.AccountService.Rules;

/// <summary>
/// Whose copy of a profile is kept. Login, sync and simple sync all store the same merge of the
/// stored and the sent copy, so nothing the player did on any device is lost: deliveries
/// (`JobTaken`) and experience only grow, so each takes the larger of the two; an owned truck is
/// never taken away, so the inventories are joined (the stored order first, then the sent ids
/// it lacks); money, coins, name, tag and rating go up and down in play, so they come from the
/// copy that saw the latest change, the one with the larger change counter. When both counted
/// as many changes (two devices played offline from the same copy, or a game that does not count
/// at all) the copy further in progress wins, and with equal progress the sent one, as the
/// newest word. Each rule runs inside the store's transaction for the profile.
/// </summary>
public static class AccountRules
{
    /// <summary>
    /// True when <paramref name="a"/> is ahead of <paramref name="b"/>: more deliveries, or as many
    /// and more experience.
    /// </summary>
    public static bool IsAhead(ProfileRecord a, ProfileRecord b) =>
        a.JobTaken > b.JobTaken || (a.JobTaken == b.JobTaken && a.Exp > b.Exp);

    /// <summary>The copy both sides agree on; it keeps the stored copy's device key hash.</summary>
    public static ProfileRecord Merge(ProfileRecord stored, ProfileRecord sent)
    {
        var latest = sent.Changes > stored.Changes ? sent
            : stored.Changes > sent.Changes ? stored
            : IsAhead(stored, sent) ? stored
            : sent;
        return new ProfileRecord(
            stored.UUID,
            latest.Username,
            latest.Tag,
            latest.Money,
            latest.Coin,
            Math.Max(stored.Exp, sent.Exp),
            Math.Max(stored.JobTaken, sent.JobTaken),
            latest.Rating,
            Union(stored.Inventory, sent.Inventory),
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

    // Every truck either copy owns, the stored order first; bounded like any sent inventory.
    private static IReadOnlyList<int> Union(IReadOnlyList<int> stored, IReadOnlyList<int> sent)
    {
        List<int>? joined = null;
        foreach (int id in sent)
        {
            if (Contains(stored, id) || (joined is not null && joined.Contains(id)))
                continue;
            if (stored.Count + (joined?.Count ?? 0) >= ProfileLimits.MaxInventory)
                break;
            joined ??= [];
            joined.Add(id);
        }
        if (joined is null)
            return stored;
        var all = new int[stored.Count + joined.Count];
        for (int i = 0; i < stored.Count; i++)
            all[i] = stored[i];
        joined.CopyTo(all, stored.Count);
        return all;
    }

    private static bool Contains(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] == id)
                return true;
        }
        return false;
    }
}
