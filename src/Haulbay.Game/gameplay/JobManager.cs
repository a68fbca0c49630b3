using System.Numerics;
using Database;
using Haulbay.Engine;

/// <summary>
/// Places the start markers of the gameplay scene: one for each job of the job board's saved
/// offer, or the single job taken on the board. Also takes a loaded job out of the saved offer
/// so that neither the board nor the city offers it again.
/// </summary>
public class JobManager : Component
{
    /// <summary>The start marker template; its root carries a <see cref="StartJob"/> and a trigger volume.</summary>
    public Template? prefabStartJob;

    /// <summary>The markers placed from the saved job list (not the one placed for a job taken on the board).</summary>
    public List<GameObject> startJobs = [];

    private float timeToCheck = 5f;

    // Ids already placed by one SpawnJobLlist call; kept to avoid a new set per call.
    private readonly HashSet<int> placed = [];

    // The job taken here or on the board that has already left the saved list: loading it must
    // not take a second copy of its id out of the list.
    private int takenOffList = -1;

    // Lane distances for the result window's next jobs.
    private readonly RouteDistance routes = new();
    private readonly List<(float Metres, Job Job)> nearScratch = [];

    /// <summary>Places a start marker for each distinct id of the saved job list, in list order.</summary>
    public void SpawnJobLlist()
    {
        var list = FileHelper.LoadData<JobList>(Config.File.JobList);
        if (list?.List is null) return;
        placed.Clear();
        foreach (var id in list.List)
        {
            if (!placed.Add(id)) continue;
            var marker = SpawnStartJob(id);
            if (marker is not null) startJobs.Add(marker);
        }
    }

    /// <summary>Places one start marker for the job with this id; none when the catalog lacks the id.</summary>
    public GameObject? SpawnStartJob(int jobId)
    {
        var marker = CreateMarker(jobId);
        if (marker is null) return null;
        marker.SetPosition();
        return marker.GameObject;
    }

    /// <summary>
    /// Places one start marker for the job with this id and, when <paramref name="injectToGm"/>,
    /// makes that job the controller's current job. The marker is not one of <see cref="startJobs"/>.
    /// </summary>
    public Job? SpawnStartJob(int jobId, bool injectToGm)
    {
        var marker = CreateMarker(jobId);
        if (marker is null) return null;
        if (injectToGm && Pool.LiveGameManager is { } gm)
        {
            gm.currentJob = marker.Job;
            takenOffList = jobId;
        }
        marker.SetPosition();
        return marker.Job;
    }

    /// <summary>
    /// Takes the first occurrence of the job's id out of the saved job list, if it is there. A job
    /// that was taken (on the board or from the result window) left the list when it was taken;
    /// loading it takes nothing more out.
    /// </summary>
    public void RemoveJob(Job job)
    {
        if (job.JobID == takenOffList)
        {
            takenOffList = -1;
            return;
        }
        var list = FileHelper.LoadData<JobList>(Config.File.JobList);
        if (list?.List is null) return;
        if (!list.List.Remove(job.JobID)) return;
        FileHelper.SaveData(Config.File.JobList, list);
    }

    /// <summary>
    /// The board's jobs whose origins are nearest <paramref name="from"/> along the lanes, nearest
    /// first, at most <paramref name="max"/>, each job once, with the metres to drive to its origin.
    /// The board's offer is the saved list as it stands; only once every job of it has been taken
    /// and its refresh time has come is a new offer drawn for the player's level (and saved), as
    /// the board would draw it, so a career goes on from delivery to delivery.
    /// </summary>
    public void NearestOffers(Vector3 from, int max, List<(float Metres, Job Job)> into)
    {
        into.Clear();
        if (Pool.User is null || max <= 0) return;
        var offer = FileHelper.LoadData<JobList>(Config.File.JobList)?.List;
        if (!AnyInCatalog(offer) && !JobBoard.StillStands(Pref.LastRefreshJob, JobBoard.Clock()))
            offer = JobBoard.Offer(Config.Game.GetLevel(Pool.User.Exp), JobBoard.Clock(), out _).List;
        nearScratch.Clear();
        foreach (int id in offer ?? [])
        {
            if (!DataCache.AllJob.TryGetValue(id, out var job)) continue;
            bool seen = false;
            foreach (var (_, j) in nearScratch) seen |= j.JobID == id;
            if (!seen) nearScratch.Add((routes.Metres(from, job.OriginPosition), job));
        }
        nearScratch.Sort((a, b) => a.Metres.CompareTo(b.Metres));
        for (int i = 0; i < nearScratch.Count && i < max; i++) into.Add(nearScratch[i]);
    }

    private static bool AnyInCatalog(List<int>? ids)
    {
        if (ids is null) return false;
        foreach (int id in ids)
            if (DataCache.AllJob.ContainsKey(id)) return true;
        return false;
    }

    /// <summary>
    /// Takes a job of the board's offer here in the city, by the board's own rules: it becomes
    /// the pending job (<see cref="Pool.JobToDo"/>, <see cref="Pool.HasJobToDo"/>) and leaves the
    /// saved offer at once; the offer's other circles go, the job's start circle is placed, the
    /// route leads from where the truck stands to its origin, and the truck keeps the fuel it has.
    /// Only between deliveries; false (and nothing changed) otherwise, or when the catalog lacks the job.
    /// </summary>
    public bool TakeJob(int jobId)
    {
        var gm = Pool.LiveGameManager;
        if (gm is null || gm.currentJob is not null || gm.GameState == GameManager.State.GOTODEST) return false;
        if (!DataCache.AllJob.TryGetValue(jobId, out var job)) return false;
        Clog.Log("Job Take : " + job.JobName);
        Pool.JobToDo = jobId;
        Pool.HasJobToDo = true;
        takenOffList = -1;
        RemoveJob(job);
        DestroyAllJobList();
        if (SpawnStartJob(jobId, true) is null) return false;
        if (gm.gps is not null && Pool.LivePlayer is { } truck)
            gm.gps.StartNavigation(truck.Transform.Position, job.OriginPosition);
        gm.GameState = GameManager.State.GOTOORIGIN;
        return true;
    }

    /// <summary>Removes every marker placed from the saved job list.</summary>
    public void DestroyAllJobList()
    {
        foreach (var marker in startJobs)
            Destroy(marker);
        startJobs.Clear();
    }

    /// <summary>Whether this marker object was placed from the saved job list.</summary>
    internal bool IsListMarker(GameObject? marker) => marker is not null && startJobs.Contains(marker);

    protected override void Update()
    {
        if (Pool.LiveGameManager is null) return;
        if (timeToCheck > 0f)
        {
            timeToCheck -= Time.DeltaTime;
            return;
        }
        timeToCheck = 5f;
        CheckToSpawnJob();
    }

    // The markers stand until a job is loaded; the periodic check has nothing to refresh yet.
    private void CheckToSpawnJob() { }

    private StartJob? CreateMarker(int jobId)
    {
        if (!DataCache.AllJob.TryGetValue(jobId, out var job))
        {
            Clog.LogError("Job " + jobId + " is not in the catalog");
            return null;
        }
        if (prefabStartJob is null)
        {
            Clog.LogError("No start marker template");
            return null;
        }
        var go = prefabStartJob.Instantiate();
        var marker = go.GetComponent<StartJob>();
        if (marker is null)
        {
            Clog.LogError("Start marker template has no StartJob");
            Destroy(go);
            return null;
        }
        marker.Job = job;
        return marker;
    }
}
