using System.Numerics;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>The line the autopilot plans over the city's lanes, on the road graph alone (no scene).</summary>
public class AutopilotRouteTests
{
    private static readonly RoadGraph Roads = RoadGraph.Build();

    public static TheoryData<int, bool> Legs()
    {
        var rows = new TheoryData<int, bool>();
        for (int job = 1; job <= 10; job++)
        {
            rows.Add(job, false);
            rows.Add(job, true);
        }
        return rows;
    }

    [Theory]
    // Every job's two trips: from the spawn point to its origin, and from the origin to its destination.
    [MemberData(nameof(Legs))]
    public void Plan_EveryJobLeg_KeepsToTheLanesAndEndsInTheBay(int jobId, bool toDest)
    {
        DataCache.Init();
        var job = DataCache.AllJob[jobId];
        var (from, fromRot) = toDest ? (job.OriginPosition, job.OriginRotation) : (CityPlan.SpawnPoint.Position, CityPlan.SpawnPoint.Rotation);
        var (bay, bayRot) = toDest ? (job.DestPosition, job.DestRotation) : (job.OriginPosition, job.OriginRotation);
        var route = new AutopilotRoute();

        Assert.True(route.Plan(Roads, from, CityPlan.Forward(fromRot), bay, CityPlan.Forward(bayRot), 9f, 1.2f));

        // Node to node only along the graph's own edges: no hop across to the other lane, no turn on the spot.
        var nodes = route.Nodes;
        for (int i = 1; i < nodes.Count; i++)
        {
            bool linked = false;
            foreach (int e in Roads.Outgoing(nodes[i - 1])) linked |= Roads.Edges[e].To == nodes[i];
            Assert.True(linked, $"no lane from node {nodes[i - 1]} to node {nodes[i]}");
        }
        // It leaves the way the truck faces and never doubles back on itself.
        var p = route.Points;
        Assert.True(Vector3.Dot(Vector3.Normalize(p[1] - p[0]), CityPlan.Forward(fromRot)) > 0.7f, "the line starts behind or beside the truck");
        for (int i = 2; i < p.Count; i++)
        {
            var a = Vector3.Normalize(p[i - 1] - p[i - 2]);
            var b = Vector3.Normalize(p[i] - p[i - 1]);
            Assert.True(Vector3.Dot(a, b) > 0.3f, $"the line turns back at {p[i - 1]}");
        }
        // The truck is to stop in the bay, arriving the way the bay faces.
        var stop = route.PointAt(route.StopAlong);
        Assert.True(Vector2.Distance(new(stop.X, stop.Z), new(bay.X, bay.Z)) < 0.01f, $"stops at {stop}, not at the bay {bay}");
        var arriving = Vector3.Normalize(stop - route.PointAt(route.StopAlong - 3f));
        Assert.True(Vector3.Dot(arriving, CityPlan.Forward(bayRot)) > 0.95f, "arrives at the bay at an angle");
        // Every junction on the way is a stop line the lights are asked about, in order along the line.
        for (int i = 1; i < route.Stops.Count; i++) Assert.True(route.Stops[i].Along > route.Stops[i - 1].Along);
        Assert.Equal(nodes.Count(n => Roads.Nodes[n].Kind == RoadNodeKind.JunctionEntry), route.Stops.Count);

        // The same way given as world points, as the route guidance plans it (truck, lane nodes,
        // target), builds the same line: the same stop lines and the same length into the bay.
        var planned = new List<Vector3> { from };
        foreach (int n in nodes) planned.Add(Roads.Nodes[n].Position with { Y = 0.35f });
        planned.Add(bay);
        var along = new AutopilotRoute();
        Assert.True(along.PlanAlong(Roads, planned, bay, CityPlan.Forward(bayRot), 9f, 1.2f));
        Assert.Equal(route.Stops.Select(x => (x.Junction, x.Turn)), along.Stops.Select(x => (x.Junction, x.Turn)));
        Assert.Equal(route.StopAlong, along.StopAlong, 1);
    }

    [Fact]
    public void LimitAhead_BeforeATurn_SlowsDownInTimeForIt()
    {
        // From the spawn point the way turns right at the first junction: the limit in the corner is
        // far below cruise, and well before it the limit is eased by the distance left to brake.
        var route = new AutopilotRoute();
        var east = new Vector3(294.75f, 0f, 250f);
        Assert.True(route.Plan(Roads, CityPlan.SpawnPoint.Position, CityPlan.Forward(CityPlan.SpawnPoint.Rotation), east, Vector3.UnitZ, 9f, 1.2f));
        var stop = route.Stops[0];
        Assert.NotEqual(0, stop.Turn);
        float atCorner = float.MaxValue;
        for (float x = 0f; x < 25f; x += 0.5f) atCorner = MathF.Min(atCorner, route.LimitAhead(stop.Along + x, stop.Along + x + 0.5f, 1f));
        float wellBefore = route.LimitAhead(stop.Along - 40f, stop.Along - 39.5f, 1f);
        // A right turn across the junction, some 9 m round: about 3 m/s for 1.2 m/s² sideways.
        Assert.InRange(atCorner, 2f, 4.5f);
        Assert.True(wellBefore > atCorner + 2f, $"{wellBefore} m/s 40 m before a {atCorner} m/s corner");
    }
}
