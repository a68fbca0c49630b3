using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// Generates the city "City1" from <see cref="CityPlan"/> in steps, yielding progress 0..1 so the
/// loading screen can show it. The root object "City1" carries <see cref="CityRoads"/>.
/// </summary>
public static class CityBuilder
{
    public const string RootName = "City1";

    /// <summary>Builds the whole city under a new root; each yielded value is the share done.</summary>
    public static IEnumerable<float> Build(Action<GameObject>? done = null)
    {
        var root = new GameObject(RootName);
        var roads = root.AddComponent<CityRoads>();
        roads.Graph = RoadGraph.Build();
        var mat = new CityMaterials();
        var colliders = new StaticColliders();
        var meshes = new ChunkMeshes();
        yield return 0.05f;

        CityStreets.Ground(meshes, mat);
        CityStreets.Roads(meshes, mat);
        CityStreets.Markings(meshes, mat);
        meshes.Emit(root.Transform);
        yield return 0.15f;

        var blocks = CityBlocks.Plan();
        var trees = new List<Vector3>();
        int i = 0;
        foreach (var block in blocks)
        {
            CityStreets.Block(meshes, mat, block);
            foreach (var lot in block.Buildings)
            {
                CityBuildings.Add(meshes, mat, lot);
                // Depots and kiosks stand where the truck drives up to them: they get their own boxes.
                if (lot.Kind is BuildingKind.Depot or BuildingKind.FuelKiosk)
                    colliders.MinMax("Building", new Vector3(lot.X0, 0, lot.Z0), new Vector3(lot.X1, lot.Height, lot.Z1));
            }
            BlockMass(block, colliders);
            // The block's platform (sidewalk and ground) 12 cm high, with the bevelled kerb the wheels roll over.
            CityKerbs.Colliders(block, block.Sites.Find(s => s.Kind == SiteKind.FuelStation), colliders);
            trees.AddRange(block.Trees);
            if (++i % 40 == 0) yield return 0.15f + 0.45f * i / blocks.Count;
        }
        meshes.Emit(root.Transform, (group, r) =>
        {
            if (group != CityBuildings.Group) return;
            if (r.SharedMaterial == mat.Signs) roads.SignRenderers.Add(r);
            else if (r.SharedMaterial != mat.Roof && r.SharedMaterial != mat.Props && r.SharedMaterial != mat.Door) roads.BuildingRenderers.Add(r);
        });
        yield return 0.6f;

        // Sites: the fuel stations' forecourts and the job places' bays with their depots.
        var fuelGroup = CityObjects.Child(root.Transform, CitySites.FuelGroup).Transform;
        var bayGroup = CityObjects.Child(root.Transform, CitySites.BayGroup).Transform;
        var sites = new List<CitySite>();
        foreach (var block in blocks)
        {
            foreach (var site in block.Sites)
            {
                sites.Add(site);
                if (site.Kind == SiteKind.FuelStation)
                    roads.FuelStations.Add(CitySites.FuelStation(fuelGroup, meshes, mat, site, colliders));
                else
                    roads.LoadingBays.Add(CitySites.Bay(bayGroup, meshes, mat, site, block.Buildings.Find(b => b.Kind == BuildingKind.Depot && SiteHolds(site, b))));
            }
        }
        roads.LoadingBays.Sort((a, b) => a.PlaceIndex.CompareTo(b.PlaceIndex));
        foreach (var bay in roads.LoadingBays) if (bay.Sign != null) roads.SignRenderers.Add(bay.Sign);
        foreach (var station in roads.FuelStations) if (station.Sign != null) roads.SignRenderers.Add(station.Sign);
        meshes.Emit(root.Transform, (group, r) => { if (r.SharedMaterial == mat.Signs) roads.SignRenderers.Add(r); });
        roads.SpawnPoint = CitySites.SpawnPoint(root.Transform);
        CityMap.Build(root.Transform, blocks);
        yield return 0.7f;

        CityProps.Lamps(root.Transform, meshes, mat, roads, colliders);
        yield return 0.8f;
        CityProps.TrafficLights(root.Transform, mat, roads.Graph, roads, colliders);
        trees.AddRange(CityProps.StreetTrees(sites));
        CityProps.Trees(root.Transform, mat, trees, roads);
        yield return 0.9f;

        CityPhysics.Apply(root.Transform, colliders, roads);
        CityWorld.Furnish(root.Transform, roads, mat);
        done?.Invoke(root);
        yield return 1f;
    }

    /// <summary>Height of the box that stands for a block's ordinary buildings: above anything the truck can throw.</summary>
    public const float BlockMassHeight = 8f;

    // The ordinary buildings of a block collide as one box over the ground inside the sidewalk,
    // leaving out the sites (depot yards, forecourts): the gaps between buildings are too narrow
    // for a truck and the courtyards are closed, while every static box costs each physics step.
    private static void BlockMass(BlockPlan block, StaticColliders colliders)
    {
        if (!block.Buildings.Exists(b => b.Kind is not (BuildingKind.Depot or BuildingKind.FuelKiosk))) return;
        var parts = new List<(float X0, float Z0, float X1, float Z1)> { (block.LotX0, block.LotZ0, block.LotX1, block.LotZ1) };
        foreach (var site in block.Sites)
        {
            var hole = site.Kind == SiteKind.FuelStation ? CityStreets.Forecourt(site) : (site.X0, site.Z0, site.X1, site.Z1);
            parts = [.. parts.SelectMany(p => CityStreets.Subtract(p, hole))];
        }
        foreach (var (x0, z0, x1, z1) in parts)
        {
            // Only parts that hold some of the block's buildings (not the bits beside a site).
            if (x1 - x0 < 1f || z1 - z0 < 1f) continue;
            if (!block.Buildings.Exists(b => b.Kind is not (BuildingKind.Depot or BuildingKind.FuelKiosk) && b.Overlaps(x0, z0, x1, z1))) continue;
            colliders.MinMax("Block", new Vector3(x0, 0, z0), new Vector3(x1, BlockMassHeight, z1));
        }
    }

    private static bool SiteHolds(CitySite s, BuildingLot b) =>
        b.X0 >= s.X0 - 0.01f && b.X1 <= s.X1 + 0.01f && b.Z0 >= s.Z0 - 0.01f && b.Z1 <= s.Z1 + 0.01f;

    /// <summary>Builds the city at once (tests, tools).</summary>
    public static GameObject BuildNow()
    {
        GameObject? made = null;
        foreach (var _ in Build(g => made = g)) { }
        return made!;
    }
}
