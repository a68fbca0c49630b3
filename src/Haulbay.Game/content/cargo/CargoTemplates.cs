using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Content.Cargo;

/// <summary>
/// The cargo templates of the ten jobs, "Cargo/Job1" … "Cargo/Job10". A cargo's root goes onto a
/// truck's load place (the middle of the bed floor, +Z towards the cab) and its direct children
/// are the loose items, laid as a pickup is loaded: in layers inside the footprint of the
/// smaller bed (1.5 m × 2.5 m), the heavy loads stacked above the bed walls, so hard braking,
/// sharp turns and crashes can throw some off. Every item is tagged "Loads" and has a collider,
/// a rigid body (the job's weight shared over its items), a <see cref="CargoItem"/> and the
/// gameplay's <see cref="LoadIndividual"/> carrying the same share; the root has a <see cref="LoadCounter"/>.
/// </summary>
public static class CargoTemplates
{
    /// <summary>Half the usable floor of the smaller bed (across, along) that cargo keeps within.</summary>
    public static readonly Vector2 FootprintHalf = new(0.75f, 1.25f);

    private const float Gap = 0.012f;

    /// <summary>The template name of job <paramref name="job"/>'s cargo.</summary>
    public static string NameOf(int job) => "Cargo/Job" + job;

    /// <summary>One cargo: its job, total weight in kilograms (the job's Weight) and the items' kinds and places.</summary>
    public sealed record CargoPlan(int Job, float Weight, List<(CargoKind Kind, Vector3 Position)> Items);

    public static void RegisterAll()
    {
        foreach (var plan in Plans())
        {
            var p = plan;
            Template.Register(NameOf(p.Job), () => Build(p));
        }
    }

    /// <summary>Builds a cargo's object tree from its plan.</summary>
    public static GameObject Build(CargoPlan plan)
    {
        var root = new GameObject(NameOf(plan.Job).Replace('/', '_'));
        var material = new Material("Cargo") { Smoothness = 0.15f };
        var shares = Shares(plan.Items.Count);
        float mass = plan.Weight / plan.Items.Count;
        for (int i = 0; i < plan.Items.Count; i++)
        {
            var (kind, pos) = plan.Items[i];
            var go = CityObjects.Child(root.Transform, $"{kind.Name}_{i}", pos);
            go.Tag = CargoItem.LoadsTag;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = kind.GetMesh();
            r.SharedMaterial = material;
            Collider c;
            switch (kind.Shape)
            {
                case CargoShape.CylinderUpright:
                    c = go.AddComponent<CylinderCollider>().With(kind.Size.X / 2, kind.Size.Y, ColliderAxis.Y);
                    break;
                case CargoShape.CylinderAcross:
                    c = go.AddComponent<CylinderCollider>().With(kind.Size.Y / 2, kind.Size.X, ColliderAxis.X);
                    break;
                default:
                    var box = go.AddComponent<BoxCollider>();
                    box.Size = kind.Size;
                    c = box;
                    break;
            }
            c.Friction = kind.Friction;
            c.Restitution = 0f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            var item = go.AddComponent<CargoItem>();
            item.Share = shares[i];
            item.Kind = kind.Name;
            go.AddComponent<LoadIndividual>().penaltyAmount = shares[i];
        }
        root.AddComponent<LoadCounter>();
        return root;
    }

    private static CylinderCollider With(this CylinderCollider c, float radius, float height, ColliderAxis axis)
    {
        c.Radius = radius;
        c.Height = height;
        c.Direction = axis;
        return c;
    }

    /// <summary>
    /// Equal shares for <paramref name="n"/> items that add up to exactly 1 in single precision when
    /// summed in order: the last share takes what the others leave.
    /// </summary>
    public static float[] Shares(int n)
    {
        var s = new float[n];
        float sum = 0f;
        for (int i = 0; i < n - 1; i++) { s[i] = 1f / n; sum += s[i]; }
        s[n - 1] = 1f - sum;
        return s;
    }

