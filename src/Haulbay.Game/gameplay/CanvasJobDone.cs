using System.Globalization;
using Database;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The job result window shown after a delivery is paid: the job's pay, the shares of cargo
/// arrived and lost with their money, the total paid and the experience gained. Beside them it
/// offers the board's jobs whose origins are nearest the truck; taking one starts it from where
/// the truck stands, so a career runs from delivery to delivery without the menu.
/// </summary>
public class CanvasJobDone : Component
{
    public GameObject? Window;
    public Text? txtExp;
    public Text? txtCost;
    public Text? txtLoadArrived;
    public Text? txtLoadArrived_Amount;
    public Text? txtLoadLost;
    public Text? txtLoadLost_Amount;
    public Text? txtLoadTotal;
    public Button? btnMainMenu;
    public Button? btnContinue;

    /// <summary>Shown in the next-jobs column when the board has nothing to offer.</summary>
    public const string NoNextJobText = "Papan kosong. Tunggu refresh.";

    /// <summary>One offered next job: its name, its cargo, distance and pay, and its take button.</summary>
    public sealed class NextJobRow
    {
        public GameObject? Root;
        public Text? txtName;
        public Text? txtDetail;
        public Button? btnTake;

        /// <summary>The job shown, or none while the row is hidden.</summary>
        public Job? Job { get; internal set; }
    }

    /// <summary>The rows for the next jobs, nearest first; as many as the layout has room for.</summary>
    public List<NextJobRow> nextJobRows = [];
    public Text? txtNoNextJob;

    private readonly List<(float Metres, Job Job)> offers = [];

    protected override void Start()
    {
        foreach (var row in nextJobRows)
        {
            var r = row;
            r.btnTake?.OnClick.AddListener(() => TakeNext(r));
        }
        btnContinue?.OnClick.AddListener(HideWindow);
        // "Menu Utama" after a delivery leaves for the menu the way the pause window does.
        btnMainMenu?.OnClick.AddListener(GotoMainMenu);
    }

    private void GotoMainMenu()
    {
        HideWindow();
        Pool.LiveGameManager?.GotoMainMenu();
    }

    /// <summary>Fills the labels. Shares are fractions of the whole cargo; money and experience as paid.</summary>
    public void SetData(float cost, float loadArived, float loadArived_amount, float loadLost, float loadLost_Amount, float exp)
    {
        Set(txtCost, N0(cost));
        Set(txtLoadArrived, N0(loadArived * 100f) + "%");
        Set(txtLoadLost, N0(loadLost * 100f) + "%");
        Set(txtLoadArrived_Amount, N0(loadArived_amount));
        Set(txtLoadLost_Amount, "-" + N0(loadLost_Amount));
        // Experience is shown rounded up: any fraction earned counts as a whole point.
        Set(txtExp, N0(MathF.Ceiling(exp)));
        Set(txtLoadTotal, N0(loadArived_amount));
    }

    public void ShowWindow()
    {
        if (Window is null) return;
        if (!Window.ActiveSelf) UiSound.Play(SoundClips.ResultTune);
        ShowNextJobs();
        Window.SetActive(true);
    }

    /// <summary>
    /// Fills the next-job rows with the board's jobs nearest the truck (nearest first) and hides
    /// the rows left over; with no truck or no jobs on the board, the column says so.
    /// </summary>
    public void ShowNextJobs()
    {
        offers.Clear();
        var gm = Pool.LiveGameManager;
        if (gm?.jobManager is { } jobs && Pool.LivePlayer is { } truck)
            jobs.NearestOffers(truck.Transform.Position, nextJobRows.Count, offers);
        for (int i = 0; i < nextJobRows.Count; i++)
        {
            var row = nextJobRows[i];
            bool shown = i < offers.Count;
            row.Job = shown ? offers[i].Job : null;
            row.Root?.SetActive(shown);
            if (!shown) continue;
            var (metres, job) = offers[i];
            Set(row.txtName, job.JobName ?? "");
            Set(row.txtDetail, NextJobDetail(job, metres));
        }
        txtNoNextJob?.GameObject.SetActive(offers.Count == 0);
    }

    /// <summary>Under a next job's name: its cargo and weight, then the drive to its origin (along the lanes) and the pay.</summary>
    public static string NextJobDetail(Job job, float metresToOrigin) =>
        job.LoadsName + " " + JobItem.WeightText(job.Weight) + "\n" +
        "Jarak " + (metresToOrigin / 1000f).ToString("n2", CultureInfo.CurrentCulture) + " km · Upah " + N0(job.Cost);

    // Takes the row's job in the city; the window closes once it is taken.
    private void TakeNext(NextJobRow row)
    {
        if (row.Job is not { } job) return;
        var jobs = Pool.LiveGameManager?.jobManager;
        if (jobs is null || !jobs.TakeJob(job.JobID)) return;
        HideWindow();
    }

    public void HideWindow() => Window?.SetActive(false);

    internal static string N0(float v) => v.ToString("n0", CultureInfo.CurrentCulture);

    private static void Set(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
