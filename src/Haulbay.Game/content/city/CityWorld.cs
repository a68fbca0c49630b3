using System.Numerics;
using Haulbay.Engine;
using Haulbay.Sky;

namespace Haulbay.Game.Content.City;

/// <summary>
/// Furnishes the built city with its day and night and its distance-driven things: the weather
/// controller with the sky clock, sun, skies and probes; the lit buildings, signs and lamps; the
/// street-food carts that follow the player from corner to corner; the billboard tree line
/// round the outskirts; pedestrian places and barrier markers at the loading bays.
/// <para>
/// The watched object of the props, placements and pedestrian places is the main camera (it
/// follows the truck), taken when the city is built: the city is loaded beside the gameplay
/// scene, whose camera exists by then. Built without one, they never act by distance.
/// </para>
/// </summary>
public static class CityWorld
{
    public const string WeatherName = "Weather";
    public const string CartGroup = "FoodCarts";
    public const string BillboardGroup = "BillboardTrees";

    /// <summary>Distance of the billboard tree line from the city's centre, on the outskirts' grass.</summary>
    public const float TreeLine = CityPlan.GridMax + CityPlan.BlockPitch + 12f;

    /// <summary>Spacing of the billboard trees along the tree line.</summary>
    public const float TreeSpacing = 18f;

    /// <summary>Junction spacing of the food carts' corners.</summary>
    public const float CartCornerPitch = 200f;

    /// <summary>How far from its junction's centre a food cart stands along the road: clear of the corner where trucks turn.</summary>
    public const float CartAlong = 22f;

    private static readonly Lazy<Texture2D> treePicture = new(PaintTree);

    /// <summary>Adds everything to the city under <paramref name="root"/>; the weather controller comes last, as it collects the lit objects.</summary>
    public static WeatherController Furnish(Transform root, CityRoads roads, CityMaterials mat)
    {
        var watcher = Camera.Main?.GameObject;
        LitObjects(roads, watcher);
        FoodCarts(root, mat, watcher);
        BillboardTrees(root);
        var people = new PersonModel();
        Bays(roads, mat, watcher, people);
        Crossings(roads, watcher, people);
        return Weather(root);
    }

    private static void LitObjects(CityRoads roads, GameObject? watcher)
    {
        foreach (var r in roads.BuildingRenderers) r.GameObject.AddComponent<UrbBuilding>();
        foreach (var r in roads.SignRenderers)
        {
            var prop = r.GameObject.AddComponent<UrbBuildingProp>();
            prop.player = watcher;
        }
        foreach (var lamp in roads.StreetLamps)
        {
            // The lamp's pool of light is its own object: shown at night, hidden by day. A
            // bright pool on the road and the pavement under each lamp, fading towards the
            // darker stretch before the next one.
            lamp.Light.Enabled = true;
            lamp.Light.SpotAngle = 120f;
            lamp.Light.Range = 19f;
            lamp.Light.Intensity = 7f;
            // The lamp head's glow, seen from every side.
            lamp.Light.HaloSize = 3.5f;
            // Its pool on the road and the pavement is baked (see LampPools).
            lamp.Light.BakedIntoGround = true;
            var l = lamp.GameObject.AddComponent<UrbLightable>();
            l.renderer = lamp.Heads;
            l.lightShape = lamp.Light.GameObject;
        }
        FuelStationLights(roads);
        var (pools, area) = LampPools.For(roads.StreetLamps);
        RenderSettings.GroundLight = pools;
        RenderSettings.GroundLightArea = area;
    }

    // Each fuel station's forecourt is lit from under its canopy at night.
    private static void FuelStationLights(CityRoads roads)
    {
        foreach (var station in roads.FuelStations)
        {
            var go = CityObjects.Child(station.Transform, "CanopyLights");
            go.Transform.Position = station.TriggerCenter + new Vector3(0f, 4.5f, 0f);
            var shape = CityObjects.Child(go.Transform, "LightShape");
            var light = shape.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(0.92f, 0.96f, 1f);
            light.Intensity = 2.2f;
            light.Range = 20f;
            go.AddComponent<UrbLightable>().lightShape = shape;
        }
    }

