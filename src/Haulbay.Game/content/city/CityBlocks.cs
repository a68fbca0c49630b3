using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>How a block is built up.</summary>
public enum BlockKind { Downtown, Mixed, Suburb, Park, Outskirts }

/// <summary>What stands on a building lot.</summary>
public enum BuildingKind
{
    /// <summary>A row of shop-houses ("ruko"): shops below, living above, two to four storeys.</summary>
    Ruko,
    Office,
    Tower,
    Warehouse,

    /// <summary>The depot behind a job's loading bay, with a roller door and a sign.</summary>
    Depot,

    /// <summary>The shop of a fuel station.</summary>
    FuelKiosk,
}

/// <summary>The street side of a block a building faces: South faces −Z, East +X, North +Z, West −X.</summary>
public enum BlockSide { South, East, North, West }

/// <summary>
/// One building of the plan: its footprint on the ground (x0..x1, z0..z1), height, storeys, the
/// street side it faces, colour and, for shop-house rows, the number of units.
/// </summary>
public sealed record BuildingLot(BuildingKind Kind, float X0, float Z0, float X1, float Z1, float Height, int Floors,
    BlockSide Front, Color Color, int Units, int Seed)
{
    public bool Overlaps(float x0, float z0, float x1, float z1, float margin = 0f) =>
        X0 < x1 + margin && X1 > x0 - margin && Z0 < z1 + margin && Z1 > z0 - margin;
}

/// <summary>What a special site behind a kerb is for.</summary>
public enum SiteKind { Depot, FuelStation }

/// <summary>
/// A place of the city plan with the ground it takes behind the kerb: the depot of a job place or
/// the forecourt of a fuel station (x0..x1, z0..z1 from the sidewalk's outer edge inwards).
/// </summary>
public sealed record CitySite(SiteKind Kind, CityPlace Place, int Index, BlockSide Side, float X0, float Z0, float X1, float Z1)
{
    /// <summary>Direction from the site towards its street.</summary>
    public Vector3 Outward => CityBlocks.Normal(Side);
}

/// <summary>One block between four streets (or an outskirts block beyond the outer roads).</summary>
public sealed class BlockPlan
{
    public int Bx { get; init; }
    public int Bz { get; init; }
    public BlockKind Kind { get; init; }

    /// <summary>The kerb line around the block (sidewalk included).</summary>
    public float X0 { get; init; }
    public float Z0 { get; init; }
    public float X1 { get; init; }
    public float Z1 { get; init; }

    public List<BuildingLot> Buildings { get; } = [];
    public List<Vector3> Trees { get; } = [];
    public List<CitySite> Sites { get; } = [];

    // The ground inside the sidewalk.
    public float LotX0 => X0 + CityPlan.SidewalkWidth;
    public float LotZ0 => Z0 + CityPlan.SidewalkWidth;
    public float LotX1 => X1 - CityPlan.SidewalkWidth;
    public float LotZ1 => Z1 - CityPlan.SidewalkWidth;
}

/// <summary>
/// The deterministic plan of every block of the city: buildings, trees and special sites. It
/// needs no meshes, so tests check it headless.
/// </summary>
public static class CityBlocks
{
    public const float DepotWidth = 28f, DepotDepth = 22f;
    public const float FuelWidth = 46f, FuelDepth = 34f;

    private static readonly Color[] rukoColors =
    [
        Color.FromHex("F3E3B3"), Color.FromHex("F6C79B"), Color.FromHex("BFE3C9"), Color.FromHex("F2B8A2"),
        Color.FromHex("A9D3EA"), Color.FromHex("F7F1E3"), Color.FromHex("E9D67A"), Color.FromHex("D9A47A"),
        Color.FromHex("C8B8E0"), Color.FromHex("F4A261"),
    ];

    private static readonly Color[] officeColors =
    [
        Color.FromHex("D8D8D2"), Color.FromHex("C9CED6"), Color.FromHex("E6DCC8"), Color.FromHex("B7BEC6"), Color.FromHex("E8E8E8"),
        Color.FromHex("D9B99B"), Color.FromHex("C4A484"), Color.FromHex("E3C9A8"), Color.FromHex("A8B5A2"),
    ];

    private static readonly Color[] warehouseColors =
    [
        Color.FromHex("B9C3C9"), Color.FromHex("8FA9B8"), Color.FromHex("C9B79C"), Color.FromHex("A7B59A"),
    ];

