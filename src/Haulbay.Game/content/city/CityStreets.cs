using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// Roads, paint, sidewalks, kerbs and the ground: all merged per chunk. Roads lie at y = 0, the
/// sidewalks and blocks one kerb (12 cm) higher, reached over the kerb's bevel.
/// </summary>
public static class CityStreets
{
    private static readonly Color white = new(0.95f, 0.95f, 0.92f);
    private static readonly Color yellow = Color.FromHex("F2C230");
    private static readonly Color kerbGrey = new(0.68f, 0.68f, 0.66f);
    private static readonly Color kerbDark = new(0.12f, 0.12f, 0.12f);
    private static readonly Color kerbLight = new(0.92f, 0.92f, 0.9f);

    public static void Roads(ChunkMeshes m, CityMaterials mat)
    {
        const float h = CityPlan.RoadHalfWidth;
        const float uv = 1f / 8f;
        foreach (float a in CityPlan.RoadCoordinates())
        {
            foreach (float j in CityPlan.RoadCoordinates())
            {
                // The junction square at (a, j), then the segments leaving it towards +Z and +X.
                Shapes.Flat(m.At("Roads", mat.Asphalt, a, j), a - h, j - h, a + h, j + h, 0f, Color.White, uv);
                // The rounded kerbs of the corners that traffic turns round give the junction more asphalt.
                foreach (var (ix, iz) in (ReadOnlySpan<(float, float)>)[(1f, 1f), (-1f, 1f), (-1f, -1f), (1f, -1f)])
                    if (CityKerbs.IsTurningCorner(new Vector2(a, j), ix, iz))
                        CityKerbs.CornerAsphalt(m.At("Roads", mat.Asphalt, a + ix * h, j + iz * h), new Vector2(a, j), ix, iz);
                if (j < CityPlan.GridMax)
                {
                    // Road along Z at x = a, from this junction to the next one north (split at the
                    // chunk border so each part culls with its chunk).
                    float z0 = j + h, z1 = j + CityPlan.BlockPitch - h;
                    Shapes.Flat(m.At("Roads", mat.Asphalt, a, (z0 + z1) / 2), a - h, z0, a + h, z1, 0f, Color.White, uv);
                    // Road along X at z = a.
                    Shapes.Flat(m.At("Roads", mat.Asphalt, (z0 + z1) / 2, a), z0, a - h, z1, a + h, 0f, Color.White, uv);
                }
            }
        }
    }

    public static void Markings(ChunkMeshes m, CityMaterials mat)
    {
        foreach (float a in CityPlan.RoadCoordinates())
        {
            foreach (float j in CityPlan.RoadCoordinates())
            {
                var junction = new Vector3(a, 0f, j);
                for (int d = 0; d < 4; d++)
                {
                    var dir = TrafficSignalJunction.Direction(d);
                    var other = junction + dir * CityPlan.BlockPitch;
                    if (!InGrid(other)) continue;
                    var b = m.At("RoadMarkings", mat.Markings, junction.X + dir.X * 50f, junction.Z + dir.Z * 50f);
                    Crossing(b, junction, dir);
                    // Stop line of the traffic arriving at this junction from `other` (heading −dir):
                    // across its own half, the left of −dir.
                    var arrive = -dir;
                    var left = CityLayout.LeftOf(arrive);
                    var stop = junction + dir * (CityMarkings.StopLine - 0.5f);
                    Strip(b, stop, stop + left * CityPlan.LaneWidth, 0.4f, white);
                    if (d > 1) continue;
                    // Lines along the segment towards +Z or +X (once per segment).
                    float s0 = CityMarkings.StopLine, s1 = CityPlan.BlockPitch - CityMarkings.StopLine;
                    var side = Vector3.Cross(dir, Vector3.UnitY);
                    // Solid centre line near the junctions, dashed between.
                    Strip(b, junction + dir * s0, junction + dir * (s0 + 12f), CityMarkings.LineWidth, white);
                    Strip(b, junction + dir * (s1 - 12f), junction + dir * s1, CityMarkings.LineWidth, white);
                    for (float s = s0 + 12f + CityMarkings.DashGap; s + CityMarkings.DashLength < s1 - 12f; s += CityMarkings.DashLength + CityMarkings.DashGap)
                        Strip(b, junction + dir * s, junction + dir * (s + CityMarkings.DashLength), CityMarkings.LineWidth, white);
                    // Edge lines between the lanes and the loading strips.
                    foreach (float k in (float[])[-1f, 1f])
                    {
                        var off = side * (k * CityPlan.LaneWidth);
                        Strip(b, junction + dir * CityPlan.RoadHalfWidth + off, junction + dir * (CityPlan.BlockPitch - CityPlan.RoadHalfWidth) + off, 0.12f, white);
                    }
                }
            }
        }
        // The painted box of every loading bay and the spawn point.
        foreach (var place in CityPlan.AllPlaces())
        {
            var p = place.Position;
            var heading = CityLayout.KeepLeftHeading(p);
            var side = Vector3.Cross(heading, Vector3.UnitY);
            var b = m.At("RoadMarkings", mat.Markings, p.X, p.Z);
            float hl = CityMarkings.BayLength / 2, hw = CityMarkings.BayWidth / 2;
            Strip(b, p - heading * hl + side * hw, p + heading * hl + side * hw, 0.15f, yellow);
            Strip(b, p - heading * hl - side * hw, p + heading * hl - side * hw, 0.15f, yellow);
            Strip(b, p - heading * hl - side * hw, p - heading * hl + side * hw, 0.15f, yellow);
            Strip(b, p + heading * hl - side * hw, p + heading * hl + side * hw, 0.15f, yellow);
            // Chevrons inside the box.
            for (float s = -hl + 1.5f; s < hl - 1f; s += 2f)
                Strip(b, p + heading * s - side * (hw - 0.3f), p + heading * (s + 0.9f) + side * (hw - 0.3f), 0.12f, yellow);
        }
    }