    private static WeatherController Weather(Transform root)
    {
        var go = CityObjects.Child(root, WeatherName);
        // Sun, sky and probes start as the clock's start time has them; the lit objects follow
        // the night flag until the first check.
        bool night = WeatherController.IsNightAt(WeatherController.StartTimeOverride ?? WeatherController.DefaultStartTime);
        var sunGo = CityObjects.Child(go.Transform, "Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = night ? 0f : 1f;
        RenderSettings.Sun = sun;
        RenderSettings.GroundLightIntensity = night ? 1f : 0f;

        var daySky = new Material("Sky_Day");
        var nightSky = new Material("Sky_Night");
        RenderSettings.Skybox = night ? nightSky : daySky;

        var clock = go.AddComponent<DayNightCycle>();
        clock.Sun = sun;
        var dayProbe = Probe(go.Transform, "Probe_DAY", new Color(0.62f, 0.74f, 0.9f), 1f);
        var nightProbe = Probe(go.Transform, "Probe_NIGHT", new Color(0.08f, 0.09f, 0.16f), 0.35f);
        dayProbe.SetActive(!night);
        nightProbe.SetActive(night);

        var weather = go.AddComponent<WeatherController>();
        weather.DaySky = daySky;
        weather.NightSky = nightSky;
        weather.Sun = sun;
        weather.Probe_DAY = dayProbe;
        weather.Probe_NIGHT = nightProbe;
        weather.dayNightCycle = clock;
        return weather;
    }

    private static GameObject Probe(Transform parent, string name, Color surroundings, float intensity)
    {
        var go = CityObjects.Child(parent, name, new Vector3(0, 20f, 0));
        var probe = go.AddComponent<ReflectionProbe>();
        probe.Intensity = intensity;
        probe.Range = 2000f;
        var baked = new Texture2D(1, 1) { Name = name };
        baked.Fill(surroundings);
        baked.Apply();
        go.AddComponent<UrbProbe>().probe = baked;
        return go;
    }

    /// <summary>
    /// Four street-food carts, one per quarter of the city, each shared by the sidewalk corners of
    /// every second junction of its quarter: the cart stands at the corner the player came near last.
    /// </summary>
    private static void FoodCarts(Transform root, CityMaterials mat, GameObject? watcher)
    {
        var group = CityObjects.Child(root, CartGroup).Transform;
        var cartMesh = CartMesh();
        var carts = new GameObject[4];
        for (int q = 0; q < 4; q++)
        {
            carts[q] = CityObjects.Child(group, "FoodCart_" + q);
            var r = carts[q].AddComponent<MeshRenderer>();
            r.Mesh = cartMesh;
            r.SharedMaterial = mat.Props;
        }
        float max = CityPlan.GridMax - CartCornerPitch;
        bool[] placed = new bool[4];
        for (float x = -max; x <= max; x += CartCornerPitch)
        {
            for (float z = -max; z <= max; z += CartCornerPitch)
            {
                int q = (x >= 0 ? 1 : 0) + (z >= 0 ? 2 : 0);
                // On the sidewalk beside the road along Z, well past the rounded corner and the crossing's signals.
                var p = CityObjects.Child(group, $"CartCorner_{x}_{z}", new Vector3(x + CityPlan.RoadHalfWidth + 2.6f, CityLayout.KerbHeight, z + CartAlong), CityObjects.Facing(-Vector3.UnitX));
                var placement = p.AddComponent<UrbPlacement>();
                placement.r = carts[q];
                placement.player = watcher;
                if (!placed[q])
                {
                    carts[q].Transform.SetPositionAndRotation(p.Transform.Position, p.Transform.Rotation);
                    placed[q] = true;
                }
            }
        }
    }

    // A gerobak-style food cart: a glass-topped box on two wheels with a striped awning; faces local +Z.
    private static Mesh CartMesh()
    {
        var b = new MeshBuilder();
        var wood = new Color(0.55f, 0.32f, 0.18f);
        b.AddBox(new Vector3(0, 0.75f, 0), new Vector3(1.6f, 0.7f, 0.7f), wood);
        b.AddBox(new Vector3(0, 1.3f, 0), new Vector3(1.5f, 0.4f, 0.6f), new Color(0.75f, 0.85f, 0.9f));
        b.AddCylinder(new Vector3(-0.45f, 0.3f, 0), 0.3f, 0.08f, 10, new Color(0.15f, 0.15f, 0.15f), alongX: true);
        b.AddCylinder(new Vector3(0.45f, 0.3f, 0), 0.3f, 0.08f, 10, new Color(0.15f, 0.15f, 0.15f), alongX: true);
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-0.75f + 0.4f * i + 0.2f, 2.05f, 0), new Vector3(0.4f, 0.06f, 1.1f), i % 2 == 0 ? new Color(0.85f, 0.1f, 0.1f) : Color.White);
        b.AddBox(new Vector3(-0.75f, 1.6f, 0.45f), new Vector3(0.05f, 0.9f, 0.05f), wood);
        b.AddBox(new Vector3(0.75f, 1.6f, 0.45f), new Vector3(0.05f, 0.9f, 0.05f), wood);
        return b.ToMesh("FoodCart");
    }

    /// <summary>A line of billboard trees round the outskirts, grouped per side and stretch of 200 m.</summary>
    private static void BillboardTrees(Transform root)
    {
        var group = CityObjects.Child(root, BillboardGroup).Transform;
        var quad = TreeQuad();
        var material = new Material("BillboardTree") { MainTexture = treePicture.Value, Transparent = true, DoubleSided = true, Smoothness = 0f };
        int side = 0;
        foreach (var (axis, across) in new[] { (Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitX, -Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitZ, -Vector3.UnitX) })
        {
            TreeSingle? current = null;
            int stretch = int.MinValue;
            for (float s = -TreeLine; s <= TreeLine; s += TreeSpacing)
            {
                int k = (int)MathF.Floor(s / 200f);
                if (current == null || k != stretch)
                {
                    stretch = k;
                    var g = CityObjects.Child(group, $"Trees_{side}_{k}");
                    current = g.AddComponent<TreeSingle>();
                }
                int h = (int)(CityTextures.Hash((int)s, side, 11) * 1000);
                var pos = axis * s + across * (TreeLine + (h % 7)) + new Vector3(0, 0, 0);
                var tree = CityObjects.Visual(current.Transform, "Tree", quad, material, pos);
                tree.Transform.LocalScale = Vector3.One * (0.8f + (h % 40) / 100f);
            }
            side++;
        }
    }

    // One upright picture 7 m wide and 9 m tall standing on its foot; its face looks along local +Z.
    private static Mesh TreeQuad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-3.5f, 9f, 0), new Vector3(3.5f, 9f, 0), new Vector3(3.5f, 0, 0), new Vector3(-3.5f, 0, 0), Color.White, Vector2.Zero, Vector2.One);
        return b.ToMesh("BillboardTree");
    }

    // A shade tree painted on a transparent picture: trunk and a round lumpy canopy.
    private static Texture2D PaintTree()
    {
        const int w = 64, h = 80;
        var t = new Texture2D(w, h) { Name = "BillboardTree", Repeat = false, Filter = FilterMode.Bilinear };
        t.Fill(Color.Clear);
        var trunk = new Color(0.4f, 0.28f, 0.18f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Row 0 is the top of the picture.
                float fx = (x + 0.5f) / w - 0.5f, fy = (y + 0.5f) / h;
                if (fy > 0.62f && MathF.Abs(fx) < 0.05f) { t.SetPixel(x, y, trunk); continue; }
                float d = 0f;
                foreach (var (cx, cy, r) in Lumps)
                {
                    float dx = (fx - cx) / r, dy = (fy - cy) / r;
                    d = MathF.Max(d, 1f - (dx * dx + dy * dy));
                }
                if (d <= 0f) continue;
                float shade = 0.7f + 0.3f * (1f - fy) + 0.08f * CityTextures.Hash(x, y, 3);
                t.SetPixel(x, y, new Color(0.22f * shade, 0.48f * shade, 0.2f * shade, 1f));
            }
        }
        t.Apply();
        return t;
    }

    private static readonly (float X, float Y, float R)[] Lumps =
        [(0f, 0.32f, 0.3f), (-0.22f, 0.45f, 0.22f), (0.22f, 0.44f, 0.23f), (0f, 0.55f, 0.2f), (0.1f, 0.18f, 0.18f)];

    /// <summary>People strolling each loading bay's sidewalk.</summary>
    public const int BayCrowd = 3;

    /// <summary>People about each junction with lights.</summary>
    public const int CrossingCrowd = 8;

    /// <summary>How far onto the sidewalk from the kerb people walk at a corner, and how far out along each road their walk goes (metres from the junction's centre).</summary>
    public const float CornerInset = 9.1f, CornerReach = 40f;

    /// <summary>
    /// People at every junction with lights: the four corners are linked by the zebra crossings
    /// (crossed on the walk), and from each corner a stretch of sidewalk runs out along both roads.
    /// </summary>
    private static void Crossings(CityRoads roads, GameObject? watcher, PersonModel people)
    {
        float kerb = CityLayout.KerbHeight;
        int seed = 100;
        foreach (var signal in roads.TrafficLights)
        {
            var centre = signal.Transform.Position;
            var place = CityObjects.Child(signal.Transform, "PedestrianPlace");
            place.Transform.Position = centre;
            // Corners 0..3 (NE, NW, SW, SE), then for corner c its ends out along X (4 + 2c) and along Z (5 + 2c).
            (float x, float z)[] corners = [(1, 1), (-1, 1), (-1, -1), (1, -1)];
            var links = new List<int>();
            var cross = new List<bool>();
            for (int c = 0; c < 4; c++)
            {
                var (ix, iz) = corners[c];
                var p = CityObjects.Child(place.Transform, "Corner_" + c);
                p.Transform.Position = centre + new Vector3(ix * CornerInset, kerb, iz * CornerInset);
            }
            for (int c = 0; c < 4; c++)
            {
                var (ix, iz) = corners[c];
                var alongX = CityObjects.Child(place.Transform, $"Walk_{c}_X");
                alongX.Transform.Position = centre + new Vector3(ix * CornerReach, kerb, iz * CornerInset);
                var alongZ = CityObjects.Child(place.Transform, $"Walk_{c}_Z");
                alongZ.Transform.Position = centre + new Vector3(ix * CornerInset, kerb, iz * CornerReach);
                links.AddRange([c, 4 + 2 * c, c, 5 + 2 * c]);
                cross.AddRange([false, false]);
                // Across to the next corner round: corners 0-1 and 2-3 cross a road along Z, 1-2 and 3-0 one along X.
                links.AddRange([c, (c + 1) % 4]);
                cross.Add(true);
            }
            var ped = place.AddComponent<UrbPedestrianPlace>();
            ped.player = watcher;
            ped.model = people;
            ped.crowd = CrossingCrowd;
            ped.links = [.. links];
            ped.crossings = [.. cross];
            ped.signal = signal;
            ped.seed = seed++;
        }
    }

    /// <summary>Each loading bay's sidewalk is a pedestrian place; a barrier marker stands before the bay and an exit one after it.</summary>
    private static void Bays(CityRoads roads, CityMaterials mat, GameObject? watcher, PersonModel people)
    {
        var post = PostMesh();
        foreach (var bay in roads.LoadingBays)
        {
            var t = bay.Transform;
            var forward = t.Forward;
            var left = CityLayout.LeftOf(forward);
            var place = CityObjects.Child(t, "PedestrianPlace");
            // On the sidewalk, up on the kerb.
            place.Transform.Position = t.Position + left * 4f + new Vector3(0f, CityLayout.KerbHeight - t.Position.Y, 0f);
            for (int i = 0; i < 4; i++)
            {
                var p = CityObjects.Child(place.Transform, "Point_" + i);
                p.Transform.Position = place.Transform.Position + forward * (-9f + 6f * i);
            }
            var ped = place.AddComponent<UrbPedestrianPlace>();
            ped.player = watcher;
            ped.model = people;
            ped.crowd = BayCrowd;
            ped.seed = bay.PlaceIndex;

            var entry = CityObjects.Visual(t, "RedBarrier", post, mat.Props);
            entry.Transform.Position = t.Position - forward * 9f + left * 1.4f;
            entry.GameObject.AddComponent<RedBarrier>().ID = bay.PlaceIndex;
            var exit = CityObjects.Visual(t, "RedBarrierExit", post, mat.Props);
            exit.Transform.Position = t.Position + forward * 9f + left * 1.4f;
            exit.GameObject.AddComponent<RedBarrierExit>().ID = bay.PlaceIndex;
        }
    }

    // A red and white striped bollard, 1 m high.
    private static Mesh PostMesh()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            b.AddCylinder(new Vector3(0, 0.125f + 0.25f * i, 0), 0.08f, 0.25f, 8, i % 2 == 0 ? new Color(0.85f, 0.1f, 0.08f) : Color.White, caps: i == 3);
        return b.ToMesh("BarrierPost");
    }
}
