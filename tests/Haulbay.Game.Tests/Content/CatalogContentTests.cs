using System.Numerics;
using Database;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Content;

/// <summary>The shipped trucks and jobs, and how they sit in the city plan.</summary>
public class CatalogContentTests
{
    public CatalogContentTests() => Assert.True(DataCache.Init());

    [Fact]
    public void Trucks_FourShipped_MakeACareerFromTheStarterToTheHeavyOne()
    {
        Assert.Equal([1, 2, 3, 4], DataCache.Car.Keys.Order());
        var starter = DataCache.Car[1];
        var second = DataCache.Car[2];
        var small = DataCache.Car[3];
        var heavy = DataCache.Car[4];

        Assert.Equal([101, 102, 103, 104], DataCache.Car.Values.Select(c => c.InventoryID).Order());
        Assert.Equal(0f, starter.PriceMoney);
        Assert.InRange(second.PriceMoney, 25000f, 40000f);
        Assert.True(second.MaxSpeed > starter.MaxSpeed);
        Assert.True(second.MaxTorque > starter.MaxTorque);
        // The small one is the cheapest to buy (within reach of a new profile's money) and the weakest.
        Assert.InRange(small.PriceMoney, 1f, Config.App.InitialMoney);
        Assert.True(small.MaxTorque < starter.MaxTorque);
        // The heavy one is the dearest and the strongest.
        Assert.All(DataCache.Car.Values, c => Assert.True(c == heavy || c.PriceMoney < heavy.PriceMoney));
        Assert.All(DataCache.Car.Values, c => Assert.True(c == heavy || c.MaxTorque < heavy.MaxTorque));
        foreach (var car in DataCache.Car.Values)
        {
            Assert.Equal(("TruckDisplay" + car.CarID, "Truck" + car.CarID), (car.PrefabObject, car.PrefabDrive));
            Assert.False(string.IsNullOrWhiteSpace(car.Name));
        }
    }

    [Fact]
    public void Jobs_ThirtyShipped_SixInEveryTierInIdOrder()
    {
        Assert.Equal(Enumerable.Range(1, 30), DataCache.AllJob.Keys);
        Assert.Equal([1, 2, 3, 4, 5], DataCache.GroupedJob.Keys.Order());
        foreach (var (tier, ids) in DataCache.GroupedJob)
        {
            Assert.Equal(6, ids.Count);
            Assert.All(ids, id => Assert.Equal(tier, DataCache.AllJob[id].Tier));
        }
    }

    [Fact]
    public void Jobs_EveryField_IsFilledSensibly()
    {
        Assert.All(DataCache.AllJob.Values, job =>
        {
            Assert.False(string.IsNullOrWhiteSpace(job.JobName));
            Assert.False(string.IsNullOrWhiteSpace(job.LoadsName));
            Assert.Equal("Cargo/Job" + job.JobID, job.LoadsObject);
            Assert.InRange(job.Weight, 150f, 1000f);
            Assert.True(job.Cost > 0f && job.Exp > 0f && job.TimeLimit > 0f);
            Assert.True(job.HasValidTier);
        });
    }

    [Fact]
    public void Jobs_NamesCargoAndPlaces_AreEachJobsOwn()
    {
        var jobs = DataCache.AllJob.Values.ToList();
        Assert.Equal(jobs.Count, jobs.Select(j => j.JobName).Distinct().Count());
        Assert.Equal(jobs.Count, jobs.Select(j => j.LoadsName).Distinct().Count());
        // Sixty places: no two jobs share an origin or a destination, and no job starts where another ends.
        var places = jobs.SelectMany(j => new[] { j.OriginPosition, j.DestPosition }).ToList();
        Assert.Equal(places.Count, places.Distinct().Count());
        Assert.Equal(places.Count, jobs.SelectMany(j => new[] { j.OriginName, j.DestName }).Distinct().Count());
    }