    /// <summary>A shop-house colour drawn from a seed (each unit of a row has its own).</summary>
    public static Color RukoColor(int seed) => rukoColors[(int)(CityTextures.Hash(seed, 3, 17) * rukoColors.Length) % rukoColors.Length];

    /// <summary>Facing direction of a block side (towards its street).</summary>
    public static Vector3 Normal(BlockSide side) => side switch
    {
        BlockSide.South => -Vector3.UnitZ,
        BlockSide.East => Vector3.UnitX,
        BlockSide.North => Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    /// <summary>The plan of all blocks, inner ones first, then the outskirts ring.</summary>
    public static List<BlockPlan> Plan()
    {
        var sites = Sites();
        var blocks = new List<BlockPlan>();
        for (int bx = -1; bx <= CityLayout.InnerBlocks; bx++)
        {
            for (int bz = -1; bz <= CityLayout.InnerBlocks; bz++)
            {
                var block = NewBlock(bx, bz);
                foreach (var s in sites)
                    if (s.X0 >= block.X0 && s.X1 <= block.X1 && s.Z0 >= block.Z0 && s.Z1 <= block.Z1) block.Sites.Add(s);
                Fill(block);
                blocks.Add(block);
            }
        }
        return blocks;
    }

    /// <summary>The depots of all job places and the fuel stations' forecourts.</summary>
    public static List<CitySite> Sites()
    {
        var list = new List<CitySite>();
        for (int i = 0; i < CityPlan.JobPlaces.Length; i++)
            list.Add(SiteAt(SiteKind.Depot, CityPlan.JobPlaces[i], i, DepotWidth, DepotDepth));
        for (int i = 0; i < CityPlan.FuelStations.Length; i++)
            list.Add(SiteAt(SiteKind.FuelStation, CityPlan.FuelStations[i], i, FuelWidth, FuelDepth));
        return list;
    }

    // The ground behind the kerb beside a bay, centred on it along the road.
    private static CitySite SiteAt(SiteKind kind, CityPlace place, int index, float width, float depth)
    {
        var p = place.Position;
        float rx = CityLayout.NearestRoad(p.X), rz = CityLayout.NearestRoad(p.Z);
        float e = CityLayout.SidewalkOuter;
        if (MathF.Abs(p.X - rx) <= MathF.Abs(p.Z - rz))
        {
            // A road along Z: the site lies east (+X) or west of it and faces the road.
            return p.X > rx
                ? new CitySite(kind, place, index, BlockSide.West, rx + e, p.Z - width / 2, rx + e + depth, p.Z + width / 2)
                : new CitySite(kind, place, index, BlockSide.East, rx - e - depth, p.Z - width / 2, rx - e, p.Z + width / 2);
        }
        return p.Z > rz
            ? new CitySite(kind, place, index, BlockSide.South, p.X - width / 2, rz + e, p.X + width / 2, rz + e + depth)
            : new CitySite(kind, place, index, BlockSide.North, p.X - width / 2, rz - e - depth, p.X + width / 2, rz - e);
    }

    private static BlockPlan NewBlock(int bx, int bz)
    {
        float x0 = CityPlan.GridMin + bx * CityPlan.BlockPitch, z0 = CityPlan.GridMin + bz * CityPlan.BlockPitch;
        bool outskirts = bx < 0 || bz < 0 || bx >= CityLayout.InnerBlocks || bz >= CityLayout.InnerBlocks;
        float cx = x0 + CityPlan.BlockPitch / 2, cz = z0 + CityPlan.BlockPitch / 2;
        float d = MathF.Max(MathF.Abs(cx), MathF.Abs(cz));
        var kind = outskirts ? BlockKind.Outskirts : d < 260f ? BlockKind.Downtown : d < 520f ? BlockKind.Mixed : BlockKind.Suburb;
        if (!outskirts && kind != BlockKind.Downtown && CityTextures.Hash(bx, bz, 77) < 0.09f) kind = BlockKind.Park;
        return new BlockPlan
        {
            Bx = bx, Bz = bz, Kind = kind,
            X0 = x0 + CityPlan.RoadHalfWidth, Z0 = z0 + CityPlan.RoadHalfWidth,
            X1 = x0 + CityPlan.BlockPitch - CityPlan.RoadHalfWidth, Z1 = z0 + CityPlan.BlockPitch - CityPlan.RoadHalfWidth,
        };
    }

    private static void Fill(BlockPlan block)
    {
        // A fixed mix of the block's cell (HashCode would seed differently in every process, and the
        // city would be built differently on every launch).
        var rng = new Random(unchecked(block.Bx * 7919 + block.Bz * 104729 + 20240817));
        foreach (var site in block.Sites) AddSiteBuilding(block, site, rng);
        if (block.Kind is BlockKind.Park or BlockKind.Outskirts)
        {
            PlantGrove(block, rng, block.Kind == BlockKind.Park ? 11f : 24f);
            return;
        }
        foreach (var side in (BlockSide[])[BlockSide.South, BlockSide.North, BlockSide.West, BlockSide.East])
            FillSide(block, side, rng);
        // A few shade trees in the courtyard.
        float cx = (block.LotX0 + block.LotX1) / 2, cz = (block.LotZ0 + block.LotZ1) / 2;
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(cx + (float)(rng.NextDouble() - 0.5) * 20f, CityLayout.KerbHeight, cz + (float)(rng.NextDouble() - 0.5) * 20f);
            if (!block.Buildings.Exists(b => b.Overlaps(p.X, p.Z, p.X, p.Z, 3f))) block.Trees.Add(p);
        }
    }

