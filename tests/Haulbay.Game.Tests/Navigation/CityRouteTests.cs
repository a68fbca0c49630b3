using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Navigation;
using Haulbay.Game.Tests.Gameplay;

namespace Haulbay.Game.Tests.Navigation;

/// <summary>Routes over the generated city's lanes, and route guidance in the real gameplay scene.</summary>
public sealed class CityRouteTests
{
    private static readonly RoadGraph Roads = RoadGraph.Build();

    [Theory]
    // The spawn point to each job's origin and each origin to its destination, across tiers.
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(-1, 8)]
    [InlineData(8, 9)]
    [InlineData(-1, 16)]
    [InlineData(16, 17)]
    // Corner to corner: the longest routes of the city.
    [InlineData(18, 16)]
    public void FindNodes_BetweenPlaces_FollowsLanesAndIsNoLongerThanTheLaneGraphsOwnRoute(int fromPlace, int toPlace)
    {
        var from = fromPlace < 0 ? CityPlan.SpawnPoint.Position : CityPlan.JobPlaces[fromPlace].Position;
        var to = CityPlan.JobPlaces[toPlace].Position;
        var finder = new NavPathfinder(CityNavigation.GraphOf(Roads));
        var nodes = new List<int>();
        Assert.True(finder.FindNodes(from, to, nodes));
        // The nodes inside the turns' arcs come after the road graph's own: the route's road nodes
        // must follow one another by lanes and turns.
        nodes.RemoveAll(id => id >= Roads.Nodes.Count);
        Assert.NotEmpty(nodes);
        float length = Vector3.Distance(from, Roads.Nodes[nodes[0]].Position);
        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            int edge = Roads.Outgoing(nodes[i]).FirstOrDefault(e => Roads.Edges[e].To == nodes[i + 1], -1);
            Assert.True(edge >= 0, $"the route jumps from node {nodes[i]} to {nodes[i + 1]} without a lane");
            length += Roads.Edges[edge].Length;
        }
        length += Vector3.Distance(Roads.Nodes[nodes[^1]].Position, to);
        // The lane graph's own search from the nearest nodes, with the same straight legs at the ends.
        var reference = new List<int>();
        int a = Roads.NearestNode(from), b = Roads.NearestNode(to);
        Assert.True(Roads.FindPath(a, b, reference));
        float referenceLength = Vector3.Distance(from, Roads.Nodes[a].Position) + Vector3.Distance(Roads.Nodes[b].Position, to);
        for (int i = 0; i + 1 < reference.Count; i++)
            referenceLength += Roads.Edges[Roads.Outgoing(reference[i]).First(e => Roads.Edges[e].To == reference[i + 1])].Length;
        Assert.True(length <= referenceLength + 0.01f, $"route of {length:0} m, the lane graph finds {referenceLength:0} m");
        // Never absurdly long: at most the city's block detours beyond the grid distance.
        float grid = MathF.Abs(from.X - to.X) + MathF.Abs(from.Z - to.Z);
        Assert.True(length <= grid + 4f * CityPlan.BlockPitch, $"route of {length:0} m for a grid distance of {grid:0} m");
    }

    [Fact]
    public void Gps_JobTakenOnTheBoard_TracesToTheOriginOverTheRoadsAndEndsThere()
    {
        using var rig = new GameplayRig(realCity: true, before: () => { Pool.HasJobToDo = true; Pool.JobToDo = 1; });
        rig.Enter();
        var gps = Assert.IsType<Gps>(rig.Gm.gps);
        var agent = gps.agent!;
        var origin = DataCache.AllJob[1].OriginPosition;
        Assert.True(rig.Host.StepUntil(() => !agent.navAgent!.Enabled, 60 * 120), "the route never reached its end");
        var line = gps.line!.Positions;
        Assert.True(line.Count > 3);
        Assert.Equal(new Vector3(origin.X, agent.lineHeight, origin.Z), line[^1]);
        // Every point of the trail lies on a road, not across the blocks.
        foreach (var p in line)
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"trail point {p} is off the road");
        // The truck stands still at the spawn point, far from the origin: no restart follows a complete route.
        int count = line.Count;
        rig.Host.StepSeconds(20f);
        Assert.Equal(count, line.Count);
    }
}
