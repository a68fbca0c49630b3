using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// Building meshes, merged per chunk and material into the group "Buildings". Each storey of each
/// facade is a wall strip and a row of windows, one quad per window, each lit or dark at night on
/// its own and tinted by the building's kind of light (<see cref="Lighting"/>: warm homes, cool
/// offices, some buildings nearly dark), so a building's night look is only its material's
/// "_EMISSION".
/// </summary>
public static class CityBuildings
{
    public const string Group = "Buildings";
    private static readonly Color white = Color.White;
    private static readonly Color[] signColors =
    [
        Color.FromHex("D62828"), Color.FromHex("F77F00"), Color.FromHex("FCBF49"), Color.FromHex("2A9D8F"),
        Color.FromHex("1D3557"), Color.FromHex("E63946"), Color.FromHex("6A4C93"), Color.FromHex("0081A7"),
    ];

    public static void Add(ChunkMeshes m, CityMaterials mat, BuildingLot lot)
    {
        float cx = (lot.X0 + lot.X1) / 2, cz = (lot.Z0 + lot.Z1) / 2;
        var rng = new Random(lot.Seed);
        var roof = m.At(Group, mat.Roof, cx, cz);
        const float baseY = 0f;
        switch (lot.Kind)
        {
            case BuildingKind.Ruko: Ruko(m, mat, lot, rng); break;
            case BuildingKind.Office: Storeys(m.At(Group, mat.Office, cx, cz), lot, rng, 3f, 3.6f, 0.55f, 3.0f, 0.6f, Lighting.For(lot.Kind, rng)); break;
            case BuildingKind.Tower: Storeys(m.At(Group, mat.Tower, cx, cz), lot, rng, 2f, 3.5f, 0.1f, 3.4f, 1f, Lighting.For(lot.Kind, rng)); break;
            case BuildingKind.Warehouse:
            case BuildingKind.Depot:
                Storeys(m.At(Group, mat.Warehouse, cx, cz), lot, rng, 3f, lot.Height, lot.Height * 0.62f, lot.Height * 0.85f, 0f, Lighting.For(lot.Kind, rng));
                Doors(m.At(Group, mat.Door, cx, cz), lot, lot.Kind == BuildingKind.Depot ? 1 : 1 + rng.Next(2));
                break;
            case BuildingKind.FuelKiosk:
                Storeys(m.At(Group, mat.Shop, cx, cz), lot, rng, 8f, lot.Height, 0.2f, 3.6f, 0f, new Lighting(0.95f, 2, 2));
                break;
        }
        // Flat roof with a parapet line; towers get a machine room, shop-houses a water tank.
        Shapes.Flat(roof, lot.X0, lot.Z0, lot.X1, lot.Z1, baseY + lot.Height, new Color(0.9f, 0.9f, 0.88f), 0.125f);
        var props = m.At(Group, mat.Roof, cx, cz);
        if (lot.Kind == BuildingKind.Tower)
        {
            float w = (lot.X1 - lot.X0) * 0.35f, d = (lot.Z1 - lot.Z0) * 0.35f;
            Shapes.Box(props, new Vector3(cx - w / 2, lot.Height, cz - d / 2), new Vector3(cx + w / 2, lot.Height + 4f, cz + d / 2), new Color(0.8f, 0.8f, 0.8f));
        }
        else if (lot.Kind is BuildingKind.Office)
        {
            Shapes.Box(props, new Vector3(cx - 2, lot.Height, cz - 1.5f), new Vector3(cx + 2, lot.Height + 1.6f, cz + 1.5f), new Color(0.7f, 0.72f, 0.74f));
        }
        if (lot.Kind == BuildingKind.Ruko)
        {
            var tanks = m.At(Group, mat.Props, cx, cz);
            var tankColor = rng.Next(2) == 0 ? Color.FromHex("E76F1A") : Color.FromHex("2E86C1");
            tanks.AddCylinder(new Vector3(lot.X0 + 2.5f, lot.Height + 0.85f, cz), 0.7f, 1.4f, 6, tankColor);
        }
    }

