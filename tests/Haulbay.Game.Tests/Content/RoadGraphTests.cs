using System.Numerics;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Content;

public class RoadGraphTests
{
    private static readonly RoadGraph graph = RoadGraph.Build();

    [Fact]
    public void NearestNode_AtEveryPlanPlace_IsALaneWidthAwayAndHeadsTheWayThePlaceFaces()
    {
        foreach (var place in CityPlan.AllPlaces())
        {
            int id = graph.NearestNode(place.Position);
            Assert.True(id >= 0, place.Name);
            var node = graph.Nodes[id];
            float d = Vector3.Distance(node.Position with { Y = 0 }, place.Position with { Y = 0 });
            // The bay lies in the loading strip, beside the lane of its own side of the road.
            Assert.True(d <= CityPlan.LaneWidth + 0.01f, $"{place.Name}: nearest node {d:0.00} m away");
            Assert.True(Vector3.Dot(node.Heading, CityPlan.Forward(place.Rotation)) > 0.99f, $"{place.Name}: lane heads {node.Heading}");
        }
    }

    [Fact]
    public void Graph_FromAnyNode_ReachesEveryNodeAndBack()
    {
        int n = graph.Nodes.Count;
        Assert.True(n > 1000);
        bool[] Reach(bool forward)
        {
            var seen = new bool[n];
            var stack = new Stack<int>();
            stack.Push(0);
            seen[0] = true;
            while (stack.Count > 0)
            {
                int v = stack.Pop();
                foreach (int e in forward ? graph.Outgoing(v) : graph.Incoming(v))
                {
                    int w = forward ? graph.Edges[e].To : graph.Edges[e].From;
                    if (!seen[w]) { seen[w] = true; stack.Push(w); }
                }
            }
            return seen;
        }
        Assert.All(Reach(true), Assert.True);
        Assert.All(Reach(false), Assert.True);
    }

    [Theory]
    // Heading +Z: the driver's left is −X, so the lane lies on the −X side of the centreline.
    [InlineData(0f, 1f, -1f, 0f)]
    // Heading −Z: left is +X.
    [InlineData(0f, -1f, 1f, 0f)]
    // Heading +X: left is +Z.
    [InlineData(1f, 0f, 0f, 1f)]
    // Heading −X: left is −Z.
    [InlineData(-1f, 0f, 0f, -1f)]
    public void LaneEdges_OfAHeading_LieOnTheDriversLeftOfTheCentreline(float hx, float hz, float sideX, float sideZ)
    {
        var heading = new Vector3(hx, 0, hz);
        var expectedSide = new Vector3(sideX, 0, sideZ);
        int checkedEdges = 0;
        foreach (var e in graph.Edges)
        {
            if (e.Kind != RoadEdgeKind.Lane) continue;
            var a = graph.Nodes[e.From].Position;
            var b = graph.Nodes[e.To].Position;
            if (Vector3.Dot(Vector3.Normalize(b - a), heading) < 0.999f) continue;
            // The road's centreline: the grid line nearest to the edge across its direction.
            var centre = new Vector3(MathF.Round(a.X / 100f) * 100f, 0, MathF.Round(a.Z / 100f) * 100f);
            float across = Vector3.Dot(a - centre, expectedSide);
            Assert.Equal(CityPlan.LaneWidth / 2f, across, 3);
            checkedEdges++;
        }
        Assert.True(checkedEdges > 400);
    }

    [Fact]
    public void TurnEdges_NeverTurnBack()
    {
        foreach (var e in graph.Edges)
        {
            if (e.Kind != RoadEdgeKind.Turn) continue;
            var from = graph.Nodes[e.From];
            var to = graph.Nodes[e.To];
            Assert.Equal(RoadNodeKind.JunctionEntry, from.Kind);
            Assert.Equal(RoadNodeKind.JunctionExit, to.Kind);
            Assert.Equal(from.Junction, to.Junction);
            Assert.True(Vector3.Dot(from.Heading, to.Heading) > -0.5f);
            // Moving from entry to exit goes forward, never against the entry's heading.
            Assert.True(Vector3.Dot(to.Position - from.Position, from.Heading) > 0f);
        }
    }

    [Fact]
    public void FindPath_BetweenJobOriginAndDestination_FollowsEdgesWithoutLongDetours()
    {
        var path = new List<int>();
        for (int j = 0; j < CityPlan.JobPlaces.Length; j += 2)
        {
            var origin = CityPlan.JobPlaces[j];
            var dest = CityPlan.JobPlaces[j + 1];
            int a = graph.NearestNode(origin.Position), b = graph.NearestNode(dest.Position);
            Assert.True(graph.FindPath(a, b, path), origin.Name);
            Assert.Equal(a, path[0]);
            Assert.Equal(b, path[^1]);
            float length = 0f;
            for (int i = 1; i < path.Count; i++)
            {
                int edge = graph.Outgoing(path[i - 1]).Single(e => graph.Edges[e].To == path[i]);
                length += graph.Edges[edge].Length;
            }
            var pa = graph.Nodes[a].Position;
            var pb = graph.Nodes[b].Position;
            // Never shorter than the straight line; never longer than the grid distance plus a
            // detour round one block (one-way lanes may need it to turn into the right side).
            float manhattan = MathF.Abs(pa.X - pb.X) + MathF.Abs(pa.Z - pb.Z);
            Assert.True(length >= Vector3.Distance(pa, pb) && length <= manhattan + 2f * CityPlan.BlockPitch + 20f, $"{origin.Name}: {length:0} m for {manhattan:0} m");
        }
    }

    [Fact]
    public void NearestNode_WithAHeading_PicksTheLaneGoingThatWay()
    {
        // On road x = 300 at z = 250: the −X side heads +Z, the +X side −Z.
        var p = new Vector3(300f, 0f, 250f);
        var north = graph.Nodes[graph.NearestNode(p, Vector3.UnitZ)];
        var south = graph.Nodes[graph.NearestNode(p, -Vector3.UnitZ)];
        Assert.Equal(Vector3.UnitZ, north.Heading);
        Assert.True(north.Position.X < 300f);
        Assert.Equal(-Vector3.UnitZ, south.Heading);
        Assert.True(south.Position.X > 300f);
    }
}
