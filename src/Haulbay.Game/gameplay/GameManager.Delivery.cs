using System.Numerics;
using Database;
using Haulbay.Engine;
using Haulbay.Engine.UI;

public partial class GameManager
{
    /// <summary>Added to every delivery's experience, also to one with all cargo lost.</summary>
    public const float ExpAddend = 0.23f;

    private static readonly Vector3 Shown = new(1f, 1f, 0f);

    public void ShowBtnMuat(GameObject startObj)
    {
        startJobObject = startObj;
        Show(btnMuat);
    }

    public void HideBtnMuat() => Hide(btnMuat);

    public void ShowBtnBongkar(GameObject endObj)
    {
        endJobObject = endObj;
        Show(btnBongkar);
    }

    public void HideBtnBongkar() => Hide(btnBongkar);

    /// <summary>A cargo item left the load area: its share counts as lost.</summary>
    public void AddPenalty(float amt)
    {
        penaltyJob += amt;
        Clog.LogError("Loads is thrown");
    }

    /// <summary>A cargo item came back onto the load bed: its share no longer counts as lost.</summary>
    public void RemovePenalty(float amt)
    {
        penaltyJob -= amt;
        Clog.LogError("Loads is entered.");
    }

    /// <summary>
    /// Charges a step of fuel through the wallet and says whether it was paid: the profile's
    /// money, not the shown copy, decides. The charge is held in memory while the pump runs and
    /// written by <see cref="SaveHeldProfile"/> when filling stops (or on quit), instead of one
    /// write per step. The shown money follows the profile either way.
    /// </summary>
    internal bool MinMoney(float v)
    {
        bool charged = finance.TryMinMoneyHeld(v, out var user);
        if (user is not null) Pool.User = user;
        CurrentMoney = Pool.User?.Money ?? 0f;
        return charged;
    }

    /// <summary>Writes the charges held since filling started; a failed write is told and retried (see <see cref="Controller.Account.SaveUser(User)"/>).</summary>
    internal void SaveHeldProfile() => account.SaveUnsaved();

    /// <summary>Refreshes the money display from the profile.</summary>
    internal void UpdateUI() => ShowMoney();

    private void DoMuat()
    {
        var job = currentJob;
        var player = Pool.LivePlayer;
        if (job is null || player is null) return;
        HideBtnMuat();
        GameState = State.GOTODEST;

        if (prefabEndJob?.Instantiate() is { } end && end.GetComponent<EndJob>() is { } endJob)
        {
            endJob.Job = job;
            endJob.SetPosition();
        }
        else Clog.LogError("No end marker template");

        player.PlaceLoad(job.LoadsObjectTemplate);
        gps?.StartNavigation(player.Transform.Position, job.DestPosition);

        // A job loaded at one of the list's circles leaves the list at once, also before the
        // first delivery of the scene, or it could be offered and paid again. A job taken on
        // the board left the list when it was taken.
        if (removeJobAfterMuat || (jobManager?.IsListMarker(startJobObject) ?? false))
            jobManager?.RemoveJob(job);
        jobManager?.DestroyAllJobList();
        if (startJobObject is { IsDestroyed: false }) Destroy(startJobObject);
    }

    private void DoBongkar()
    {
        var job = currentJob;
        if (job is null || GameState != State.GOTODEST) return;
        HideBtnBongkar();
        gps?.Reset();
        CalculateIncome(job);
        ResetState();
        jobManager?.SpawnJobLlist();
    }

    private void CalculateIncome(Job job)
    {
        float p = penaltyJob;
        float bonus = GameRandom.Range(1f, 99f);
        float pay = bonus + (job.Cost - job.Cost * p);
        float gain = (job.Exp - p * job.Exp) + ExpAddend;
        // Pay, the job count and the experience go into the profile in one write, so nothing
        // can pay a job without counting it, or count it without paying.
        var user = finance.Deliver(pay, gain);
        if (user is not null)
        {
            Pool.User = user;
            GameplayLinks.SimpleSync(user);
        }
        canvasJobDone?.SetData(job.Cost, 1f - p, pay, p, job.Cost * p, gain);
        canvasJobDone?.ShowWindow();
        Clog.Log("Get Money : " + pay);
        Clog.LogError("Show UI Result");
    }

    private void ResetState()
    {
        currentJob = null;
        GameState = State.IDLE;
        removeJobAfterMuat = true;
        penaltyJob = 0f;
        jobTimer = 0f;
        Pool.HasJobToDo = false;
        Pool.JobToDo = -1;
        Pool.LivePlayer?.DestroyLoad();
        ShowMoney();
        if (endJobObject is { IsDestroyed: false }) Destroy(endJobObject);
        if (startJobObject is { IsDestroyed: false }) Destroy(startJobObject);
    }

    private void ShowMoney()
    {
        var money = Pool.User?.Money ?? 0f;
        CurrentMoney = money;
        if (txtMoney is not null) txtMoney.Value = CanvasJobDone.N0(money);
    }

    private static void Show(Button? b)
    {
        if (b is null) return;
        b.Interactable = true;
        b.Transform.LocalScale = Shown;
    }

    private static void Hide(Button? b)
    {
        if (b is null) return;
        b.Interactable = false;
        b.Transform.LocalScale = Vector3.Zero;
    }
}
