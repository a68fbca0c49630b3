using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Content.Cargo;

/// <summary>
/// The cargo templates of the jobs, "Cargo/Job1" … "Cargo/Job30". A cargo's root goes onto a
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

    // Room left between neighbouring items, and between layers (small, so a high stack hardly drops as it settles).
    private const float Gap = 0.012f;
    private const float LayerGap = 0.004f;

    /// <summary>The template name of job <paramref name="job"/>'s cargo.</summary>
    public static string NameOf(int job) => "Cargo/Job" + job;

    /// <summary>One item of a plan: its kind, its place on the bed and how it is turned there.</summary>
    public readonly record struct Placement(CargoKind Kind, Vector3 Position, Quaternion Rotation);

    /// <summary>One cargo: its job, total weight in kilograms (the job's Weight) and the items' kinds and places.</summary>
    public sealed record CargoPlan(int Job, float Weight, List<Placement> Items);

    /// <summary>A quarter turn about the vertical: the item's X runs along the bed.</summary>
    public static readonly Quaternion Lengthwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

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
            var (kind, pos, rotation) = plan.Items[i];
            var go = CityObjects.Child(root.Transform, $"{kind.Name}_{i}", pos, rotation);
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
                case CargoShape.Ball:
                    c = go.AddComponent<ConvexHullCollider>();
                    ((ConvexHullCollider)c).Points = CargoShapes.BallHull(kind.Size);
                    break;
                case CargoShape.Rod:
                    c = go.AddComponent<ConvexHullCollider>();
                    ((ConvexHullCollider)c).Points = CargoShapes.RodHull(kind.Size);
                    break;
                case CargoShape.Sack:
                    c = go.AddComponent<ConvexHullCollider>();
                    ((ConvexHullCollider)c).Points = CargoShapes.SackHull(kind.Size);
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
            // Its soft shadow on the bed floor or the road, so it sits on them.
            var shadow = go.AddComponent<ContactShadow>();
            shadow.Size = new Vector2(kind.Size.X + 0.1f, kind.Size.Z + 0.1f);
            shadow.Offset = new Vector3(0f, -kind.Size.Y / 2f, 0f);
            shadow.Darkness = 0.5f;
            shadow.MaxDrawDistance = 40f;
            // A knock as the item lands on the bed or the road, full voice when it drops about a metre.
            var knock = go.AddComponent<ImpactSound>();
            knock.clip = SoundClips.Knock;
            knock.FullImpulse = mass * 4.5f;
            knock.scrapeClip = SoundClips.Scrape;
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

    /// <summary>
    /// The cargo plans in job order; weights are the jobs' weights in the catalog. Light jobs
    /// stay mostly within the walls; the heavy ones are stacked well above them, with sacks, lying
    /// cylinders and lighter items on top, so that hard braking, a sharp turn or a crash can throw
    /// the upper layers off. Each load falls its own way: fruit rolls about, tall boxes and
    /// chair stacks topple, drums and jerrycans tip, pipes and rebar slide out lengthwise, tyres
    /// and reels roll along the bed, flat slabs slide off one another.
    /// </summary>
    public static List<CargoPlan> Plans()
    {
        var riceSack = new CargoKind { Name = "RiceSack", Size = new(0.62f, 0.17f, 0.42f), Shape = CargoShape.Sack, Friction = 0.5f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("F1EEE4"), Color.FromHex("2E7D32")) };
        var gallon = new CargoKind { Name = "WaterGallon", Size = new(0.27f, 0.49f, 0.27f), Shape = CargoShape.CylinderUpright, Friction = 0.4f, Mesh = CargoShapes.Gallon };
        var noodles = new CargoKind { Name = "NoodleCarton", Size = new(0.46f, 0.28f, 0.34f), Friction = 0.45f, Mesh = s => CargoShapes.Carton(s, Color.FromHex("F4C20D")) };
        var vegCrate = new CargoKind { Name = "VegetableCrate", Size = new(0.5f, 0.3f, 0.36f), Friction = 0.45f, Mesh = s => CargoShapes.VegetableCrate(s, Color.FromHex("2E7D32"), Color.FromHex("E65100"), Color.FromHex("7CB342")) };
        var basket = new CargoKind { Name = "VegetableBasket", Size = new(0.44f, 0.36f, 0.44f), Shape = CargoShape.CylinderUpright, Friction = 0.5f, Mesh = s => CargoShapes.Basket(s, Color.FromHex("558B2F")) };
        var eggs = new CargoKind { Name = "EggCrate", Size = new(0.6f, 0.32f, 0.4f), Friction = 0.45f, Mesh = s => CargoShapes.Crate(s, Color.FromHex("C9A46A")) };
        var gas = new CargoKind { Name = "GasCylinder", Size = new(0.6f, 0.31f, 0.31f), Shape = CargoShape.CylinderAcross, Friction = 0.4f, Mesh = CargoShapes.GasCylinder };
        var cement = new CargoKind { Name = "CementSack", Size = new(0.6f, 0.13f, 0.42f), Shape = CargoShape.Sack, Friction = 0.5f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("9E9E9E"), Color.FromHex("C62828")) };
        var tiles = new CargoKind { Name = "TileBundle", Size = new(0.42f, 0.3f, 0.34f), Friction = 0.45f, Mesh = CargoShapes.TileBundle };
        var plank = new CargoKind { Name = "TeakBoard", Size = new(0.36f, 0.08f, 1.2f), Friction = 0.45f, Mesh = CargoShapes.Plank };
        var coffee = new CargoKind { Name = "CoffeeSack", Size = new(0.5f, 0.28f, 0.8f), Shape = CargoShape.Sack, Friction = 0.5f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("8D6E4A"), Color.FromHex("3E2723")) };

        var sugar = new CargoKind { Name = "SugarSack", Size = new(0.55f, 0.14f, 0.36f), Shape = CargoShape.Sack, Friction = 0.48f, Mesh = s => CargoShapes.Sack(s, Color.White, Color.FromHex("1565C0")) };
        var jerrycan = new CargoKind { Name = "OilJerrycan", Size = new(0.3f, 0.42f, 0.2f), Friction = 0.36f, Mesh = s => CargoShapes.Jerrycan(s, Color.FromHex("FBC02D"), Color.FromHex("E65100")) };
        var coconut = new CargoKind { Name = "Coconut", Size = new(0.26f, 0.26f, 0.26f), Shape = CargoShape.Ball, Friction = 0.5f, Mesh = s => CargoShapes.Fruit(s, Color.FromHex("7CB342"), Color.FromHex("558B2F"), Color.FromHex("6D4C41")) };
        var waterCarton = new CargoKind { Name = "WaterCarton", Size = new(0.4f, 0.26f, 0.3f), Friction = 0.45f, Mesh = s => CargoShapes.Carton(s, Color.FromHex("29B6F6")) };
        var melon = new CargoKind { Name = "Watermelon", Size = new(0.3f, 0.3f, 0.3f), Shape = CargoShape.Ball, Friction = 0.45f, Mesh = CargoShapes.Watermelon };
        var chairs = new CargoKind { Name = "ChairStack", Size = new(0.46f, 0.9f, 0.44f), Friction = 0.34f, Mesh = s => CargoShapes.ChairStack(s, Color.FromHex("D32F2F")) };
        var paint = new CargoKind { Name = "PaintPail", Size = new(0.3f, 0.36f, 0.3f), Shape = CargoShape.CylinderUpright, Friction = 0.42f, Mesh = s => CargoShapes.Pail(s, Color.FromHex("1976D2"), Color.FromHex("80CBC4")) };
        var onion = new CargoKind { Name = "OnionSack", Size = new(0.46f, 0.22f, 0.58f), Shape = CargoShape.Sack, Friction = 0.56f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("C2185B"), Color.FromHex("880E4F")) };
        var mattress = new CargoKind { Name = "Mattress", Size = new(1.4f, 0.2f, 1.9f), Friction = 0.6f, Mesh = s => CargoShapes.Mattress(s, Color.FromHex("ECEFF1")) };
        var pipe = new CargoKind { Name = "PvcPipe", Size = new(2.3f, 0.16f, 0.16f), Shape = CargoShape.Rod, Friction = 0.36f, Mesh = s => CargoShapes.Pipe(s, Color.FromHex("90A4AE")) };
        var fridge = new CargoKind { Name = "FridgeBox", Size = new(0.7f, 1.6f, 0.68f), Friction = 0.45f, Mesh = s => CargoShapes.Carton(s, Color.FromHex("B0BEC5")) };
        var oranges = new CargoKind { Name = "OrangeCrate", Size = new(0.46f, 0.3f, 0.34f), Friction = 0.48f, Mesh = s => CargoShapes.VegetableCrate(s, Color.FromHex("1565C0"), Color.FromHex("FB8C00"), Color.FromHex("FFA726")) };
        var bricks = new CargoKind { Name = "BrickStack", Size = new(0.46f, 0.22f, 0.3f), Friction = 0.62f, Mesh = CargoShapes.BrickStack };
        var wardrobe = new CargoKind { Name = "Wardrobe", Size = new(0.7f, 0.5f, 1.8f), Friction = 0.4f, Mesh = s => CargoShapes.Wardrobe(s, Color.FromHex("8D6E63")) };
        var floorTiles = new CargoKind { Name = "FloorTileBox", Size = new(0.42f, 0.09f, 0.42f), Friction = 0.42f, Mesh = s => CargoShapes.Carton(s, Color.FromHex("A1887F")) };
        var rebar = new CargoKind { Name = "RebarBundle", Size = new(2.4f, 0.12f, 0.12f), Shape = CargoShape.Rod, Friction = 0.32f, Mesh = CargoShapes.RebarBundle };
        var fertilizer = new CargoKind { Name = "FertilizerSack", Size = new(0.7f, 0.2f, 0.48f), Shape = CargoShape.Sack, Friction = 0.5f, Mesh = s => CargoShapes.Sack(s, Color.FromHex("FAFAFA"), Color.FromHex("43A047")) };
        var drum = new CargoKind { Name = "OilDrum", Size = new(0.58f, 0.88f, 0.58f), Shape = CargoShape.CylinderUpright, Friction = 0.4f, Mesh = s => CargoShapes.Drum(s, Color.FromHex("1565C0")) };
        var tyreFlat = new CargoKind { Name = "TruckTyre", Size = new(0.7f, 0.22f, 0.7f), Shape = CargoShape.CylinderUpright, Friction = 0.6f, Mesh = CargoShapes.TyreFlat };
        var reel = new CargoKind { Name = "CableReel", Size = new(0.6f, 0.8f, 0.8f), Shape = CargoShape.CylinderAcross, Friction = 0.45f, Mesh = CargoShapes.CableReel };

        return
        [
            // Rice: two across and four along, twice, and four more on top, just above the walls.
            new(1, 250f, [.. Layer(riceSack, 2, 4, 0f), .. Layer(riceSack, 2, 4, Top(riceSack, 1)), .. Layer(riceSack, 2, 2, Top(riceSack, 2))]),
            // Water gallons: fifteen standing, ten more standing on top of them; tall and top-heavy.
            new(2, 380f, [.. Layer(gallon, 5, 3, 0f), .. Layer(gallon, 5, 2, Top(gallon, 1))]),
            // Instant noodles: light cartons stacked five high, the top ones above the cab roof.
            new(3, 180f, [.. Layer(noodles, 3, 6, 0f), .. Layer(noodles, 3, 4, Top(noodles, 1)), .. Layer(noodles, 3, 3, Top(noodles, 2)), .. Layer(noodles, 3, 2, Top(noodles, 3)),
                          .. Layer(noodles, 3, 1, Top(noodles, 4))]),
            // Vegetables: crates three high towards the cab, baskets at the tail.
            new(4, 300f, [.. Layer(vegCrate, 3, 4, 0f, zFrom: -0.32f), .. Layer(vegCrate, 3, 3, Top(vegCrate, 1), zFrom: -0.13f), .. Layer(vegCrate, 3, 1, Top(vegCrate, 2), zFrom: 0.43f),
                          .. Layer(basket, 3, 1, 0f, zFrom: -1.02f, zTo: -1.02f)]),
            // Eggs: two across, six along, and a second layer of six in the middle.
            new(5, 420f, [.. Layer(eggs, 2, 6, 0f), .. Layer(eggs, 2, 3, Top(eggs, 1))]),
            // LPG cylinders: lying across the bed in two columns, more lying along the bed on top.
            new(6, 500f, [.. Layer(gas, 2, 7, 0f), .. Layer(gas, 4, 3, Top(gas, 1), rotation: Lengthwise)]),
            // Cement: sacks nine high over the axle, the top ones above the cab roof.
            new(7, 800f, [.. Layer(cement, 2, 3, 0f), .. Layer(cement, 2, 3, Top(cement, 1)), .. Layer(cement, 2, 2, Top(cement, 2)), .. Layer(cement, 2, 2, Top(cement, 3)),
                          .. Layer(cement, 2, 2, Top(cement, 4)), .. Layer(cement, 2, 1, Top(cement, 5)), .. Layer(cement, 2, 1, Top(cement, 6)),
                          .. Layer(cement, 2, 1, Top(cement, 7)), .. Layer(cement, 2, 1, Top(cement, 8))]),
            // Roof tiles: strapped bundles three high and two more on top, above the cab roof.
            new(8, 650f, [.. Layer(tiles, 3, 4, 0f), .. Layer(tiles, 3, 3, Top(tiles, 1)), .. Layer(tiles, 2, 2, Top(tiles, 2)), .. Layer(tiles, 1, 2, Top(tiles, 3))]),
            // Teak boards: four across and two along, eight layers, the upper ones above the walls.
            new(9, 900f, [.. Enumerable.Range(0, 8).SelectMany(l => Layer(plank, 4, 2, Top(plank, l)))]),
            // Coffee: sacks three across, three rows, then two, then one, and two pairs more reaching above the cab roof.
            new(10, 880f, [.. Layer(coffee, 3, 3, 0f), .. Layer(coffee, 3, 2, Top(coffee, 1)), .. Layer(coffee, 3, 1, Top(coffee, 2)), .. Layer(coffee, 2, 1, Top(coffee, 3)),
                          .. Layer(coffee, 2, 1, Top(coffee, 4))]),
            // Sugar: small sacks two by five, in a heap that narrows to the top.
            new(11, 220f, [.. Layer(sugar, 2, 5, 0f), .. Layer(sugar, 2, 5, Top(sugar, 1)), .. Layer(sugar, 2, 3, Top(sugar, 2)), .. Layer(sugar, 2, 1, Top(sugar, 3))]),
            // Cooking oil: narrow jerrycans standing two high; slippery, they tip in a turn.
            new(12, 200f, [.. Layer(jerrycan, 4, 6, 0f), .. Layer(jerrycan, 3, 4, Top(jerrycan, 1))]),
            // Young coconuts: one layer of round nuts below the walls; they roll about the bed and over a wall in a knock.
            new(13, 180f, [.. Layer(coconut, 5, 8, 0f)]),
            // Bottled water: cartons three across, two layers and a short third.
            new(14, 260f, [.. Layer(waterCarton, 3, 6, 0f), .. Layer(waterCarton, 3, 5, Top(waterCarton, 1)), .. Layer(waterCarton, 2, 3, Top(waterCarton, 2))]),
            // Watermelons: one layer of big, heavy balls; they roll hard against the walls and over them.
            new(15, 320f, [.. Layer(melon, 4, 7, 0f)]),
            // Plastic chairs: light stacks as tall as the cab, slippery; they topple.
            new(16, 260f, [.. Layer(chairs, 3, 4, 0f)]),
            // Wall paint: pails standing two high.
            new(17, 380f, [.. Layer(paint, 4, 6, 0f), .. Layer(paint, 4, 4, Top(paint, 1))]),
            // Shallots: net sacks that grip one another, four layers.
            new(18, 420f, [.. Layer(onion, 3, 4, 0f), .. Layer(onion, 3, 3, Top(onion, 1)), .. Layer(onion, 3, 2, Top(onion, 2)), .. Layer(onion, 2, 1, Top(onion, 3))]),
            // Spring mattresses: six lying flat, one on another, cloth gripping cloth; hard braking slides the upper ones off as a slab.
            new(19, 440f, [.. Enumerable.Range(0, 6).SelectMany(l => Layer(mattress, 1, 1, Top(mattress, l)))]),
            // PVC pipes: lying along the bed, three layers of eight; slippery, they roll sideways and slide out over the tail.
            new(20, 450f, [.. Enumerable.Range(0, 3).SelectMany(l => Layer(pipe, 8, 1, Top(pipe, l), rotation: Lengthwise))]),
            // Refrigerators: six tall boxes standing upright; top-heavy.
            new(21, 480f, [.. Layer(fridge, 2, 3, 0f)]),
            // Oranges: plastic crates three high.
            new(22, 560f, [.. Layer(oranges, 3, 7, 0f), .. Layer(oranges, 3, 5, Top(oranges, 1)), .. Layer(oranges, 3, 2, Top(oranges, 2))]),
            // Red bricks: strapped stacks, rough and heavy; they hardly slide, the top layer falls.
            new(23, 820f, [.. Layer(bricks, 3, 7, 0f), .. Layer(bricks, 3, 7, Top(bricks, 1)), .. Layer(bricks, 3, 3, Top(bricks, 2))]),
            // Wardrobes: six lying on their backs, two across and three high; heavy slabs that slide.
            new(24, 600f, [.. Layer(wardrobe, 2, 1, 0f), .. Layer(wardrobe, 2, 1, Top(wardrobe, 1)), .. Layer(wardrobe, 2, 1, Top(wardrobe, 2))]),
            // Floor tiles: flat cartons in columns three high; they slide off one another.
            new(25, 760f, [.. Layer(floorTiles, 3, 5, 0f), .. Layer(floorTiles, 3, 5, Top(floorTiles, 1)), .. Layer(floorTiles, 3, 5, Top(floorTiles, 2))]),
            // Rebar: tied bundles along the bed, three layers of ten, steel on steel; they slide out over the tail.
            new(26, 720f, [.. Enumerable.Range(0, 3).SelectMany(l => Layer(rebar, 10, 1, Top(rebar, l), rotation: Lengthwise))]),
            // Fertiliser: big 40 kg sacks, three layers.
            new(27, 850f, [.. Layer(fertilizer, 2, 5, 0f), .. Layer(fertilizer, 2, 4, Top(fertilizer, 1)), .. Layer(fertilizer, 2, 2, Top(fertilizer, 2))]),
            // Engine oil: eight steel drums standing; they tip and roll away.
            new(28, 900f, [.. Layer(drum, 2, 4, 0f)]),
            // Truck tyres: lying flat in stacks three high; rubber grips rubber, but a stack that goes over
            // the side stands up and rolls away.
            new(29, 840f, [.. Layer(tyreFlat, 2, 3, 0f), .. Layer(tyreFlat, 2, 3, Top(tyreFlat, 1)), .. Layer(tyreFlat, 2, 3, Top(tyreFlat, 2))]),
            // Cable reels: six standing on their flanges; they roll forward and back.
            new(30, 950f, [.. Layer(reel, 2, 3, 0f)]),
        ];
    }

    /// <summary>
    /// A layer of <paramref name="nx"/> × <paramref name="nz"/> items of one kind, turned by
    /// <paramref name="rotation"/>, side by side, centred across the bed and centred along it (or
    /// spread between <paramref name="zFrom"/> and <paramref name="zTo"/>), standing at
    /// <paramref name="bottom"/> metres above the bed floor.
    /// </summary>
    private static IEnumerable<Placement> Layer(CargoKind kind, int nx, int nz, float bottom, float? zFrom = null, float? zTo = null, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var t = Vector3.Transform(kind.Size, rot);
        var s = new Vector3(MathF.Abs(t.X), MathF.Abs(t.Y), MathF.Abs(t.Z));
        float y = bottom + s.Y / 2 + LayerGap;
        float spanX = nx * s.X + (nx - 1) * Gap;
        float spanZ = nz * s.Z + (nz - 1) * Gap;
        float x0 = -spanX / 2 + s.X / 2;
        float z0 = zFrom ?? (-spanZ / 2 + s.Z / 2);
        float dz = s.Z + Gap;
        if (zFrom.HasValue && zTo.HasValue && nz > 1) dz = (zTo.Value - zFrom.Value) / (nz - 1);
        for (int ix = 0; ix < nx; ix++)
            for (int iz = 0; iz < nz; iz++)
                yield return new Placement(kind, new Vector3(x0 + ix * (s.X + Gap), y, z0 + iz * dz), rot);
    }

    /// <summary>Height of the top of <paramref name="layers"/> layers of a kind (as laid by <see cref="Layer"/>).</summary>
    private static float Top(CargoKind kind, int layers, float bottom = 0f) => bottom + layers * (kind.Size.Y + LayerGap);
}
