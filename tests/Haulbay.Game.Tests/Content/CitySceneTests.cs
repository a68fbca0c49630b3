using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Content;

public class CitySceneTests
{
    private static (TestHost Host, CityRoads City) LoadCity()
    {
        var t = TestHost.Start();
        // The city is loaded by day: another test's night must not carry over in the shared flag.
        UrbCity.isNight = false;
        GameScenes.RegisterAll();
        // By day: the night flag is static, and a test before this one may have driven the
        // city's clock into the night.
        UrbCity.isNight = false;
        t.LoadScene(GameScenes.City1);
        var city = GameObject.FindObjectOfType<CityRoads>();
        Assert.NotNull(city);
        return (t, city);
    }

    [Fact]
    public void City1_Loaded_HasTheSpawnPointWhereThePlanPutsIt()
    {
        var (t, city) = LoadCity();
        using var _ = t;
        var spawn = GameObject.FindWithTag(CitySites.SpawnTag);
        Assert.NotNull(spawn);
        Assert.Equal(CityPlan.SpawnPoint.Position.X, spawn.Transform.Position.X, 3);
        Assert.Equal(CityPlan.SpawnPoint.Position.Z, spawn.Transform.Position.Z, 3);
        Assert.True(Vector3.Dot(spawn.Transform.Forward, CityPlan.Forward(CityPlan.SpawnPoint.Rotation)) > 0.999f);
        Assert.Same(spawn.Transform, city.SpawnPoint);
        Assert.True(city.Graph.Nodes.Count > 1000);
    }

    [Fact]
    public void City1_Loaded_PreparesTheNightLookSwitchedOff()
    {
        var (t, city) = LoadCity();
        using var _ = t;
        // Street lamps: a spot light each, grouped and dark by day; the heads are separate glowing renderers.
        var group = GameObject.Find(CityProps.LampGroup);
        Assert.NotNull(group);
        Assert.True(city.StreetLamps.Count > 500);
        Assert.All(city.StreetLamps, l => Assert.False(l.Light.IsActiveAndEnabled));
        Assert.All(city.StreetLamps, l => Assert.NotNull(l.Heads));
        Assert.DoesNotContain(RenderWorld.Current.Lights, l => l.GetComponentInParent<StreetLamp>() != null);
        Assert.NotEmpty(city.LampHeadRenderers);
        Assert.All(city.LampHeadRenderers, r => Assert.All(r.Mesh!.Emission, w => Assert.Equal(1f, w)));
        // Buildings glow only where the mesh weights their lit windows, and only once "_EMISSION" is on.
        Assert.True(city.BuildingRenderers.Count >= 16);
        foreach (var r in city.BuildingRenderers)
        {
            Assert.False(r.SharedMaterial!.IsKeywordEnabled("_EMISSION"));
            Assert.NotEqual(Color.Black, r.SharedMaterial.EmissionColor);
        }
        var weights = city.BuildingRenderers.SelectMany(r => r.Mesh!.Emission).ToList();
        double lit = weights.Count(w => w > 0) / (double)weights.Count;
        Assert.InRange(lit, 0.1, 0.6);
    }

    [Fact]
    public void City1_Loaded_HasAFuelStationAtEveryPlanStationWithTriggerAndRespawnPoint()
    {
        var (t, city) = LoadCity();
        using var _ = t;
        Assert.Equal(CityPlan.FuelStations.Length, city.FuelStations.Count);
        foreach (var plan in CityPlan.FuelStations)
        {
            var station = city.FuelStations.Single(s => s.StationName == plan.Name);
            var trigger = station.Transform.Find(FuelStation.TriggerName);
            Assert.NotNull(trigger);
            var respawn = station.Transform.Find(FuelStation.RespawnName);
            Assert.Same(respawn, station.RespawnPoint);
            // The trigger box holds the bay; the respawn point is on the road facing the lane's way.
            var min = station.TriggerCenter - station.TriggerSize / 2;
            var max = station.TriggerCenter + station.TriggerSize / 2;
            var bay = plan.Position + new Vector3(0, 0.5f, 0);
            Assert.True(new Bounds(min, max).Contains(bay), plan.Name);
            Assert.True(CityLayout.IsOnRoad(respawn!.Position.X, respawn.Position.Z));
            Assert.True(Vector3.Dot(respawn.Forward, CityLayout.KeepLeftHeading(respawn.Position)) > 0.999f);
        }
    }

