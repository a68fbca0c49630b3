using Haulbay.Engine;

/// <summary>The job board's rules that need no screen: which tier a level draws from, and the draw itself.</summary>
public static class JobBoard
{
    /// <summary>The job tier offered at a level: 1 below level 6, 2 to level 8, 3 to 15, 4 to 25, 5 above.</summary>
    public static int TierForLevel(int level) => level switch
    {
        < 6 => 1,
        <= 8 => 2,
        <= 15 => 3,
        <= 25 => 4,
        _ => 5,
    };

    /// <summary>
    /// A new offer of <paramref name="count"/> ids drawn independently and uniformly from the tier's
    /// jobs (the same job can come up twice). A tier with no jobs gives an empty offer.
    /// </summary>
    public static JobList Draw(int tier, int count)
    {
        var list = new List<int>(Math.Max(0, count));
        if (DataCache.GroupedJob.TryGetValue(tier, out var group) && group.Count > 0)
        {
            for (int i = 0; i < count; i++)
                list.Add(group[GameRandom.Range(0, group.Count)]);
        }
        return new JobList { List = list };
    }

    /// <summary>Whether an offer drawn at <paramref name="lastRefresh"/> still stands at <paramref name="now"/> (signed seconds).</summary>
    public static bool StillStands(int lastRefresh, int now) => unchecked(now - lastRefresh) < Config.App.JobRefreshInterval;

    /// <summary>Seconds until the offer may be refreshed (0 or less: now).</summary>
    public static int SecondsToRefresh(int lastRefresh, int now) => unchecked(Config.App.JobRefreshInterval + lastRefresh - now);
}
