using System.Numerics;

namespace Haulbay.Engine.Tests.Navigation;

/// <summary>
/// Joining and leaving the lanes of a two-way street where traffic keeps left: an eastbound lane
/// at z = +1.75 (its kerb, and its places, at z = +5.25) and a westbound lane at z = −1.75 (kerb
/// at z = −5.25), nodes every 50 m from x = 0 to 150, and a turning loop at each end.
/// </summary>
public sealed class NavPathfinderLaneTests
{
    private const float Lane = 1.75f;

    private static NavGraph Street()
    {
        var g = new NavGraph(cellSize: 25f) { KerbSide = KerbSide.Left };
        for (int i = 0; i <= 3; i++) g.AddNode(new Vector3(i * 50f, 0f, Lane));        // 0..3 eastbound
        for (int i = 0; i <= 3; i++) g.AddNode(new Vector3(i * 50f, 0f, -Lane));       // 4..7 westbound
        int eastLoop = g.AddNode(new Vector3(175f, 0f, 0f));
        int westLoop = g.AddNode(new Vector3(-25f, 0f, 0f));
        for (int i = 0; i < 3; i++) { g.AddEdge(i, i + 1, 50f); g.AddEdge(5 + i, 4 + i, 50f); }
        g.AddEdge(3, eastLoop, 0f); g.AddEdge(eastLoop, 7, 0f);
        g.AddEdge(4, westLoop, 0f); g.AddEdge(westLoop, 0, 0f);
        g.Build();
        return g;
    }

    [Theory]
    // In the eastbound lane, a place ahead on its kerb: straight on, merging 8 m ahead and pulling in 8 m before it.
    [InlineData(20f, Lane, 1f, 120f, 5.25f, 28f, Lane, 112f, Lane, false)]
    // The same truck, the place across the road: on to the loop, back westbound, never a hop across.
    [InlineData(20f, Lane, 1f, 120f, -5.25f, 28f, Lane, 128f, -Lane, true)]
    // The place behind the truck on its own side: on ahead, round both loops, back along the lane.
    [InlineData(80f, Lane, 1f, 40f, 5.25f, 88f, Lane, 32f, Lane, true)]
    // Westbound, the place across the road ahead: round the west loop instead of a U-turn.
    [InlineData(80f, -Lane, -1f, 20f, 5.25f, 72f, -Lane, 12f, Lane, true)]
    // Standing in the bay beside the eastbound lane: into that lane ahead.
    [InlineData(60f, 5.25f, 1f, 140f, 5.25f, 68f, Lane, 132f, Lane, false)]
    // In the bay 3 m short of a node: merging 8 m ahead on the next edge, not a sideways hop to the node.
    [InlineData(47f, 5.25f, 1f, 140f, 5.25f, 55f, Lane, 132f, Lane, false)]
    // Up on the footway beside the eastbound lane: back down into that lane ahead.
    [InlineData(60f, 8.5f, 1f, 140f, 5.25f, 68f, Lane, 132f, Lane, false)]
    // Eastbound on the wrong side (overtaking): back into its own lane ahead, not onto the westbound lane.
    [InlineData(60f, -Lane, 1f, 140f, 5.25f, 68f, Lane, 132f, Lane, false)]
    // A place a few metres ahead on the same lane: along the lane to it at once.
    [InlineData(100f, Lane, 1f, 104f, 5.25f, 101f, Lane, 101f, Lane, false)]
    public void FindPath_WithHeading_JoinsTheTrucksLaneAheadAndLeavesOnThePlacesSide(
        float x, float z, float headingX, float toX, float toZ, float joinX, float joinZ, float leaveX, float leaveZ, bool usesWestbound)
    {
        var finder = new NavPathfinder(Street());
        var from = new Vector3(x, 0f, z);
        var to = new Vector3(toX, 0f, toZ);
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(from, new Vector3(headingX, 0f, 0f), to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        AssertNear(new Vector3(joinX, 0f, joinZ), corners[1]);
        AssertNear(new Vector3(leaveX, 0f, leaveZ), corners[^2]);
        // Across the street only by its loops: a westbound corner only on routes that need that lane.
        bool west = false;
        for (int i = 1; i + 1 < corners.Count; i++) west |= corners[i].Z < -1f;
        Assert.Equal(usesWestbound, west);
    }

    [Theory]
    // Facing along the street but out of reach of any lane (on the verge): the nodes ahead only.
    [InlineData(20f, 12f, 1f)]
    [InlineData(120f, -12f, -1f)]
    public void FindPath_HeadingButNoLaneWithinReach_JoinsANodeAheadOfTheTruck(float x, float z, float headingX)
    {
        var finder = new NavPathfinder(Street());
        var from = new Vector3(x, 0f, z);
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(from, new Vector3(headingX, 0f, 0f), new Vector3(75f, 0f, 5.25f), corners));
        Assert.True((corners[1].X - x) * headingX > 0f, $"joins at {corners[1]}, behind the truck at {from}");
    }

    [Fact]
    public void FindPath_WithoutHeading_StillFindsARouteThatLeavesOnThePlacesSide()
    {
        var finder = new NavPathfinder(Street());
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(new Vector3(20f, 0f, Lane), new Vector3(120f, 0f, -5.25f), corners));
        AssertNear(new Vector3(128f, 0f, -Lane), corners[^2]);
    }

    [Fact]
    public void FindPath_UnknownKerbSide_LeavesAtANodeNearTheGoalAsBefore()
    {
        var g = Street();
        g.KerbSide = KerbSide.Unknown;
        var finder = new NavPathfinder(g);
        var corners = new List<Vector3>();
        var to = new Vector3(120f, 0f, -5.25f);
        Assert.True(finder.FindPath(new Vector3(20f, 0f, Lane), new Vector3(1f, 0f, 0f), to, corners));
        // Straight from the nearest eastbound node ahead: the hop across that the kerb rule forbids.
        Assert.Equal(new Vector3(100f, 0f, Lane), corners[^2]);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