    [Fact]
    public void City1_Loaded_HasABayAtEveryJobPlaceAndTreesTagged()
    {
        var (t, city) = LoadCity();
        using var _ = t;
        Assert.Equal(CityPlan.JobPlaces.Length, city.LoadingBays.Count);
        for (int i = 0; i < CityPlan.JobPlaces.Length; i++)
        {
            Assert.Equal(CityPlan.JobPlaces[i].Name, city.LoadingBays[i].PlaceName);
            Assert.Equal(CityPlan.JobPlaces[i].Position, city.LoadingBays[i].Transform.Position);
            // The depot's board shows the place's name and glows with the other signs at night.
            var sign = city.LoadingBays[i].Sign;
            Assert.NotNull(sign);
            Assert.Contains(sign, city.SignRenderers);
            Assert.Contains(CityPlan.JobPlaces[i].Name, sign.SharedMaterial!.Name);
        }
        var trees = GameObject.FindGameObjectsWithTag(TreeGroup.TreeTag);
        Assert.NotEmpty(trees);
        Assert.True(trees.Sum(g => g.GetComponent<TreeGroup>()!.Positions.Count) > 1000);
        Assert.All(city.TrafficLights, s => Assert.Equal(4, s.Heads.Count(h => h != null)));
    }

    [Theory]
    // Two avenues (22 s each): along Z green, amber at 22 s, red from 26 s on.
    [InlineData(true, true, 0f, true, SignalAspect.Green)]
    [InlineData(true, true, 22.5f, true, SignalAspect.Amber)]
    [InlineData(true, true, 26f, true, SignalAspect.Red)]
    // ...along X red until Z's green, amber and clearance are over (28 s), then green, amber at 50 s.
    [InlineData(true, true, 0f, false, SignalAspect.Red)]
    [InlineData(true, true, 27.9f, false, SignalAspect.Red)]
    [InlineData(true, true, 28.5f, false, SignalAspect.Green)]
    [InlineData(true, true, 50.5f, false, SignalAspect.Amber)]
    // An avenue along Z crossing a road (15 s): X's green comes at 28 s and ends at 43 s.
    [InlineData(true, false, 42.5f, false, SignalAspect.Green)]
    [InlineData(true, false, 43.5f, false, SignalAspect.Amber)]
    // Two roads: the whole cycle is shorter (61 s); Z's green comes round again then.
    [InlineData(false, false, 61.5f, true, SignalAspect.Green)]
    [InlineData(false, false, 60.5f, true, SignalAspect.Red)]
    // During the walk (from 56 s with two avenues) every approach is red.
    [InlineData(true, true, 57f, true, SignalAspect.Red)]
    [InlineData(true, true, 57f, false, SignalAspect.Red)]
    public void SignalPlan_Cycle_GivesEachRoadItsGreenAndNeverTwoAtOnce(bool avenueZ, bool avenueX, float t, bool alongZ, SignalAspect expected)
    {
        var plan = SignalPlan.Between(avenueZ, avenueX);
        var heading = alongZ ? Vector3.UnitZ : Vector3.UnitX;
        Assert.Equal(expected, plan.AspectAt(t, heading));
        Assert.Equal(expected, plan.AspectAt(t, -heading));
        for (float s = 0; s < plan.Cycle; s += 0.25f)
        {
            bool zGoes = plan.AspectAt(s, Vector3.UnitZ) != SignalAspect.Red;
            bool xGoes = plan.AspectAt(s, Vector3.UnitX) != SignalAspect.Red;
            Assert.False(zGoes && xGoes, $"both roads may go at {s} s");
            // People are only sent across, and are only on their way, while every approach is red.
            if (plan.WalkLeft(s) > 0f || plan.ClearLeft(s) > 0f) Assert.False(zGoes || xGoes, $"people on the road with traffic moving at {s} s");
            // The walk's last starter still gets from corner to corner at the brisk crossing pace, with a second to spare.
            if (plan.WalkLeft(s) > 0f) Assert.True(plan.ClearLeft(s) > 2f * CityWorld.CornerInset / UrbPedestrianPlace.CrossPace + 1f);
        }
    }

    [Fact]
    public void City1_TrafficLights_EachJunctionRunsItsOwnPlanWithAWalk()
    {
        var (t, city) = LoadCity();
        using var _ = t;
        var plans = city.TrafficLights.Select(s => s.Plan).Distinct().ToArray();
        // Avenue with avenue, avenue with road (either way round), road with road.
        Assert.True(plans.Length >= 3, $"only {plans.Length} different plans");
        Assert.All(city.TrafficLights, s => Assert.True(s.Plan.Walk > 0f));
        // The centre junction favours neither avenue; one off the centre favours the avenue through it.
        var centre = city.TrafficLights.Single(s => s.Transform.Position.X == 0f && s.Transform.Position.Z == 0f);
        Assert.Equal(centre.Plan.GreenZ, centre.Plan.GreenX);
        var north = city.TrafficLights.Single(s => s.Transform.Position.X == 0f && s.Transform.Position.Z == 400f);
        Assert.True(north.Plan.GreenZ > north.Plan.GreenX);
    }
}

