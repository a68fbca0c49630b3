using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.City;
using Haulbay.Game.Navigation;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The HUD's objective line through a delivery and while driving free, in the generated city.</summary>
public sealed class ObjectiveLineTests : IDisposable
{
    private readonly CultureInfo savedCulture = CultureInfo.CurrentCulture;

    // The player's number format: Indonesian writes a decimal comma.
    public ObjectiveLineTests() => CultureInfo.CurrentCulture = new CultureInfo("id-ID");

    public void Dispose() => CultureInfo.CurrentCulture = savedCulture;

    private static ObjectiveLine Objective => Component.FindObjectOfType<ObjectiveLine>() ?? throw new InvalidOperationException("no objective line on the HUD");

    /// <summary>Steps a little more than one refresh of the line.</summary>
    private static void Look(GameplayRig rig) => rig.Host.StepSeconds(ObjectiveLine.RefreshInterval * 2f);

    private const string Km = @"^\d+,\d\d km$";

    /// <summary>Puts the truck down facing along a route at a point of it.</summary>
    private static void StandOn(GameplayRig rig, List<Vector3> route, int corner)
    {
        var here = route[corner];
        var next = route[Math.Min(corner + 1, route.Count - 1)];
        var dir = next - here;
        dir.Y = 0f;
        rig.Teleport(new Vector3(here.X, 0.1f, here.Z), dir.LengthSquared() > 0.01f ? MathUtil.LookRotation(Vector3.Normalize(dir)) : Quaternion.Identity);
    }

    [Fact]
    public void ObjectiveLine_ThroughAJob_NamesEachPlaceWithTheDistanceLeftAndTheButtonToPress()
    {
        using var rig = new GameplayRig(realCity: true, before: () =>
        {
            Pool.HasJobToDo = true;
            Pool.JobToDo = 1;
            GameplayRig.SaveJobList(2, 3);
        });
        rig.Enter();
        rig.PastLoading();
        var job = DataCache.AllJob[1];
        var line = Objective;
        Look(rig);

        // On the way to the origin.
        Assert.Equal(ObjectiveLine.Step.ToOrigin, line.Shown);
        Assert.Equal("Antar Beras ke Warung", line.Title);
        Assert.Equal("Menuju: Gudang Beras Sentosa", line.Line);
        Assert.Matches(Km, line.Distance);
        // Along the lanes, which turn twice on the way: longer than the straight line.
        var start = rig.Body.Position;
        float straight = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(job.OriginPosition.X, job.OriginPosition.Z));
        Assert.True(line.Metres > straight + 20f, $"{line.Metres:0} m shown, {straight:0} m as the crow flies");
        // The first of those turns is a right turn at the junction ahead of the spawn point.
        var cue = Component.FindObjectOfType<TurnCue>()!;
        Assert.Equal(NextTurn.Side.Right, cue.Side);
        Assert.Matches(@"^Belok kanan \d+ m$", cue.Words);

        // Driving the route, the distance shrinks at every corner, and the text with it.
        var roads = Component.FindObjectOfType<CityRoads>()!.Graph;
        var route = new List<Vector3>();
        Assert.True(new NavPathfinder(CityNavigation.GraphOf(roads)).FindPath(start, job.OriginPosition, route));
        float last = line.Metres;
        string lastText = line.Distance;
        var lastAt = start;
        int measured = 0;
        for (int i = 1; i < route.Count - 1; i++)
        {
            // Corners a few metres apart would show the same ten metres; the last ones stand in the circle.
            if (Vector3.Distance(route[i], lastAt) < 15f || Vector3.Distance(route[i], job.OriginPosition) < 15f) continue;
            lastAt = route[i];
            measured++;
            StandOn(rig, route, i);
            Look(rig);
            Assert.Equal(ObjectiveLine.Step.ToOrigin, line.Shown);
            Assert.True(line.Metres < last - 1f, $"at corner {i} of {route.Count} the distance went from {last:0} to {line.Metres:0} m");
            Assert.NotEqual(lastText, line.Distance);
            Assert.Equal(ObjectiveTexts.Km(line.Metres), line.Distance);
            last = line.Metres;
            lastText = line.Distance;
        }
        Assert.True(measured >= 2, "the route has too few corners to drive along");

        // In the origin's circle: what to press, with a flash of the plate.
        rig.Teleport(job.OriginPosition + new Vector3(0f, 0.1f, 0f), job.OriginRotation);
        bool flashed = false;
        for (int i = 0; i < 60; i++)
        {
            rig.Host.StepFrame();
            flashed |= line.plate!.Color == UiStyle.Accent.WithAlpha(0.9f);
        }
        Assert.Equal(ObjectiveLine.Step.AtOrigin, line.Shown);
        Assert.Equal("Tiba di Gudang Beras Sentosa: tekan Muat", line.Line);
        Assert.True(flashed, "the plate never flashed on arrival");
        rig.Host.StepSeconds(ObjectiveLine.FlashSeconds + 0.5f);
        Assert.Equal(UiStyle.Panel.WithAlpha(0.8f), line.plate!.Color);

