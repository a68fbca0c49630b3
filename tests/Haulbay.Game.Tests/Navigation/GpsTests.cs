using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Navigation;

namespace Haulbay.Game.Tests.Navigation;

/// <summary>
/// Route guidance on a straight two-way road along X (a node every 20 m from 0 to 2 km), with a
/// stand-in truck in the shared pool: the trail's points, its restarts from the truck, and the
/// end of a route.
/// </summary>
public sealed class GpsTests : IDisposable
{
    private readonly TestHost t = TestHost.Start(delta: 0.02f);
    private readonly Gps gps;
    private readonly Agent agent;
    private readonly GameObject truck;

    public GpsTests()
    {
        var g = new NavGraph();
        for (int i = 0; i <= 100; i++) g.AddNode(new Vector3(i * 20f, 0f, 0f));
        for (int i = 0; i < 100; i++) { g.AddEdge(i, i + 1, 20f); g.AddEdge(i + 1, i, 20f); }
        g.Build();
        NavigationSystem.Current!.Graph = g;
        gps = RouteGuidance.Build();
        agent = gps.agent!;
        truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(0f, 0.8f, 0f);
        Pool.Player = truck.AddComponent<Player>();
        t.StepFrame();
    }

    public void Dispose()
    {
        Pool.Player = null;
        t.Dispose();
    }

    private IReadOnlyList<Vector3> Line => gps.line!.Positions;

