using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>Street lamps, trees and traffic lights.</summary>
public static class CityProps
{
    public const string LampGroup = "StreetLamps";
    public const string TreeGroupName = "Trees";
    public const string TrafficLightGroup = "TrafficLights";

    /// <summary>Height of a lamp head above the road.</summary>
    public const float LampHeight = 8f;

    /// <summary>
    /// Distance of a lamp pole from its road's centreline: on the sidewalk a metre behind the kerb,
    /// out of reach of a mirror or a bed corner of a truck that hugs the kerb.
    /// </summary>
    public const float LampPoleOffset = CityPlan.RoadHalfWidth + 1f;

    /// <summary>How far behind the kerb a signal pole stands.</summary>
    public const float SignalKerbSetback = 1.2f;

    /// <summary>
    /// Distance from a junction's centre, along the approach, of the signal poles: just past the
    /// end of the rounded corner, so they stand beside the stop line and out of a turning truck's way.
    /// </summary>
    public const float SignalPoleBack = CityPlan.RoadHalfWidth + CityKerbs.CornerRadius + 1.5f;

    /// <summary>The roads whose crossings have traffic lights.</summary>
    public static readonly float[] MainRoads = [-400f, 0f, 400f];

    private static readonly Color poleGrey = new(0.45f, 0.47f, 0.5f);

    /// <summary>One lamp: its pole foot and the direction its arm reaches over the road.</summary>
    public readonly record struct LampSpot(Vector3 Foot, Vector3 Arm);

    /// <summary>
    /// Lamp positions: on every road segment two lamps, staggered (one side at a quarter of the
    /// block, the other side at three quarters).
    /// </summary>
    public static List<LampSpot> LampSpots()
    {
        var list = new List<LampSpot>();
        foreach (float a in CityPlan.RoadCoordinates())
        {
            foreach (float j in CityPlan.RoadCoordinates())
            {
                if (j >= CityPlan.GridMax) continue;
                // Road along Z at x = a and road along X at z = a, segment from j to j + pitch.
                list.Add(new LampSpot(new Vector3(a - LampPoleOffset, CityLayout.KerbHeight, j + 25f), Vector3.UnitX));
                list.Add(new LampSpot(new Vector3(a + LampPoleOffset, CityLayout.KerbHeight, j + 75f), -Vector3.UnitX));
                list.Add(new LampSpot(new Vector3(j + 25f, CityLayout.KerbHeight, a + LampPoleOffset), -Vector3.UnitZ));
                list.Add(new LampSpot(new Vector3(j + 75f, CityLayout.KerbHeight, a - LampPoleOffset), Vector3.UnitZ));
            }
        }
        return list;
    }

    /// <summary>Builds the lamps: merged poles and glowing heads per chunk, one lamp object with a (disabled) spot light each.</summary>
    public static void Lamps(Transform root, ChunkMeshes m, CityMaterials mat, CityRoads roads, StaticColliders colliders)
    {
        var group = CityObjects.Child(root, LampGroup).Transform;
        var byChunk = new Dictionary<(int, int), List<StreetLamp>>();
        int i = 0;
        foreach (var spot in LampSpots())
        {
            var poles = m.At(LampGroup, mat.Props, spot.Foot.X, spot.Foot.Z);
            var heads = m.At(LampGroup, mat.LampHeads, spot.Foot.X, spot.Foot.Z);
            var top = spot.Foot + new Vector3(0, LampHeight - CityLayout.KerbHeight, 0);
            poles.AddCylinder(spot.Foot + new Vector3(0, (LampHeight - CityLayout.KerbHeight) / 2, 0), 0.09f, LampHeight - CityLayout.KerbHeight, 6, poleGrey, caps: false);
            poles.AddBox(spot.Foot + new Vector3(0, 0.3f, 0), new Vector3(0.35f, 0.6f, 0.35f), poleGrey * 0.8f);
            var head = top + spot.Arm * 1.6f;
            var side = Vector3.Cross(spot.Arm, Vector3.UnitY);
            var mid = (top + head) / 2;
            poles.AddBox(mid, new Vector3(MathF.Abs(spot.Arm.X) * 1.7f + MathF.Abs(side.X) * 0.1f, 0.1f, MathF.Abs(spot.Arm.Z) * 1.7f + MathF.Abs(side.Z) * 0.1f), poleGrey);
            poles.AddBox(head + new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.16f, 0.5f), poleGrey * 0.7f);
            heads.EmissionWeight = 1f;
            heads.AddBox(head - new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.08f, 0.42f), new Color(1f, 0.97f, 0.85f));
            heads.EmissionWeight = 0f;

