using System.Globalization;
using System.Numerics;
using Database;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>One row of the job board: the job's name, cargo, weight, pay and distance, and its take button.</summary>
public class JobItem : Component
{
    public delegate void OnClickAction(int jobID);

    public Text txtName = null!;
    public Text txtLoadName = null!;
    public Text txtWeight = null!;
    public Text txtCost = null!;
    public Text txtDistance = null!;
    public Button btnTakeJob = null!;
    public Job? job;
    public OnClickAction? onClickAction;

    protected override void Start() => InitUI();

    /// <summary>Fills the row. Numbers follow the player's culture: weight as is, pay "n0", kilometres "n2".</summary>
    public void SetData(Job jobs, OnClickAction onclickAction)
    {
        job = jobs;
        onClickAction = onclickAction;
        txtName.Value = jobs.JobName ?? "";
        txtLoadName.Value = jobs.LoadsName ?? "";
        txtWeight.Value = WeightText(jobs.Weight);
        txtCost.Value = CostText(jobs.Cost);
        txtDistance.Value = DistanceText(jobs.OriginPosition, jobs.DestPosition);
    }

    public static string WeightText(float weight) => weight.ToString(CultureInfo.CurrentCulture) + "Kg";

    public static string CostText(float cost) => cost.ToString("n0", CultureInfo.CurrentCulture);

    /// <summary>Straight-line distance in kilometres (scene units are metres).</summary>
    public static string DistanceText(Vector3 origin, Vector3 dest) =>
        (Vector3.Distance(origin, dest) / 1000f).ToString("n2", CultureInfo.CurrentCulture) + "KM";

    private void InitUI() => btnTakeJob.OnClick.AddListener(OnClickTakeJob);

    private void OnClickTakeJob()
    {
        Clog.Log("Job Take : " + job?.JobName);
        if (job is not null) onClickAction?.Invoke(job.JobID);
    }
}
