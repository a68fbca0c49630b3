namespace Config;

/// <summary>The experience table and the two pure functions built on it.</summary>
public static class Game
{
    /// <summary>Level → experience threshold, in ascending level order. Level 30 is the top.</summary>
    public static readonly IReadOnlyDictionary<int, int> ExpTable = BuildExpTable();

    // The table is walked in level order; a sorted array keeps that order explicit
    // instead of relying on a dictionary's enumeration order.
    private static readonly KeyValuePair<int, int>[] orderedTable =
        [.. ExpTable.OrderBy(e => e.Key)];

    private static Dictionary<int, int> BuildExpTable()
    {
        int[] thresholds =
        [
            0, 50, 100, 200, 400, 760, 1444, 2600, 4678, 7955,
            13500, 22000, 34000, 50000, 75000, 110000, 152000, 198000, 257000, 310000,
            375000, 410000, 450000, 500000, 530000, 580000, 630000, 700000, 800000, 1000000,
        ];
        var table = new Dictionary<int, int>(thresholds.Length);
        for (int i = 0; i < thresholds.Length; i++)
            table.Add(i + 1, thresholds[i]);
        return table;
    }

    /// <summary>
    /// The highest level whose threshold lies strictly below <paramref name="exp"/>; 0 when the
    /// experience is 0 or less (or not a number). Reaching a threshold exactly is not enough.
    /// </summary>
    public static int GetLevel(float exp)
    {
        int result = 0;
        foreach (var entry in orderedTable)
        {
            if ((float)entry.Value < exp)
                result = entry.Key;
        }
        return result;
    }

    /// <summary>How many jobs the board offers at once for a level: 3 up to level 4, then one more every five levels, 7 from level 20.</summary>
    public static int GetMaxJobAtATime(int lvl)
    {
        if (lvl <= 4) return App.MaxJobAtATime[0];
        if (lvl <= 9) return App.MaxJobAtATime[1];
        if (lvl <= 14) return App.MaxJobAtATime[2];
        if (lvl <= 19) return App.MaxJobAtATime[3];
        return App.MaxJobAtATime[4];
    }
}
