using System.Globalization;
using System.Numerics;
using Haulbay.Ads.Testing;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Menu;

/// <summary>The job board: drawing, saving, the refresh interval, taking a job, the rewarded refresh.</summary>
public sealed class JobBoardTests : IDisposable
{
    private readonly MenuHost m = new(adsFill: false);

    public void Dispose() => m.Dispose();

    private static JobList? SavedList() => FileHelper.LoadData<JobList>(Config.File.JobList);

    private static void Save(params int[] ids) => FileHelper.SaveData(Config.File.JobList, new JobList { List = [.. ids] });

    [Theory]
    // level → tier at each bracket edge
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(15, 3)]
    [InlineData(16, 4)]
    [InlineData(25, 4)]
    [InlineData(26, 5)]
    public void TierForLevel_BracketEdges_GiveTheTier(int level, int tier) => Assert.Equal(tier, JobBoard.TierForLevel(level));

    [Theory]
    // level 1: tier 1, three jobs
    [InlineData(1f, 1, 3)]
    // level 9 (exp above 4678): tier 3, four jobs
    [InlineData(5000f, 3, 4)]
    // level 26: tier 5, seven jobs
    [InlineData(600000f, 5, 7)]
    public void FirstEntry_NoSavedList_DrawsTheQuotaFromTheTierAndSavesIt(float exp, int tier, int count)
    {
        Pool.User!.Exp = exp;
        m.LoadMenu();

        var rows = m.RowIds();
        Assert.Equal(count, rows.Length);
        Assert.All(rows, id => Assert.Equal(tier, DataCache.AllJob[id].Tier));
        Assert.Equal(rows, SavedList()!.List);
        Assert.Equal(m.Now, Pref.LastRefreshJob);
        Assert.False(m.Jobs.btnRefresh.Interactable);
        Assert.False(m.Jobs.GetComponent<JobBoardEmptyNote>()!.note.ActiveSelf);
        Assert.Equal(-1, Pool.JobToDo);
    }

    [Theory]
    // 499 s later the saved list still stands
    [InlineData(499, false)]
    // at 500 s a new one is drawn
    [InlineData(500, true)]
    public void Reentry_AfterSeconds_ShowsSavedListOrDrawsAnew(int later, bool drawsAnew)
    {
        Save(1, 1, 2);
        Pref.LastRefreshJob = m.Now - later;
        m.LoadMenu();

        if (drawsAnew)
        {
            Assert.Equal(m.Now, Pref.LastRefreshJob);
            Assert.Equal(m.RowIds(), SavedList()!.List);
        }
        else
        {
            Assert.Equal([1, 1, 2], m.RowIds());
            Assert.Equal(m.Now - later, Pref.LastRefreshJob);
        }
    }

    [Fact]
    public void SavedList_UnreadableWithinInterval_TreatedAsMissing()
    {
        File.WriteAllBytes(m.Data.File(Config.File.JobList), [1, 2, 3, 4, 5]);
        Pref.LastRefreshJob = m.Now - 10;
        m.LoadMenu();

        Assert.Equal(3, m.RowIds().Length);
        Assert.Equal(m.RowIds(), SavedList()!.List);
        Assert.Equal(m.Now, Pref.LastRefreshJob);
    }

    [Theory]
    // more entries than the level's offer: only the offer's count is shown and kept
    [InlineData(50, false)]
    // far more than any save holds: read as damaged, kept aside, and a new offer drawn
    [InlineData(100_000, true)]
    public void SavedList_LongerThanTheOffer_ShowsAtMostTheQuota(int entries, bool keptAside)
    {
        Save([.. Enumerable.Repeat(1, entries)]);
        Pref.LastRefreshJob = m.Now - 10;
        m.LoadMenu();

        Assert.Equal(3, m.RowIds().Length);
        Assert.Equal(m.RowIds(), SavedList()!.List);
        Assert.Equal(keptAside, m.Data.Files().Any(f => f.Contains(FileHelper.KeptAsideMarker, StringComparison.Ordinal)));
    }

    [Fact]
    public void SavedList_IdMissingFromCatalog_IsSkipped()
    {
        Save(1, 999, 2);
        Pref.LastRefreshJob = m.Now - 1;
        m.LoadMenu();

        Assert.Equal([1, 2], m.RowIds());
        Assert.Contains(m.T.Log, l => l.Level == LogLevel.Error && l.Message.Contains("999", StringComparison.Ordinal));
    }

    [Fact]
    public void Tier_WithNoJobs_ShowsAnEmptyBoard()
    {
        DataCache.GroupedJob.Remove(1);
        m.LoadMenu();

        Assert.Empty(m.RowIds());
        Assert.Empty(SavedList()!.List!);
        Assert.Equal("Header", m.Jobs.container.Children[0].GameObject.Name); // the fixed first child stays
    }

    [Theory]
    // A tier of six and the beginner's offer of three: three different jobs.
    [InlineData(6, 3)]
    // The offer of four, five and six from six: all different, six is the whole tier.
    [InlineData(6, 4)]
    [InlineData(6, 6)]
    // Seven from six (level 26 and above): every job once, one of them twice.
    [InlineData(6, 7)]
    // A tier of two and an offer of three: both jobs, one twice.
    [InlineData(2, 3)]
    // An offer of five from two: no job more than three times.
    [InlineData(2, 5)]
    // One job: as many copies as places.
    [InlineData(1, 3)]
    public void Draw_FromATier_ListsDifferentJobsWhileTheTierHasEnough(int tierSize, int count)
    {
        DataCache.GroupedJob[1] = [.. DataCache.AllJob.Keys.Take(tierSize)];
        var tier = DataCache.GroupedJob[1];
        // Many offers, so that a draw putting jobs back would show a repeat in some of them.
        for (int round = 0; round < 200; round++)
        {
            var offer = JobBoard.Draw(1, count).List!;
            Assert.Equal(count, offer.Count);
            Assert.All(offer, id => Assert.Contains(id, tier));
            Assert.Equal(Math.Min(count, tierSize), offer.Distinct().Count());
            int most = offer.GroupBy(id => id).Max(g => g.Count());
            Assert.True(most <= (count + tierSize - 1) / tierSize, $"a job listed {most} times in [{string.Join(", ", offer)}]");
        }
    }

    [Fact]
    public void Draw_ManyOffers_GivesEveryJobOfTheTierItsTurn()
    {
        // Not always the same few: over many offers of three every job of the tier comes up.
        var tier = DataCache.GroupedJob[1];
        var seen = new HashSet<int>();
        for (int round = 0; round < 100; round++)
            seen.UnionWith(JobBoard.Draw(1, 3).List!);
        Assert.Equal(tier.Order(), seen.Order());
    }

    [Fact]
    public void TakeJob_SingleJobTier_RemovesOneCopyAndLeavesForGameplay()
    {
        int only = DataCache.GroupedJob[1][0];
        DataCache.GroupedJob[1] = [only];
        m.LoadMenu();
        Assert.Equal([only, only, only], m.RowIds());

        m.Menu.btnJob.OnClick.Invoke(); // rows wire their buttons when the window first shows them
        m.T.StepFrame();
        m.Rows()[1].btnTakeJob.OnClick.Invoke();
        Assert.Equal(only, Pool.JobToDo);
        Assert.True(Pool.HasJobToDo);
        Assert.Equal([only, only], SavedList()!.List);
        Assert.Contains(m.T.Log, l => l.Message == "Job Take : " + DataCache.AllJob[only].JobName);

        // No interstitial is ready: the gameplay scene follows at once.
        Assert.True(m.T.StepUntil(() => SceneManager.GetActiveScene().Name == GameScenes.GamePlay, 10));
        Assert.True(Pool.HasJobToDo);
    }

    [Fact]
    public void AllJobsTaken_BoardShowsNoRowsUntilRefresh()
    {
        Save();
        Pref.LastRefreshJob = m.Now - 100;
        m.LoadMenu();
        Assert.Empty(m.RowIds());
        Assert.True(m.Jobs.GetComponent<JobBoardEmptyNote>()!.note.ActiveSelf);
    }

    [Fact]
    public void Countdown_KeepsSceneTextOneSecondThenCountsAndEnablesRefresh()
    {
        m.LoadMenu();
        string sceneText = m.Jobs.txtRefresh.Value;
        m.T.StepSeconds(0.8f);
        Assert.Equal(sceneText, m.Jobs.txtRefresh.Value);
        m.T.StepSeconds(0.3f);
        Assert.Equal("Refresh 00:08:20", m.Jobs.txtRefresh.Value);

        m.Now += 500;
        m.T.StepSeconds(1.05f);
        Assert.Equal("Refresh", m.Jobs.txtRefresh.Value);
        Assert.True(m.Jobs.btnRefresh.Interactable);

        m.Jobs.btnRefresh.OnClick.Invoke();
        Assert.Equal(m.Now, Pref.LastRefreshJob);
        Assert.False(m.Jobs.btnRefresh.Interactable);
        m.T.StepSeconds(1.05f);
        Assert.Equal("Refresh 00:08:20", m.Jobs.txtRefresh.Value);
    }

    [Fact]
    public void RefreshNow_ShownOnlyWhenAnAdvertIsReady()
    {
        m.LoadMenu();
        Assert.Equal(Vector3.Zero, m.Jobs.btnRefreshNow.Transform.LocalScale);
        Assert.False(m.Jobs.btnRefreshNow.Interactable);

        m.Network.Last(ScriptedAdKind.Rewarded).Fill();
        m.T.StepFrame();
        Assert.Equal(Vector3.One, m.Jobs.btnRefreshNow.Transform.LocalScale);
        Assert.True(m.Jobs.btnRefreshNow.Interactable);
    }

    [Fact]
    public void RewardEarned_With300SecondsLeft_DrawsAtOnceAndRestartsCountdown()
    {
        m.Network.AutoFill = true;
        m.Network.ShowBehaviour = ScriptedShow.WatchToEnd;
        m.LoadMenu();
        m.Now += 200;
        var rewarded = m.Network.Last(ScriptedAdKind.Rewarded);

        m.Jobs.btnRefreshNow.OnClick.Invoke();
        m.T.StepFrames(2);

        Assert.Contains(m.T.Log, l => l.Message == "Reward Success!");
        Assert.Equal(m.Now, Pref.LastRefreshJob);
        Assert.Equal(m.RowIds(), SavedList()!.List);
        Assert.Equal(2, rewarded.LoadCount); // the next advert is requested
        m.T.StepSeconds(1.05f);
        Assert.Equal("Refresh 00:08:20", m.Jobs.txtRefresh.Value);
    }

    [Fact]
    public void RewardedClosedEarly_LeavesListAndCountdownAndAsksAgain()
    {
        m.Network.AutoFill = true;
        m.Network.ShowBehaviour = ScriptedShow.OpenAndClose;
        m.LoadMenu();
        var before = m.RowIds();
        int stamp = Pref.LastRefreshJob;
        m.Now += 200;

        m.Jobs.btnRefreshNow.OnClick.Invoke();
        m.T.StepFrames(2);

        Assert.Contains(m.T.Log, l => l.Message == "Reward Failed!");
        Assert.Equal(stamp, Pref.LastRefreshJob);
        Assert.Equal(before, m.RowIds());
        Assert.Equal(2, m.Network.Last(ScriptedAdKind.Rewarded).LoadCount);
    }

    [Fact]
    public void LeavingMenu_DestroysTheRewardedAdvert()
    {
        m.LoadMenu();
        var rewarded = m.Network.Last(ScriptedAdKind.Rewarded);
        m.T.LoadScene(GameScenes.GamePlay);
        Assert.True(rewarded.IsDestroyed);
    }

    [Theory]
    // weight as is, then "Kg"; pay with the culture's grouping; kilometres with two decimals, then "KM"
    [InlineData("en-US", 150f, 25000f, 2500f, "150Kg", "25,000", "2.50KM")]
    [InlineData("id-ID", 150f, 25000f, 2500f, "150Kg", "25.000", "2,50KM")]
    // a fractional weight keeps its decimals; pay is rounded
    [InlineData("en-US", 12.5f, 1499.6f, 123.4f, "12.5Kg", "1,500", "0.12KM")]
    public void JobItem_Texts_FollowTheCulture(string culture, float weight, float cost, float metres, string w, string c, string d)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(w, JobItem.WeightText(weight));
            Assert.Equal(c, JobItem.CostText(cost));
            Assert.Equal(d, JobItem.DistanceText(new Vector3(10, 0, 5), new Vector3(10, 0, 5 + metres)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