        // Loaded: on to the destination.
        rig.Gm.btnMuat!.OnClick.Invoke();
        Look(rig);
        Assert.Equal(ObjectiveLine.Step.ToDest, line.Shown);
        Assert.Equal("Antar Beras ke Warung", line.Title);
        Assert.Equal("Antar ke: Warung Makan Bu Siti", line.Line);
        Assert.Matches(Km, line.Distance);

        rig.Teleport(job.DestPosition + new Vector3(0f, 0.1f, 0f), job.DestRotation);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(ObjectiveLine.Step.AtDest, line.Shown);
        Assert.Equal("Tiba di Warung Makan Bu Siti: tekan Bongkar", line.Line);
        Assert.Equal("", line.Distance);

        // Unloaded: a moment of "done", then the circles of the jobs still on offer.
        rig.Gm.btnBongkar!.OnClick.Invoke();
        Look(rig);
        Assert.Equal(ObjectiveLine.Step.Delivered, line.Shown);
        Assert.Equal(ObjectiveTexts.DeliveredTitle, line.Title);
        Assert.Equal("Muatan sampai di Warung Makan Bu Siti", line.Line);
        rig.Host.StepSeconds(ObjectiveLine.DeliveredSeconds + 0.5f);
        Assert.Equal(ObjectiveLine.Step.Free, line.Shown);
        Assert.Equal(ObjectiveTexts.FreeTitle, line.Title);
        Assert.Contains(line.Line, new[] { "Terdekat: " + DataCache.AllJob[2].OriginName, "Terdekat: " + DataCache.AllJob[3].OriginName });
        Assert.Matches(Km, line.Distance);
    }

    [Fact]
    public void ObjectiveLine_FreeDriving_NamesTheNearestCircleAsTheTruckMoves()
    {
        using var rig = new GameplayRig(realCity: true, before: () => GameplayRig.SaveJobList(1, 2, 5));
        rig.Enter();
        rig.PastLoading();
        var line = Objective;
        foreach (int id in new[] { 5, 2, 1 })
        {
            // A block's length before the circle, in its lane.
            var job = DataCache.AllJob[id];
            var back = Vector3.Transform(-Vector3.UnitZ, job.OriginRotation) * 40f;
            rig.Teleport(job.OriginPosition + back + new Vector3(0f, 0.1f, 0f), job.OriginRotation);
            // Every circle is measured again within a few refreshes.
            rig.Host.StepSeconds(ObjectiveLine.RefreshInterval * 4f);
            Assert.Equal(ObjectiveLine.Step.Free, line.Shown);
            Assert.Equal(ObjectiveTexts.FreeTitle, line.Title);
            Assert.Equal("Terdekat: " + job.OriginName, line.Line);
            Assert.InRange(line.Metres, 30f, 60f);
            // The route guidance leads there, so the minimap shows the way.
            var gps = Component.FindObjectOfType<Gps>()!;
            Assert.True(gps.PlannedRoute.Count > 1, "no route to the nearest circle");
            var end = gps.PlannedRoute[^1];
            Assert.True(Vector2.Distance(new(end.X, end.Z), new(job.OriginPosition.X, job.OriginPosition.Z)) < 15f,
                $"the route ends at {end}, the circle is at {job.OriginPosition}");
        }
    }

    [Fact]
    public void ObjectiveLine_FreeDrivingWithNoJobOnOffer_SaysWhereToFindOne()
    {
        using var rig = new GameplayRig(realCity: true);
        rig.Enter();
        rig.PastLoading();
        Look(rig);
        Assert.Equal(ObjectiveLine.Step.NoJobs, Objective.Shown);
        Assert.Equal(ObjectiveTexts.NoJobsTitle, Objective.Title);
        Assert.Equal(ObjectiveTexts.NoJobsLine, Objective.Line);
        Assert.Equal("", Objective.Distance);
    }

    [Theory]
    // Under a kilometre, rounded to ten metres.
    [InlineData(234f, "id-ID", "0,23 km")]
    // Over a kilometre.
    [InlineData(1234f, "id-ID", "1,23 km")]
    // Digit grouping over a thousand kilometres is the player's own too.
    [InlineData(1234567f, "id-ID", "1.234,57 km")]
    // A player with an English number format sees a decimal point.
    [InlineData(1234f, "en-US", "1.23 km")]
    // Never a negative distance.
    [InlineData(-5f, "id-ID", "0,00 km")]
    public void Km_InThePlayersNumberFormat_TwoDecimals(float metres, string culture, string expected)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Assert.Equal(expected, ObjectiveTexts.Km(metres));
    }
}
