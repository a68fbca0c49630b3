using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Content.Cargo;

/// <summary>
/// How an item collides: a box, a cylinder along an axis, a filled sack (a box whose long
/// edges are rounded off, so sacks on top of others slip and tip over more readily than crates),
/// a ball (fruit: a many-sided hull that rolls about the bed and off it, and comes to rest again),
/// or a rod (pipes and tied bars: an eight-sided prism along X that rolls a little and slides lengthwise).
/// </summary>
public enum CargoShape { Box, CylinderUpright, CylinderAcross, Sack, Ball, Rod }

/// <summary>
/// One kind of cargo item: its size (X across the bed, Y up, Z along it), collision shape,
/// friction and mesh. Meshes are centred on the item's origin.
/// </summary>
public sealed class CargoKind
{
    public required string Name { get; init; }
    public required Vector3 Size { get; init; }
    public CargoShape Shape { get; init; } = CargoShape.Box;
    public float Friction { get; init; } = 0.45f;
    public required Func<Vector3, Mesh> Mesh { get; init; }

    private Mesh? mesh;

    /// <summary>The kind's mesh, made once and shared by its items.</summary>
    public Mesh GetMesh() => mesh ??= Mesh(Size);
}

/// <summary>Meshes of cargo items.</summary>
public static class CargoShapes
{
    /// <summary>The cross-section of a filled sack (z, y), extruded along its X: a rectangle with its corners cut off.</summary>
    public static Vector2[] SackProfile(Vector3 size)
    {
        float hy = size.Y / 2, hz = size.Z / 2;
        float c = MathF.Min(hy, hz) * 0.45f;
        return
        [
            new(-hz + c, -hy), new(hz - c, -hy), new(hz, -hy + c), new(hz, hy - c),
            new(hz - c, hy), new(-hz + c, hy), new(-hz, hy - c), new(-hz, -hy + c),
        ];
    }

    /// <summary>The points of a sack's collision hull: its profile at both ends.</summary>
    public static Vector3[] SackHull(Vector3 size)
    {
        var profile = SackProfile(size);
        var points = new Vector3[profile.Length * 2];
        for (int i = 0; i < profile.Length; i++)
        {
            points[i] = new Vector3(-size.X / 2, profile[i].Y, profile[i].X);
            points[i + profile.Length] = new Vector3(size.X / 2, profile[i].Y, profile[i].X);
        }
        return points;
    }

    /// <summary>
    /// The points of a round fruit's collision hull: three rings of eight points round a ball of the
    /// size's X, the middle ring turned half a side. Flat caps top and bottom let a fruit rest on the
    /// bed; knocked on its side it rolls.
    /// </summary>
    public static Vector3[] BallHull(Vector3 size)
    {
        const int sides = 8;
        float r = size.X / 2;
        var points = new List<Vector3>();
        foreach (float th in (float[])[MathF.PI / 6, MathF.PI / 2, 5 * MathF.PI / 6])
        {
            float turn = th == MathF.PI / 2 ? 0.5f : 0f;
            for (int k = 0; k < sides; k++)
            {
                float ph = MathF.Tau * (k + turn) / sides;
                points.Add(new Vector3(MathF.Sin(th) * MathF.Cos(ph) * r, MathF.Cos(th) * r, MathF.Sin(th) * MathF.Sin(ph) * r));
            }
        }
        return [.. points];
    }

