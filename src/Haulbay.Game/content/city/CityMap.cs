using Haulbay.Engine;
using Haulbay.Game.Navigation;

namespace Haulbay.Game.Content.City;

/// <summary>
/// The city as the minimap draws it: a flat plan in map colours on the minimap's own layer —
/// grass, the road grid with a pale centre line, sidewalks, lots, the job places' yards and the
/// fuel stations' forecourts, and every building's footprint coloured by its kind. It is unlit, so
/// the map reads the same by day and at night, and it is a few thousand triangles where the
/// city itself seen from above is tens of thousands.
/// </summary>
public static class CityMap
{
    public const string Name = "MiniMapPlan";

    public static readonly Color Grass = new(0.30f, 0.42f, 0.30f);
    public static readonly Color Road = new(0.24f, 0.25f, 0.28f);
    public static readonly Color CentreLine = new(0.46f, 0.47f, 0.50f);
    public static readonly Color Sidewalk = new(0.62f, 0.63f, 0.64f);
    public static readonly Color Lot = new(0.74f, 0.73f, 0.69f);
    public static readonly Color Park = new(0.42f, 0.62f, 0.36f);
    public static readonly Color Yard = new(0.86f, 0.74f, 0.52f);
    public static readonly Color Forecourt = new(0.80f, 0.45f, 0.40f);

    /// <summary>Builds the plan under <paramref name="root"/> from the blocks the city was built from.</summary>
    public static MeshRenderer Build(Transform root, IReadOnlyList<BlockPlan> blocks)
    {
        var b = new MeshBuilder();
        // Layers a few centimetres apart, seen from far above by an orthographic camera.
        float wall = CityLayout.BoundaryWall;
        Shapes.Flat(b, -wall, -wall, wall, wall, 0f, Grass);
        const float h = CityPlan.RoadHalfWidth;
        Shapes.Flat(b, CityPlan.GridMin - h, CityPlan.GridMin - h, CityPlan.GridMax + h, CityPlan.GridMax + h, 0.03f, Road);
        foreach (float a in CityPlan.RoadCoordinates())
        {
            Shapes.Flat(b, a - 0.4f, CityPlan.GridMin, a + 0.4f, CityPlan.GridMax, 0.05f, CentreLine);
            Shapes.Flat(b, CityPlan.GridMin, a - 0.4f, CityPlan.GridMax, a + 0.4f, 0.05f, CentreLine);
        }
        foreach (var block in blocks)
        {
            Shapes.Flat(b, block.X0, block.Z0, block.X1, block.Z1, 0.08f, Sidewalk);
            Shapes.Flat(b, block.LotX0, block.LotZ0, block.LotX1, block.LotZ1, 0.11f, block.Kind is BlockKind.Park or BlockKind.Outskirts ? Park : Lot);
            foreach (var site in block.Sites)
            {
                if (site.Kind == SiteKind.FuelStation)
                {
                    var (x0, z0, x1, z1) = CityStreets.Forecourt(site);
                    Shapes.Flat(b, x0, z0, x1, z1, 0.14f, Forecourt);
                }
                else Shapes.Flat(b, site.X0, site.Z0, site.X1, site.Z1, 0.14f, Yard);
            }
            foreach (var lot in block.Buildings)
                Shapes.Flat(b, lot.X0, lot.Z0, lot.X1, lot.Z1, 0.17f, Footprint(lot));
        }

        var go = CityObjects.Child(root, Name);
        go.Layer = RouteGuidance.MiniMapLayer;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(Name);
        r.CastShadows = false;
        r.SharedMaterial = new Material(Name) { Unlit = true };
        return r;
    }

    /// <summary>A building's colour on the map: warm shop-houses, blue-grey offices and towers, the job depots and fuel kiosks standing out.</summary>
    public static Color Footprint(BuildingLot lot) => lot.Kind switch
    {
        BuildingKind.Ruko => new Color(0.86f, 0.76f, 0.62f),
        BuildingKind.Office => new Color(0.64f, 0.70f, 0.80f),
        BuildingKind.Tower => new Color(0.52f, 0.58f, 0.72f),
        BuildingKind.Warehouse => new Color(0.70f, 0.67f, 0.60f),
        BuildingKind.Depot => new Color(0.93f, 0.58f, 0.22f),
        _ => new Color(0.90f, 0.32f, 0.28f),
    };
}
