using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Navigation;

namespace Haulbay.Game.Tests.Navigation;

/// <summary>
/// Routes over the generated city as a driver sees them: from the truck's lane in its heading,
/// keeping left on every road between junctions, into the target's circle from its own side of
/// the road. Every job of the catalog, both trips, and re-plans from points along the way.
/// </summary>
public sealed class LaneRouteTests
{
    private static readonly RoadGraph Roads = RoadGraph.Build();

    // A lane node's stop line lies this far from the junction's centre; inside that square a
    // route turns and may cross the other lanes.
    private const float JunctionHalf = CityMarkings.StopLine + 0.5f;

    public LaneRouteTests() => Assert.True(DataCache.Init());

    /// <summary>The spawn point to each job's origin, and each origin to its destination, with the heading the truck has there.</summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Trips()
    {
        var data = new TheoryData<string, Vector3, Vector3, Vector3>();
        Assert.True(DataCache.Init());
        var spawn = CityPlan.SpawnPoint;
        foreach (var (id, job) in DataCache.AllJob)
        {
            data.Add($"job {id} to the origin", spawn.Position, CityPlan.Forward(spawn.Rotation), job.OriginPosition);
            data.Add($"job {id} to the destination", job.OriginPosition, CityPlan.Forward(job.OriginRotation), job.DestPosition);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Trips))]
    public void FindPath_EveryJobTrip_LeadsAlongTheTrucksLaneKeepsLeftAndArrivesOnTheTargetsSide(string trip, Vector3 from, Vector3 heading, Vector3 to)
    {
        var finder = new NavPathfinder(CityNavigation.GraphOf(Roads));
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(from, heading, to, corners), $"{trip}: no route");
        AssertLeadsWell(trip, corners, from, heading, to);
    }

    [Theory]
    [MemberData(nameof(Trips))]
    public void FindPath_ReplannedFromPointsAlongTheRoute_EachStartsAlongTheLaneItStandsIn(string trip, Vector3 from, Vector3 heading, Vector3 to)
    {
        var finder = new NavPathfinder(CityNavigation.GraphOf(Roads));
        var route = new List<Vector3>();
        Assert.True(finder.FindPath(from, heading, to, route));
        // A truck every 20 m along the planned route, facing along it, re-plans from there.
        var corners = new List<Vector3>();
        float total = Length(route);
        for (float s = 20f; s < total - 20f; s += 20f)
        {
            var (at, dir) = PointAt(route, s);
            string where = $"{trip}, re-planned {s:0} m along at {at}";
            Assert.True(finder.FindPath(at, dir, to, corners), $"{where}: no route");
            AssertLeadsWell(where, corners, at, dir, to, ReplanLegDegrees);
            // Still on the way: the rest of the route is no longer than what was left of the first.
            Assert.True(Length(corners) <= total - s + 1f, $"{where}: {Length(corners):0} m left, the first plan had {total - s:0} m");
        }
    }

    [Theory]
    // A truck stops anywhere in a circle 7 m across, so a little short of the bay's centre…
    [InlineData(-3f)]
    // …a hair short of it or past it, where the lane node beside it is just ahead or just behind…
    [InlineData(-0.01f)]
    [InlineData(0.01f)]
    // …or well past it.
    [InlineData(3f)]
    public void FindPath_FromAnywhereInTheStartCircle_StartsAlongTheLaneAhead(float pastCentre)
    {
        var finder = new NavPathfinder(CityNavigation.GraphOf(Roads));
        var corners = new List<Vector3>();
        var spawn = CityPlan.SpawnPoint;
        var spawnHeading = CityPlan.Forward(spawn.Rotation);
        foreach (var (id, job) in DataCache.AllJob)
        {
            var from = spawn.Position + spawnHeading * pastCentre;
            Assert.True(finder.FindPath(from, spawnHeading, job.OriginPosition, corners));
            AssertLeadsWell($"job {id} to the origin from {pastCentre} m past the spawn point", corners, from, spawnHeading, job.OriginPosition);
            var heading = CityPlan.Forward(job.OriginRotation);
            from = job.OriginPosition + heading * pastCentre;
            Assert.True(finder.FindPath(from, heading, job.DestPosition, corners));
            AssertLeadsWell($"job {id} to the destination from {pastCentre} m past the origin", corners, from, heading, job.DestPosition);
        }
    }

    // A truck waiting in a bay sets off straight along its lane: the first leg merges at a shallow angle.
    private const float StartLegDegrees = 35f;

    // A truck re-planning on the way may be half way round a corner: the first leg may finish that turn.
    private const float ReplanLegDegrees = 60f;

    [Theory]
    // Mounted the footway just past a junction, facing on up the road (the job 1 trip overshot).
    [InlineData(-9f, 115f, 0f, 1f)]
    // On the footway of the eastbound side of the road along X, facing west: the westbound lane
    // is out of reach and every node close by lies behind, so it sets off for one farther ahead.
    [InlineData(-250f, 209f, -1f, 0f)]
    // Deep in a block's yard, 20 m from any road, facing north: no lane in reach.
    [InlineData(-25f, 140f, 0f, 1f)]
    public void FindPath_TruckOffTheLanes_SetsOffAheadAndKeepsLeftOnceOnTheRoad(float x, float z, float hx, float hz)
    {
        var finder = new NavPathfinder(CityNavigation.GraphOf(Roads));
        var corners = new List<Vector3>();
        var from = new Vector3(x, 0f, z);
        var heading = new Vector3(hx, 0f, hz);
        foreach (var (id, job) in DataCache.AllJob)
        {
            Assert.True(finder.FindPath(from, heading, job.OriginPosition, corners));
            Assert.True(Vector3.Dot(corners[1] - from, heading) > 0f, $"job {id}: the route sets off behind the truck, to {corners[1]}");
            // From where it meets the road on, it keeps left like any route.
            for (int i = 1; i + 1 < corners.Count; i++)
            {
                var d = Flat(corners[i + 1] - corners[i]);
                float len = Vector3.Distance(corners[i] with { Y = 0f }, corners[i + 1] with { Y = 0f });
                for (float s = 0f; s <= len; s += 0.5f)
                {
                    var p = Vector3.Lerp(corners[i], corners[i + 1], len > 0f ? s / len : 0f);
                    Assert.True(KeepsLeft(p, d, out string why), $"job {id}: leg {i} from {corners[i]} to {corners[i + 1]} at {p}: {why}");
                }
            }
        }
    }

    private static void AssertLeadsWell(string trip, List<Vector3> corners, Vector3 from, Vector3 heading, Vector3 to, float firstLegDegrees = StartLegDegrees)
    {
        var h = Flat(heading);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // The first leg runs ahead along the truck's heading, and the next one on along the lane:
        // no point behind the truck, no turn the lanes have not got.
        var first = Flat(corners[1] - from);
        Assert.True(Vector3.Dot(first, h) > MathF.Cos(firstLegDegrees * MathF.PI / 180f), $"{trip}: the first leg to {corners[1]} leaves at {Degrees(first, h):0}° from the truck's heading");
        if (corners.Count > 2)
        {
            var second = Flat(corners[2] - corners[1]);
            Assert.True(Vector3.Dot(second, h) > 0f, $"{trip}: the second leg to {corners[2]} heads back behind the truck");
        }
        // Between junctions every point of every leg keeps to the left of its road's centre line.
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[i + 1];
            var d = Flat(b - a);
            float len = Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });
            for (float s = 0f; s <= len; s += 0.5f)
            {
                var p = Vector3.Lerp(a, b, len > 0f ? s / len : 0f);
                Assert.True(KeepsLeft(p, d, out string why), $"{trip}: leg {i} from {a} to {b} at {p}: {why}");
            }
        }
        // The last leg pulls in from the near lane: it ends moving along the target's lane, from
        // a point on that lane's side of the centre line.
        var leave = corners[^2];
        var last = Flat(to - leave);
        var (road, along) = RoadAt(to);
        Assert.True(Vector3.Dot(last, along) > 0.7f || Vector3.Dot(last, -along) > 0.7f, $"{trip}: the last leg from {leave} comes across the road");
        float leaveSide = Vector3.Dot(leave - road, Across(along));
        float targetSide = Vector3.Dot(to - road, Across(along));
        Assert.True(MathF.Sign(leaveSide) == MathF.Sign(targetSide) && MathF.Abs(leaveSide) >= 1f, $"{trip}: the route leaves its lane at {leave}, across the centre line from the target {to}");
    }

    // Whether a point of a leg heading d keeps left on its road; junction squares are free.
    private static bool KeepsLeft(Vector3 p, Vector3 d, out string why)
    {
        why = "";
        float rx = CityLayout.NearestRoad(p.X), rz = CityLayout.NearestRoad(p.Z);
        bool nearX = MathF.Abs(p.X - rx) <= CityPlan.RoadHalfWidth, nearZ = MathF.Abs(p.Z - rz) <= CityPlan.RoadHalfWidth;
        if (MathF.Abs(p.X - rx) <= JunctionHalf && MathF.Abs(p.Z - rz) <= JunctionHalf) return true;
        if (!nearX && !nearZ) { why = "off the road"; return false; }
        // On the road along Z at x = rx (or the road along X at z = rz).
        var centre = nearX ? new Vector3(rx, 0f, p.Z) : new Vector3(p.X, 0f, rz);
        var along = nearX ? Vector3.UnitZ : Vector3.UnitX;
        if (MathF.Abs(Vector3.Dot(d, along)) < 0.5f) { why = "crosses the road"; return false; }
        float left = Vector3.Dot(p with { Y = 0f } - centre, CityPlan.LeftOf(d));
        if (left < 0.25f) { why = $"{-left:0.0} m over the centre line"; return false; }
        return true;
    }

    // The centre line point beside a place at mid-block and the direction of its road.
    private static (Vector3 Centre, Vector3 Along) RoadAt(Vector3 p)
    {
        float rx = CityLayout.NearestRoad(p.X), rz = CityLayout.NearestRoad(p.Z);
        return MathF.Abs(p.X - rx) < MathF.Abs(p.Z - rz) ? (new Vector3(rx, 0f, p.Z), Vector3.UnitZ) : (new Vector3(p.X, 0f, rz), Vector3.UnitX);
    }

    private static Vector3 Across(Vector3 along) => new(along.Z, 0f, -along.X);

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;

    private static float Length(List<Vector3> pts)
    {
        float l = 0f;
        for (int i = 0; i + 1 < pts.Count; i++) l += Vector3.Distance(pts[i], pts[i + 1]);
        return l;
    }

    private static (Vector3 At, Vector3 Dir) PointAt(List<Vector3> pts, float s)
    {
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            float l = Vector3.Distance(pts[i], pts[i + 1]);
            if (s <= l && l > 0f) return (Vector3.Lerp(pts[i], pts[i + 1], s / l) with { Y = 0f }, Flat(pts[i + 1] - pts[i]));
            s -= l;
        }
        return (pts[^1], Flat(pts[^1] - pts[^2]));
    }
}
