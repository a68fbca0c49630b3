using System.Collections;
using System.Numerics;
using Haulbay.Ads;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Sollum;
using Sollum.Component;

/// <summary>
/// The job board: an offer of job ids drawn from the catalog's jobs of the player's tier, saved
/// and offered again until the refresh interval has passed, with an early refresh for watching a
/// rewarded advert. Taking a job makes it the pending job and leaves for the gameplay scene
/// behind the menu's interstitial. The component sits outside its window and keeps running
/// while the window is hidden.
/// </summary>
public class MenuJob : Component
{
    /// <summary>Word after the day count of the countdown.</summary>
    public const string DayWording = "hari";

    public GameObject window = null!;
    public Button btnClose = null!;
    public Button btnRefresh = null!;
    public Button btnRefreshNow = null!;
    public Text txtRefresh = null!;

    /// <summary>Parent of the rows; its first child is fixed content and is never removed.</summary>
    public Transform container = null!;

    /// <summary>One row, carrying a <see cref="JobItem"/>.</summary>
    public Template prefabItem = null!;

    public JobList? jobList;
    public AdmobMainMenu? admobMainMenu;
    public bool refreshCheckAvail = true;
    public bool checkRewarded;
    public bool rewarded;
    public RewardedAd? rewardedAd;

    /// <summary>The Unix clock the board reads (the board's own, <see cref="JobBoard.Clock"/>); tests replace it.</summary>
    internal static Func<int> Clock { get => JobBoard.Clock; set => JobBoard.Clock = value; }

    /// <summary>Raised after the rows have been rebuilt (the screen moves the keyboard focus).</summary>
    public event Action? RowsChanged;

    protected override void Awake()
    {
        admobMainMenu = FindObjectOfType<AdmobMainMenu>();
    }

    protected override void Start()
    {
        window.SetActive(false);
        InitUI();
        // With no profile the menu is being replaced by the start-up scene: build nothing.
        if (Pool.User is null) return;
        InitData();
        InitAdmobReward();
        StartCoroutine(CheckRefresh());
    }

    protected override void Update() => CheckRewardStatus();

    /// <summary>Opens the board's window.</summary>
    public void Show() => window.SetActive(true);

    /// <summary>Closes the board's window.</summary>
    public void Hide() => window.SetActive(false);

    private void InitUI()
    {
        SetShown(btnRefreshNow, false);
        btnRefreshNow.Interactable = false;
        btnRefresh.Interactable = false;
        btnClose.OnClick.AddListener(Hide);
        btnRefresh.OnClick.AddListener(DoRefresh);
        btnRefreshNow.OnClick.AddListener(DoRefreshNow);
    }

    private void InitData()
    {
        if (Pool.User is null) return;
        Pool.JobToDo = -1;
        // An unreadable saved list counts as missing: a new offer is drawn and saved, so the
        // board never stands empty until the interval has passed.
        jobList = JobBoard.Offer(Config.Game.GetLevel(Pool.User.Exp), Clock(), out bool drawn);
        if (drawn) btnRefresh.Interactable = false;
        ShowJobToUI(jobList);
    }

    private void ShowJobToUI(JobList list)
    {
        for (int i = container.Children.Count - 1; i >= 1; i--)
        {
            var child = container.Children[i];
            child.SetParent(null, false);
            GameObject.Destroy(child.GameObject);
        }

        foreach (int id in list.List ?? [])
        {
            if (!DataCache.AllJob.TryGetValue(id, out var job))
            {
                // A saved id the catalog no longer has (content changed between versions).
                Clog.LogError("Job " + id + " is not in the catalog; skipped");
                continue;
            }
            var row = prefabItem.Instantiate(container);
            row.SetActive(true);
            row.GetComponent<JobItem>()?.SetData(job, OnJobItemTaken);
        }
        RowsChanged?.Invoke();
    }

