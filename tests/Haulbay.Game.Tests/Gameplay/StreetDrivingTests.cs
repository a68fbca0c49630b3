using System.Numerics;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The real truck on the generated streets, through the real physics: turns at junctions clear of
/// the street furniture, kerbs that a wheel climbs and leaves, and the pavement no slower than the road.
/// </summary>
public class StreetDrivingTests
{
    private const float Lane = CityPlan.LaneWidth / 2f;

    private static Vector3 Heading(int d) => TrafficSignalJunction.Direction(d);

    /// <summary>
    /// The path of a turn at the junction (<paramref name="jx"/>, <paramref name="jz"/>) for a truck
    /// arriving heading <paramref name="arrive"/> in its lane: 40 m of lane, a quarter circle of
    /// <paramref name="radius"/> (its centreline) that leaves the lane and meets the cross street's
    /// lane, then 40 m of that lane. A turn begun <paramref name="early"/> metres too soon has the
    /// whole curve that much further back and then drifts over into the lane within 15 m.
    /// </summary>
    internal static List<Vector3> TurnPath(float jx, float jz, Vector3 arrive, bool left, float radius, float early = 0f)
    {
        var j = new Vector3(jx, 0f, jz);
        var leftOf = CityLayout.LeftOf(arrive);
        var leave = left ? leftOf : -leftOf;
        // Lane lines: arriving at +Lane on its left; leaving at +Lane on the new heading's left.
        // The arc's centre is `radius` from both lines, on the turning side.
        float across = left ? Lane + radius : radius - Lane;   // along leftOf (towards the turning side for a left turn)
        float back = left ? Lane + radius : radius - Lane;     // back along the approach
        var centre = j + leftOf * (left ? across : -across) - arrive * (back + early);
        var path = new List<Vector3>();
        var start = centre - (left ? leftOf : -leftOf) * radius;   // on the arriving lane, abreast of the centre
        path.Add(start - arrive * 40f);
        for (int k = 0; k <= 12; k++)
        {
            float a = k / 12f * MathF.PI / 2f;
            path.Add(centre - leave * (radius * MathF.Cos(a)) + arrive * (radius * MathF.Sin(a)));
        }
        if (early > 0f) path.Add(path[^1] + leave * 15f + arrive * early);
        path.Add(path[^1] + leave * 40f);
        return path;
    }

    [Theory]
    // Signalled main crossing, from the south: left into the westbound lane, on the lane's own curve.
    [InlineData(1, 0f, 0f, 0, true, 5.25f)]
    // Same, right across the junction into the eastbound lane.
    [InlineData(1, 0f, 0f, 0, false, 8.75f)]
    // Same crossing from the east: a right turn taken tight, as a driver used to keeping right does.
    [InlineData(1, 0f, 0f, 3, false, 5.5f)]
    // Same crossing from the north: a wide, early left turn that cuts towards the corner.
    [InlineData(1, 0f, 0f, 2, true, 9f)]
    // Plain crossing without signals, from the west: left and right.
    [InlineData(1, 100f, 100f, 1, true, 5.25f)]
    [InlineData(1, 100f, 100f, 1, false, 8.75f)]
    // T-junction on the east edge of the city (no road on to the east): from the south, left only.
    [InlineData(1, 800f, 0f, 0, true, 5.25f)]
    // Same T-junction arriving from the west along its stem: right to the south, left to the north.
    [InlineData(1, 800f, 0f, 1, false, 8.75f)]
    [InlineData(1, 800f, 0f, 1, true, 5.25f)]
    // The city's south-west corner: from the east the only way on is right, to the north.
    [InlineData(1, -800f, -800f, 3, false, 8.75f)]
    // The bigger truck: left and right at a signalled crossing, and a tight right at a plain one.
    [InlineData(2, 400f, -400f, 0, true, 5.25f)]
    [InlineData(2, 400f, -400f, 2, false, 8.75f)]
    [InlineData(2, -200f, 300f, 1, false, 6f)]
    // Left turns begun too soon, at the zebra crossing, so the inside of the truck cuts over the
    // corner: the rounded kerb leaves it the room. Signalled, plain, and the T-junction's stem.
    [InlineData(1, 0f, 0f, 0, true, 5.25f, 6f)]
    [InlineData(1, -300f, 200f, 3, true, 5.25f, 6f)]
    [InlineData(2, 800f, 0f, 1, true, 5.25f, 6f)]
    public void Turn_AtTwentyKmh_TouchesNoFurnitureStaysOffTheKerbEndsInTheLane(int truck, float jx, float jz, int from, bool left, float radius, float early = 0f)
    {
        using var d = new StreetDriving(truck);
        var arrive = Heading(from);
        var path = TurnPath(jx, jz, arrive, left, radius, early);
        d.Place(path[0], arrive);

        Assert.True(d.Follow(path, 20f), "the truck never got round");

        Assert.Empty(d.Touched);
        Assert.Equal(0f, d.KerbSeconds);
        // In the cross street's lane, heading along it.
        var leave = left ? CityLayout.LeftOf(arrive) : -CityLayout.LeftOf(arrive);
        var laneCentre = new Vector3(jx, 0f, jz) + CityLayout.LeftOf(leave) * Lane;
        var pos = d.Rig.Body.Position with { Y = 0f };
        float off = Vector3.Dot(pos - laneCentre, CityLayout.LeftOf(leave));
        Assert.InRange(off, -0.75f, 0.75f);
        Assert.True(Vector3.Dot(CityPlan.Forward(d.Rig.Body.Rotation), leave) > MathF.Cos(10f * MathF.PI / 180f), "not heading along the lane");
    }

