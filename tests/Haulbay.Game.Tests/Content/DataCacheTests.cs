/*
 * Feeds the catalog loader made-up content through a function that maps a resource path to its
 * JSON text, or to null where there is no resource. Each test calls Init with such a function and
 * then reads the static DataCache tables it filled. Those tables outlive the test, so the shipped
 * catalog has to be loaded again afterwards.
 */
using System.Globalization;

namespace Haulbay.Game.Tests.Content;

/// <summary>The catalog loader over content other than the shipped one.</summary>
public class DataCacheTests : IDisposable
{
    /// <summary>
    /// xUnit runs this after each test case, even a failed one, so later tests don't find the
    /// substitute jobs.
    /// </summary>
    public void Dispose() => DataCache.Init();

    private static string JobJson(int id, int tier) =>
        "{\"JobID\":" + id.ToString(CultureInfo.InvariantCulture) + ",\"Tier\":" + tier.ToString(CultureInfo.InvariantCulture) + ",\"JobName\":\"J\"}";

    [Fact]
    public void Init_JobIdDiffersFromFileNumber_IsFoundUnderItsId()
    {
        DataCache.Init(path => path == "Job/Job2" ? JobJson(42, 1) : null);

        Assert.Equal([42], DataCache.AllJob.Keys);
        Assert.Equal([42], DataCache.GroupedJob[1]);
        Assert.Empty(DataCache.Car);
    }

    [Fact]
    public void Init_TiersOneAndThreeOnly_GroupsExactlyThoseKeysInFileOrder()
    {
        DataCache.Init(path => path switch
        {
            "Job/Job1" => JobJson(5, 3),
            "Job/Job2" => JobJson(1, 1),
            "Job/Job3" => JobJson(9, 3),
            _ => null,
        });

        // Sorted because only the set of tiers matters here; tier 2 must have no key at all, not
        // an empty list. Within tier 3, job 5 comes from Job1 and 9 from Job3, hence [5, 9].
        Assert.Equal([1, 3], DataCache.GroupedJob.Keys.Order());
        Assert.Equal([5, 9], DataCache.GroupedJob[3]);
        Assert.Equal([5, 1, 9], DataCache.AllJob.Keys);
    }

    [Fact]
    public void Init_NeverLooksPastTheCatalogSizes()
    {
        var asked = new List<string>();
        DataCache.Init(path => { asked.Add(path); return null; });

        // Every lookup returns null, yet all 34 paths are asked for, so a gap in the numbering
        // does not end the scan.
        Assert.Equal([.. Enumerable.Range(1, 4).Select(n => "Car/Car" + n), .. Enumerable.Range(1, 30).Select(n => "Job/Job" + n)], asked);
    }

    [Theory]
    // Not JSON.
    [InlineData("not json")]
    // A vector with too few numbers.
    [InlineData("{\"JobID\":3,\"Tier\":1,\"OriginPosition\":[1,2]}")]
    // A field of the wrong type.
    [InlineData("{\"JobID\":\"three\"}")]
    public void Init_BrokenResource_IsSkippedAndTheRestLoads(string broken)
    {
        // The broken text comes first, so finding job 2 proves that loading went on after the
        // failure.
        bool ok = DataCache.Init(path => path switch
        {
            "Job/Job1" => broken,
            "Job/Job2" => JobJson(2, 1),
            _ => null,
        });

        Assert.True(ok);
        Assert.Equal([2], DataCache.AllJob.Keys);
    }

    [Fact]
    public void Init_RepeatedId_KeepsTheFirst()
    {
        DataCache.Init(path => path switch
        {
            "Job/Job1" => JobJson(7, 1),
            "Job/Job2" => JobJson(7, 4),
            _ => null,
        });

        Assert.Equal(1, DataCache.AllJob[7].Tier);
        // The dropped duplicate must not leave its tier 4 behind as a group.
        Assert.Equal([1], DataCache.GroupedJob.Keys);
    }

    [Fact]
    public void JobRecord_MissingTemplate_ResolvesToNone()
    {
        // Templates are registered process-wide by the content, so names no content registers.
        Assert.Null(new Database.Job { LoadsObject = "No/Such/Cargo" }.LoadsObjectTemplate);
        Assert.Null(new DataCar { PrefabDrive = "No/Such/Truck" }.PrefabDriveTemplate);
        Assert.Null(new DataCar().PrefabDriveTemplate);
    }
}
