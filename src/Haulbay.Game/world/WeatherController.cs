using System.Globalization;
using Haulbay.Engine;
using Haulbay.Sky;

/// <summary>
/// Decides every 30 seconds of game time, from the sky package's clock, whether it is night
/// (19:00 to 06:00, both ends included), and switches the sun, the reflection probes, the skybox,
/// the city's lit objects and the traffic's vehicle lights to match. At night the lit objects
/// light up one by one within 1 to 5 seconds; by day they all go dark in the same frame.
/// </summary>
public class WeatherController : Component
{
    /// <summary>The clock's time when the city starts.</summary>
    public const float DefaultStartTime = 10f;

    public Material? DaySky;
    public Material? NightSky;
    /// <summary>Intensity 1 by day, 0 at night.</summary>
    public Light? Sun;
    public GameObject? Probe_DAY;
    public GameObject? Probe_NIGHT;
    public DayNightCycle? dayNightCycle;
    /// <summary>The lit objects, collected once when the controller is created.</summary>
    public List<ISwitchTime> iSwitchTimes = [];
    public float checkCycleInterval = 30f;
    public float checkCycleTimer = 30f;

    /// <summary>
    /// A start time asked for on the command line (the game's --time); none starts at 10:00. With
    /// one, the first check runs on the first frame instead of 30 seconds in, so the city shows
    /// the asked-for look from the start.
    /// </summary>
    public static float? StartTimeOverride { get; set; }

    protected override void Awake()
    {
        if (dayNightCycle != null)
        {
            dayNightCycle.SetStartTime(StartTimeOverride ?? DefaultStartTime);
            dayNightCycle.AutoAdvance = true;
        }
        if (StartTimeOverride.HasValue) checkCycleTimer = 0f;

        iSwitchTimes.Clear();
        foreach (var c in FindObjectsOfType<UrbBuilding>()) Collect(c);
        foreach (var c in FindObjectsOfType<UrbLightable>()) Collect(c);
        foreach (var c in FindObjectsOfType<UrbBuildingProp>()) Collect(c);
    }

    private void Collect(Component found)
    {
        var s = found.GetComponent<ISwitchTime>();
        if (s != null) iSwitchTimes.Add(s);
    }

    protected override void Update()
    {
        if (checkCycleTimer < 0f) return;
        checkCycleTimer -= Time.DeltaTime;
        if (checkCycleTimer > 0f) return;
        checkCycleTimer = checkCycleInterval;
        UpdateWeather();
    }

    /// <summary>The day/night check: reads the clock, sets <see cref="UrbCity.isNight"/> and runs the matching switch.</summary>
    public void UpdateWeather()
    {
        float t = dayNightCycle != null ? dayNightCycle.TimeOfDay : DefaultStartTime;
        Debug.Log("Time is " + t.ToString(CultureInfo.InvariantCulture));
        UrbCity.isNight = IsNightAt(t);
        if (UrbCity.isNight)
        {
            Debug.Log("INI NIGHT");
            Night();
        }
        else
        {
            Debug.Log("INI DAY");
            Day();
            foreach (var s in iSwitchTimes) s.SetDay(false);
        }
    }

    /// <summary>Night runs from 19:00 to 06:00, both ends included.</summary>
    public static bool IsNightAt(float hours) => hours <= 6f || hours >= 19f;

    private void Night()
    {
        if (Sun != null) Sun.Intensity = 0f;
        // The lamps' pools on the ground (baked) come on with the night.
        RenderSettings.GroundLightIntensity = 1f;
        Probe_DAY?.SetActive(false);
        Probe_NIGHT?.SetActive(true);
        if (NightSky != null) UseSky(NightSky);
        foreach (var s in iSwitchTimes) s.SetNight(true);
        UrbTraffic.SetLights(true);
    }

    private void Day()
    {
        if (Sun != null) Sun.Intensity = 1f;
        RenderSettings.GroundLightIntensity = 0f;
        Probe_DAY?.SetActive(true);
        Probe_NIGHT?.SetActive(false);
        if (DaySky != null) UseSky(DaySky);
        foreach (var s in iSwitchTimes) s.SetDay(true);
        UrbTraffic.SetLights(false);
    }

    private void UseSky(Material sky)
    {
        RenderSettings.Skybox = sky;
        // The clock paints the new skybox at once, so it never shows a frame of stale colours.
        dayNightCycle?.Paint();
        RenderSettings.UpdateEnvironment();
    }
}