    /// <summary>The ten cargo plans in job order; weights are the jobs' weights in the catalog.</summary>
    public static List<CargoPlan> Plans()
    {
        var riceSack = new CargoKind { Name = "RiceSack", Size = new(0.62f, 0.17f, 0.42f), Friction = 0.5f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("F1EEE4"), Color.FromHex("2E7D32")) };
        var gallon = new CargoKind { Name = "WaterGallon", Size = new(0.27f, 0.49f, 0.27f), Shape = CargoShape.CylinderUpright, Friction = 0.4f, Mesh = CargoShapes.Gallon };
        var noodles = new CargoKind { Name = "NoodleCarton", Size = new(0.46f, 0.28f, 0.34f), Friction = 0.45f, Mesh = s => CargoShapes.Carton(s, Color.FromHex("F4C20D")) };
        var vegCrate = new CargoKind { Name = "VegetableCrate", Size = new(0.5f, 0.3f, 0.36f), Friction = 0.45f, Mesh = s => CargoShapes.VegetableCrate(s, Color.FromHex("2E7D32"), Color.FromHex("E65100"), Color.FromHex("7CB342")) };
        var basket = new CargoKind { Name = "VegetableBasket", Size = new(0.44f, 0.36f, 0.44f), Shape = CargoShape.CylinderUpright, Friction = 0.5f, Mesh = s => CargoShapes.Basket(s, Color.FromHex("558B2F")) };
        var eggs = new CargoKind { Name = "EggCrate", Size = new(0.6f, 0.32f, 0.4f), Friction = 0.45f, Mesh = s => CargoShapes.Crate(s, Color.FromHex("C9A46A")) };
        var gas = new CargoKind { Name = "GasCylinder", Size = new(0.6f, 0.31f, 0.31f), Shape = CargoShape.CylinderAcross, Friction = 0.4f, Mesh = CargoShapes.GasCylinder };
        var cement = new CargoKind { Name = "CementSack", Size = new(0.6f, 0.13f, 0.42f), Friction = 0.5f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("9E9E9E"), Color.FromHex("C62828")) };
        var tiles = new CargoKind { Name = "TileBundle", Size = new(0.42f, 0.3f, 0.34f), Friction = 0.45f, Mesh = CargoShapes.TileBundle };
        var plank = new CargoKind { Name = "TeakBeam", Size = new(0.2f, 0.1f, 2.4f), Friction = 0.45f, Mesh = CargoShapes.Plank };
        var coffee = new CargoKind { Name = "CoffeeSack", Size = new(0.5f, 0.28f, 0.8f), Friction = 0.5f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("8D6E4A"), Color.FromHex("3E2723")) };

        return
        [
            // Rice: two across, four along, two more on top.
            new(1, 250f, [.. Layer(riceSack, 2, 4, 0), .. Layer(riceSack, 2, 1, 1)]),
            // Water gallons: standing in four rows of five; tall and top-heavy.
            new(2, 380f, [.. Layer(gallon, 5, 4, 0)]),
            // Instant noodles: three across, six along, two layers; a row of three on top.
            new(3, 180f, [.. Layer(noodles, 3, 6, 0), .. Layer(noodles, 3, 2, 1)]),
            // Vegetables: crates in two layers, baskets at the tail.
            new(4, 300f, [.. Layer(vegCrate, 3, 3, 0, zFrom: 0.05f), .. Layer(vegCrate, 3, 1, 1, zFrom: 0.55f), .. Layer(basket, 3, 1, 0, zFrom: -1.02f, zTo: -1.02f)]),
            // Eggs: two across, six along, fragile and light.
            new(5, 150f, [.. Layer(eggs, 2, 6, 0)]),
            // LPG cylinders lying across the bed in two columns; they roll under braking.
            new(6, 420f, [.. Layer(gas, 2, 7, 0), .. Layer(gas, 1, 1, 1)]),
            // Cement: 20 sacks of 40 kg in a high block over the axle.
            new(7, 800f, [.. Layer(cement, 2, 3, 0), .. Layer(cement, 2, 3, 1), .. Layer(cement, 2, 2, 2), .. Layer(cement, 2, 2, 3)]),
            // Roof tiles: strapped bundles three high.
            new(8, 650f, [.. Layer(tiles, 3, 4, 0), .. Layer(tiles, 3, 3, 1), .. Layer(tiles, 2, 2, 2)]),
            // Teak beams: six across, five layers, well above the walls.
            new(9, 900f, [.. Layer(plank, 6, 1, 0), .. Layer(plank, 6, 1, 1), .. Layer(plank, 6, 1, 2), .. Layer(plank, 6, 1, 3), .. Layer(plank, 6, 1, 4)]),
            // Coffee: sacks of about 60 kg, three across and three along with three on top.
            new(10, 550f, [.. Layer(coffee, 3, 3, 0), .. Layer(coffee, 3, 1, 1)]),
        ];
    }

    /// <summary>
    /// A layer of <paramref name="nx"/> × <paramref name="nz"/> items of one kind, centred across
    /// the bed and centred along it (or spread between <paramref name="zFrom"/> and
    /// <paramref name="zTo"/>), on top of <paramref name="layer"/> layers of the same height.
    /// </summary>
    private static IEnumerable<(CargoKind, Vector3)> Layer(CargoKind kind, int nx, int nz, int layer, float? zFrom = null, float? zTo = null)
    {
        var s = kind.Size;
        float y = layer * (s.Y + Gap) + s.Y / 2 + Gap;
        float spanX = nx * s.X + (nx - 1) * Gap;
        float spanZ = nz * s.Z + (nz - 1) * Gap;
        float x0 = -spanX / 2 + s.X / 2;
        float z0 = zFrom ?? (-spanZ / 2 + s.Z / 2);
        float dz = s.Z + Gap;
        if (zFrom.HasValue && zTo.HasValue && nz > 1) dz = (zTo.Value - zFrom.Value) / (nz - 1);
        for (int ix = 0; ix < nx; ix++)
            for (int iz = 0; iz < nz; iz++)
                yield return (kind, new Vector3(x0 + ix * (s.X + Gap), y, z0 + iz * dz));
    }
}