    /// <summary>
    /// How a building is lit at night: the share of its windows that glow, and the two glow tints
    /// its windows take (mostly the first): people at home under warm bulbs, offices under cool
    /// tubes, shops bright white. One building in seven stays nearly dark.
    /// </summary>
    public readonly record struct Lighting(float LitShare, int Tint, int OtherTint)
    {
        public static Lighting For(BuildingKind kind, Random rng)
        {
            bool dark = rng.NextDouble() < 1.0 / 7;
            float share = kind switch
            {
                BuildingKind.Office => 0.45f, BuildingKind.Tower => 0.5f, BuildingKind.Ruko => 0.5f,
                BuildingKind.Warehouse or BuildingKind.Depot => 0.3f, _ => 0.6f,
            } * (0.7f + (float)rng.NextDouble() * 0.6f);
            if (dark) share = 0.06f;
            // Offices and towers mostly cool or pale, homes above shops warm, sheds pale.
            int tint = kind switch
            {
                BuildingKind.Office or BuildingKind.Tower => rng.Next(3) switch { 0 => 0, 1 => 1, _ => 2 },
                BuildingKind.Ruko => rng.Next(4) == 0 ? 2 : 0,
                _ => 2,
            };
            int other = tint == 0 ? 3 : rng.Next(2) == 0 ? 0 : tint;
            return new Lighting(share, tint, other);
        }

        /// <summary>Gives the builder one window's glow: dark, or lit at 0.8 to 1 in one of the tints.</summary>
        public void Window(MeshBuilder b, Random rng)
        {
            bool lit = rng.NextDouble() < LitShare;
            b.EmissionWeight = lit ? 0.8f + (float)rng.NextDouble() * 0.2f : 0f;
            b.EmissionTint = !lit ? 0 : rng.NextDouble() < 0.25 ? OtherTint : Tint;
        }
    }

    // A row of `count` windows side by side along a facade, one quad each with its own glow.
    private static void WindowRow(MeshBuilder b, Vector3 bottomLeft, Vector3 normal, float width, float height, Color color, int count,
        Lighting lighting, Random rng)
    {
        var right = Vector3.Cross(normal, Vector3.UnitY);
        float w = width / count;
        for (int i = 0; i < count; i++)
        {
            lighting.Window(b, rng);
            Shapes.Wall(b, bottomLeft + right * (i * w), normal, w, height, color, 0f, 1f, CityTextures.WindowTop, CityTextures.WindowBottom);
        }
        b.EmissionWeight = 0f;
        b.EmissionTint = 0;
    }

    // The four facades as storeys of wall and window strips. `bay` is the width of one window bay.
    private static void Storeys(MeshBuilder b, BuildingLot lot, Random rng, float bay, float storey, float windowFrom, float windowTo,
        float groundExtra, Lighting lighting)
    {
        int face = 0;
        foreach (var (bl, n, width) in Faces(lot))
        {
            // The back looks into the block's closed courtyard: a plain wall, except on towers,
            // whose backs rise over the neighbours and show across the city.
            if (face++ == 2 && lot.Kind != BuildingKind.Tower)
            {
                Strip(b, bl, n, width, 0f, lot.Height, lot.Color, 0);
                continue;
            }
            int bays = Math.Max(1, (int)MathF.Round(width / bay));
            if (lot.Kind == BuildingKind.Tower)
            {
                // A curtain wall: storey over storey of glass from the ground to the roof, each
                // pane of each storey lit on its own at night.
                int storeys = Math.Max(1, (int)MathF.Round(lot.Height / storey));
                float h = lot.Height / storeys;
                for (int f = 0; f < storeys; f++)
                    WindowRow(b, bl + new Vector3(0, f * h, 0), n, width, h, Color.Lerp(white, lot.Color, 0.25f), bays, lighting, rng);
                continue;
            }
            // Wall from the last window's top up to the next window's bottom as one strip.
            float wallFrom = 0f;
            for (int f = 0; f < lot.Floors; f++)
            {
                float y0 = f == 0 ? 0f : groundExtra + f * storey;
                float y1 = f == lot.Floors - 1 ? lot.Height : groundExtra + (f + 1) * storey;
                float lift = f == 0 ? groundExtra * 0.5f : 0f;
                float w0 = y0 + windowFrom + lift, w1 = MathF.Min(y0 + windowTo + lift, y1);
                Strip(b, bl, n, width, wallFrom, w0, lot.Color, 0);
                WindowRow(b, bl + new Vector3(0, w0, 0), n, width, w1 - w0, Color.Lerp(white, lot.Color, 0.25f), bays, lighting, rng);
                wallFrom = w1;
            }
            Strip(b, bl, n, width, wallFrom, lot.Height, lot.Color, 0);
        }
    }

    // A plain wall strip between two heights.
    private static void Strip(MeshBuilder b, Vector3 bottomLeft, Vector3 normal, float width, float y0, float y1, Color color, float emission)
    {
        if (y1 - y0 < 0.01f) return;
        b.EmissionWeight = emission;
        Shapes.Wall(b, bottomLeft + new Vector3(0, y0, 0), normal, width, y1 - y0, color, 0f, width / 4f, CityTextures.WallTop, CityTextures.WallBottom);
        b.EmissionWeight = 0f;
    }

