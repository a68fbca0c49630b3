using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>Fuel station forecourts, the loading bays' objects and depot signs, and the spawn point.</summary>
public static class CitySites
{
    public const string FuelGroup = "FuelStations";
    public const string BayGroup = "LoadingBays";
    public const string SpawnTag = "SpawnPoint";

    private static readonly Color pertaminaRed = Color.FromHex("D7261E");
    private static readonly Color pertaminaBlue = Color.FromHex("0B5CAB");
    private static readonly Color pertaminaGreen = Color.FromHex("7DBA28");

    /// <summary>Builds a fuel station's canopy, pumps, trigger and respawn point.</summary>
    public static FuelStation FuelStation(Transform group, ChunkMeshes m, CityMaterials mat, CitySite site, StaticColliders colliders)
    {
        var place = site.Place;
        var go = CityObjects.Child(group, place.Name, place.Position, place.Rotation);
        var station = go.AddComponent<FuelStation>();
        station.StationName = place.Name;
        var n = site.Outward;                  // towards the street
        var along = Vector3.Cross(n, Vector3.UnitY);
        // Forecourt centre line: the pump islands stand 9 m behind the kerb line, parallel to the road.
        float kerbDist = CityPlan.RoadHalfWidth; // from the centreline
        var road = place.Position + n * CityPlan.BayOffset; // the road's centreline beside the bay
        var canopyCentre = road - n * (kerbDist + CityPlan.SidewalkWidth + 10f);
        var props = m.At(FuelGroup, mat.Props, canopyCentre.X, canopyCentre.Z);
        var signs = m.At(FuelGroup, mat.Signs, canopyCentre.X, canopyCentre.Z);
        float cw = 24f, cd = 13f, ch = 5.6f;
        var half = along * (cw / 2) + n * (cd / 2);
        var c0 = canopyCentre - Abs(half);
        var c1 = canopyCentre + Abs(half);
        // The canopy: a white roof on four square columns, its edge a deep fascia (a white band
        // under a lit red one), light panels under the roof over each pump island.
        var white = new Color(0.95f, 0.95f, 0.95f);
        Shapes.Box(props, new Vector3(c0.X, ch - 0.2f, c0.Z), new Vector3(c1.X, ch, c1.Z), white, bottom: true);
        var f0 = c0 - new Vector3(0.1f, 0, 0.1f);
        var f1 = c1 + new Vector3(0.1f, 0, 0.1f);
        Shapes.Box(props, new Vector3(f0.X, ch - 0.25f, f0.Z), new Vector3(f1.X, ch + 0.15f, f1.Z), white, bottom: true);
        // A green line between the white and the red bands, all round.
        var g0 = f0 - new Vector3(0.03f, 0, 0.03f);
        var g1 = f1 + new Vector3(0.03f, 0, 0.03f);
        Shapes.Box(signs, new Vector3(g0.X, ch + 0.15f, g0.Z), new Vector3(g1.X, ch + 0.25f, g0.Z + 0.04f), pertaminaGreen);
        Shapes.Box(signs, new Vector3(g0.X, ch + 0.15f, g1.Z - 0.04f), new Vector3(g1.X, ch + 0.25f, g1.Z), pertaminaGreen);
        Shapes.Box(signs, new Vector3(g0.X, ch + 0.15f, g0.Z), new Vector3(g0.X + 0.04f, ch + 0.25f, g1.Z), pertaminaGreen);
        Shapes.Box(signs, new Vector3(g1.X - 0.04f, ch + 0.15f, g0.Z), new Vector3(g1.X, ch + 0.25f, g1.Z), pertaminaGreen);
        signs.EmissionWeight = 0.5f;
        Shapes.Box(signs, new Vector3(f0.X - 0.02f, ch + 0.25f, f0.Z - 0.02f), new Vector3(f1.X + 0.02f, ch + 0.85f, f1.Z + 0.02f), pertaminaRed);
        signs.EmissionWeight = 0f;
        // The flat roof inside the fascia's rim, as seen from the towers around.
        Shapes.Box(props, new Vector3(f0.X + 0.3f, ch + 0.85f, f0.Z + 0.3f), new Vector3(f1.X - 0.3f, ch + 0.88f, f1.Z - 0.3f), new Color(0.62f, 0.63f, 0.65f));
        signs.EmissionWeight = 1f;
        foreach (float sa in (float[])[-5f, 5f])
            foreach (float sn in (float[])[-3f, 0f, 3f])
            {
                var panel = canopyCentre + along * sa + n * sn;
                signs.AddBox(panel + new Vector3(0, ch - 0.215f, 0), Abs(along * 1.6f + n * 0.7f) + new Vector3(0, 0.02f, 0), new Color(1f, 0.98f, 0.92f));
            }
        signs.EmissionWeight = 0f;
        foreach (float sa in (float[])[-1f, 1f])
            foreach (float sn in (float[])[-1f, 1f])
            {
                var col = canopyCentre + along * (sa * (cw / 2 - 1.5f)) + n * (sn * (cd / 2 - 1.5f));
                props.AddBox(col + new Vector3(0, (ch - 0.2f) / 2, 0), new Vector3(0.6f, ch - 0.2f, 0.6f), new Color(0.9f, 0.9f, 0.9f));
                // A red cladding at the foot, where a bumper would touch it.
                props.AddBox(col + new Vector3(0, 0.5f, 0), new Vector3(0.66f, 1f, 0.66f), pertaminaRed);
                colliders.Box("Canopy", col + new Vector3(0, ch / 2, 0), new Vector3(0.66f, ch, 0.66f));
            }
        // Two pump islands across the canopy, each with two dispensers facing the lanes on both sides.
        foreach (float sa in (float[])[-5f, 5f])
        {
            var island = canopyCentre + along * sa;
            var isl = Abs(along * 1.2f + n * 4.5f);
            props.AddBox(island + new Vector3(0, 0.1f, 0), isl * 2 + new Vector3(0, 0.2f, 0), new Color(0.85f, 0.8f, 0.2f));
            colliders.Box("PumpIsland", island + new Vector3(0, 0.6f, 0), isl * 2 + new Vector3(0, 1.2f, 0));
            // Striped ends and a short guard post at each end of the island.
            foreach (float se in (float[])[-1f, 1f])
            {
                var end = island + n * (se * 4.3f);
                props.AddBox(end + new Vector3(0, 0.105f, 0), Abs(along * 2.42f + n * 0.4f) + new Vector3(0, 0.21f, 0), new Color(0.1f, 0.1f, 0.1f));
                props.AddBox(end + new Vector3(0, 0.6f, 0), new Vector3(0.22f, 0.8f, 0.22f), new Color(0.95f, 0.8f, 0.1f));
            }
            foreach (float sn in (float[])[-2f, 2f])
                Dispenser(props, signs, island + n * sn + new Vector3(0, 0.2f, 0), along, n);
        }
        // A price pylon by the road, at the far end of the forecourt's opening where no truck turns
        // in: red, blue and green bands.
        var pylon = road - n * (kerbDist + 2f) + along * 21.5f;
        colliders.Box("Pylon", pylon + new Vector3(0, 3.5f, 0), Abs(along * 1.6f + n * 0.4f) + new Vector3(0, 7f, 0));
        signs.EmissionWeight = 0.6f;
        signs.AddBox(pylon + new Vector3(0, 5.5f, 0), Abs(along * 1.6f + n * 0.4f) + new Vector3(0, 3f, 0), pertaminaRed);
        signs.AddBox(pylon + new Vector3(0, 3.4f, 0), Abs(along * 1.6f + n * 0.4f) + new Vector3(0, 1.2f, 0), pertaminaBlue);
        signs.AddBox(pylon + new Vector3(0, 2.4f, 0), Abs(along * 1.6f + n * 0.4f) + new Vector3(0, 0.8f, 0), pertaminaGreen);
        signs.EmissionWeight = 0f;
        props.AddBox(pylon + new Vector3(0, 1f, 0), Abs(along * 0.4f + n * 0.3f) + new Vector3(0, 2f, 0), new Color(0.6f, 0.6f, 0.6f));
        var boardRight = Vector3.Cross(n, Vector3.UnitY);
        station.Sign = NameBoard(group, "SPBU", pertaminaRed, pylon + n * 0.21f - boardRight * 0.75f + new Vector3(0, 5.6f, 0), n, 1.5f, 1.1f);

        // The trigger covers the loading strip at the station and the pump lanes.
        var triggerFrom = road - n * CityPlan.LaneWidth;
        var triggerTo = canopyCentre - n * (cd / 2);
        var tCentre = (triggerFrom + triggerTo) / 2 + new Vector3(0, 1.5f, 0);
        var tSize = Abs(along * 26f + n * Vector3.Distance(triggerFrom, triggerTo)) + new Vector3(0, 3f, 0);
        var trigger = CityObjects.Child(go.Transform, global::Haulbay.Game.Content.City.FuelStation.TriggerName);
        trigger.Transform.SetPositionAndRotation(tCentre, Quaternion.Identity);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = tSize;
        station.Trigger = trigger;
        station.TriggerCenter = tCentre;
        station.TriggerSize = tSize;
        var respawn = CityObjects.Child(go.Transform, global::Haulbay.Game.Content.City.FuelStation.RespawnName);
        // Back on the loading strip beyond the station, facing the lane's driving direction.
        respawn.Transform.SetPositionAndRotation(place.Position + CityPlan.Forward(place.Rotation) * 20f, place.Rotation);
        station.RespawnPoint = respawn.Transform;
        trigger.AddComponent<FuelStationEntrance>().respawnPoint = respawn.Transform;
        return station;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // A fuel dispenser standing on the island at its foot: a white cabinet on a plinth under a lit
    // red head, and on each face towards a lane a dark panel with a lit display, two nozzles in
    // their holsters and the hoses hanging from the head.
    private static void Dispenser(MeshBuilder props, MeshBuilder signs, Vector3 foot, Vector3 along, Vector3 n)
    {
        var grey = new Color(0.45f, 0.46f, 0.48f);
        var dark = new Color(0.08f, 0.09f, 0.1f);
        props.AddBox(foot + new Vector3(0, 0.08f, 0), Abs(along * 0.8f + n * 1.3f) + new Vector3(0, 0.16f, 0), grey);
        props.AddBox(foot + new Vector3(0, 1.03f, 0), Abs(along * 0.6f + n * 1.1f) + new Vector3(0, 1.74f, 0), Color.White);
        props.AddBox(foot + new Vector3(0, 0.3f, 0), Abs(along * 0.62f + n * 1.12f) + new Vector3(0, 0.2f, 0), pertaminaBlue);
        signs.EmissionWeight = 0.6f;
        signs.AddBox(foot + new Vector3(0, 2.1f, 0), Abs(along * 0.66f + n * 1.16f) + new Vector3(0, 0.4f, 0), pertaminaRed);
        signs.EmissionWeight = 0f;
        foreach (float side in (float[])[-1f, 1f])
        {
            var face = foot + along * (side * 0.3f);
            props.AddBox(face + along * (side * 0.015f) + new Vector3(0, 1.42f, 0), Abs(along * 0.03f + n * 0.75f) + new Vector3(0, 0.46f, 0), dark);
            signs.EmissionWeight = 1f;
            signs.AddBox(face + along * (side * 0.035f) + new Vector3(0, 1.5f, 0), Abs(along * 0.01f + n * 0.5f) + new Vector3(0, 0.16f, 0), new Color(0.55f, 0.95f, 0.6f));
            signs.EmissionWeight = 0f;
            foreach (float sn in (float[])[-0.42f, 0.42f])
            {
                var holster = face + along * (side * 0.05f) + n * sn + new Vector3(0, 1.0f, 0);
                props.AddBox(holster, Abs(along * 0.1f + n * 0.12f) + new Vector3(0, 0.2f, 0), dark);
                props.AddBox(holster + along * (side * 0.06f) + new Vector3(0, 0.05f, 0), Abs(along * 0.08f + n * 0.05f) + new Vector3(0, 0.06f, 0), grey);
                // The hose: from the head's edge down to the nozzle, clear of the cabinet's face.
                var top = face + along * (side * 0.04f) + n * (sn * 1.1f) + new Vector3(0, 1.88f, 0);
                var low = holster + along * (side * 0.07f) + n * (sn * 0.25f) + new Vector3(0, -0.55f, 0);
                Hose(props, top, low, dark);
                Hose(props, low, holster + along * (side * 0.03f), dark);
            }
        }
    }

    // A hose as a thin bar from one point to another.
    private static void Hose(MeshBuilder b, Vector3 from, Vector3 to, Color color) =>
        global::Haulbay.Game.Content.Trucks.Solid.Bar(b, from, to, 0.035f, color);

    /// <summary>A job place's bay object and its depot's sign over the door.</summary>
    public static LoadingBay Bay(Transform group, ChunkMeshes m, CityMaterials mat, CitySite site, BuildingLot? depot)
    {
        var place = site.Place;
        var go = CityObjects.Child(group, place.Name, place.Position, place.Rotation);
        var bay = go.AddComponent<LoadingBay>();
        bay.PlaceName = place.Name;
        bay.PlaceIndex = site.Index;
        if (depot != null)
        {
            var (bl, n, width) = CityBuildings.Faces(depot).First();
            var right = Vector3.Cross(n, Vector3.UnitY);
            var signs = m.At(CityBuildings.Group, mat.Signs, bl.X, bl.Z);
            var color = SignColor(site.Index);
            var p0 = bl + right * 2f + n * 0.05f + new Vector3(0, depot.Height - 2.4f, 0);
            var p1 = bl + right * (width - 2f) + n * 0.3f + new Vector3(0, depot.Height - 0.6f, 0);
            signs.EmissionWeight = 0.7f;
            Shapes.Box(signs, Vector3.Min(p0, p1), Vector3.Max(p0, p1), color);
            signs.EmissionWeight = 0f;
            // The board's face carries the place's name.
            var face = NameBoard(group, place.Name, color, bl + right * 2.3f + n * 0.31f + new Vector3(0, depot.Height - 2.25f, 0), n, width - 4.6f, 1.5f);
            bay.Sign = face;
        }
        return bay;
    }

    /// <summary>A flat board showing a name, facing <paramref name="normal"/>, with its own texture and material.</summary>
    public static MeshRenderer NameBoard(Transform parent, string name, Color background, Vector3 bottomLeft, Vector3 normal, float width, float height)
    {
        int texW = 512, texH = Math.Clamp((int)(512 * height / width), 48, 256);
        var tex = SignFont.Sign(name, background, texW, texH);
        var b = new MeshBuilder { EmissionWeight = 1f };
        Shapes.Wall(b, bottomLeft, normal, width, height, Color.White);
        var mat = new Material("Sign " + name) { MainTexture = tex, EmissionColor = new Color(0.55f, 0.55f, 0.55f), Smoothness = 0.3f };
        var go = CityObjects.Child(parent, "Sign " + name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Sign");
        r.SharedMaterial = mat;
        return r;
    }

    private static Color SignColor(int i) => (i % 6) switch
    {
        0 => Color.FromHex("1565C0"),
        1 => Color.FromHex("C62828"),
        2 => Color.FromHex("2E7D32"),
        3 => Color.FromHex("EF6C00"),
        4 => Color.FromHex("6A1B9A"),
        _ => Color.FromHex("00838F"),
    };

    /// <summary>The object tagged "SpawnPoint" where the player's truck appears.</summary>
    public static Transform SpawnPoint(Transform root)
    {
        var p = CityPlan.SpawnPoint;
        var go = CityObjects.Child(root, "SpawnPoint", p.Position + new Vector3(0, 0.05f, 0), p.Rotation);
        go.Tag = SpawnTag;
        return go.Transform;
    }
}