    private static void AddSiteBuilding(BlockPlan block, CitySite site, Random rng)
    {
        var n = Normal(site.Side);
        if (site.Kind == SiteKind.Depot)
        {
            // The depot stands 4 m behind the sidewalk, leaving a yard for the truck's nose.
            float setback = 4f;
            float x0 = site.X0, x1 = site.X1, z0 = site.Z0, z1 = site.Z1;
            if (n.X > 0) x1 -= setback; else if (n.X < 0) x0 += setback; else if (n.Z > 0) z1 -= setback; else z0 += setback;
            // Shrink it along the street so it never touches the lots beside it.
            if (n.X != 0) { z0 += 1f; z1 -= 1f; } else { x0 += 1f; x1 -= 1f; }
            block.Buildings.Add(new BuildingLot(BuildingKind.Depot, x0, z0, x1, z1, 8f + (float)rng.NextDouble() * 2f, 1, site.Side,
                warehouseColors[rng.Next(warehouseColors.Length)], 1, rng.Next()));
        }
        else
        {
            // The shop at the back of the forecourt.
            float depth = 9f;
            float x0 = site.X0, x1 = site.X1, z0 = site.Z0, z1 = site.Z1;
            if (n.X > 0) x1 = x0 + depth; else if (n.X < 0) x0 = x1 - depth; else if (n.Z > 0) z1 = z0 + depth; else z0 = z1 - depth;
            if (n.X != 0) { z0 += 12f; z1 -= 12f; } else { x0 += 12f; x1 -= 12f; }
            block.Buildings.Add(new BuildingLot(BuildingKind.FuelKiosk, x0, z0, x1, z1, 4.2f, 1, site.Side, Color.FromHex("F4F4F0"), 1, rng.Next()));
        }
    }

    private static void FillSide(BlockPlan block, BlockSide side, Random rng)
    {
        bool alongX = side is BlockSide.South or BlockSide.North;
        float start = alongX ? block.LotX0 : block.LotZ0, end = alongX ? block.LotX1 : block.LotZ1;
        float pos = start;
        while (end - pos > 8f)
        {
            var (kind, width, depth, floors, height, units) = Pick(block.Kind, rng);
            width = MathF.Min(width, end - pos);
            if (kind == BuildingKind.Ruko)
            {
                units = Math.Max(1, (int)(width / 4.5f));
                width = units * 4.5f;
            }
            if (width < 8f) break;
            float a = pos, b = pos + width;
            float x0, z0, x1, z1;
            switch (side)
            {
                case BlockSide.South: x0 = a; x1 = b; z0 = block.LotZ0; z1 = z0 + depth; break;
                case BlockSide.North: x0 = a; x1 = b; z1 = block.LotZ1; z0 = z1 - depth; break;
                case BlockSide.West: z0 = a; z1 = b; x0 = block.LotX0; x1 = x0 + depth; break;
                default: z0 = a; z1 = b; x1 = block.LotX1; x0 = x1 - depth; break;
            }
            pos = b + (kind == BuildingKind.Ruko ? 0.5f : 1.5f + (float)rng.NextDouble() * 3f);
            bool clash = block.Buildings.Exists(o => o.Overlaps(x0, z0, x1, z1, 0.4f))
                || block.Sites.Exists(s => s.Kind == SiteKind.FuelStation
                    ? x0 < s.X1 + 1 && x1 > s.X0 - 1 && z0 < s.Z1 + 1 && z1 > s.Z0 - 1
                    : x0 < s.X1 + 0.5f && x1 > s.X0 - 0.5f && z0 < s.Z1 + 0.5f && z1 > s.Z0 - 0.5f);
            if (clash) continue;
            var palette = kind switch { BuildingKind.Ruko => rukoColors, BuildingKind.Warehouse => warehouseColors, _ => officeColors };
            block.Buildings.Add(new BuildingLot(kind, x0, z0, x1, z1, height, floors, side, palette[rng.Next(palette.Length)], units, rng.Next()));
        }
    }