public class CityCollisionTests
{
    [Fact]
    public void City1_BuildingColliders_StayOffRoadsAndSidewalksAndHoldEveryBuilding()
    {
        using var t = TestHost.Start();
        var city = CityBuilder.BuildNow().GetComponent<CityRoads>()!;
        var solid = city.ColliderPlan.Boxes.Where(b => b.Kind is "Block" or "Building").ToList();
        float band = CityLayout.SidewalkOuter;
        foreach (var b in solid)
        {
            var min = b.Center - b.Size / 2;
            var max = b.Center + b.Size / 2;
            foreach (float r in CityPlan.RoadCoordinates())
            {
                Assert.False(min.X < r + band - 0.01f && max.X > r - band + 0.01f, $"{b.Kind} box {min}..{max} on road x = {r}");
                Assert.False(min.Z < r + band - 0.01f && max.Z > r - band + 0.01f, $"{b.Kind} box {min}..{max} on road z = {r}");
            }
            // No solid box reaches into a site's yard or forecourt.
            foreach (var site in CityBlocks.Sites())
            {
                var (x0, z0, x1, z1) = site.Kind == SiteKind.FuelStation ? CityStreets.Forecourt(site) : (site.X0, site.Z0, site.X1, site.Z1);
                bool inside = b.Kind == "Building" && min.X >= x0 - 0.01f && max.X <= x1 + 0.01f && min.Z >= z0 - 0.01f && max.Z <= z1 + 0.01f;
                bool overlaps = min.X < x1 - 0.01f && max.X > x0 + 0.01f && min.Z < z1 - 0.01f && max.Z > z0 + 0.01f;
                Assert.True(inside || !overlaps, $"{b.Kind} box {min}..{max} in the yard of {site.Place.Name}");
            }
        }
        foreach (var lot in CityBlocks.Plan().SelectMany(p => p.Buildings))
        {
            var c = new Vector3((lot.X0 + lot.X1) / 2, 1f, (lot.Z0 + lot.Z1) / 2);
            Assert.Contains(solid, b => new Bounds(b.Center - b.Size / 2, b.Center + b.Size / 2).Contains(c));
        }
    }

    [Fact]
    public void City1_RayDownAtEveryPlace_HitsTheRoadAtGroundLevel()
    {
        using var t = TestHost.Start();
        GameScenes.RegisterAll();
        t.LoadScene(GameScenes.City1);
        t.StepFrames(2);
        foreach (var place in CityPlan.AllPlaces())
        {
            Assert.True(Physics.Raycast(place.Position + new Vector3(0, 5f, 0), -Vector3.UnitY, out var hit, 20f), place.Name);
            Assert.Equal(0f, hit.Point.Y, 2);
        }
    }

    [Theory]
    // On a sidewalk beside road x = 0: the kerb's top, 12 cm up.
    [InlineData(9f, 30f, 0.12f)]
    // In the middle of the junction at the centre: the road.
    [InlineData(0f, 0f, 0f)]
    // On the lane of road z = 300: the road.
    [InlineData(250f, 301.75f, 0f)]
    // On the sidewalk of road z = −300, between lamps.
    [InlineData(-250f, -309f, 0.12f)]
    public void City1_RayDown_FindsRoadsLowAndSidewalksAKerbHigher(float x, float z, float expectedY)
    {
        using var t = TestHost.Start();
        GameScenes.RegisterAll();
        t.LoadScene(GameScenes.City1);
        t.StepFrames(2);
        var city = GameObject.FindObjectOfType<CityRoads>()!;
        // Skip spots a building or pole stands on (the courtyard row could meet one).
        var top = city.ColliderPlan.Boxes.Where(b => b.Kind != "Kerb" && MathF.Abs(b.Center.X - x) < b.Size.X / 2 && MathF.Abs(b.Center.Z - z) < b.Size.Z / 2);
        Assert.Empty(top);
        Assert.True(Physics.Raycast(new Vector3(x, 3f, z), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(expectedY, hit.Point.Y, 2);
    }
}
