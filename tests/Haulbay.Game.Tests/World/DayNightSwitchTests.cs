/*
 * Drives WeatherController and the objects it switches between day and night in a small built
 * city, without loading a scene. Rig.Build creates the objects and wires the controller, and
 * CheckAt then sets an hour and runs one check at once. Day takes effect in the same call, while
 * night reaches each object after its own delay, so the night tests step past 5 seconds before
 * they judge the result. UrbCity.isNight is static and is read when objects are created, so tests
 * that depend on the starting look set it before building. The last tests cover the look at
 * creation and the distance at which props are drawn.
 */
using Haulbay.Engine;
using Haulbay.Sky;

namespace Haulbay.Game.Tests.World;

public class DayNightSwitchTests
{
    /// <summary>A small city: three buildings (one not nightable), a sign, two lamps and the weather controller.</summary>
    private sealed class Rig
    {
        public WeatherController Weather = null!;
        public DayNightCycle Clock = null!;
        public Light Sun = null!;
        public GameObject ProbeDay = null!, ProbeNight = null!;
        public Material DaySky = null!, NightSky = null!;
        /// <summary>
        /// Held in creation order: the buildings at 0 to 2, the sign at 3 and the lamps at 4 and 5.
        /// Shape is null for anything without a light of its own.
        /// </summary>
        public readonly List<(string Name, MeshRenderer[] Renderers, GameObject? Shape)> Lit = [];
        /// <summary>
        /// Materials as they were when the rig was built, kept so a test can show that switching
        /// never writes to them.
        /// </summary>
        public readonly List<Material> OriginalShared = [];

        /// <summary>
        /// Everything is created inside the host's Build callback because fields such as
        /// isNightable are assigned after AddComponent, yet they must already count when the
        /// objects take their first look.
        /// </summary>
        public static Rig Build(WorldHost w) => w.Build(() =>
        {
            var rig = new Rig();
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("Building_" + i);
                var b = go.AddComponent<UrbBuilding>();
                // The flag decides only the look at creation. The controller's night switch lights
                // Building_2 as well, and the night rows below wait for it like for the others.
                b.isNightable = i != 2;
                rig.Add(go.Name, [WorldHost.Renderer(go.Transform, "Wall"), WorldHost.Renderer(go.Transform, "Windows")], null);
            }
            var sign = new GameObject("Sign");
            sign.AddComponent<UrbBuildingProp>();
            rig.Add("Sign", [WorldHost.Renderer(sign.Transform, "Board")], null);
            for (int i = 0; i < 2; i++)
            {
                var lampGo = new GameObject("Lamp_" + i);
                var lamp = lampGo.AddComponent<UrbLightable>();
                lamp.renderer = WorldHost.Renderer(lampGo.Transform, "Head");
                var shape = new GameObject("LightShape");
                shape.Transform.SetParent(lampGo.Transform, false);
                shape.AddComponent<Light>().Type = LightType.Spot;
                lamp.lightShape = shape;
                rig.Add(lampGo.Name, [lamp.renderer], shape);
            }

            var weatherGo = new GameObject("Weather");
            rig.Sun = new GameObject("Sun").AddComponent<Light>();
            rig.Sun.Type = LightType.Directional;
            rig.Clock = weatherGo.AddComponent<DayNightCycle>();
            rig.Clock.Sun = rig.Sun;
            rig.ProbeDay = new GameObject("Probe_DAY");
            rig.ProbeNight = new GameObject("Probe_NIGHT");
            rig.DaySky = new Material("DaySky");
            rig.NightSky = new Material("NightSky");
            rig.Weather = weatherGo.AddComponent<WeatherController>();
            rig.Weather.dayNightCycle = rig.Clock;
            rig.Weather.Sun = rig.Sun;
            rig.Weather.Probe_DAY = rig.ProbeDay;
            rig.Weather.Probe_NIGHT = rig.ProbeNight;
            rig.Weather.DaySky = rig.DaySky;
            rig.Weather.NightSky = rig.NightSky;
            return rig;
        });

        /// <summary>
        /// Has to run while the rig is being built, before any switch can give a renderer another
        /// material.
        /// </summary>
        private void Add(string name, MeshRenderer[] renderers, GameObject? shape)
        {
            Lit.Add((name, renderers, shape));
            foreach (var r in renderers) OriginalShared.Add(r.SharedMaterial!);
        }

        /// <summary>
        /// A missing shape counts as lit here, so buildings and the sign are judged by their
        /// renderers alone.
        /// </summary>
        public bool IsLit(int i) => Lit[i].Renderers.All(WorldHost.Lit) && (Lit[i].Shape?.ActiveSelf ?? true);