            var go = CityObjects.Child(group, "StreetLamp_" + i++, head - new Vector3(0, 0.1f, 0), MathUtil.Euler(90f, 0f, 0f));
            var lamp = go.AddComponent<StreetLamp>();
            // The light sits on its own child so the night switching can show and hide it as the lamp's light shape.
            var light = CityObjects.Child(go.Transform, "LightShape").AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = CityMaterials.LampGlow;
            light.Intensity = 2.5f;
            light.Range = 22f;
            light.SpotAngle = 110f;
            light.Enabled = false;
            lamp.Light = light;
            colliders.Box("LampPole", new Vector3(spot.Foot.X, LampHeight / 2, spot.Foot.Z), new Vector3(0.25f, LampHeight, 0.25f));
            roads.StreetLamps.Add(lamp);
            var key = CityLayout.ChunkOf(spot.Foot.X, spot.Foot.Z);
            if (!byChunk.TryGetValue(key, out var list)) byChunk[key] = list = [];
            list.Add(lamp);
        }
        m.Emit(root, (g, r) =>
        {
            if (r.SharedMaterial != mat.LampHeads) return;
            roads.LampHeadRenderers.Add(r);
            var key = ChunkFromName(r.GameObject.Name);
            if (byChunk.TryGetValue(key, out var lamps))
                foreach (var l in lamps) l.Heads = r;
        });
    }

    private static (int, int) ChunkFromName(string name)
    {
        var parts = name.Split('_');
        return (int.Parse(parts[^2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Sidewalk trees: two per side of each road segment, kept clear of bays, lamps and signals.</summary>
    public static List<Vector3> StreetTrees(List<CitySite> sites)
    {
        var list = new List<Vector3>();
        float off = CityPlan.RoadHalfWidth + 2.6f;
        foreach (float a in CityPlan.RoadCoordinates())
        {
            foreach (float j in CityPlan.RoadCoordinates())
            {
                if (j >= CityPlan.GridMax) continue;
                // Staggered like the lamps, between them and clear of the mid-block bays.
                list.Add(new Vector3(a - off, CityLayout.KerbHeight, j + 62f));
                list.Add(new Vector3(a + off, CityLayout.KerbHeight, j + 38f));
                list.Add(new Vector3(j + 62f, CityLayout.KerbHeight, a + off));
                list.Add(new Vector3(j + 38f, CityLayout.KerbHeight, a - off));
            }
        }
        list.RemoveAll(p => sites.Exists(s => p.X > s.X0 - 6 && p.X < s.X1 + 6 && p.Z > s.Z0 - 6 && p.Z < s.Z1 + 6));
        return list;
    }

    /// <summary>Builds all trees, merged per chunk into objects tagged "Tree" with a <see cref="TreeGroup"/>.</summary>
    public static void Trees(Transform root, CityMaterials mat, IEnumerable<Vector3> positions, CityRoads roads)
    {
        var m = new ChunkMeshes();
        var byChunk = new Dictionary<(int, int), List<Vector3>>();
        var shade = new Dictionary<Vector3, float>();
        foreach (var p in positions)
        {
            var b = m.At(TreeGroupName, mat.Trees, p.X, p.Z);
            int h = (int)(CityTextures.Hash((int)(p.X * 10), (int)(p.Z * 10), 5) * 1000);
            bool palm = (MathF.Abs(p.X) < 20f || MathF.Abs(p.Z) < 20f) ? h % 3 != 0 : h % 9 == 0;
            if (palm) Palm(b, p, h); else Shade(b, p, h);
            // The patch of shade under the canopy: a palm's fronds let more light through.
            shade[p] = palm ? 3.4f : 4.6f * (0.8f + (h % 40) / 100f);
            var key = CityLayout.ChunkOf(p.X, p.Z);
            if (!byChunk.TryGetValue(key, out var list)) byChunk[key] = list = [];
            list.Add(p);
        }
        m.Emit(root, (g, r) =>
        {
            r.GameObject.Tag = TreeGroup.TreeTag;
            var tg = r.GameObject.AddComponent<TreeGroup>();
            if (byChunk.TryGetValue(ChunkFromName(r.GameObject.Name), out var list))
            {
                tg.Positions.AddRange(list);
                foreach (var p in list) TreeShadow(r.Transform, p, shade[p]);
            }
            roads.Trees.Add(tg);
        });
    }

    // The soft shade on the pavement under one tree.
    private static void TreeShadow(Transform group, Vector3 foot, float size)
    {
        var go = CityObjects.Child(group, "TreeShadow");
        go.Transform.Position = foot;
        var s = go.AddComponent<ContactShadow>();
        s.Size = new Vector2(size, size);
        s.Darkness = 0.42f;
        s.MaxDrawDistance = 80f;
    }

    // A round shade tree: trunk and a lumpy two-ball canopy.
    private static void Shade(MeshBuilder b, Vector3 p, int h)
    {
        float size = 0.8f + (h % 40) / 100f;
        var trunk = new Color(0.42f, 0.3f, 0.2f);
        var leaf = (h % 3) switch { 0 => Color.FromHex("3E7D32"), 1 => Color.FromHex("4C8C2B"), _ => Color.FromHex("2F6B3A") };
        b.AddCylinder(p + new Vector3(0, 1.5f * size, 0), 0.18f * size, 3f * size, 5, trunk, caps: false);
        Shapes.Ball(b, p + new Vector3(0, 4.3f * size, 0), new Vector3(2.4f, 1.9f, 2.4f) * size, 7, 3, leaf * 1.1f, leaf * 0.75f);
        if (h % 2 == 0)
            Shapes.Ball(b, p + new Vector3(0.8f, 5.6f * size, 0.5f), new Vector3(1.5f, 1.3f, 1.5f) * size, 5, 3, leaf * 1.2f, leaf * 0.9f);
    }

    // A coconut palm: a slim trunk and drooping fronds.
    private static void Palm(MeshBuilder b, Vector3 p, int h)
    {
        float height = 7f + (h % 30) / 10f;
        var trunk = new Color(0.55f, 0.45f, 0.33f);
        var leaf = Color.FromHex("3F8F3A");
        b.AddCylinder(p + new Vector3(0, height / 2, 0), 0.16f, height, 6, trunk, caps: false);
        var top = p + new Vector3(0, height, 0);
        for (int k = 0; k < 7; k++)
        {
            float ang = k * MathF.Tau / 7 + h;
            var dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
            var side = Vector3.Cross(Vector3.UnitY, dir) * 0.45f;
            var mid = top + dir * 1.8f + new Vector3(0, 0.35f, 0);
            var tip = top + dir * 3.4f + new Vector3(0, -0.9f, 0);
            // Both faces of each frond, so it shows from below and above.
            b.AddQuad(top, mid - side, tip, mid + side, leaf);
            b.AddQuad(top, mid + side, tip, mid - side, leaf * 0.8f);
        }
        Shapes.Ball(b, top, new Vector3(0.45f, 0.45f, 0.45f), 5, 3, Color.FromHex("6B4F2A"));
    }

    /// <summary>Traffic lights at the crossings of the main roads, grouped under "TrafficLights".</summary>
    public static void TrafficLights(Transform root, CityMaterials mat, RoadGraph graph, CityRoads roads, StaticColliders colliders)
    {
        var group = CityObjects.Child(root, TrafficLightGroup).Transform;
        var poleMesh = PoleMesh();
        var lens = LensMesh();
        foreach (float x in MainRoads)
        {
            foreach (float z in MainRoads)
            {
                var centre = new Vector3(x, 0, z);
                int junction = -1;
                for (int k = 0; k < graph.Junctions.Count; k++)
                    if (Vector3.DistanceSquared(graph.Junctions[k], centre) < 1f) { junction = k; break; }
                var jgo = CityObjects.Child(group, $"Signals_{x}_{z}", centre);
                var sig = jgo.AddComponent<TrafficSignalJunction>();
                sig.Junction = junction;
                // The central roads are the city's avenues: they keep their green longer.
                sig.Plan = SignalPlan.Between(avenueAlongZ: x == 0f, avenueAlongX: z == 0f);
                sig.CycleOffset = (x * 0.037f + z * 0.051f + 40f) % sig.Plan.Cycle;
                for (int d = 0; d < 4; d++)
                {
                    // The pole stands on the approach's left sidewalk by the stop line, behind the rounded
                    // corner, its head facing the traffic.
                    var heading = TrafficSignalJunction.Direction(d);
                    var foot = -heading * SignalPoleBack + CityLayout.LeftOf(heading) * (CityPlan.RoadHalfWidth + SignalKerbSetback);
                    var pole = CityObjects.Child(jgo.Transform, $"Signal_{d}", foot + new Vector3(0, CityLayout.KerbHeight, 0), CityObjects.Facing(-heading));
                    var pr = pole.AddComponent<MeshRenderer>();
                    pr.Mesh = poleMesh;
                    pr.SharedMaterial = mat.Props;
                    colliders.Box("SignalPole", pole.Transform.Position + new Vector3(0, 2.2f, 0), new Vector3(0.25f, 4.4f, 0.25f));
                    MeshRenderer Lens(string name, float y, Color color)
                    {
                        var r = CityObjects.Visual(pole.Transform, name, lens, mat.SignalLamps, new Vector3(0, y, 0.19f));
                        var own = r.Material;
                        own.Color = color * 0.35f;
                        own.EmissionColor = color * 1.6f;
                        return r;
                    }
                    sig.Heads[d] = new SignalHead
                    {
                        Red = Lens("Red", 4.05f, new Color(1f, 0.1f, 0.05f)),
                        Amber = Lens("Amber", 3.7f, new Color(1f, 0.65f, 0.05f)),
                        Green = Lens("Green", 3.35f, new Color(0.1f, 1f, 0.4f)),
                    };
                }
                roads.TrafficLights.Add(sig);
            }
        }
    }

    // Pole with its signal head; the head faces local +Z (towards the traffic).
    private static Mesh PoleMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 2.2f, 0), 0.08f, 4.4f, 6, new Color(0.2f, 0.2f, 0.22f), caps: false);
        b.AddBox(new Vector3(0, 3.7f, 0.05f), new Vector3(0.38f, 1.15f, 0.28f), new Color(0.1f, 0.1f, 0.1f));
        b.AddBox(new Vector3(0, 3.7f, 0.18f), new Vector3(0.46f, 1.22f, 0.02f), new Color(0.95f, 0.95f, 0.95f));
        return b.ToMesh("SignalPole");
    }

    private static Mesh LensMesh()
    {
        var b = new MeshBuilder { EmissionWeight = 1f };
        b.AddCylinder(new Vector3(0, 0, 0.02f), 0.13f, 0.04f, 10, Color.White);
        var m = b.ToMesh("SignalLens");
        // Turn the disc to face +Z.
        var rot = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            m.Vertices[i] = Vector3.Transform(m.Vertices[i] - new Vector3(0, 0, 0.02f), rot) + new Vector3(0, 0, 0.02f);
            m.Normals[i] = Vector3.TransformNormal(m.Normals[i], rot);
        }
        m.RecalculateBounds();
        return m;
    }
}
