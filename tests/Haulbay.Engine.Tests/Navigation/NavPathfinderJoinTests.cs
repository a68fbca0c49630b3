using System.Numerics;

namespace Haulbay.Engine.Tests.Navigation;

public sealed class NavPathfinderJoinTests
{
    // A one-way lane 40 m long heading east with nodes 40 m apart, then on to the goal.
    private static NavGraph Lane(float edgeJoinDistance)
    {
        var g = new NavGraph(cellSize: 25f) { EdgeJoinDistance = edgeJoinDistance };
        g.AddNode(new Vector3(0f, 0f, 0f));
        g.AddNode(new Vector3(40f, 0f, 0f));
        g.AddNode(new Vector3(80f, 0f, 0f));
        g.AddEdge(0, 1, 40f);
        g.AddEdge(1, 2, 40f);
        g.Build();
        return g;
    }

    [Theory]
    // Joining at nodes only: 6 m past the first node, the route goes back to it.
    [InlineData(0f, 6f, 3f, 0)]
    // Beside the lane and between its nodes: straight on to the lane's far end.
    [InlineData(5f, 6f, 3f, 1)]
    // Too far to the side to count as beside the lane: back to the nearest node.
    [InlineData(5f, 6f, 8f, 0)]
    // Behind the lane's first node: it is ahead, so the route starts there.
    [InlineData(5f, -4f, 2f, 0)]
    public void FindPath_StartBesideAnEdge_JoinsAheadOnlyWhenAllowed(float joinDistance, float x, float z, int firstNode)
    {
        var g = Lane(joinDistance);
        var finder = new NavPathfinder(g);
        var from = new Vector3(x, 0f, z);
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(from, new Vector3(80f, 0f, 2f), corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(g.Position(firstNode), corners[1]);
        // Never back along the lane once on it.
        for (int i = 2; i < corners.Count; i++)
            Assert.True(corners[i].X >= corners[i - 1].X, $"corner {i} {corners[i]} goes back from {corners[i - 1]}");
    }
}