        /// <summary>
        /// This is not the opposite of IsLit: an object with one glowing renderer and one dark one
        /// is neither, which is how a half-finished switch is caught.
        /// </summary>
        public bool IsDark(int i) => Lit[i].Renderers.All(r => !WorldHost.Lit(r)) && !(Lit[i].Shape?.ActiveSelf ?? false);

        /// <summary>Sets the clock and runs the controller's check.</summary>
        public void CheckAt(float hour)
        {
            // With the clock running, an edge such as 6:00 sharp could drift into the next look.
            // It stays stopped after this call, so later steps do not move the hour.
            Clock.AutoAdvance = false;
            Clock.TimeOfDay = hour;
            Weather.UpdateWeather();
        }
    }

    [Theory]
    [InlineData(19f, true)]    // nightfall is night, the end included
    [InlineData(6f, true)]     // dawn at 6:00 sharp is still night
    [InlineData(6.01f, false)] // just after 6:00: day
    [InlineData(18.99f, false)] // just before 19:00: day
    [InlineData(0f, true)]     // midnight
    [InlineData(12f, false)]   // noon
    public void UpdateWeather_AtHour_SwitchesTheCityToThatLook(float hour, bool night)
    {
        using var w = new WorldHost();
        // Start from the other look, so the switch shows.
        UrbCity.isNight = !night;
        var rig = Rig.Build(w);
        w.Host.StepFrame();
        // In the 12:00 row the flag starts as night, so Building_0, Building_1 and both lamps
        // begin lit while Building_2 and the sign begin dark. In the night rows everything begins
        // dark.
        for (int i = 0; i < rig.Lit.Count; i++)
        {
            // The building that is not nightable keeps its dark material whatever the flag says.
            bool startsLit = !night && rig.Lit[i].Name != "Building_2" && rig.Lit[i].Name != "Sign";
            Assert.True(startsLit ? rig.IsLit(i) : rig.IsDark(i), $"{rig.Lit[i].Name} at creation");
        }

        rig.CheckAt(hour);

        Assert.Equal(night, UrbCity.isNight);
        Assert.Equal(night ? 0f : 1f, rig.Sun.Intensity);
        Assert.Equal(!night, rig.ProbeDay.ActiveSelf);
        Assert.Equal(night, rig.ProbeNight.ActiveSelf);
        Assert.Same(night ? rig.NightSky : rig.DaySky, RenderSettings.Skybox);
        // The change of look is passed on to the traffic exactly once, carrying the new night
        // flag.
        Assert.Equal([night], w.TrafficSwitches);
        // The hour is formatted with the invariant culture so that 18.99 is expected with a point
        // whatever the machine's settings.
        Assert.Contains(w.Host.Log, l => l.Message.StartsWith("Time is " + hour.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Contains(w.Host.Log, l => l.Message == (night ? "INI NIGHT" : "INI DAY"));
        // Three buildings, one sign and two lamps make six.
        Assert.Equal(6, rig.Weather.iSwitchTimes.Count);

        if (!night)
        {
            // By day everything is dark in the same frame, and the delayed day switches keep it so.
            for (int i = 0; i < rig.Lit.Count; i++) Assert.True(rig.IsDark(i), $"{rig.Lit[i].Name} right after the check");
            // Six seconds outlast the longest delay of 5, so a leftover switch that lit something
            // would show.
            w.Host.StepSeconds(6f);
            for (int i = 0; i < rig.Lit.Count; i++) Assert.True(rig.IsDark(i), $"{rig.Lit[i].Name} later");
        }
        else
        {
            // At night each object lights at its own moment, 1 to 5 seconds after the check.
            var litAt = new float?[rig.Lit.Count];
            float elapsed = 0f;
            while (elapsed < 5.2f)
            {
                for (int i = 0; i < rig.Lit.Count; i++)
                {
                    // The first frame in which an object is fully lit is recorded. Until then it
                    // must be fully dark, so a lamp's head and its light have to change in the
                    // same frame.
                    if (litAt[i] == null && rig.IsLit(i)) litAt[i] = elapsed;
                    else if (litAt[i] == null) Assert.True(rig.IsDark(i), $"{rig.Lit[i].Name} half switched");
                }
                w.Host.StepFrame();
                elapsed += w.Host.Delta;
            }
            for (int i = 0; i < rig.Lit.Count; i++)
            {
                Assert.NotNull(litAt[i]);
                // The 0.05 seconds on either side allow for the switch being seen only on whole
                // frames.
                Assert.InRange(litAt[i]!.Value, 0.95f, 5.05f);
            }
            // Two different moments among the six objects are enough; the exact spread is left
            // open.
            Assert.True(litAt.Distinct().Count() > 1, "every object lit in the same frame");
        }
        // Only the renderers' own materials ever change.
        Assert.All(rig.OriginalShared, m => Assert.False(m.IsKeywordEnabled("_EMISSION")));
    }

    [Fact]
    public void Checks_Timer_FirstAfter30SecondsThenEvery30HeldByPause()
    {
        using var w = new WorldHost(delta: 0.1f);
        var rig = Rig.Build(w);
        Assert.Equal(WeatherController.DefaultStartTime, rig.Clock.TimeOfDay, 3);
        Assert.True(rig.Clock.AutoAdvance);
        // Each check logs one line, INI DAY or INI NIGHT, so counting the prefix counts the
        // checks.
        int Checks() => w.Host.Log.Count(l => l.Message.StartsWith("INI ", StringComparison.Ordinal));
        w.Host.StepSeconds(29.8f);
        Assert.Equal(0, Checks());
        // This brings the running time to 30.2 seconds, just past the first check.
        w.Host.StepSeconds(0.4f);
        Assert.Equal(1, Checks());
        // Sixty stepped seconds would be two more intervals if the timer ignored the time scale.
        Time.TimeScale = 0f;
        w.Host.StepSeconds(60f);
        Time.TimeScale = 1f;
        Assert.Equal(1, Checks());
        // Only unpaused time counts, 60.2 seconds by now, which puts the second check just behind.
        w.Host.StepSeconds(30f);
        Assert.Equal(2, Checks());
    }

    [Fact]
    public void StartTimeOverride_Night_ChecksOnTheFirstFrame()
    {
        using var w = new WorldHost();
        // Must come before the rig is built, since the clock already shows 22 when Build returns.
        WeatherController.StartTimeOverride = 22f;
        var rig = Rig.Build(w);
        Assert.Equal(22f, rig.Clock.TimeOfDay, 3);
        // One frame is enough here, whereas without an override the first check waits 30 seconds.
        w.Host.StepFrame();
        Assert.True(UrbCity.isNight);
        w.Host.StepSeconds(5.1f);
        for (int i = 0; i < rig.Lit.Count; i++) Assert.True(rig.IsLit(i), rig.Lit[i].Name);
    }

    [Fact]
    public void Checks_SameLookAgain_ScheduleNothingAndKeepTheLook()
    {
        using var w = new WorldHost();
        UrbCity.isNight = false;
        var rig = Rig.Build(w);
        w.Host.StepFrame();
        rig.CheckAt(12f);
        w.Host.StepSeconds(6f);
        // A steady day: the next check finds every object already dark and leaves no delayed switch.
        rig.CheckAt(13f);
        foreach (var s in rig.Weather.iSwitchTimes)
        {
            var c = (Component)s;
            // SetDay and SetNight are the names under which delayed switches are scheduled, so
            // neither may be pending after a check that changes nothing.
            Assert.False(c.IsInvoking("SetDay") || c.IsInvoking("SetNight"), $"{c.GameObject.Name} still has a delayed switch");
        }
        for (int i = 0; i < rig.Lit.Count; i++) Assert.True(rig.IsDark(i), rig.Lit[i].Name);

        // Nightfall still lights everything, and a second night check keeps it lit.
        rig.CheckAt(20f);
        w.Host.StepSeconds(5.1f);
        // The repeated check comes when everything is lit, and the wait after it would reveal an
        // object that went dark or was switched back.
        rig.CheckAt(21f);
        w.Host.StepSeconds(5.1f);
        for (int i = 0; i < rig.Lit.Count; i++) Assert.True(rig.IsLit(i), rig.Lit[i].Name);
    }

    [Fact]
    public void SetDay_WhileNightSwitchPending_StaysDark()
    {
        using var w = new WorldHost();
        var rig = Rig.Build(w);
        foreach (var s in rig.Weather.iSwitchTimes) s.SetNight(true);
        // Half a second is less than the shortest night delay of 1 second, so the switches are
        // still pending when SetDay arrives. Unless it cancels them, the objects would light up
        // during the following 6 seconds.
        w.Host.StepSeconds(0.5f);
        foreach (var s in rig.Weather.iSwitchTimes) s.SetDay(false);
        w.Host.StepSeconds(6f);
        for (int i = 0; i < rig.Lit.Count; i++) Assert.True(rig.IsDark(i), rig.Lit[i].Name);
    }

    [Theory]
    [InlineData("building", true, true, false, true)]   // nightable building made at night: lit
    [InlineData("building", false, true, true, false)]  // nightable building made by day: dark, even over a glowing material
    [InlineData("building", true, false, false, false)] // not nightable: keeps its dark material at night
    [InlineData("building", false, false, true, true)]  // not nightable: keeps its glowing material by day
    [InlineData("prop", true, false, false, false)]     // a prop is not nightable by default
    [InlineData("prop", true, true, false, true)]       // a nightable prop made at night: lit
    [InlineData("lamp", true, true, false, true)]       // lamp made at night: glowing, light shown
    [InlineData("lamp", false, true, true, false)]      // lamp made by day: dark, light hidden
    public void Created_NightFlag_StartsInItsLook(string kind, bool night, bool nightable, bool sharedLit, bool lit)
    {
        using var w = new WorldHost();
        UrbCity.isNight = night;
        var (renderer, shape) = w.Build(() =>
        {
            var go = new GameObject(kind);
            // The renderer gets its glowing or dark material before the component is added, so a
            // row can tell a look that was applied from one that was left alone.
            var r = WorldHost.Renderer(go.Transform, "R", sharedLit);
            GameObject? s = null;
            switch (kind)
            {
                case "building": go.AddComponent<UrbBuilding>().isNightable = nightable; break;
                // When the row says not nightable the flag is left untouched, so the test covers
                // the prop's default and not an assigned value.
                case "prop": if (nightable) go.AddComponent<UrbBuildingProp>().isNightable = true; else go.AddComponent<UrbBuildingProp>(); break;
                default:
                    var l = go.AddComponent<UrbLightable>();
                    l.renderer = r;
                    s = new GameObject("Shape");
                    s.Transform.SetParent(go.Transform, false);
                    l.lightShape = s;
                    break;
            }
            return (r, s);
        });
        // No frame is stepped first: the starting look has to be in place as soon as Build
        // returns.
        Assert.Equal(lit, WorldHost.Lit(renderer));
        if (shape != null) Assert.Equal(lit, shape.ActiveSelf);
    }

    [Theory]
    [InlineData(129f, true)]  // well within the distance: drawn
    [InlineData(130f, true)]  // at the distance: drawn
    [InlineData(131f, false)] // beyond: not drawn
    [InlineData(600f, false)]
    public void PropDistance_NextCheck_DrawnOnlyWithinDistance(float distance, bool drawn)
    {
        using var w = new WorldHost();
        var watched = new GameObject("Watched");
        var (prop, renderers) = w.Build(() =>
        {
            var go = new GameObject("Prop");
            var p = go.AddComponent<UrbBuildingProp>();
            p.player = watched;
            return (p, new[] { WorldHost.Renderer(go.Transform, "A"), WorldHost.Renderer(go.Transform, "B") });
        });
        prop.Transform.Position = new System.Numerics.Vector3(10f, 0f, -5f);
        // The offset is slanted so that height counts too. In the 131 m row the horizontal part is
        // only about 128.5 m, so a check that ignored height would still draw the prop and fail.
        watched.Transform.Position = prop.Transform.Position + System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(3f, 1f, 4f)) * distance;
        // Distance is checked at intervals, not every frame, so at 1.5 seconds even the prop 600 m
        // away is still drawn. The check falls before 2.1 seconds.
        w.Host.StepSeconds(1.5f);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        w.Host.StepSeconds(0.6f);
        Assert.All(renderers, r => Assert.Equal(drawn, r.Enabled));
        // Back within reach: drawn again at the following check.
        watched.Transform.Position = prop.Transform.Position;
        // Long enough to take in the next check, about 2 seconds after the previous one.
        w.Host.StepSeconds(2.05f);
        Assert.All(renderers, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void PropDistance_NoWatchedObject_NeverHidden()
    {
        using var w = new WorldHost();
        var renderer = w.Build(() =>
        {
            var go = new GameObject("Prop");
            go.AddComponent<UrbBuildingProp>();
            // The prop stands 5000 m from the origin with no player assigned, so measuring from
            // the origin instead of skipping the check would hide it. Ten seconds span several
            // checks.
            go.Transform.Position = new System.Numerics.Vector3(5000f, 0f, 0f);
            return WorldHost.Renderer(go.Transform, "A");
        });
        w.Host.StepSeconds(10f);
        Assert.True(renderer.Enabled);
    }
}
