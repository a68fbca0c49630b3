using System.Globalization;
using System.Text.Json;
using Database;
using Haulbay.Engine;

/// <summary>
/// The catalog of trucks and jobs, loaded once at start-up from Resources/Car/CarN.json and
/// Resources/Job/JobN.json and read-only afterwards.
/// </summary>
public static class DataCache
{
    /// <summary>Trucks by <see cref="DataCar.CarID"/>.</summary>
    public static Dictionary<int, DataCar> Car = [];

    /// <summary>Jobs by <see cref="Job.JobID"/>, in the order they were added.</summary>
    public static OrderedDictionary<int, Job> AllJob = [];

    /// <summary>Tier → the ids of that tier's jobs, in <see cref="AllJob"/> order.</summary>
    public static Dictionary<int, List<int>> GroupedJob = [];

    /// <summary>
    /// Builds the three maps from the resources. A missing resource is skipped silently; one that
    /// does not decode, or repeats an id already loaded, is skipped with an error line. Always true.
    /// </summary>
    public static bool Init() => Init(Resources.LoadText);

    /// <summary>Builds the catalog from another source of resource texts (tests, tools).</summary>
    internal static bool Init(Func<string, string?> loadText)
    {
        var cars = new Dictionary<int, DataCar>();
        for (int n = 1; n <= Config.App.AvailableCar; n++)
        {
            var car = LoadRecord<DataCar>(loadText, "Car/Car" + n.ToString(CultureInfo.InvariantCulture));
            if (car is null)
                continue;
            if (!cars.TryAdd(car.CarID, car))
                Debug.LogError("Truck id " + car.CarID + " of Car/Car" + n + " is already taken; skipped");
        }

        var jobs = new OrderedDictionary<int, Job>();
        for (int n = 1; n <= Config.App.AvailableJob; n++)
        {
            var job = LoadRecord<Job>(loadText, "Job/Job" + n.ToString(CultureInfo.InvariantCulture));
            if (job is null)
                continue;
            if (!job.HasValidTier)
                Debug.LogWarning("Job " + job.JobID + " has tier " + job.Tier + ", outside 1 to 5");
            if (!jobs.TryAdd(job.JobID, job))
                Debug.LogError("Job id " + job.JobID + " of Job/Job" + n + " is already taken; skipped");
        }

        var grouped = new Dictionary<int, List<int>>();
        foreach (var (id, job) in jobs)
        {
            if (!grouped.TryGetValue(job.Tier, out var list))
                grouped[job.Tier] = list = [];
            list.Add(id);
        }

        Car = cars;
        AllJob = jobs;
        GroupedJob = grouped;
        return true;
    }

    private static T? LoadRecord<T>(Func<string, string?> loadText, string path) where T : class
    {
        try
        {
            string? text = loadText(path);
            return text is null ? null : Sollum.Json.FromJson<T>(text);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError(path + ": " + e.Message);
            return null;
        }
    }
}
