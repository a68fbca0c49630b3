using System.Numerics;
using Haulbay.Game.Content;

namespace Haulbay.Game.Tests.Content;

public class CityPlanTests
{
    [Fact]
    public void AllPlaces_AreDistinctLoadingBaysInsideTheGrid()
    {
        var places = CityPlan.AllPlaces().ToList();

        // Sixty job places, two fuel stations and the spawn point.
        Assert.Equal(63, places.Count);
        Assert.All(places, p => Assert.True(CityPlan.IsLoadingBay(p.Position, p.Rotation), p.Name));
        Assert.Equal(places.Count, places.Select(p => p.Name).Distinct().Count());
        // No two places share a block face: at least a block apart or on different roads.
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                Assert.True(Vector3.Distance(places[i].Position, places[j].Position) > 10f, $"{places[i].Name} / {places[j].Name}");
    }

    [Fact]
    public void SpawnPointAndFirstFuelStation_AreNearTheCentre_SecondIsFarOut()
    {
        Assert.True(CityPlan.SpawnPoint.Position.Length() < 150f);
        Assert.True(CityPlan.FuelStations[0].Position.Length() < 150f);
        Assert.True(CityPlan.FuelStations[1].Position.Length() > 600f);
    }

    [Fact]
    public void Rotations_AreUnitQuaternions()
    {
        Assert.All(CityPlan.AllPlaces(), p => Assert.Equal(1f, p.Rotation.Length(), 5));
    }

    [Theory]
    // Northbound on the road x = 0: the bay is on the -X side, the driver's left (X is right).
    [InlineData(-5.25f, 0f, 50f, 0f, true)]
    // Same bay facing south: that is the wrong side of the road for that direction.
    [InlineData(-5.25f, 0f, 50f, 180f, false)]
    // Southbound bay on the +X side.
    [InlineData(5.25f, 0f, 50f, 180f, true)]
    // Eastbound on the road z = 100: the bay is on the +Z side, the driver's left.
    [InlineData(150f, 0f, 105.25f, 90f, true)]
    [InlineData(150f, 0f, 94.75f, 90f, false)]
    [InlineData(150f, 0f, 94.75f, -90f, true)]
    // In the lane, not the strip.
    [InlineData(2f, 0f, 50f, 0f, false)]
    // On the sidewalk.
    [InlineData(8f, 0f, 50f, 0f, false)]
    // At an intersection, not mid-block.
    [InlineData(-5.25f, 0f, 100f, 0f, false)]
    // Off the grid.
    [InlineData(-905.25f, 0f, 50f, 0f, false)]
    // Above the ground.
    [InlineData(-5.25f, 1f, 50f, 0f, false)]
    // Facing across the road.
    [InlineData(-5.25f, 0f, 50f, 90f, false)]
    public void IsLoadingBay_Cases(float x, float y, float z, float yawDegrees, bool expected)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

        Assert.Equal(expected, CityPlan.IsLoadingBay(new Vector3(x, y, z), rotation));
    }

    [Fact]
    public void QuarterTurns_MatchTheirYaw()
    {
        Assert.Equal(Vector3.UnitX, CityPlan.Forward(CityPlan.FacePlusX), new Vector3Comparer());
        Assert.Equal(-Vector3.UnitX, CityPlan.Forward(CityPlan.FaceMinusX), new Vector3Comparer());
        Assert.Equal(-Vector3.UnitZ, CityPlan.Forward(CityPlan.FaceMinusZ), new Vector3Comparer());
        Assert.Equal(Vector3.UnitZ, CityPlan.Forward(CityPlan.FacePlusZ), new Vector3Comparer());
    }

    [Fact]
    public void RoadCoordinates_EveryHundredMetresFromMinus800To800()
    {
        Assert.Equal(Enumerable.Range(-8, 17).Select(i => i * 100f), CityPlan.RoadCoordinates());
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