    [Fact]
    public void StartNavigation_Tracing_APointEveryHalfSecondAtTheAgentAboveTheRoad()
    {
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1500f, 0f, 0f));
        Assert.Empty(Line);
        t.StepFrames(24);
        Assert.Empty(Line);
        t.StepFrame();
        Assert.Single(Line);
        t.StepSeconds(4.5f);
        Assert.Equal(10, Line.Count);
        for (int i = 0; i < Line.Count; i++)
        {
            Assert.Equal(agent.lineHeight, Line[i].Y);
            Assert.Equal(0f, Line[i].Z, 3);
            if (i > 0) Assert.True(Line[i].X > Line[i - 1].X, "the trail does not follow the agent down the road");
        }
        // The last point is where the agent stood when it was drawn (it has walked on one frame since).
        Assert.InRange(agent.Transform.Position.X - Line[^1].X, 0f, RouteGuidance.AgentSpeed * 0.02f + 0.01f);
    }

    [Fact]
    public void RefreshNav_FarFromTheDestinationAfterFifteenSeconds_RestartsFromTheTruck()
    {
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1900f, 0f, 0f));
        truck.Transform.Position = new Vector3(60f, 0.8f, 0f);
        t.StepSeconds(14.98f);
        Assert.True(Line.Count > 20);
        t.StepFrame();
        // One point, at the truck and at its own height.
        Assert.Equal([new Vector3(60f, 0.8f, 0f)], Line);
        Assert.Equal(1, agent.currentLineIndex);
        t.StepSeconds(0.5f);
        Assert.Equal(2, Line.Count);
        Assert.Equal(agent.lineHeight, Line[1].Y);
        Assert.True(Line[1].X > 60f, "the new trail does not start from the truck");
    }

    [Fact]
    public void PlannedRoute_RestartFromTheTruck_IsPlannedAgainFromWhereTheTruckStands()
    {
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1900f, 0f, 0f));
        Assert.Equal(new Vector3(0f, 0.8f, 0f), gps.PlannedRoute[0]);
        Assert.Equal(new Vector3(1900f, 0f, 0f), gps.PlannedRoute[^1]);
        int version = gps.PlannedRouteVersion;
        truck.Transform.Position = new Vector3(230f, 0.8f, 0f);
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        t.StepSeconds(15.01f);
        Assert.Equal(version + 1, gps.PlannedRouteVersion);
        Assert.Equal(new Vector3(230f, 0.8f, 0f), gps.PlannedRoute[0]);
        Assert.Equal(new Vector3(1900f, 0f, 0f), gps.PlannedRoute[^1]);
        // Facing down the road towards the target: on along it, nothing behind the truck.
        for (int i = 1; i < gps.PlannedRoute.Count; i++)
            Assert.True(gps.PlannedRoute[i].X > gps.PlannedRoute[i - 1].X, $"point {i} {gps.PlannedRoute[i]} is behind {gps.PlannedRoute[i - 1]}");
        // The minimap draws the same route.
        Assert.Equal(gps.PlannedRoute.Count, agent.mapLine!.PositionCount);
        gps.Reset();
        Assert.Empty(gps.PlannedRoute);
        Assert.Equal(0, agent.mapLine.PositionCount);
    }

    [Theory]
    // Pulled over beside the road, 10 m from the route: still on it.
    [InlineData(10f, false)]
    // Off on another street 40 m away: the route is planned again from there.
    [InlineData(40f, true)]
    public void PlannedRoute_TruckLeavesItAfterTheTrailEnded_IsPlannedAgainFromTheTruckAndTheTrailStays(float aside, bool replanned)
    {
        var dest = new Vector3(205f, 0f, 5f);
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), dest);
        t.StepSeconds(14f);
        Assert.False(agent.navAgent!.Enabled);
        int version = gps.PlannedRouteVersion;
        var trail = Line.ToArray();
        var at = new Vector3(100f, 0.8f, aside);
        truck.Transform.Position = at;
        t.StepSeconds(2.1f);
        Assert.Equal(replanned ? version + 1 : version, gps.PlannedRouteVersion);
        Assert.Equal(replanned ? at : new Vector3(0f, 0.8f, 0f), gps.PlannedRoute[0]);
        Assert.Equal(dest, gps.PlannedRoute[^1]);
        Assert.Equal(gps.PlannedRoute.Count, agent.mapLine!.PositionCount);
        // The trail on the road stays as it was drawn.
        Assert.Equal(trail, Line);
        Assert.False(agent.navAgent.Enabled);
    }

    [Theory]
    // At the start of the route: all of it, 1.5 km down the road.
    [InlineData(0f, 0f, 1500f)]
    // Half way down the road.
    [InlineData(750f, 0f, 750f)]
    // Beside the road half way: measured from the point of the route beside the truck.
    [InlineData(750f, 4f, 750f)]
    // Past the target: nothing left.
    [InlineData(1600f, 5f, 0f)]
    public void DistanceLeft_AlongThePlannedRoute_IsWhatRemainsFromThePointBesideTheTruck(float x, float z, float left)
    {
        Assert.Equal(-1f, gps.DistanceLeft(Vector3.Zero));
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1500f, 0f, 0f));
        Assert.Equal(left, gps.DistanceLeft(new Vector3(x, 0.8f, z)), 0.5f);
    }

    [Fact]
    public void RefreshNav_NoTruck_WalksOnWithoutRestart()
    {
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1900f, 0f, 0f));
        GameObject.Destroy(truck);
        t.StepSeconds(16f);
        Assert.Equal(32, Line.Count);
        Assert.True(agent.Transform.Position.X > 300f);
    }

    [Fact]
    public void EndOfLine_RouteReachesItsEnd_LineStopsGrowingAndNeverRestarts()
    {
        var dest = new Vector3(205f, 0f, 5f);
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), dest);
        t.StepSeconds(14f);
        Assert.False(agent.navAgent!.Enabled);
        var last = Line[^1];
        Assert.Equal(new Vector3(dest.X, agent.lineHeight, dest.Z), last);
        int count = Line.Count;
        // The truck is far away, but a complete route is not traced again.
        t.StepSeconds(40f);
        Assert.Equal(count, Line.Count);
        Assert.Equal(last, Line[^1]);
    }

    [Fact]
    public void NearTheDestinationWithoutEndOfLine_PointsKeepComingAndNoRestart()
    {
        // No end volume at the destination: the agent arrives and stands.
        gps.endOfLine = null;
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(150f, 0f, 0f));
        t.StepSeconds(15.5f);
        Assert.Equal(31, Line.Count);
        Assert.Equal(new Vector3(0f, 0.8f, 0f) with { Y = agent.lineHeight }, Line[0] with { X = 0f });
        Assert.Equal(new Vector3(150f, agent.lineHeight, 0f), Line[^1]);
    }

    [Fact]
    public void UntaggedTrigger_OnTheWay_AddsAPointThereAndDelaysTheNextByOneAndAHalfSeconds()
    {
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(100f, 0f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 6f, 10f);
        box.IsTrigger = true;
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1900f, 0f, 0f));
        float? got = null, after = null;
        int seen = 0;
        for (int f = 0; f < 600 && after is null; f++)
        {
            t.StepFrame();
            if (Line.Count == seen) continue;
            seen = Line.Count;
            if (got is null && Line[^1].X == 100f) got = Time.GameTime;
            else if (got is not null) after = Time.GameTime;
        }
        Assert.NotNull(got);
        Assert.Equal(new Vector3(100f, agent.lineHeight, 0f), Line[^2]);
        Assert.Equal(1.5f, after!.Value - got!.Value, 2);
        Assert.Contains(t.Log, l => l.Message == "GOT!");
        Assert.True(agent.navAgent!.Enabled);
    }

    [Fact]
    public void Reset_WhileTracing_EmptiesTheLineAndNothingMoves()
    {
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1900f, 0f, 0f));
        t.StepSeconds(3f);
        Assert.NotEmpty(Line);
        gps.Reset();
        Assert.Empty(Line);
        t.StepSeconds(20f);
        Assert.Empty(Line);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void TimeScaleZero_WhileTracing_HoldsAgentAndTrail()
    {
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1900f, 0f, 0f));
        t.StepSeconds(2f);
        var at = agent.Transform.Position;
        int count = Line.Count;
        Time.TimeScale = 0f;
        t.StepSeconds(20f);
        Time.TimeScale = 1f;
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(count, Line.Count);
    }

    [Fact]
    public void StartNavigation_AgainAfterARoute_CarriesTheCounterOver()
    {
        gps.StartNavigation(new Vector3(0f, 0.8f, 0f), new Vector3(1900f, 0f, 0f));
        t.StepSeconds(1.3f);
        // 0.3 s since the last point when the new route starts: its first point comes 0.2 s later.
        gps.StartNavigation(new Vector3(500f, 0.8f, 0f), new Vector3(0f, 0f, 0f));
        Assert.Empty(Line);
        t.StepSeconds(0.18f);
        Assert.Empty(Line);
        t.StepSeconds(0.04f);
        Assert.Single(Line);
        Assert.True(Line[0].X < 500f, "the new route does not head back down the road");
    }
}
