/// <summary>
/// State that outlives a scene change. Plain fields, read and written directly. The gameplay
/// scene's references (the running controller and the player's truck) are declared beside the
/// gameplay code in another part of this class.
/// </summary>
public static partial class Pool
{
    /// <summary>The current profile: a copy of the profile file, replaced by whatever a profile operation returns. Never set to none.</summary>
    public static User? User;

    /// <summary><see cref="DataCar.CarID"/> of the selected truck.</summary>
    public static int CurrentCarID;

    /// <summary>A job was taken on the job board and waits to be driven.</summary>
    public static bool HasJobToDo;

    /// <summary><see cref="Database.Job.JobID"/> of the taken job; -1 when there is none.</summary>
    public static int JobToDo;

    /// <summary>Traffic vehicles the city is filled with.</summary>
    public static int TrafficCount = 20;
}