    // Kind, frontage, depth, storeys and height of the next building for a district.
    private static (BuildingKind, float, float, int, float, int) Pick(BlockKind district, Random rng)
    {
        double r = rng.NextDouble();
        BuildingKind kind = district switch
        {
            BlockKind.Downtown => r < 0.2 ? BuildingKind.Tower : r < 0.75 ? BuildingKind.Office : BuildingKind.Ruko,
            BlockKind.Mixed => r < 0.3 ? BuildingKind.Office : r < 0.9 ? BuildingKind.Ruko : BuildingKind.Warehouse,
            _ => r < 0.12 ? BuildingKind.Office : r < 0.75 ? BuildingKind.Ruko : BuildingKind.Warehouse,
        };
        switch (kind)
        {
            case BuildingKind.Tower:
            {
                int floors = 12 + rng.Next(15);
                return (kind, 24f + rng.Next(5), 24f + rng.Next(5), floors, floors * 3.5f + 1f, 1);
            }
            case BuildingKind.Office:
            {
                int floors = district == BlockKind.Downtown ? 6 + rng.Next(9) : 3 + rng.Next(6);
                return (kind, 18f + rng.Next(14), 16f + rng.Next(6), floors, floors * 3.6f + 0.6f, 1);
            }
            case BuildingKind.Warehouse:
                return (kind, 22f + rng.Next(14), 18f + rng.Next(6), 1, 7f + (float)rng.NextDouble() * 2.5f, 1);
            default:
            {
                int floors = 2 + rng.Next(3);
                return (kind, 13.5f + rng.Next(5) * 4.5f, 12f + rng.Next(5), floors, 4.2f + (floors - 1) * 3.4f + 0.8f, 3);
            }
        }
    }

    /// <summary>
    /// Whether a point of a block lies in one of its corners that traffic turns round: within the
    /// rounded kerb's reach, and a metre more, of the junction on both axes.
    /// </summary>
    public static bool InTurningCorner(BlockPlan block, Vector3 p)
    {
        const float reach = CityPlan.RoadHalfWidth + CityKerbs.CornerRadius + 1f;
        foreach (var c in CityKerbs.Corners(block))
        {
            if (!c.Rounded) continue;
            float jx = c.Point.X - c.Ix * CityPlan.RoadHalfWidth, jz = c.Point.Y - c.Iz * CityPlan.RoadHalfWidth;
            if (MathF.Abs(p.X - jx) < reach && MathF.Abs(p.Z - jz) < reach) return true;
        }
        return false;
    }

    private static void PlantGrove(BlockPlan block, Random rng, float spacing)
    {
        for (float x = block.LotX0 + 4f; x < block.LotX1 - 3f; x += spacing)
        {
            for (float z = block.LotZ0 + 4f; z < block.LotZ1 - 3f; z += spacing)
            {
                if (rng.NextDouble() < 0.25) continue;
                var p = new Vector3(x + (float)(rng.NextDouble() - 0.5) * spacing * 0.5f, CityLayout.KerbHeight,
                    z + (float)(rng.NextDouble() - 0.5) * spacing * 0.5f);
                if (block.Buildings.Exists(b => b.Overlaps(p.X, p.Z, p.X, p.Z, 3f))) continue;
                if (block.Sites.Exists(s => p.X > s.X0 - 3 && p.X < s.X1 + 3 && p.Z > s.Z0 - 3 && p.Z < s.Z1 + 3)) continue;
                // A grove stays on its own ground, off the sidewalk and out of the corners where trucks turn.
                if (p.X < block.LotX0 + 1f || p.X > block.LotX1 - 1f || p.Z < block.LotZ0 + 1f || p.Z > block.LotZ1 - 1f) continue;
                if (InTurningCorner(block, p)) continue;
                block.Trees.Add(p);
            }
        }
    }
}
