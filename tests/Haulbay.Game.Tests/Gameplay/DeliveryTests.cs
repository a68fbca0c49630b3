using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>A whole delivery through the gameplay scene on the real physics: take, load, drive, lose cargo, unload, pay.</summary>
public class DeliveryTests
{
    private static readonly Vector3 Lift = new(0f, 0.05f, 0f);

    /// <summary>Puts the truck on the road 12 m short of a place, facing it, and lets it creep in.</summary>
    private static void ArriveAt(GameplayRig rig, Vector3 place, Quaternion facing)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        rig.Teleport(place - forward * 12f + Lift, facing);
        rig.Host.StepSeconds(0.5f);
        rig.CreepTo(place);
    }

    [Theory]
    // The generated city: kerbs, loading bays and the spawn point where the content puts them.
    [InlineData(true)]
    // A flat slab standing in for the city.
    [InlineData(false)]
    public void Delivery_JobTakenOnBoard_PaysWhatArrivedAndSavesTheProfile(bool realCity)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        using var rig = new GameplayRig(realCity, before: () =>
        {
            Pool.HasJobToDo = true;
            Pool.JobToDo = 1;
            GameplayRig.SaveJobList(4, 6);
        });
        var job = DataCache.AllJob[1];
        rig.Enter();

        // Right after the city: one circle at the job's origin, the job current, heading there.
        Assert.Equal(GameManager.State.GOTOORIGIN, rig.Gm.GameState);
        Assert.Same(job, rig.Gm.currentJob);
        var start = Assert.Single(GameObject.FindObjectsOfType<StartJob>());
        Assert.Equal(job.OriginPosition, start.Transform.Position);
        rig.PastLoading();
        Assert.Equal(GameManager.State.IDLE, rig.Gm.GameState);

        float moneyBefore = Pool.User!.Money, expBefore = Pool.User.Exp;
        ArriveAt(rig, job.OriginPosition, job.OriginRotation);
        Assert.True(GameplayRig.Shown(rig.Gm.btnMuat), "the load button is offered in the start circle");

        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Host.StepSeconds(1f);
        Assert.Equal(GameManager.State.GOTODEST, rig.Gm.GameState);
        Assert.False(GameplayRig.Shown(rig.Gm.btnMuat));
        Assert.Empty(GameObject.FindObjectsOfType<StartJob>());
        var end = Assert.Single(GameObject.FindObjectsOfType<EndJob>());
        Assert.Equal(job.DestPosition, end.Transform.Position);
        var items = rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>();
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.True(i.active));
        Assert.Equal(0f, rig.Gm.PenaltyJob);

        // One item goes over the side.
        var thrown = items[0];
        thrown.GetComponent<Rigidbody>()!.Position = rig.Truck.Transform.TransformPoint(new Vector3(3f, 1f, -1f));
        rig.Host.StepSeconds(1f);
        Assert.False(thrown.active);
        Assert.Null(thrown.Transform.Parent);
        float lost = rig.Gm.PenaltyJob;
        Assert.Equal(thrown.penaltyAmount, lost, 5);

        ArriveAt(rig, job.DestPosition, job.DestRotation);
        Assert.True(GameplayRig.Shown(rig.Gm.btnBongkar), "the unload button is offered in the end circle");
        Assert.Equal(lost, rig.Gm.PenaltyJob, 5);

        rig.Gm.btnBongkar!.OnClick.Invoke();
        var saved = new Account(Config.File.User, Config.File.Inventory).LoadUser()!;
        float cargoPay = job.Cost - job.Cost * lost;
        float pay = saved.Money - moneyBefore;
        Assert.InRange(pay, cargoPay + 1f - 0.01f, cargoPay + 99f + 0.01f);
        Assert.Equal((job.Exp - lost * job.Exp) + 0.23f, saved.Exp - expBefore, 3);
        Assert.Equal(1, saved.JobTaken);
        Assert.Equal(saved.Money, Pool.User!.Money);
        Assert.Equal(saved.Money.ToString("n0", CultureInfo.InvariantCulture), rig.Gm.txtMoney!.Value);

        var window = rig.Gm.canvasJobDone!;
        Assert.True(window.Window!.ActiveSelf);
        Assert.Equal(((1f - lost) * 100f).ToString("n0", CultureInfo.InvariantCulture) + "%", window.txtLoadArrived!.Value);
        Assert.Equal((lost * 100f).ToString("n0", CultureInfo.InvariantCulture) + "%", window.txtLoadLost!.Value);

        Assert.Equal(GameManager.State.IDLE, rig.Gm.GameState);
        Assert.False(Pool.HasJobToDo);
        Assert.Equal(-1, Pool.JobToDo);
        rig.Host.StepFrames(2);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Loads"));
        Assert.Empty(GameObject.FindObjectsOfType<EndJob>());
        // The board's job left the list when it was taken; the rest is offered in the city again.
        Assert.Equal([4, 6], GameplayRig.SavedJobList());
        Assert.Equal([4, 6], GameObject.FindObjectsOfType<StartJob>().Select(s => s.Job!.JobID).Order());
    }
}
