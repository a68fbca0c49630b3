using System.Numerics;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Content;

/// <summary>
/// Every place a truck has to stop in (job origins and destinations, the fuel stations, the spawn
/// point) lies in a bay on the near side of its street, beside a lane of the road graph that runs
/// the way the truck arrives, so it is reached without crossing the oncoming lane.
/// </summary>
public class JobCircleLaneTests
{
    private static readonly RoadGraph graph = RoadGraph.Build();

    public JobCircleLaneTests() => Assert.True(DataCache.Init());

    public static TheoryData<string> Places()
    {
        var data = new TheoryData<string>();
        foreach (var p in CityPlan.AllPlaces()) data.Add(p.Name);
        return data;
    }

    /// <summary>Every job's two circles as the catalog ships them: (what, position, rotation).</summary>
    private static IEnumerable<(string What, Vector3 At, Quaternion Facing)> JobCircles()
    {
        foreach (var job in DataCache.AllJob.Values)
        {
            yield return ($"job {job.JobID} origin {job.OriginName}", job.OriginPosition, job.OriginRotation);
            yield return ($"job {job.JobID} destination {job.DestName}", job.DestPosition, job.DestRotation);
        }
    }

    /// <summary>
    /// The lane node that serves a bay: a mid-block node heading the bay's way, one lane's width
    /// towards the road's centre (on the driver's right, traffic keeping left), or none.
    /// </summary>
    private static RoadNode? LaneBeside(Vector3 at, Vector3 heading)
    {
        var expected = at - CityLayout.LeftOf(heading) * (CityPlan.BayOffset - CityLayout.LaneOffset);
        foreach (var n in graph.Nodes)
            if (n.Kind == RoadNodeKind.MidBlock && Vector3.Distance(n.Position, expected) < 0.05f && Vector3.Dot(n.Heading, heading) > 0.999f)
                return n;
        return null;
    }

    private static void AssertServedByItsLane(string what, Vector3 at, Quaternion facing)
    {
        var heading = CityPlan.Forward(facing);
        // On the carriageway, in the strip on the near side (the driver's left) of the lane it faces along.
        Assert.True(CityLayout.IsOnRoad(at.X, at.Z), $"{what} is off the road");
        Assert.True(CityPlan.IsLoadingBay(at, facing), $"{what} is not in a bay on the near side of its street");
        var lane = LaneBeside(at, heading);
        Assert.True(lane is not null, $"{what} has no lane beside it heading its way");
        // The lane leads into the bay from the junction behind and on to the one ahead.
        Assert.NotEmpty(graph.Incoming(lane.Value.Id));
        Assert.NotEmpty(graph.Outgoing(lane.Value.Id));
        // The traffic passing the bay runs the bay's way: a truck in it pulls out into its own lane.
        Assert.True(Vector3.Dot(heading, CityLayout.KeepLeftHeading(at)) > 0.999f, $"{what} faces against its side's traffic");
    }

    [Fact]
    public void JobCircles_EveryOriginAndDestination_InABayBesideTheLaneThatArrives()
    {
        var circles = JobCircles().ToList();
        Assert.Equal(2 * DataCache.AllJob.Count, circles.Count);
        foreach (var (what, at, facing) in circles) AssertServedByItsLane(what, at, facing);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Place_OfThePlan_InABayBesideTheLaneThatArrives(string name)
    {
        var place = CityPlan.AllPlaces().Single(p => p.Name == name);

        AssertServedByItsLane(name, place.Position, place.Rotation);
    }

    [Theory]
    // A bay on the far side of its street: reached only across the oncoming lane.
    [InlineData(5.25f, 50f, 0f)]
    // In the lane itself, not the bay.
    [InlineData(-1.75f, 50f, 0f)]
    // Up on the sidewalk.
    [InlineData(-9f, 50f, 0f)]
    public void LaneBeside_CircleNotOnItsNearSide_IsRefused(float x, float z, float yawDegrees)
    {
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var at = new Vector3(x, 0f, z);

        bool served = CityLayout.IsOnRoad(at.X, at.Z) && CityPlan.IsLoadingBay(at, facing) && LaneBeside(at, CityPlan.Forward(facing)) is not null;

        Assert.False(served);
    }
}