    /// <summary>The points of a rod's collision hull: an eight-sided cross-section of the size's Y, extruded along X.</summary>
    public static Vector3[] RodHull(Vector3 size)
    {
        const int sides = 8;
        float r = size.Y / 2;
        var points = new Vector3[sides * 2];
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.Tau * (k + 0.5f) / sides;
            float y = MathF.Sin(a) * r, z = MathF.Cos(a) * r;
            points[k] = new Vector3(-size.X / 2, y, z);
            points[k + sides] = new Vector3(size.X / 2, y, z);
        }
        return points;
    }

    /// <summary>A filled sack lying flat: a box with chamfered edges and a printed band.</summary>
    public static Mesh Sack(Vector3 size, Color cloth, Color band)
    {
        var b = new MeshBuilder();
        float hx = size.X / 2, hy = size.Y / 2, hz = size.Z / 2;
        float c = MathF.Min(hy, hz) * 0.45f;
        // Profile across the sack's length (z, y), extruded along X.
        var profile = SackProfile(size);
        Solid.Prism(b, profile, -hx + c * 0.6f, hx - c * 0.6f, cloth);
        // Tied ends: slightly smaller caps.
        Solid.Prism(b, [.. profile.Select(p => p * 0.8f)], -hx, -hx + c * 0.6f, cloth * 0.92f);
        Solid.Prism(b, [.. profile.Select(p => p * 0.8f)], hx - c * 0.6f, hx, cloth * 0.92f);
        Solid.Box(b, new Vector3(-hx * 0.35f, hy - 0.002f, -hz + c), new Vector3(hx * 0.35f, hy + 0.003f, hz - c), band);
        return b.ToMesh("Sack");
    }

    /// <summary>A wooden crate with slats.</summary>
    public static Mesh Crate(Vector3 size, Color wood)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Solid.Box(b, -h, h, wood);
        var dark = wood * 0.7f;
        for (int i = 0; i < 3; i++)
        {
            float y = -h.Y + size.Y * (0.2f + 0.3f * i);
            Solid.Box(b, new Vector3(-h.X - 0.004f, y, -h.Z - 0.004f), new Vector3(h.X + 0.004f, y + 0.012f, h.Z + 0.004f), dark);
        }
        foreach (float sx in (float[])[-1f, 1f])
            foreach (float sz in (float[])[-1f, 1f])
                Solid.Box(b, new Vector3(sx * h.X - 0.02f, -h.Y, sz * h.Z - 0.02f), new Vector3(sx * h.X + 0.02f, h.Y + 0.002f, sz * h.Z + 0.02f), dark);
        return b.ToMesh("Crate");
    }

    /// <summary>A cardboard carton with a printed panel and tape.</summary>
    public static Mesh Carton(Vector3 size, Color print)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Solid.Box(b, -h, h, Color.FromHex("B8894F"));
        Solid.Box(b, new Vector3(-h.X - 0.003f, -h.Y * 0.5f, -h.Z * 0.7f), new Vector3(h.X + 0.003f, h.Y * 0.5f, h.Z * 0.7f), print);
        Solid.Box(b, new Vector3(-0.03f, h.Y, -h.Z - 0.002f), new Vector3(0.03f, h.Y + 0.003f, h.Z + 0.002f), Color.FromHex("D9C9A3"));
        return b.ToMesh("Carton");
    }

    /// <summary>An open plastic crate heaped with vegetables.</summary>
    public static Mesh VegetableCrate(Vector3 size, Color plastic, Color produce, Color produce2)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        float t = 0.02f;
        Solid.Box(b, new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y + t, h.Z), plastic);
        Solid.Box(b, new Vector3(-h.X, -h.Y, -h.Z), new Vector3(-h.X + t, h.Y, h.Z), plastic);
        Solid.Box(b, new Vector3(h.X - t, -h.Y, -h.Z), new Vector3(h.X, h.Y, h.Z), plastic);
        Solid.Box(b, new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z + t), plastic);
        Solid.Box(b, new Vector3(-h.X, -h.Y, h.Z - t), new Vector3(h.X, h.Y, h.Z), plastic);
        int k = 0;
        for (float x = -h.X + 0.09f; x < h.X - 0.05f; x += 0.12f)
            for (float z = -h.Z + 0.09f; z < h.Z - 0.05f; z += 0.12f)
                Shapes.Ball(b, new Vector3(x, h.Y - 0.06f, z), new Vector3(0.065f, 0.06f, 0.065f), 6, 3, k++ % 3 == 0 ? produce2 : produce);
        return b.ToMesh("VegetableCrate");
    }

    /// <summary>A woven bamboo basket with greens on top (upright cylinder).</summary>
    public static Mesh Basket(Vector3 size, Color greens)
    {
        var b = new MeshBuilder();
        float r = size.X / 2, hh = size.Y / 2;
        b.AddCylinder(Vector3.Zero, r, size.Y, 12, Color.FromHex("C8A165"));
        for (int i = 0; i < 3; i++)
            b.AddCylinder(new Vector3(0, -hh + size.Y * (0.25f + 0.25f * i), 0), r + 0.005f, 0.02f, 12, Color.FromHex("8D6A3A"), caps: false);
        Shapes.Ball(b, new Vector3(0, hh, 0), new Vector3(r * 0.9f, 0.08f, r * 0.9f), 8, 3, greens);
        return b.ToMesh("Basket");
    }

    /// <summary>A 19-litre water bottle ("galon"), upright.</summary>
    public static Mesh Gallon(Vector3 size)
    {
        var b = new MeshBuilder();
        float r = size.X / 2, hh = size.Y / 2;
        var blue = new Color(0.45f, 0.7f, 0.95f);
        b.AddCylinder(new Vector3(0, -0.04f, 0), r, size.Y - 0.08f, 14, blue);
        b.AddCylinder(new Vector3(0, hh - 0.06f, 0), r * 0.65f, 0.04f, 12, blue * 0.9f);
        b.AddCylinder(new Vector3(0, hh - 0.02f, 0), r * 0.3f, 0.04f, 10, Color.FromHex("1565C0"));
        b.AddCylinder(new Vector3(0, 0, 0), r + 0.004f, 0.12f, 14, Color.White, caps: false);
        return b.ToMesh("Gallon");
    }

    /// <summary>A 12 kg LPG cylinder lying across the bed (axis X): it rolls.</summary>
    public static Mesh GasCylinder(Vector3 size)
    {
        var b = new MeshBuilder();
        float r = size.Y / 2, hl = size.X / 2;
        var blue = Color.FromHex("1E5AA8");
        b.AddCylinder(new Vector3(-0.05f, 0, 0), r, size.X - 0.1f, 14, blue, alongX: true);
        b.AddCylinder(new Vector3(hl - 0.06f, 0, 0), r * 0.55f, 0.05f, 10, Color.FromHex("C0C0C0"), alongX: true);
        b.AddCylinder(new Vector3(hl - 0.02f, 0, 0), r * 0.6f, 0.04f, 10, blue * 0.8f, alongX: true, caps: false);
        b.AddCylinder(new Vector3(-hl + 0.03f, 0, 0), r * 0.95f, 0.06f, 14, blue * 0.7f, alongX: true);
        b.AddCylinder(new Vector3(0, 0, 0), r + 0.003f, 0.08f, 14, Color.White, alongX: true, caps: false);
        return b.ToMesh("GasCylinder");
    }

    /// <summary>A strapped bundle of clay roof tiles.</summary>
    public static Mesh TileBundle(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        var clay = Color.FromHex("B5502C");
        for (int i = 0; i < 6; i++)
        {
            float y0 = -h.Y + size.Y * i / 6f, y1 = y0 + size.Y / 6f - 0.004f;
            Solid.Box(b, new Vector3(-h.X, y0, -h.Z), new Vector3(h.X, y1, h.Z), i % 2 == 0 ? clay : clay * 0.88f);
        }
        foreach (float z in (float[])[-h.Z * 0.5f, h.Z * 0.5f])
            Solid.Box(b, new Vector3(-h.X - 0.004f, -h.Y - 0.004f, z - 0.012f), new Vector3(h.X + 0.004f, h.Y + 0.004f, z + 0.012f), Color.FromHex("D8D8D8"));
        return b.ToMesh("TileBundle");
    }

    /// <summary>A sawn teak beam with a grain stripe.</summary>
    public static Mesh Plank(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        var teak = Color.FromHex("A0652F");
        Solid.Box(b, -h, h, teak);
        Solid.Box(b, new Vector3(-h.X * 0.5f, h.Y, -h.Z), new Vector3(-h.X * 0.2f, h.Y + 0.002f, h.Z), teak * 0.8f);
        Solid.Box(b, new Vector3(h.X * 0.3f, h.Y, -h.Z), new Vector3(h.X * 0.45f, h.Y + 0.002f, h.Z), teak * 0.85f);
        Solid.Box(b, new Vector3(-h.X, -h.Y, h.Z), new Vector3(h.X, h.Y, h.Z + 0.002f), Color.FromHex("C98B4E"));
        Solid.Box(b, new Vector3(-h.X, -h.Y, -h.Z - 0.002f), new Vector3(h.X, h.Y, -h.Z), Color.FromHex("C98B4E"));
        return b.ToMesh("Plank");
    }

    /// <summary>A round fruit (its collider is a ball of the size's X): a body colour, a darker tone below and a stalk.</summary>
    public static Mesh Fruit(Vector3 size, Color skin, Color shade, Color stalk)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Shapes.Ball(b, Vector3.Zero, h, 10, 6, skin, shade);
        b.AddCylinder(new Vector3(0, h.Y, 0), h.X * 0.12f, h.Y * 0.25f, 6, stalk);
        return b.ToMesh("Fruit");
    }

    /// <summary>A striped watermelon, a little longer than it is wide.</summary>
    public static Mesh Watermelon(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Shapes.Ball(b, Vector3.Zero, new Vector3(h.X, h.Y * 0.95f, h.Z * 1.08f), 12, 7, Color.FromHex("4C8C2B"), Color.FromHex("2E5E1A"));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Solid.BoxAt(b, d * h.X * 0.02f, new Vector3(MathF.Abs(d.X) * h.X * 2.02f + 0.012f, h.Y * 0.15f, MathF.Abs(d.Z) * h.Z * 2.1f + 0.012f), Color.FromHex("1F4512"));
        }
        return b.ToMesh("Watermelon");
    }

    /// <summary>A plastic jerrycan standing upright, with a cap and a carrying handle.</summary>
    public static Mesh Jerrycan(Vector3 size, Color plastic, Color label)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Solid.Box(b, new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, h.Y * 0.7f, h.Z), plastic);
        Solid.Box(b, new Vector3(-h.X * 0.8f, h.Y * 0.7f, -h.Z * 0.3f), new Vector3(h.X * 0.1f, h.Y, h.Z * 0.3f), plastic * 0.9f);
        b.AddCylinder(new Vector3(h.X * 0.55f, h.Y * 0.8f, 0), h.Z * 0.35f, h.Y * 0.4f, 8, Color.FromHex("F9A825"));
        Solid.Box(b, new Vector3(-h.X - 0.003f, -h.Y * 0.5f, -h.Z * 0.8f), new Vector3(h.X + 0.003f, h.Y * 0.3f, h.Z * 0.8f), label);
        return b.ToMesh("Jerrycan");
    }

    /// <summary>A paint pail: a squat upright drum with a lid and a wire handle.</summary>
    public static Mesh Pail(Vector3 size, Color lid, Color label)
    {
        var b = new MeshBuilder();
        float r = size.X / 2, hh = size.Y / 2;
        b.AddCylinder(new Vector3(0, -0.01f, 0), r * 0.97f, size.Y - 0.02f, 14, Color.White);
        b.AddCylinder(new Vector3(0, -hh * 0.1f, 0), r, size.Y * 0.5f, 14, label, caps: false);
        b.AddCylinder(new Vector3(0, hh - 0.01f, 0), r, 0.02f, 14, lid);
        Solid.Box(b, new Vector3(-r * 0.9f, hh, -0.006f), new Vector3(r * 0.9f, hh + 0.01f, 0.006f), Color.FromHex("9E9E9E"));
        return b.ToMesh("Pail");
    }

    /// <summary>A steel oil drum standing upright, with its two rolling hoops and a bung on the lid.</summary>
    public static Mesh Drum(Vector3 size, Color paint)
    {
        var b = new MeshBuilder();
        float r = size.X / 2, hh = size.Y / 2;
        b.AddCylinder(Vector3.Zero, r * 0.98f, size.Y, 16, paint);
        foreach (float y in (float[])[-hh * 0.33f, hh * 0.33f])
            b.AddCylinder(new Vector3(0, y, 0), r, 0.03f, 16, paint * 0.75f, caps: false);
        b.AddCylinder(new Vector3(0, hh - 0.01f, 0), r, 0.03f, 16, paint * 0.8f, caps: false);
        b.AddCylinder(new Vector3(r * 0.55f, hh + 0.008f, 0), 0.035f, 0.016f, 8, Color.FromHex("BDBDBD"));
        return b.ToMesh("Drum");
    }

    /// <summary>A truck tyre lying flat (axis Y): black rubber, a tread band and the bare rim hole.</summary>
    public static Mesh TyreFlat(Vector3 size)
    {
        var b = new MeshBuilder();
        float r = size.X / 2;
        b.AddCylinder(Vector3.Zero, r, size.Y, 20, Color.FromHex("262626"));
        b.AddCylinder(Vector3.Zero, r * 1.004f, size.Y * 0.4f, 20, Color.FromHex("1A1A1A"), caps: false);
        b.AddCylinder(Vector3.Zero, r * 0.45f, size.Y + 0.004f, 14, Color.FromHex("555555"));
        return b.ToMesh("Tyre");
    }

    /// <summary>A wooden cable reel standing on its flanges (axis X), wound with black cable.</summary>
    public static Mesh CableReel(Vector3 size)
    {
        var b = new MeshBuilder();
        float r = size.Y / 2, hw = size.X / 2;
        var wood = Color.FromHex("B08850");
        foreach (float x in (float[])[-hw + 0.02f, hw - 0.02f])
            b.AddCylinder(new Vector3(x, 0, 0), r, 0.04f, 18, wood, alongX: true);
        b.AddCylinder(Vector3.Zero, r * 0.72f, size.X - 0.08f, 18, Color.FromHex("212121"), alongX: true);
        b.AddCylinder(Vector3.Zero, r * 0.15f, size.X + 0.004f, 10, wood * 0.7f, alongX: true);
        return b.ToMesh("CableReel");
    }

    /// <summary>A long pipe lying along its X (the template turns it along the bed).</summary>
    public static Mesh Pipe(Vector3 size, Color plastic)
    {
        var b = new MeshBuilder();
        float r = size.Y / 2;
        b.AddCylinder(Vector3.Zero, r, size.X, 12, plastic, alongX: true);
        b.AddCylinder(Vector3.Zero, r * 0.8f, size.X + 0.004f, 12, Color.FromHex("37474F"), alongX: true);
        b.AddCylinder(new Vector3(size.X * 0.2f, 0, 0), r * 1.004f, 0.12f, 12, Color.FromHex("1565C0"), alongX: true, caps: false);
        return b.ToMesh("Pipe");
    }

    /// <summary>A tied bundle of reinforcing bars lying along its X: rusty rods and wire ties.</summary>
    public static Mesh RebarBundle(Vector3 size)
    {
        var b = new MeshBuilder();
        float r = size.Y / 2, rod = r * 0.3f;
        var rust = Color.FromHex("7A4A2A");
        for (int i = 0; i < 7; i++)
        {
            var at = i == 0 ? Vector3.Zero : new Vector3(0, MathF.Sin(i * MathF.PI / 3) * (r - rod), MathF.Cos(i * MathF.PI / 3) * (r - rod));
            b.AddCylinder(at, rod, size.X, 6, i % 2 == 0 ? rust : rust * 0.85f, alongX: true);
        }
        foreach (float x in (float[])[-size.X * 0.35f, 0f, size.X * 0.35f])
            b.AddCylinder(new Vector3(x, 0, 0), r * 1.01f, 0.03f, 10, Color.FromHex("9E9E9E"), alongX: true, caps: false);
        return b.ToMesh("RebarBundle");
    }

    /// <summary>A spring mattress lying flat: quilted cloth with piped edges.</summary>
    public static Mesh Mattress(Vector3 size, Color cloth)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Solid.Box(b, -h, h, cloth);
        var piping = cloth * 0.75f;
        // Piping round the top and bottom edges, kept within the mattress's own height.
        foreach (float y in (float[])[-h.Y + 0.01f, h.Y - 0.01f])
        {
            Solid.Box(b, new Vector3(-h.X - 0.004f, y - 0.01f, -h.Z - 0.004f), new Vector3(h.X + 0.004f, y + 0.01f, -h.Z + 0.02f), piping);
            Solid.Box(b, new Vector3(-h.X - 0.004f, y - 0.01f, h.Z - 0.02f), new Vector3(h.X + 0.004f, y + 0.01f, h.Z + 0.004f), piping);
        }
        for (int i = 1; i < 6; i++)
        {
            float z = -h.Z + size.Z * i / 6f;
            Solid.Box(b, new Vector3(-h.X * 0.9f, h.Y, z - 0.006f), new Vector3(h.X * 0.9f, h.Y + 0.003f, z + 0.006f), piping);
        }
        return b.ToMesh("Mattress");
    }

    /// <summary>A wardrobe lying on its back for the ride: wood, two doors facing up, and handles.</summary>
    public static Mesh Wardrobe(Vector3 size, Color wood)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Solid.Box(b, -h, h, wood);
        var dark = wood * 0.65f;
        Solid.Box(b, new Vector3(-0.006f, h.Y, -h.Z * 0.95f), new Vector3(0.006f, h.Y + 0.003f, h.Z * 0.95f), dark);
        foreach (float sx in (float[])[-1f, 1f])
            Solid.Box(b, new Vector3(sx * 0.05f - 0.015f, h.Y, -0.12f), new Vector3(sx * 0.05f + 0.015f, h.Y + 0.02f, 0.12f), Color.FromHex("D4AF37"));
        Solid.Box(b, new Vector3(-h.X * 0.95f, h.Y, h.Z * 0.8f - 0.006f), new Vector3(h.X * 0.95f, h.Y + 0.003f, h.Z * 0.8f + 0.006f), dark);
        return b.ToMesh("Wardrobe");
    }

    /// <summary>A stack of plastic chairs nested one in another, seats and backs showing.</summary>
    public static Mesh ChairStack(Vector3 size, Color plastic)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        // The legs of the bottom chair and the nested seats above them.
        foreach (float sx in (float[])[-1f, 1f])
            foreach (float sz in (float[])[-1f, 1f])
                Solid.Box(b, new Vector3(sx * h.X - (sx > 0 ? 0.04f : 0f), -h.Y, sz * h.Z - (sz > 0 ? 0.04f : 0f)),
                    new Vector3(sx * h.X + (sx < 0 ? 0.04f : 0f), -h.Y + 0.42f, sz * h.Z + (sz < 0 ? 0.04f : 0f)), plastic * 0.85f);
        int seats = 10;
        for (int i = 0; i < seats; i++)
        {
            float y = -h.Y + 0.4f + i * (size.Y - 0.85f) / seats;
            Solid.Box(b, new Vector3(-h.X, y, -h.Z), new Vector3(h.X, y + 0.03f, h.Z * 0.6f), i % 2 == 0 ? plastic : plastic * 0.92f);
        }
        Solid.Box(b, new Vector3(-h.X, -h.Y + 0.4f, h.Z * 0.6f), new Vector3(h.X, h.Y, h.Z), plastic * 0.95f);
        return b.ToMesh("ChairStack");
    }

    /// <summary>A strapped stack of red bricks, rows of bricks shown by darker joints.</summary>
    public static Mesh BrickStack(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        var brick = Color.FromHex("B5452C");
        int rows = 4;
        for (int i = 0; i < rows; i++)
        {
            float y0 = -h.Y + size.Y * i / rows, y1 = y0 + size.Y / rows - 0.006f;
            Solid.Box(b, new Vector3(-h.X, y0, -h.Z), new Vector3(h.X, y1, h.Z), i % 2 == 0 ? brick : brick * 0.9f);
            Solid.Box(b, new Vector3((i % 2 == 0 ? -0.05f : 0.05f) - 0.004f, y0, -h.Z - 0.003f), new Vector3((i % 2 == 0 ? -0.05f : 0.05f) + 0.004f, y1, h.Z + 0.003f), Color.FromHex("8C7B6B"));
        }
        Solid.Box(b, new Vector3(-h.X - 0.004f, -h.Y, -0.015f), new Vector3(h.X + 0.004f, h.Y + 0.004f, 0.015f), Color.FromHex("263238"));
        return b.ToMesh("BrickStack");
    }
}
