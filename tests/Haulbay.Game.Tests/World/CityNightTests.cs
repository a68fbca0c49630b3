/*
 * Loads the whole City1 scene and checks what the generated city hands to the weather controller
 * and to the street life. LoadCity sets the start hour, loads the scene and returns the host with
 * the two components the tests read. One test starts at night, waits for the delayed lights and
 * then forces a day check; the other compares the placed objects with the counts the city itself
 * reports.
 */
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.World;

public class CityNightTests
{
    /// <summary>
    /// The override is set before the scene loads, because the controller takes its start hour
    /// while it is being created. The caller owns the returned host and has to dispose it; null
    /// sets no override.
    /// </summary>
    private static (WorldHost Host, CityRoads City, WeatherController Weather) LoadCity(float? startTime)
    {
        var w = new WorldHost(delta: 1f / 30f);
        WeatherController.StartTimeOverride = startTime;
        GameScenes.RegisterAll();
        w.Host.LoadScene(GameScenes.City1);
        var city = GameObject.FindObjectOfType<CityRoads>();
        var weather = GameObject.FindObjectOfType<WeatherController>();
        Assert.NotNull(city);
        Assert.NotNull(weather);
        return (w, city, weather);
    }

    private static bool Glows(MeshRenderer r) => r.SharedMaterial!.IsKeywordEnabled("_EMISSION");

    [Fact]
    public void City1_StartedAtNight_LightsUpThenGoesDarkAtOnceByDay()
    {
        var (w, city, weather) = LoadCity(22f);
        using var _ = w;
        // Every lit thing of the city is collected once.
        Assert.Equal(city.BuildingRenderers.Count + city.StreetLamps.Count + city.FuelStations.Count + city.SignRenderers.Count, weather.iSwitchTimes.Count);
        Assert.Equal(weather.iSwitchTimes.Count, weather.iSwitchTimes.Distinct().Count());
        Assert.Same(RenderSettings.Sun, weather.Sun);

        // A night start runs the check on the first frame, and each object then lights 1 to 5
        // seconds later, so 5.3 seconds covers the slowest one.
        w.Host.StepSeconds(5.3f);
        Assert.True(UrbCity.isNight);
        Assert.Equal(0f, weather.Sun!.Intensity);
        Assert.Same(weather.NightSky, RenderSettings.Skybox);
        Assert.All(city.BuildingRenderers, r => Assert.True(Glows(r), r.Name));
        Assert.All(city.LampHeadRenderers, r => Assert.True(Glows(r), r.Name));
        Assert.All(city.StreetLamps, l => Assert.Contains(l.Light, RenderWorld.Current.Lights));
        Assert.All(city.FuelStations, f => Assert.True(f.GetComponentInChildren<Light>()!.IsActiveAndEnabled, f.StationName));
        // The night probe reflects the night: its baked surroundings are dark.
        Assert.True(weather.Probe_NIGHT!.ActiveSelf);
        Assert.False(weather.Probe_DAY!.ActiveSelf);
        Assert.True(weather.Probe_NIGHT.GetComponent<ReflectionProbe>()!.BakedTexture!.GetPixel(0, 0).B < 0.3f);

        // The clock is stopped so it stays at 7:30, and the check is called directly instead of
        // waiting for its timer. No frame is stepped before the asserts, so the day look has to be
        // complete when the call returns.
        weather.dayNightCycle!.AutoAdvance = false;
        weather.dayNightCycle.TimeOfDay = 7.5f;
        weather.UpdateWeather();
        Assert.False(UrbCity.isNight);
        Assert.Equal(1f, weather.Sun.Intensity);
        Assert.All(city.BuildingRenderers, r => Assert.False(Glows(r), r.Name));
        Assert.All(city.SignRenderers, r => Assert.False(Glows(r), r.Name));
        Assert.All(city.LampHeadRenderers, r => Assert.False(Glows(r), r.Name));
        // Only lights under a lamp or a fuel station must be gone; others may stay in the render
        // world.
        Assert.DoesNotContain(RenderWorld.Current.Lights, l => l.GetComponentInParent<StreetLamp>() != null || l.GetComponentInParent<FuelStation>() != null);
        Assert.True(weather.Probe_DAY.ActiveSelf);
    }

    [Fact]
    public void City1_Loaded_CarriesPlacementsBillboardsPedestrianPlacesAndBarriers()
    {
        var (w, city, _) = LoadCity(null);
        using var _w = w;
        var placements = GameObject.FindObjectsOfType<UrbPlacement>();
        Assert.NotEmpty(placements);
        Assert.All(placements, p => Assert.NotNull(p.r));
        // Several corners share each cart.
        Assert.True(placements.Select(p => p.r).Distinct().Count() < placements.Length);

        var trees = GameObject.FindObjectsOfType<TreeSingle>();
        Assert.NotEmpty(trees);
        Assert.All(trees, t => Assert.NotEmpty(t.trees));
        Assert.All(trees, t => Assert.All(t.trees, tree => Assert.NotNull(tree.GetComponent<MeshRenderer>())));

        var places = GameObject.FindObjectsOfType<UrbPedestrianPlace>();
        // One along each loading bay's sidewalk, one about each junction with lights.
        Assert.Equal(city.LoadingBays.Count + city.TrafficLights.Count, places.Length);
        Assert.All(places, p => Assert.NotEmpty(p.points));
        Assert.All(places, p => Assert.True(p.crowd > 0 && p.model != null));
        // Together with the total above, this leaves exactly one place without a signal and
        // crossing for each loading bay.
        Assert.Equal(city.TrafficLights.Count, places.Count(p => p.signal != null && p.crossings.Contains(true)));

        var barriers = GameObject.FindObjectsOfType<RedBarrier>();
        var exits = barriers.OfType<RedBarrierExit>().ToArray();
        Assert.Equal(city.LoadingBays.Count, exits.Length);
        Assert.Equal(city.LoadingBays.Count * 2, barriers.Length);
        // Both sides are sorted because the order in which the barriers are found does not matter,
        // only that the exit IDs match the bays' PlaceIndex values.
        Assert.Equal(city.LoadingBays.Select(b => b.PlaceIndex).Order(), exits.Select(e => e.ID).Order());
        w.Host.StepSeconds(1f);
        Assert.False(UrbCity.isNight);
    }
}