    private void OnJobItemTaken(int jobID)
    {
        Pool.JobToDo = jobID;
        Pool.HasJobToDo = true;
        RemoveJobList(jobID);
        GlobalLoading.Instance?.ShowLoading();
        if (admobMainMenu is null || !admobMainMenu.IsAlive)
            admobMainMenu = FindObjectOfType<AdmobMainMenu>();
        if (admobMainMenu is not null)
            admobMainMenu.ShowInter();
        else
            // Without the placement nothing would ever lead on: go at once.
            FindObjectOfType<MainMenu>()?.GotoPlayScene();
    }

    private void RemoveJobList(int jobID)
    {
        if (jobList?.List is null) return;
        takenIndex = jobList.List.IndexOf(jobID);
        if (takenIndex < 0) return;
        jobList.List.RemoveAt(takenIndex);
        FileHelper.SaveData(Config.File.JobList, jobList);
    }

    // Where the job just taken stood on the board, so it can go back to its place.
    private int takenIndex = -1;

    /// <summary>
    /// The job just taken goes back to its place on the board and is no longer pending: the player
    /// turned to another window (an advert's call to action) instead of leaving to drive it.
    /// </summary>
    public void PutBack(int jobID)
    {
        Pool.HasJobToDo = false;
        Pool.JobToDo = -1;
        // Only the job this board gave away goes back, once.
        if (jobList?.List is null || takenIndex < 0) return;
        jobList.List.Insert(Math.Min(takenIndex, jobList.List.Count), jobID);
        takenIndex = -1;
        FileHelper.SaveData(Config.File.JobList, jobList);
        ShowJobToUI(jobList);
    }

    private void DoRefresh()
    {
        InitData();
        refreshCheckAvail = true;
        StartCoroutine(CheckRefresh());
    }

    private void ApplyRefreshNow()
    {
        Pref.LastRefreshJob = 0;
        InitData();
        refreshCheckAvail = true;
        StartCoroutine(CheckRefresh());
    }

    private void DoRefreshNow()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
            rewardedAd.Show();
    }

    private void InitAdmobReward()
    {
        rewardedAd = new RewardedAd(Config.Admob.RewardRefreshID);
        rewardedAd.OnUserEarnedReward += RewardedAd_OnUserEarnedReward;
        rewardedAd.OnAdClosed += RewardedAd_OnAdClosed;
        rewardedAd.OnAdLoaded += RewardedAd_OnAdLoaded;
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => rewardedAd?.LoadAd(new AdRequest.Builder().Build());

    private void RewardedAd_OnAdLoaded(object? sender, EventArgs args)
    {
        SetShown(btnRefreshNow, true);
        btnRefreshNow.Interactable = true;
    }

    private void RewardedAd_OnAdClosed(object? sender, EventArgs args) => checkRewarded = true;

    private void RewardedAd_OnUserEarnedReward(object? sender, Reward reward) => rewarded = true;

    private void CheckRewardStatus()
    {
        if (!checkRewarded) return;
        checkRewarded = false;
        if (rewarded)
        {
            Clog.Log("Reward Success!");
            rewarded = false;
            btnRefreshNow.Interactable = false;
            SetShown(btnRefreshNow, false);
            ApplyRefreshNow();
        }
        else
        {
            Clog.Log("Reward Failed!");
        }
        LoadRewardedAd();
    }

    private IEnumerator CheckRefresh()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            int remaining = JobBoard.SecondsToRefresh(Pref.LastRefreshJob, Clock());
            if (remaining > 0)
            {
                txtRefresh.Value = "Refresh " + Helper.SecondToHumanTime(remaining, DayWording);
            }
            else
            {
                txtRefresh.Value = "Refresh";
                btnRefresh.Interactable = true;
                refreshCheckAvail = false;
            }
            if (!refreshCheckAvail) yield break;
        }
    }

    protected override void OnDestroy()
    {
        if (rewardedAd is null) return;
        rewardedAd.OnUserEarnedReward -= RewardedAd_OnUserEarnedReward;
        rewardedAd.OnAdClosed -= RewardedAd_OnAdClosed;
        rewardedAd.OnAdLoaded -= RewardedAd_OnAdLoaded;
        rewardedAd.Destroy();
    }

    private static void SetShown(Component widget, bool shown) =>
        widget.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
}
