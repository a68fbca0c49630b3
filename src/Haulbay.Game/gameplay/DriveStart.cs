using Haulbay.Game.Content.Scenes;

/// <summary>
/// Straight-to-driving start (the command line's --drive): start-up still prepares the catalog
/// and the profile, then goes to the gameplay scene with the selected truck instead of the
/// login, optionally with a job waiting as if it had been taken on the job board.
/// </summary>
public static class DriveStart
{
    /// <summary>Start-up goes to the gameplay scene.</summary>
    public static bool Requested { get; private set; }

    /// <summary>The job to have waiting, or none for free driving.</summary>
    public static int? JobId { get; private set; }

    /// <summary>Asks start-up to go straight to driving.</summary>
    public static void Request(int? jobId)
    {
        Requested = true;
        JobId = jobId;
    }

    /// <summary>Forgets a request (tests).</summary>
    public static void Clear()
    {
        Requested = false;
        JobId = null;
    }

    /// <summary>
    /// The scene start-up moves on to: <paramref name="usual"/>, or the gameplay scene when a
    /// drive was asked for, with the asked job made the taken job when the catalog has it.
    /// Call after the catalog is loaded.
    /// </summary>
    public static string NextScene(string usual)
    {
        if (!Requested) return usual;
        if (JobId is int id)
        {
            if (DataCache.AllJob.ContainsKey(id))
            {
                Pool.HasJobToDo = true;
                Pool.JobToDo = id;
            }
            else Clog.LogError("Job " + id + " is not in the catalog; driving without a job");
        }
        return GameScenes.GamePlay;
    }
}
