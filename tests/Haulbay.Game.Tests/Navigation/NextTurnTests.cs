using System.Numerics;

namespace Haulbay.Game.Tests.Navigation;

/// <summary>The next turn of a planned route, as the turn cue announces it.</summary>
public sealed class NextTurnTests
{
    // A route heading +Z (north) from the origin for `straight` metres, then bending by `degrees`
    // (positive to the right, toward +X) through a rounded corner of `legs` short legs, then on
    // for 60 m.
    private static List<Vector3> Route(float straight, float degrees, int legs = 4, float cornerRadius = 8f)
    {
        var points = new List<Vector3> { Vector3.Zero };
        var at = new Vector2(0f, straight);
        points.Add(new Vector3(at.X, 0f, at.Y));
        float heading = 0f; // radians from +Z toward +X
        float step = degrees * MathF.PI / 180f / legs;
        float legLength = cornerRadius * MathF.Abs(step);
        for (int i = 0; i < legs; i++)
        {
            heading += step;
            at += new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * legLength;
            points.Add(new Vector3(at.X, 0f, at.Y));
        }
        at += new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * 60f;
        points.Add(new Vector3(at.X, 0f, at.Y));
        return points;
    }

    [Theory]
    [InlineData(50f, 90f, "Right", 50f)]   // a right turn at a junction 50 m ahead
    [InlineData(80f, -90f, "Left", 80f)]   // a left turn
    [InlineData(30f, 60f, "Right", 30f)]   // a sharp fork still counts
    [InlineData(40f, 20f, "None", -1f)]    // a bend of the road is no turn
    [InlineData(400f, 90f, "None", -1f)]   // too far ahead to announce
    public void Find_RouteWithOneBend_AnnouncesTurnsOnly(float straight, float degrees, string side, float metres)
    {
        var found = NextTurn.Find(Route(straight, degrees), new Vector3(0.5f, 0f, 0f), out float at);
        Assert.Equal(side, found.ToString());
        if (metres < 0f) return;
        // Announced where the corner begins, measured along the route from the truck.
        Assert.InRange(at, metres - 2f, metres + 2f);
    }

    [Fact]
    public void Find_LaneChangeBeforeTheTurn_AnnouncesTheTurnNotTheLaneChange()
    {
        // 30 m north, over one lane to the right in 10 m (about 20 degrees), on, then left at 70 m.
        var route = new List<Vector3>
        {
            new(0f, 0f, 0f), new(0f, 0f, 30f), new(3.5f, 0f, 40f), new(3.5f, 0f, 70f),
            new(1f, 0f, 76f), new(-5f, 0f, 78.5f), new(-60f, 0f, 78.5f),
        };
        Assert.Equal(NextTurn.Side.Left, NextTurn.Find(route, Vector3.Zero, out float at));
        Assert.InRange(at, 69f, 72f);
    }

    [Fact]
    public void Find_JogOutOfABayThenALeftTurn_AnnouncesOnlyTheTurn()
    {
        // The truck stands in a bay facing north; the route jogs 45 degrees out to the lane 3.5 m
        // over, runs north, then turns left 50 m on.
        var route = new List<Vector3>
        {
            new(0f, 0f, 0f), new(0f, 0f, 2f), new(3.5f, 0f, 5.5f), new(3.5f, 0f, 50f),
            new(1f, 0f, 56f), new(-5f, 0f, 58.5f), new(-60f, 0f, 58.5f),
        };
        Assert.Equal(NextTurn.Side.Left, NextTurn.Find(route, Vector3.Zero, out float at));
        Assert.InRange(at, 50f, 53f);
        // Half way through the jog, the lane's own direction is still no turn.
        Assert.Equal(NextTurn.Side.Left, NextTurn.Find(route, new Vector3(1.7f, 0f, 3.7f), out at));
        Assert.InRange(at, 45f, 49f);
    }

    [Fact]
    public void Find_TruckInOrPastTheCorner_SaysNowThenNothing()
    {
        var route = Route(50f, 90f);
        // Halfway round the corner the turn is still "now"; on the straight after it there is
        // nothing more to announce on this route.
        Assert.Equal(NextTurn.Side.Right, NextTurn.Find(route, route[3], out float at));
        Assert.True(at < ObjectiveTexts.TurnNowMetres, $"{at:0.0} m");
        var after = Vector3.Lerp(route[^2], route[^1], 0.5f);
        Assert.Equal(NextTurn.Side.None, NextTurn.Find(route, after, out _));
        Assert.Equal(NextTurn.Side.None, NextTurn.Find([Vector3.Zero], Vector3.Zero, out _));
    }

    [Theory]
    [InlineData("Left", 8f, "Belok kiri sekarang")]
    [InlineData("Right", 44f, "Belok kanan 40 m")]
    [InlineData("Right", 1234f, "Belok kanan 300 m")]
    [InlineData("None", 40f, "")]
    public void Turn_SideAndMetres_SaysWhichWayAndHowFar(string side, float metres, string expected)
    {
        var words = ObjectiveTexts.Turn(Enum.Parse<NextTurn.Side>(side), metres);
        Assert.Equal(expected, words);
        // Made once: the cue must not allocate while it counts down.
        Assert.Same(words, ObjectiveTexts.Turn(Enum.Parse<NextTurn.Side>(side), metres));
    }
}
