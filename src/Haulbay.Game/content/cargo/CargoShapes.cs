using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Content.Cargo;

/// <summary>
/// How an item collides: a box, a cylinder along an axis, or a filled sack (a box whose long
/// edges are rounded off, so sacks on top of others slip and tip over more readily than crates).
/// </summary>
public enum CargoShape { Box, CylinderUpright, CylinderAcross, Sack }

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
}
