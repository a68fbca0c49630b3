namespace Haulbay.Contracts;

/// <summary>
/// How two copies of one profile become one, the same in the game and the account service, so
/// nothing the player did on any device is lost: deliveries and experience only grow in play, so
/// each takes the larger of the two; an owned truck is never taken away, so the truck lists are
/// joined (the first copy's order, then the other's ids it lacks); money, coins, name, tag and
/// rating go up and down in play, so they come from the copy that saw the latest change, the one
/// whose change count (bumped by the game on every change of money, coins, trucks or progress)
/// is larger. When both counted as many changes (two devices played offline from the same copy,
/// or a game that does not count at all) the copy further in progress wins, and with equal
/// progress the incoming one, as the newest word.
/// </summary>
public static class ProfileMerge
{
    /// <summary>True when a copy with <paramref name="jobsA"/> deliveries and <paramref name="expA"/> experience is further than the other: more deliveries, or as many and more experience.</summary>
    public static bool IsAhead(int jobsA, float expA, int jobsB, float expB) =>
        jobsA > jobsB || (jobsA == jobsB && expA > expB);

    /// <summary>True when money, coins, name, tag and rating come from the held copy rather than the incoming one.</summary>
    public static bool HeldIsLatest(long heldChanges, int heldJobs, float heldExp, long incomingChanges, int incomingJobs, float incomingExp) =>
        heldChanges != incomingChanges
            ? heldChanges > incomingChanges
            : IsAhead(heldJobs, heldExp, incomingJobs, incomingExp);

    /// <summary>
    /// Every truck either list holds: <paramref name="held"/> itself when it has them all,
    /// otherwise a new list in its order followed by the ids of <paramref name="incoming"/> it
    /// lacks, each once, up to <see cref="ProfileLimits.MaxInventory"/> ids.
    /// </summary>
    public static IReadOnlyList<int> Union(IReadOnlyList<int> held, IReadOnlyList<int> incoming)
    {
        List<int>? joined = null;
        foreach (int id in incoming)
        {
            if (Contains(held, id) || (joined is not null && joined.Contains(id)))
                continue;
            if (held.Count + (joined?.Count ?? 0) >= ProfileLimits.MaxInventory)
                break;
            joined ??= [];
            joined.Add(id);
        }
        if (joined is null)
            return held;
        var all = new int[held.Count + joined.Count];
        for (int i = 0; i < held.Count; i++)
            all[i] = held[i];
        joined.CopyTo(all, held.Count);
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
