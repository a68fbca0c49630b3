using Haulbay.Engine;

/// <summary>The job board's rules that need no screen: which tier a level draws from, and the draw itself.</summary>
public static class JobBoard
{
    /// <summary>The Unix clock the board's offer is timed by; tests replace it.</summary>
    internal static Func<int> Clock = Sollum.Gen.GetTime;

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
    /// A new offer of <paramref name="count"/> ids drawn at random from the tier's jobs, in draw
    /// order. Drawn without putting back: every job of the tier comes up once before any comes up
    /// a second time, so an offer lists different jobs while the tier has enough of them and only
    /// repeats when it asks for more than the tier holds. A tier with no jobs gives an empty offer.
    /// </summary>
    public static JobList Draw(int tier, int count)
    {
        var list = new List<int>(Math.Max(0, count));
        if (DataCache.GroupedJob.TryGetValue(tier, out var group) && group.Count > 0)
        {
            // The jobs not yet drawn in this round; refilled with the whole tier when used up.
            var left = new List<int>(group.Count);
            for (int i = 0; i < count; i++)
            {
                if (left.Count == 0) left.AddRange(group);
                int pick = GameRandom.Range(0, left.Count);
                list.Add(left[pick]);
                left[pick] = left[^1];
                left.RemoveAt(left.Count - 1);
            }
        }
        return new JobList { List = list };
    }

    /// <summary>
    /// The board's offer as it stands at <paramref name="now"/> for a player of <paramref name="level"/>:
    /// the saved list while the refresh interval has not passed (cut to the level's count, and
    /// saved so when cut), otherwise a new draw from the level's tier, saved, with the refresh
    /// time set to now (<paramref name="drawn"/>). An unreadable list counts as missing. The
    /// menu's board and the result window's next jobs both read the offer through here.
    /// </summary>
    public static JobList Offer(int level, int now, out bool drawn)
    {
        drawn = false;
        int max = Config.Game.GetMaxJobAtATime(level);
        if (FileHelper.CheckExists(Config.File.JobList))
        {
            var saved = FileHelper.LoadData<JobList>(Config.File.JobList);
            if (saved?.List is not null && StillStands(Pref.LastRefreshJob, now))
            {
                // The board offers at most the level's count; anything past it is not an offer.
                if (saved.List.Count > max)
                {
                    saved.List.RemoveRange(max, saved.List.Count - max);
                    FileHelper.SaveData(Config.File.JobList, saved);
                }
                return saved;
            }
        }
        var list = Draw(TierForLevel(level), max);
        FileHelper.SaveData(Config.File.JobList, list);
        Pref.LastRefreshJob = now;
        drawn = true;
        return list;
    }

    /// <summary>Whether an offer drawn at <paramref name="lastRefresh"/> still stands at <paramref name="now"/> (signed seconds).</summary>
    public static bool StillStands(int lastRefresh, int now) => unchecked(now - lastRefresh) < Config.App.JobRefreshInterval;

    /// <summary>Seconds until the offer may be refreshed (0 or less: now).</summary>
    public static int SecondsToRefresh(int lastRefresh, int now) => unchecked(Config.App.JobRefreshInterval + lastRefresh - now);
}
