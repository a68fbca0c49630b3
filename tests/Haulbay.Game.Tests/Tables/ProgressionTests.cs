namespace Haulbay.Game.Tests.Tables;

public class ProgressionTests
{
    [Theory]
    // Nothing yet, or less than nothing: level 0.
    [InlineData(0f, 0)]
    [InlineData(-10f, 0)]
    // A new profile starts at 1 experience: level 1.
    [InlineData(1f, 1)]
    // Reaching a threshold exactly stays on the level below.
    [InlineData(50f, 1)]
    [InlineData(50.5f, 2)]
    [InlineData(100f, 2)]
    [InlineData(7955f, 9)]
    [InlineData(7956f, 10)]
    // The top threshold: 1 000 000 is still 29, anything above is 30 however large.
    [InlineData(1000000f, 29)]
    [InlineData(1000001f, 30)]
    [InlineData(3.4e38f, 30)]
    // Not a number compares false everywhere.
    [InlineData(float.NaN, 0)]
    public void GetLevel_Experience_GivesLevel(float exp, int level)
    {
        Assert.Equal(level, Config.Game.GetLevel(exp));
    }

    [Theory]
    // First bracket, down to negative levels.
    [InlineData(-3, 3)]
    [InlineData(0, 3)]
    [InlineData(4, 3)]
    // Bracket edges.
    [InlineData(5, 4)]
    [InlineData(9, 4)]
    [InlineData(10, 5)]
    [InlineData(14, 5)]
    [InlineData(15, 6)]
    [InlineData(19, 6)]
    [InlineData(20, 7)]
    [InlineData(30, 7)]
    public void GetMaxJobAtATime_Level_GivesQuota(int level, int jobs)
    {
        Assert.Equal(jobs, Config.Game.GetMaxJobAtATime(level));
    }

    [Fact]
    public void ExpTable_ThirtyLevels_StrictlyRising()
    {
        var table = Config.Game.ExpTable;

        Assert.Equal(Enumerable.Range(1, 30), table.Keys.Order());
        for (int lvl = 2; lvl <= 30; lvl++)
            Assert.True(table[lvl] > table[lvl - 1], $"level {lvl}");
        Assert.Equal(0, table[1]);
        Assert.Equal(1000000, table[30]);
    }
}
