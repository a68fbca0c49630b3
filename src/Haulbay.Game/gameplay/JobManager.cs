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
            gm.currentJob = marker.Job;
        marker.SetPosition();
        return marker.Job;
    }

    /// <summary>Takes the first occurrence of the job's id out of the saved job list, if it is there.</summary>
    public void RemoveJob(Job job)
    {
        var list = FileHelper.LoadData<JobList>(Config.File.JobList);
        if (list?.List is null) return;
        if (!list.List.Remove(job.JobID)) return;
        FileHelper.SaveData(Config.File.JobList, list);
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