    // Zebra stripes across the road, just outside the junction, towards `dir`.
    private static void Crossing(MeshBuilder b, Vector3 junction, Vector3 dir)
    {
        var side = Vector3.Cross(dir, Vector3.UnitY);
        var start = junction + dir * (CityPlan.RoadHalfWidth + 0.3f);
        var end = junction + dir * (CityPlan.RoadHalfWidth + 0.3f + CityMarkings.CrossingWidth - 0.6f);
        for (float s = -CityPlan.RoadHalfWidth + 0.6f; s < CityPlan.RoadHalfWidth - 0.5f; s += 1.1f)
            Strip(b, start + side * (s + 0.3f), end + side * (s + 0.3f), 0.55f, white);
    }

    // A painted strip of a width from one point to another on the road.
    private static void Strip(MeshBuilder b, Vector3 from, Vector3 to, float width, Color color)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-6f) return;
        var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (width / 2);
        var y = new Vector3(0, CityMarkings.PaintHeight, 0);
        // Corners clockwise seen from above.
        var p0 = from - n + y; var p1 = to - n + y; var p2 = to + n + y; var p3 = from + n + y;
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (normal.Y < 0) b.AddQuad(p0, p3, p2, p1, color); else b.AddQuad(p0, p1, p2, p3, color);
    }

    private static bool InGrid(Vector3 p) =>
        p.X >= CityPlan.GridMin && p.X <= CityPlan.GridMax && p.Z >= CityPlan.GridMin && p.Z <= CityPlan.GridMax;

    /// <summary>Sidewalk ring, kerbs and the block's own ground for one block.</summary>
    public static void Block(ChunkMeshes m, CityMaterials mat, BlockPlan block)
    {
        float cx = (block.X0 + block.X1) / 2, cz = (block.Z0 + block.Z1) / 2;
        var paving = m.At("Sidewalks", mat.Paving, cx, cz);
        var ground = m.At("Sidewalks", block.Kind is BlockKind.Park or BlockKind.Outskirts ? mat.Grass : mat.Paving, cx, cz);
        var fuel = block.Sites.Find(s => s.Kind == SiteKind.FuelStation);
        const float uvPave = 0.5f;
        // The sidewalk ring with its bevelled kerb and rounded corners.
        CityKerbs.Meshes(m, mat, block, fuel, kerbGrey, kerbDark, kerbLight);
        // The block's ground inside the ring (courtyards, parks). Built blocks get a concrete tint.
        var tint = ground == paving ? new Color(0.82f, 0.78f, 0.7f) : Color.White;
        Pave(ground, block.LotX0, block.LotZ0, block.LotX1, block.LotZ1, fuel, ground == paving ? uvPave : 0.125f, tint);
        if (fuel != null) Forecourt(m, mat, fuel);
    }

    // A raised rectangle, leaving out the fuel station's flush forecourt (which cuts it in up to four parts).
    private static void Pave(MeshBuilder b, float x0, float z0, float x1, float z1, CitySite? hole, float uv, Color? tint = null)
    {
        var c = tint ?? Color.White;
        foreach (var (a0, b0, a1, b1) in Subtract(x0, z0, x1, z1, hole))
            Shapes.Flat(b, a0, b0, a1, b1, CityLayout.KerbHeight, c, uv);
    }

    /// <summary>
    /// The parts of a rectangle outside a site's forecourt (the forecourt reaches from the road's
    /// kerb line over the sidewalk to the site's back). Used for paving and for the kerb colliders.
    /// </summary>
    public static List<(float X0, float Z0, float X1, float Z1)> Subtract(float x0, float z0, float x1, float z1, CitySite? hole) =>
        hole == null ? [(x0, z0, x1, z1)] : Subtract((x0, z0, x1, z1), Forecourt(hole));

    /// <summary>The parts of a rectangle outside another one (up to four).</summary>
    public static List<(float X0, float Z0, float X1, float Z1)> Subtract((float X0, float Z0, float X1, float Z1) r, (float X0, float Z0, float X1, float Z1) h)
    {
        var (x0, z0, x1, z1) = r;
        var (hx0, hz0, hx1, hz1) = h;
        var parts = new List<(float, float, float, float)>();
        if (hx0 >= x1 || hx1 <= x0 || hz0 >= z1 || hz1 <= z0) { parts.Add((x0, z0, x1, z1)); return parts; }
        float cx0 = MathF.Max(x0, hx0), cx1 = MathF.Min(x1, hx1), cz0 = MathF.Max(z0, hz0), cz1 = MathF.Min(z1, hz1);
        if (cz0 > z0) parts.Add((x0, z0, x1, cz0));
        if (cz1 < z1) parts.Add((x0, cz1, x1, z1));
        if (cx0 > x0) parts.Add((x0, cz0, cx0, cz1));
        if (cx1 < x1) parts.Add((cx1, cz0, x1, cz1));
        return parts;
    }

    /// <summary>The flush forecourt of a fuel station: the site plus the sidewalk in front of it.</summary>
    public static (float X0, float Z0, float X1, float Z1) Forecourt(CitySite s)
    {
        float w = CityPlan.SidewalkWidth;
        return s.Side switch
        {
            BlockSide.West => (s.X0 - w, s.Z0, s.X1, s.Z1),
            BlockSide.East => (s.X0, s.Z0, s.X1 + w, s.Z1),
            BlockSide.South => (s.X0, s.Z0 - w, s.X1, s.Z1),
            _ => (s.X0, s.Z0, s.X1, s.Z1 + w),
        };
    }

    private static void Forecourt(ChunkMeshes m, CityMaterials mat, CitySite s)
    {
        var (x0, z0, x1, z1) = Forecourt(s);
        var b = m.At("Sidewalks", mat.Paving, (x0 + x1) / 2, (z0 + z1) / 2);
        Shapes.Flat(b, x0, z0, x1, z1, 0.004f, new Color(0.78f, 0.78f, 0.76f), 0.25f);
        // Kerb faces of the raised ground around the forecourt's three inner sides.
        var k = m.At("Sidewalks", mat.Kerb, (x0 + x1) / 2, (z0 + z1) / 2);
        // The street side stays open; each face looks into the forecourt.
        InnerKerb(k, new Vector3(x1, 0, z0), Vector3.UnitZ, x1 - x0, s.Side != BlockSide.South);
        InnerKerb(k, new Vector3(x0, 0, z1), -Vector3.UnitZ, x1 - x0, s.Side != BlockSide.North);
        InnerKerb(k, new Vector3(x0, 0, z0), Vector3.UnitX, z1 - z0, s.Side != BlockSide.West);
        InnerKerb(k, new Vector3(x1, 0, z1), -Vector3.UnitX, z1 - z0, s.Side != BlockSide.East);
    }

    // A kerb face looking into the forecourt hole (from the raised ground down to it).
    private static void InnerKerb(MeshBuilder b, Vector3 bottomLeft, Vector3 normal, float width, bool build)
    {
        if (!build) return;
        Shapes.Wall(b, bottomLeft, normal, width, CityLayout.KerbHeight, kerbGrey);
    }

    /// <summary>The grass ground around and under the city (y = 0, beneath the roads' asphalt) and the boundary wall.</summary>
    public static void Ground(ChunkMeshes m, CityMaterials mat)
    {
        // A plain concrete wall round the city, where the ground's colliders end.
        float e = CityLayout.BoundaryWall;
        var wall = m.At("Ground", mat.Kerb, 0, 0);
        var grey = new Color(0.7f, 0.69f, 0.66f);
        wall.AddBox(new Vector3(0, 1.5f, -e - 0.5f), new Vector3(2 * e + 2, 3f, 1f), grey);
        wall.AddBox(new Vector3(0, 1.5f, e + 0.5f), new Vector3(2 * e + 2, 3f, 1f), grey);
        wall.AddBox(new Vector3(-e - 0.5f, 1.5f, 0), new Vector3(1f, 3f, 2 * e), grey);
        wall.AddBox(new Vector3(e + 0.5f, 1.5f, 0), new Vector3(1f, 3f, 2 * e), grey);
        float g = CityLayout.GroundHalfSize;
        float inner = CityPlan.GridMax + CityPlan.BlockPitch - CityPlan.RoadHalfWidth;
        // Four strips around the outskirts ring, each in the chunk it borders.
        var b = m.At("Ground", mat.Grass, 0, 0);
        Shapes.Flat(b, -g, -g, g, -inner, 0f, Color.White, 0.05f);
        Shapes.Flat(b, -g, inner, g, g, 0f, Color.White, 0.05f);
        Shapes.Flat(b, -g, -inner, -inner, inner, 0f, Color.White, 0.05f);
        Shapes.Flat(b, inner, -inner, g, inner, 0f, Color.White, 0.05f);
    }
}