    /// <summary>The four facades of a footprint: bottom-left corner (seen from outside), normal, width. The front comes first.</summary>
    public static IEnumerable<(Vector3 BottomLeft, Vector3 Normal, float Width)> Faces(BuildingLot lot)
    {
        var all = new (BlockSide Side, Vector3, Vector3, float)[]
        {
            (BlockSide.South, new Vector3(lot.X0, 0, lot.Z0), -Vector3.UnitZ, lot.X1 - lot.X0),
            (BlockSide.East, new Vector3(lot.X1, 0, lot.Z0), Vector3.UnitX, lot.Z1 - lot.Z0),
            (BlockSide.North, new Vector3(lot.X1, 0, lot.Z1), Vector3.UnitZ, lot.X1 - lot.X0),
            (BlockSide.West, new Vector3(lot.X0, 0, lot.Z1), -Vector3.UnitX, lot.Z1 - lot.Z0),
        };
        int first = (int)lot.Front;
        for (int i = 0; i < 4; i++)
        {
            var f = all[(first + i) % 4];
            yield return (f.Item2, f.Item3, f.Item4);
        }
    }

    // A row of shop-houses: per unit a shop front, a sign board and upper storeys in its own colour.
    private static void Ruko(ChunkMeshes m, CityMaterials mat, BuildingLot lot, Random rng)
    {
        float cx = (lot.X0 + lot.X1) / 2, cz = (lot.Z0 + lot.Z1) / 2;
        var upper = m.At(Group, mat.Ruko, cx, cz);
        var shop = m.At(Group, mat.Shop, cx, cz);
        var signs = m.At(Group, mat.Signs, cx, cz);
        const float ground = 4.2f, storey = 3.4f;
        bool front = true;
        int face = 0;
        var lighting = Lighting.For(lot.Kind, rng);
        foreach (var (bl, n, width) in Faces(lot))
        {
            if (face++ == 2)
            {
                // The back, towards the courtyard.
                Strip(upper, bl, n, width, 0f, lot.Height, lot.Color, 0);
                continue;
            }
            var right = Vector3.Cross(n, Vector3.UnitY);
            int units = front ? Math.Max(1, lot.Units) : 1;
            float uw = width / units;
            for (int u = 0; u < units; u++)
            {
                var p = bl + right * (u * uw);
                var color = front ? CityBlocks.RukoColor(lot.Seed + u * 31) : lot.Color;
                if (front)
                {
                    // Shop front with a roller shutter and a glass door, lit at night in most
                    // shops, bright white or warm.
                    shop.EmissionWeight = rng.NextDouble() < 0.7 ? 0.85f + (float)rng.NextDouble() * 0.15f : 0f;
                    shop.EmissionTint = rng.Next(3) == 0 ? 0 : 2;
                    Shapes.Wall(shop, p, n, uw, 3.3f, white, rng.Next(2) * 0.5f, rng.Next(2) * 0.5f + 0.5f, CityTextures.WindowTop, CityTextures.WindowBottom);
                    shop.EmissionWeight = 0f;
                    shop.EmissionTint = 0;
                    // Sign board over the shop, sticking out a little.
                    var sc = signColors[rng.Next(signColors.Length)];
                    signs.EmissionWeight = 0.6f;
                    var s0 = p + right * 0.3f + n * 0.05f + new Vector3(0, 3.35f, 0);
                    var s1 = p + right * (uw - 0.3f) + n * 0.35f + new Vector3(0, 4.05f, 0);
                    // The board's face and underside are all a driver sees of it.
                    var lo = Vector3.Min(s0, s1);
                    var hi = Vector3.Max(s0, s1);
                    Shapes.Wall(signs, p + right * 0.3f + n * 0.35f + new Vector3(0, 3.35f, 0), n, uw - 0.6f, 0.7f, sc);
                    signs.AddQuad(new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z), sc * 0.7f);
                    signs.EmissionWeight = 0f;
                }
                // The wall from the shop front (or the ground) up to the first window.
                float wallFrom = front ? 3.3f : 0f;
                for (int f = 1; f < lot.Floors; f++)
                {
                    float y0 = ground + (f - 1) * storey;
                    Strip(upper, p, n, uw, wallFrom, y0 + 0.9f, color, 0);
                    WindowRow(upper, p + new Vector3(0, y0 + 0.9f, 0), n, uw, 1.8f, Color.Lerp(white, color, 0.3f), (int)MathF.Max(1, MathF.Round(uw / 4f)), lighting, rng);
                    wallFrom = y0 + 2.7f;
                }
                Strip(upper, p, n, uw, wallFrom, lot.Height, color, 0);
            }
            front = false;
        }
    }

    // Roller doors on the front of a warehouse or depot.
    private static void Doors(MeshBuilder b, BuildingLot lot, int count)
    {
        var (bl, n, width) = Faces(lot).First();
        var right = Vector3.Cross(n, Vector3.UnitY);
        float dw = MathF.Min(5f, width / (count + 1));
        for (int i = 0; i < count; i++)
        {
            float s = width * (i + 1) / (count + 1) - dw / 2;
            Shapes.Wall(b, bl + right * s + n * 0.03f, n, dw, MathF.Min(5f, lot.Height - 1.5f), white);
        }
    }
}
