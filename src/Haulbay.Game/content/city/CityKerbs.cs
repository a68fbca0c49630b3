using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// The raised ground of a block (sidewalk and lot) where it meets the road: a low kerb with a
/// bevelled edge that a wheel rolls up and down, and corners rounded at every junction so a truck
/// turning from its lane keeps its wheels on the road. The same outline gives the colliders and
/// the meshes, so what the truck feels is what the player sees.
/// </summary>
public static class CityKerbs
{
    /// <summary>Radius of the kerb line round a block corner that faces a junction.</summary>
    public const float CornerRadius = 6f;

    /// <summary>How far the kerb's bevel reaches in from the kerb line: it rises from the road to the sidewalk over this run.</summary>
    public const float Bevel = 0.3f;

    /// <summary>Straight pieces in each rounded corner's quarter circle (even, so the diagonal is a vertex).</summary>
    public const int CornerSegments = 8;

    /// <summary>
    /// One corner of a block: the point where its two kerb lines would meet, the signs of the
    /// directions into the block from there, and the radius of its kerb line (the bevel's run for
    /// a corner that faces no junction, so it stays square but keeps its bevel).
    /// </summary>
    public readonly record struct Corner(Vector2 Point, float Ix, float Iz, float Radius)
    {
        /// <summary>Centre of the corner's arc.</summary>
        public Vector2 Centre => Point + new Vector2(Ix, Iz) * Radius;

        public bool Rounded => Radius > Bevel;

        /// <summary>
        /// The point at <paramref name="radius"/> from the centre, <paramref name="t"/> of the way
        /// round the quarter (0 on the block side facing along X, 1 on the side facing along Z).
        /// </summary>
        public Vector2 Arc(float radius, float t)
        {
            float a = t * MathF.PI / 2f;
            return Centre - new Vector2(Ix * MathF.Cos(a), Iz * MathF.Sin(a)) * radius;
        }
    }

    /// <summary>One side of a block: its kerb line from the start corner, the outward normal and the length.</summary>
    public readonly record struct Side(BlockSide Facing, Vector3 Start, Vector3 Normal, float Length)
    {
        /// <summary>Along the kerb line from its start to its end (the right hand of someone on the road facing the kerb).</summary>
        public Vector3 Along => Vector3.Cross(Normal, Vector3.UnitY);

        /// <summary>A point of the side: <paramref name="s"/> along it and <paramref name="inward"/> into the block.</summary>
        public Vector3 At(float s, float inward, float y = 0f) => Start + Along * s - Normal * inward + new Vector3(0f, y, 0f);
    }

    /// <summary>The four corners of a block, south-west, south-east, north-east, north-west.</summary>
    public static Corner[] Corners(BlockPlan b) =>
    [
        MakeCorner(b.X0, b.Z0, 1f, 1f),
        MakeCorner(b.X1, b.Z0, -1f, 1f),
        MakeCorner(b.X1, b.Z1, -1f, -1f),
        MakeCorner(b.X0, b.Z1, 1f, -1f),
    ];

    private static Corner MakeCorner(float x, float z, float ix, float iz)
    {
        var junction = new Vector2(x - ix * CityPlan.RoadHalfWidth, z - iz * CityPlan.RoadHalfWidth);
        return new Corner(new Vector2(x, z), ix, iz, IsTurningCorner(junction, ix, iz) ? CornerRadius : Bevel);
    }

    /// <summary>
    /// Whether the block corner in the quarter (<paramref name="ix"/>, <paramref name="iz"/>) of a
    /// junction is one that traffic turns round: the junction is on the grid and both roads beside
    /// the corner carry on from it.
    /// </summary>
    public static bool IsTurningCorner(Vector2 junction, float ix, float iz)
    {
        static bool On(float v) => v >= CityPlan.GridMin - 0.01f && v <= CityPlan.GridMax + 0.01f;
        return On(junction.X) && On(junction.Y) && On(junction.X + ix * CityPlan.BlockPitch) && On(junction.Y + iz * CityPlan.BlockPitch);
    }

    /// <summary>The road's asphalt out to a rounded corner's kerb, where the square corner of the road ends.</summary>
    public static void CornerAsphalt(MeshBuilder road, Vector2 junction, float ix, float iz)
    {
        var c = new Corner(junction + new Vector2(ix, iz) * CityPlan.RoadHalfWidth, ix, iz, CornerRadius);
        for (int s = 0; s < CornerSegments; s++)
            FlatPolygon(road, [c.Point, c.Arc(c.Radius, s / (float)CornerSegments), c.Arc(c.Radius, (s + 1) / (float)CornerSegments)], 0f, Color.White, 1f / 8f);
    }

