using Database;
using Haulbay.Game.Content;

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
    public void Jobs_TenShipped_CoverEveryTierInOrder()
    {
        Assert.Equal(Enumerable.Range(1, 10), DataCache.AllJob.Keys);
        Assert.Equal([1, 2, 3, 4, 5], DataCache.GroupedJob.Keys.Order());
        foreach (var (tier, ids) in DataCache.GroupedJob)
            Assert.All(ids, id => Assert.Equal(tier, DataCache.AllJob[id].Tier));
    }

    [Fact]
    public void Jobs_EveryField_IsFilledSensibly()
    {
        Assert.All(DataCache.AllJob.Values, job =>
        {
            Assert.False(string.IsNullOrWhiteSpace(job.JobName));
            Assert.False(string.IsNullOrWhiteSpace(job.LoadsName));
            Assert.Equal("Cargo/Job" + job.JobID, job.LoadsObject);
            Assert.InRange(job.Weight, 100f, 900f);
            Assert.True(job.Cost > 0f && job.Exp > 0f && job.TimeLimit > 0f);
            Assert.True(job.HasValidTier);
        });
    }

    [Fact]
    public void Jobs_PayAndRouteLength_RiseWithTheTier()
    {
        var byTier = DataCache.AllJob.Values.GroupBy(j => j.Tier).OrderBy(g => g.Key).ToList();
        for (int i = 1; i < byTier.Count; i++)
        {
            var lower = byTier[i - 1];
            var higher = byTier[i];
            Assert.True(higher.Min(j => j.Cost) > lower.Max(j => j.Cost), $"cost of tier {higher.Key}");
            Assert.True(higher.Min(j => j.Exp) > lower.Max(j => j.Exp), $"experience of tier {higher.Key}");
            Assert.True(higher.Min(RouteLength) > lower.Max(RouteLength), $"route of tier {higher.Key}");
        }
        // Tier 5 crosses the city.
        Assert.All(byTier[^1], j => Assert.True(RouteLength(j) >= 2000f));
    }

    // Along the street grid, the distance is the sum of the two axis distances.
    private static float RouteLength(Job job) =>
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