    // The road x = 100 between the junctions at z = 100 and z = 200: the northbound lane at
    // x = 98.25, its kerb at x = 93, the sidewalk out to x = 89 where the block's buildings begin.
    private const float LaneX = 100f - Lane, KerbX = 100f - CityPlan.RoadHalfWidth;

    [Theory]
    // Truck 1 and truck 2: up over the kerb at 10 km/h, 15 m along the sidewalk, and down again.
    [InlineData(1)]
    [InlineData(2)]
    public void Kerb_ClimbAndDropAtTenKmh_KeepsItsSpeedAndRidesGently(int truck)
    {
        using var d = new StreetDriving(truck);
        float sidewalk = KerbX - 2f;
        List<Vector3> path = [new(LaneX, 0f, 105f), new(LaneX, 0f, 118f), new(sidewalk, 0f, 130f), new(sidewalk, 0f, 140f), new(LaneX, 0f, 152f), new(LaneX, 0f, 170f)];
        d.Place(path[0], Vector3.UnitZ);
        Assert.True(d.Follow([path[0], path[1]], 10f));
        float slowest = float.MaxValue, sharpest = 0f;
        int allUp = 0;
        d.EachFrame = () =>
        {
            slowest = MathF.Min(slowest, d.Car.ForwardSpeed);
            sharpest = MathF.Max(sharpest, d.Rig.Body.AngularVelocity.Length());
            if (d.Car.Wheels.All(w => w.IsGrounded && w.ContactPoint.Y > CityLayout.KerbHeight - 0.02f)) allUp++;
        };

        Assert.True(d.Follow(path, 10f), "never came back down to the road");

        Assert.True(allUp > 0, "the truck never stood with all four wheels on the sidewalk");
        Assert.All(d.Car.Wheels, w => Assert.True(w.ContactPoint.Y < 0.02f, "a wheel is still up on the kerb"));
        // No wheel hangs on the kerb's edge: the speed holds within 2 km/h of the 10 asked for.
        Assert.True(slowest > 8f, $"slowed to {slowest:0.0} km/h on the kerb");
        // The bevel lets the body rock gently; a wheel that meets a square 12 cm step jerks it
        // round at about half a radian a second.
        Assert.True(sharpest < 0.42f, $"the body turned at up to {sharpest:0.00} rad/s");
        Assert.Empty(d.Touched);
    }

    /// <summary>Full throttle from standing for 6 s from the point, heading north; the speed reached.</summary>
    private static float FullThrottle(StreetDriving d, Vector3 from)
    {
        d.Place(from, Vector3.UnitZ);
        d.Hold(1f, 0f, 0f, 6f);
        return d.Car.ForwardSpeed;
    }

    [Theory]
    // Both trucks: the sidewalk between its lamp and its buildings, against the lane beside it.
    [InlineData(1)]
    [InlineData(2)]
    public void Pavement_FullThrottle_ReachesTheSpeedOfTheRoad(int truck)
    {
        using var d = new StreetDriving(truck);
        float road = FullThrottle(d, new Vector3(LaneX, 0f, 128f));
        float pavement = FullThrottle(d, new Vector3(KerbX - 2.4f, CityLayout.KerbHeight, 128f));

        Assert.True(road > 30f, $"only {road:0.0} km/h on the road");
        Assert.True(pavement >= road * 0.97f, $"{pavement:0.0} km/h on the pavement against {road:0.0} on the road");
    }

    [Fact]
    public void Pavement_FullThrottleGrazingABuilding_SlidesAlongItAtSpeed()
    {
        using var d = new StreetDriving();
        // On the sidewalk, nose turned 15 degrees towards the buildings a metre away.
        var heading = Vector3.Normalize(new Vector3(-MathF.Sin(15f * MathF.PI / 180f), 0f, MathF.Cos(15f * MathF.PI / 180f)));
        d.Place(new Vector3(KerbX - 2.4f, CityLayout.KerbHeight, 128f), heading);
        d.Hold(1f, 0f, 0f, 6f);

        Assert.Contains(d.Touched, t => t.StartsWith("Block"));
        Assert.True(d.Car.ForwardSpeed > 15f, $"held to {d.Car.ForwardSpeed:0.0} km/h against the wall");
    }
}