    /// <summary>The four sides in the order south, east, north, west; side i runs from corner i to corner i + 1.</summary>
    public static Side[] Sides(BlockPlan b) =>
    [
        new(BlockSide.South, new Vector3(b.X0, 0f, b.Z0), -Vector3.UnitZ, b.X1 - b.X0),
        new(BlockSide.East, new Vector3(b.X1, 0f, b.Z0), Vector3.UnitX, b.Z1 - b.Z0),
        new(BlockSide.North, new Vector3(b.X1, 0f, b.Z1), Vector3.UnitZ, b.X1 - b.X0),
        new(BlockSide.West, new Vector3(b.X0, 0f, b.Z1), -Vector3.UnitX, b.Z1 - b.Z0),
    ];

    /// <summary>
    /// The stretch of a side where the fuel station's flush forecourt opens it (no kerb there), or
    /// an empty stretch past the side's end.
    /// </summary>
    public static (float From, float To) Opening(Side side, CitySite? fuel)
    {
        if (fuel == null || CityBlocks.Normal(fuel.Side) != side.Normal) return (side.Length, side.Length);
        var (x0, z0, x1, z1) = CityStreets.Forecourt(fuel);
        float p0 = Vector3.Dot(new Vector3(x0, 0, z0) - side.Start, side.Along), p1 = Vector3.Dot(new Vector3(x1, 0, z1) - side.Start, side.Along);
        return (MathF.Min(p0, p1), MathF.Max(p0, p1));
    }

    // The parts of [a, b] outside the opening.
    private static IEnumerable<(float, float)> Outside(float a, float b, (float From, float To) gap)
    {
        if (gap.To <= a || gap.From >= b) { yield return (a, b); yield break; }
        if (gap.From > a) yield return (a, gap.From);
        if (gap.To < b) yield return (gap.To, b);
    }

    /// <summary>
    /// Plans the block's raised ground as colliders: the flat top as boxes (inside the bevel, without
    /// the corners and the fuel forecourt), a wedge along every straight stretch of kerb, and a
    /// bevelled quarter disc at every corner.
    /// </summary>
    public static void Colliders(BlockPlan block, CitySite? fuel, StaticColliders colliders)
    {
        const float h = CityLayout.KerbHeight;
        var corners = Corners(block);
        var top = new List<(float X0, float Z0, float X1, float Z1)> { (block.X0 + Bevel, block.Z0 + Bevel, block.X1 - Bevel, block.Z1 - Bevel) };
        foreach (var c in corners)
        {
            var far = c.Point + new Vector2(c.Ix, c.Iz) * c.Radius;
            var hole = (MathF.Min(c.Point.X, far.X), MathF.Min(c.Point.Y, far.Y), MathF.Max(c.Point.X, far.X), MathF.Max(c.Point.Y, far.Y));
            top = [.. top.SelectMany(p => CityStreets.Subtract(p, hole))];
        }
        if (fuel != null) top = [.. top.SelectMany(p => CityStreets.Subtract(p, CityStreets.Forecourt(fuel)))];
        foreach (var (x0, z0, x1, z1) in top)
            if (x1 - x0 > 0.01f && z1 - z0 > 0.01f)
                colliders.MinMax("Kerb", new Vector3(x0, 0, z0), new Vector3(x1, h, z1));

        var sides = Sides(block);
        for (int i = 0; i < 4; i++)
        {
            var side = sides[i];
            float from = corners[i].Radius, to = side.Length - corners[(i + 1) % 4].Radius;
            foreach (var (a, b) in Outside(from, to, Opening(side, fuel)))
            {
                if (b - a < 0.01f) continue;
                colliders.Hull("Kerb",
                [
                    side.At(a, 0f), side.At(b, 0f), side.At(a, Bevel), side.At(b, Bevel),
                    side.At(a, Bevel, h), side.At(b, Bevel, h),
                ]);
            }
        }
        foreach (var c in corners)
        {
            var points = new List<Vector3> { On(c.Centre, 0f), On(c.Centre, h) };
            for (int k = 0; k <= CornerSegments; k++)
            {
                float t = k / (float)CornerSegments;
                points.Add(On(c.Arc(c.Radius, t), 0f));
                if (c.Rounded) points.Add(On(c.Arc(c.Radius - Bevel, t), h));
            }
            colliders.Hull("Kerb", [.. points]);
        }
    }