    [Fact]
    public void Jobs_PayExperienceAndRouteLength_RiseWithTheTier()
    {
        var byTier = DataCache.AllJob.Values.GroupBy(j => j.Tier).OrderBy(g => g.Key).ToList();
        for (int i = 1; i < byTier.Count; i++)
        {
            var lower = byTier[i - 1];
            var higher = byTier[i];
            Assert.True(higher.Min(j => j.Cost) > lower.Max(j => j.Cost), $"cost of tier {higher.Key}");
            Assert.True(higher.Min(j => j.Exp) > lower.Max(j => j.Exp), $"experience of tier {higher.Key}");
            Assert.True(higher.Min(GridLength) > lower.Max(GridLength), $"route of tier {higher.Key}");
            // Weights overlap between neighbouring tiers, but rise on the whole.
            Assert.True(higher.Average(j => j.Weight) > lower.Average(j => j.Weight), $"weight of tier {higher.Key}");
            Assert.True(higher.Min(j => j.Weight) >= lower.Min(j => j.Weight), $"lightest load of tier {higher.Key}");
            Assert.True(higher.Max(j => j.TimeLimit) > lower.Max(j => j.TimeLimit), $"time allowance of tier {higher.Key}");
        }
    }

    [Theory]
    // About half a kilometre (the first job, one easy turn) to a few districts for a new driver.
    [InlineData(1, 480f, 1200f)]
    [InlineData(2, 1150f, 1600f)]
    [InlineData(3, 1600f, 2100f)]
    [InlineData(4, 2050f, 2450f)]
    // Corner to corner.
    [InlineData(5, 2450f, 4000f)]
    public void Jobs_RouteAlongTheLanes_HasTheTiersLength(int tier, float min, float max)
    {
        var graph = RoadGraph.Build();
        var path = new List<int>();
        var lengths = new List<(string?, float)>();
        foreach (int id in DataCache.GroupedJob[tier])
        {
            var job = DataCache.AllJob[id];
            // From the lane beside the start circle, the way it faces, to the lane beside the end circle.
            int a = graph.NearestNode(job.OriginPosition, CityPlan.Forward(job.OriginRotation));
            int b = graph.NearestNode(job.DestPosition, CityPlan.Forward(job.DestRotation));
            Assert.True(graph.FindPath(a, b, path), job.JobName);
            float length = Vector3.Distance(job.OriginPosition, graph.Nodes[a].Position) + Vector3.Distance(graph.Nodes[b].Position, job.DestPosition);
            for (int i = 1; i < path.Count; i++)
                length += graph.Edges[graph.Outgoing(path[i - 1]).First(e => graph.Edges[e].To == path[i])].Length;
            lengths.Add((job.JobName, length));
        }
        Assert.True(lengths.All(l => l.Item2 >= min && l.Item2 <= max), string.Join("; ", lengths.Select(l => $"{l.Item1}: {l.Item2:0} m")));
    }

    [Fact]
    public void Jobs_Places_SpreadOverEveryQuarterOfTheCity()
    {
        // Origins and destinations alike: a career sees the whole city, not one district.
        var places = DataCache.AllJob.Values.SelectMany(j => new[] { j.OriginPosition, j.DestPosition }).ToList();
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            int inQuarter = places.Count(p => MathF.Sign(p.X) == sx && MathF.Sign(p.Z) == sz);
            Assert.True(inQuarter >= places.Count / 6, $"only {inQuarter} places in the quarter ({sx}, {sz})");
        }
        // And the outer districts as much as the middle.
        Assert.Contains(places, p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < 200f);
        Assert.True(places.Count(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 600f) >= 10);
    }

    // Along the street grid, the distance is the sum of the two axis distances.
    private static float GridLength(Job job) =>
        MathF.Abs(job.OriginPosition.X - job.DestPosition.X) + MathF.Abs(job.OriginPosition.Z - job.DestPosition.Z);

    [Fact]
    public void Jobs_OriginAndDestination_AreTheCityPlansLoadingBays()
    {
        foreach (var job in DataCache.AllJob.Values)
        {
            var origin = CityPlan.JobPlaces[2 * (job.JobID - 1)];
            var dest = CityPlan.JobPlaces[2 * (job.JobID - 1) + 1];

            Assert.Equal(origin, new CityPlace(job.OriginName!, job.OriginPosition, job.OriginRotation));
            Assert.Equal(dest, new CityPlace(job.DestName!, job.DestPosition, job.DestRotation));
            Assert.True(CityPlan.IsLoadingBay(job.OriginPosition, job.OriginRotation), job.OriginName);
            Assert.True(CityPlan.IsLoadingBay(job.DestPosition, job.DestRotation), job.DestName);
        }
    }
}
