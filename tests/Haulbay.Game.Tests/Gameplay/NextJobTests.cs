using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The result window's next jobs: the board's jobs nearest the truck after a delivery, and taking
/// one there in the city by the board's own rules.
/// </summary>
public class NextJobTests
{
    private sealed class RecordingGuide : Component, IRouteGuide
    {
        public readonly List<Vector3> Targets = [];

        public void StartNavigation(Vector3 init, Vector3 dest) => Targets.Add(dest);

        public void Reset() { }
    }

    /// <summary>
    /// Job 1 taken on the board (its destination at the north-west of the middle), the board's
    /// saved offer <paramref name="offer"/> drawn <paramref name="drawnSecondsAgo"/> before, and job 1
    /// delivered: the result window stands open.
    /// </summary>
    private static (GameplayRig Rig, RecordingGuide Guide) Delivered(int[] offer, int drawnSecondsAgo = 10)
    {
        var rig = new GameplayRig(before: () =>
        {
            Pool.HasJobToDo = true;
            Pool.JobToDo = 1;
            GameplayRig.SaveJobList(offer);
            Pref.LastRefreshJob = JobBoard.Clock() - drawnSecondsAgo;
        });
        rig.Enter();
        rig.PastLoading();
        var guide = new GameObject("Gps").AddComponent<RecordingGuide>();
        rig.Gm.gps = guide;
        var job = DataCache.AllJob[1];
        rig.Teleport(job.OriginPosition + new Vector3(0, 0.05f, 0), job.OriginRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Host.StepSeconds(0.5f);
        rig.Teleport(job.DestPosition + new Vector3(0, 0.05f, 0), job.DestRotation);
        rig.Host.StepSeconds(0.5f);
        Assert.True(GameplayRig.Shown(rig.Gm.btnBongkar), "the unload button is offered in the end circle");
        rig.Gm.btnBongkar!.OnClick.Invoke();
        rig.Host.StepFrames(2);
        Assert.True(rig.Gm.canvasJobDone!.Window!.ActiveSelf);
        return (rig, guide);
    }

    // The job of each row, 0 for a hidden row.
    private static int[] RowJobs(CanvasJobDone w) =>
        [.. w.nextJobRows.Select(r => r.Root!.ActiveSelf ? r.Job?.JobID ?? -1 : 0)];

    [Theory]
    // From job 1's destination job 11's origin lies nearest, then job 12's, then job 2's: nearest first.
    [InlineData(new[] { 2, 12, 11 }, new[] { 11, 12, 2 })]
    // A job twice on the board is offered once; the third row stays hidden (0).
    [InlineData(new[] { 12, 2, 12 }, new[] { 12, 2, 0 })]
    // Everything on the board taken: no rows, and the window says so.
    [InlineData(new int[0], new[] { 0, 0, 0 })]
    public void ResultWindow_AfterADelivery_OffersTheBoardsJobsNearestTheTruck(int[] offer, int[] rows)
    {
        var (rig, _) = Delivered(offer);
        using var _rig = rig;
        var w = rig.Gm.canvasJobDone!;

        Assert.Equal(rows, RowJobs(w));
        Assert.Equal(rows.All(r => r == 0), w.txtNoNextJob!.GameObject.ActiveSelf);
        foreach (var row in w.nextJobRows.Where(r => r.Root!.ActiveSelf))
        {
            Assert.Equal(row.Job!.JobName, row.txtName!.Value);
            Assert.Contains(row.Job.LoadsName!, row.txtDetail!.Value);
        }
        // The board's offer is left as it was: only taking a job takes it off.
        Assert.Equal(offer, GameplayRig.SavedJobList());
    }

    [Theory]
    // Every job of the offer taken and its refresh time come: a new offer for the level, drawn as the board would.
    [InlineData(new int[0], true)]
    // Only ids the catalog no longer has: as good as empty.
    [InlineData(new[] { 999 }, true)]
    // Jobs still on an old offer stay as they are, for the board to renew when the menu shows it.
    [InlineData(new[] { 11, 2 }, false)]
    public void ResultWindow_OfferOlderThanTheRefresh_IsDrawnAnewOnlyOnceItIsEmpty(int[] offer, bool drawnAnew)
    {
        var (rig, _) = Delivered(offer, drawnSecondsAgo: Config.App.JobRefreshInterval + 5);
        using var _rig = rig;
        var w = rig.Gm.canvasJobDone!;

        var saved = GameplayRig.SavedJobList()!;
        if (drawnAnew)
        {
            // A fresh offer of the beginner's three, all of tier 1, saved with the time it was drawn.
            Assert.Equal(3, saved.Count);
            Assert.All(saved, id => Assert.Equal(1, DataCache.AllJob[id].Tier));
            Assert.True(JobBoard.StillStands(Pref.LastRefreshJob, JobBoard.Clock()));
        }
        else
        {
            Assert.Equal(offer, saved);
            Assert.False(JobBoard.StillStands(Pref.LastRefreshJob, JobBoard.Clock()));
        }
        var offered = saved.Where(DataCache.AllJob.ContainsKey).Distinct().Order();
        Assert.Equal(offered, RowJobs(w).Where(id => id != 0).Order());
        // The city's circles are the same jobs.
        Assert.Equal(offered, GameObject.FindObjectsOfType<StartJob>().Select(s => s.Job!.JobID).Order());
    }

    [Fact]
    public void TakeNext_FromTheResultWindow_StartsTheJobWhereTheTruckStandsByTheBoardsRules()
    {
        var (rig, guide) = Delivered([12, 2, 12]);
        using var _rig = rig;
        var w = rig.Gm.canvasJobDone!;
        var car = rig.Truck.GetComponent<CarController>()!;
        float fuel = car.Fuel;
        var at = rig.Truck.Transform.Position;
        var next = DataCache.AllJob[12];
        Assert.Same(next, w.nextJobRows[0].Job);

        w.nextJobRows[0].btnTake!.OnClick.Invoke();
        rig.Host.StepFrames(2);

        // Taken as on the board: the pending job, and one copy of it off the saved offer.
        Assert.True(Pool.HasJobToDo);
        Assert.Equal(12, Pool.JobToDo);
        Assert.Equal([2, 12], GameplayRig.SavedJobList());
        Assert.False(w.Window!.ActiveSelf);
        // In the city: only the taken job's circle, the route from here to its origin, no free fuel, no move.
        Assert.Same(next, rig.Gm.currentJob);
        Assert.Equal(GameManager.State.GOTOORIGIN, rig.Gm.GameState);
        var circle = Assert.Single(GameObject.FindObjectsOfType<StartJob>());
        Assert.Equal(next.OriginPosition, circle.Transform.Position);
        Assert.Equal(next.OriginPosition, guide.Targets[^1]);
        Assert.Equal(fuel, car.Fuel, 3);
        Assert.True(Vector3.Distance(at, rig.Truck.Transform.Position) < 0.5f, "the truck was moved");

        // Loading it takes nothing more off the offer: the other copy of job 12 stays.
        rig.Teleport(next.OriginPosition + new Vector3(0, 0.05f, 0), next.OriginRotation);
        rig.Host.StepSeconds(0.5f);
        Assert.True(GameplayRig.Shown(rig.Gm.btnMuat), "the load button is offered in the taken job's circle");
        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(GameManager.State.GOTODEST, rig.Gm.GameState);
        Assert.Equal([2, 12], GameplayRig.SavedJobList());

        // And it pays like any other delivery.
        float money = Pool.User!.Money;
        int count = Pool.User.JobTaken;
        rig.Teleport(next.DestPosition + new Vector3(0, 0.05f, 0), next.DestRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnBongkar!.OnClick.Invoke();
        Assert.True(Pool.User!.Money >= money + next.Cost * (1f - rig.Gm.PenaltyJob));
        Assert.Equal(count + 1, Pool.User.JobTaken);
        Assert.False(Pool.HasJobToDo);
    }

    [Fact]
    public void TakeJob_WithCargoOnBoard_IsRefusedAndChangesNothing()
    {
        var (rig, _) = Delivered([12, 11]);
        using var _rig = rig;
        var jobs = rig.Gm.jobManager!;
        Assert.True(jobs.TakeJob(11));
        var origin = DataCache.AllJob[11];
        rig.Teleport(origin.OriginPosition + new Vector3(0, 0.05f, 0), origin.OriginRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Host.StepSeconds(0.5f);

        // On the way with job 11's cargo, job 12 cannot be taken as well.
        Assert.False(jobs.TakeJob(12));
        Assert.Equal(11, Pool.JobToDo);
        Assert.Same(origin, rig.Gm.currentJob);
        Assert.Equal(GameManager.State.GOTODEST, rig.Gm.GameState);
        Assert.Equal([12], GameplayRig.SavedJobList());
    }

    [Fact]
    public void ResultWindow_WithNextJobs_RowsSitInsideThePanelApartFromEachOtherAndTheButtons()
    {
        var (rig, _) = Delivered([11, 2, 12]);
        using var _rig = rig;
        var w = rig.Gm.canvasJobDone!;
        rig.Host.Input.ScreenSize = new Vector2(1280, 720);
        rig.Host.StepFrames(2);
        UiSystem.Current!.LayoutNow();

        var panel = w.Window!.GetComponent<UiWindow>()!.Panel!.RectTransform.WindowRect;
        var rects = w.nextJobRows.Select(r => r.Root!.GetComponent<RectTransform>()!.WindowRect).ToList();
        var buttons = new[] { w.btnMainMenu!, w.btnContinue! }.Concat(w.nextJobRows.Select(r => r.btnTake!))
            .Select(b => b.RectTransform.WindowRect).ToList();
        foreach (var r in rects.Concat(buttons))
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, $"{r} leaves the panel {panel}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"rows {i} and {j} overlap");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].Overlaps(buttons[j]), $"buttons {i} and {j} overlap");
        // The rows' texts stay clear of their take buttons.
        foreach (var row in w.nextJobRows)
            foreach (var text in new[] { row.txtName!, row.txtDetail! })
                Assert.False(text.RectTransform.WindowRect.Overlaps(row.btnTake!.RectTransform.WindowRect), $"'{text.Value}' runs into its take button");
    }
}