    private static Vector3 On(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>
    /// The block's sidewalk top and the kerb's bevelled face all round, painted black and white
    /// round the rounded corners.
    /// </summary>
    public static void Meshes(ChunkMeshes m, CityMaterials mat, BlockPlan block, CitySite? fuel, Color kerbGrey, Color kerbDark, Color kerbLight)
    {
        const float h = CityLayout.KerbHeight;
        const float w = CityPlan.SidewalkWidth;
        const float uvPave = 0.5f;
        float cx = (block.X0 + block.X1) / 2, cz = (block.Z0 + block.Z1) / 2;
        var paving = m.At("Sidewalks", mat.Paving, cx, cz);
        var kerb = m.At("Sidewalks", mat.Kerb, cx, cz);
        var corners = Corners(block);
        var sides = Sides(block);
        for (int i = 0; i < 4; i++)
        {
            var side = sides[i];
            var (c0, c1) = (corners[i], corners[(i + 1) % 4]);
            var gap = Opening(side, fuel);
            // The sidewalk's strip between the corners' pieces (a square corner has its own square).
            float k0 = c0.Radius, k1 = side.Length - c1.Radius;
            float s0 = c0.Rounded ? k0 : w, s1 = c1.Rounded ? k1 : side.Length - w;
            foreach (var (a, b) in Outside(s0, s1, gap))
                FlatRect(paving, side.At(a, Bevel, h), side.At(b, w, h), uvPave);
            // The bevel's face along the straight stretch.
            foreach (var (a, b) in Outside(k0, k1, gap))
                Slope(kerb, side.At(a, 0f), side.At(b, 0f), side.At(b, Bevel, h), side.At(a, Bevel, h), side.Normal, kerbGrey);
        }
        foreach (var c in corners)
        {
            var k = m.At("Sidewalks", mat.Kerb, c.Point.X, c.Point.Y);
            var pave = m.At("Sidewalks", mat.Paving, c.Point.X, c.Point.Y);
            var into = new Vector2(c.Ix, c.Iz);
            if (!c.Rounded)
            {
                // A square corner: the sidewalk's corner square, and the bevel turning round it.
                var a = c.Point + into * Bevel;
                var b = c.Point + into * w;
                FlatRect(pave, On(a, h), On(b, h), uvPave);
            }
            for (int s = 0; s < CornerSegments; s++)
            {
                float t0 = s / (float)CornerSegments, t1 = (s + 1) / (float)CornerSegments;
                var outward = On(-Vector2.Normalize(new Vector2(c.Ix * MathF.Cos((t0 + t1) * MathF.PI / 4f), c.Iz * MathF.Sin((t0 + t1) * MathF.PI / 4f))), 0f);
                var color = !c.Rounded ? kerbGrey : s % 2 == 0 ? kerbDark : kerbLight;
                Slope(k, On(c.Arc(c.Radius, t0), 0f), On(c.Arc(c.Radius, t1), 0f), On(c.Arc(c.Radius - Bevel, t1), h), On(c.Arc(c.Radius - Bevel, t0), h), outward, color);
                if (!c.Rounded) continue;
                // The sidewalk between the rounded kerb and the lot's corner, in pieces pointing at the arc's centre.
                Vector2 Inner(float t)
                {
                    float a = t * MathF.PI / 2f;
                    float reach = (c.Radius - w) / MathF.Max(MathF.Cos(a), MathF.Sin(a));
                    return c.Centre - new Vector2(c.Ix * MathF.Cos(a), c.Iz * MathF.Sin(a)) * reach;
                }
                FlatPolygon(pave, [c.Arc(c.Radius - Bevel, t0), c.Arc(c.Radius - Bevel, t1), Inner(t1), Inner(t0)], h, Color.White, uvPave);
            }
        }
    }

    // A horizontal axis-aligned rectangle between two opposite corners, facing up.
    private static void FlatRect(MeshBuilder b, Vector3 p, Vector3 q, float uv)
    {
        if (MathF.Abs(p.X - q.X) < 0.01f || MathF.Abs(p.Z - q.Z) < 0.01f) return;
        Shapes.Flat(b, MathF.Min(p.X, q.X), MathF.Min(p.Z, q.Z), MathF.Max(p.X, q.X), MathF.Max(p.Z, q.Z), p.Y, Color.White, uv);
    }

    // A quad facing towards `outward` (and up): the kerb's bevel.
    private static void Slope(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, outward + Vector3.UnitY) < 0f) b.AddQuad(p0, p3, p2, p1, color);
        else b.AddQuad(p0, p1, p2, p3, color);
    }

    /// <summary>A flat convex polygon facing up at height <paramref name="y"/>, its texture laid out in world X and Z.</summary>
    public static void FlatPolygon(MeshBuilder b, Vector2[] points, float y, Color color, float uvPerMetre)
    {
        var mesh = new Mesh
        {
            Vertices = [.. points.Select(p => new Vector3(p.X, y, p.Y))],
            Normals = [.. points.Select(_ => Vector3.UnitY)],
            UV = [.. points.Select(p => p * uvPerMetre)],
            Colors = [.. points.Select(_ => color)],
        };
        var indices = new List<int>();
        for (int i = 1; i + 1 < points.Length; i++)
        {
            var n = Vector3.Cross(mesh.Vertices[i] - mesh.Vertices[0], mesh.Vertices[i + 1] - mesh.Vertices[0]);
            if (n.LengthSquared() < 1e-10f) continue;
            if (n.Y > 0f) indices.AddRange([0, i, i + 1]);
            else indices.AddRange([0, i + 1, i]);
        }
        mesh.Indices = [.. indices];
        b.AddMesh(mesh, Color.White);
    }
}
