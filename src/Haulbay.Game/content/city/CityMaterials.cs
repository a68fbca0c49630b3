using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// The shared materials of one built city. Building materials carry a warm emission colour that
/// shows only on their textures' panes (alpha), and their meshes weight and tint it per window
/// (lit windows 0.8 to 1 in one of the glow tints, dark ones and walls 0), so switching a
/// building renderer to night is only <c>EnableKeyword("_EMISSION")</c> on its own material.
/// </summary>
public sealed class CityMaterials
{
    /// <summary>Colour of lit windows at night.</summary>
    public static readonly Color WindowGlow = new(1f, 0.88f, 0.6f);

    /// <summary>Colour of street lamp heads at night.</summary>
    public static readonly Color LampGlow = new(1f, 0.86f, 0.6f);

    private static readonly Lazy<Textures> shared = new(() => new Textures());

    public CityMaterials()
    {
        var t = shared.Value;
        // The ground takes the street lamps' pools from their baked map at night.
        Asphalt = new Material("Asphalt") { MainTexture = t.Asphalt, Smoothness = 0.05f, ReceivesGroundLight = true };
        Markings = new Material("RoadMarkings") { Smoothness = 0.1f, ReceivesGroundLight = true };
        Paving = new Material("Sidewalk") { MainTexture = t.Paving, Smoothness = 0.05f, ReceivesGroundLight = true };
        Kerb = new Material("Kerb") { Smoothness = 0.05f, ReceivesGroundLight = true };
        Grass = new Material("Grass") { MainTexture = t.Grass, Smoothness = 0f, ReceivesGroundLight = true };
        Ruko = Facade("Facade_Ruko", t.Ruko);
        Shop = Facade("Facade_Shop", t.Shop);
        Office = Facade("Facade_Office", t.Office);
        Tower = Facade("Facade_Tower", t.Tower);
        Warehouse = Facade("Facade_Warehouse", t.Warehouse);
        Roof = new Material("Roof") { MainTexture = t.Roof, Smoothness = 0.05f };
        Door = new Material("RollerDoor") { MainTexture = t.Door, Smoothness = 0.2f };
        Props = new Material("Props") { Smoothness = 0.3f };
        Signs = new Material("Signs") { Smoothness = 0.3f, EmissionColor = new Color(0.9f, 0.9f, 0.9f) };
        Trees = new Material("Trees") { Smoothness = 0.05f };
        LampHeads = new Material("LampHeads") { Smoothness = 0.5f, EmissionColor = LampGlow * 2f };
        SignalLamps = new Material("SignalLamps") { Smoothness = 0.6f, EmissionColor = new Color(1f, 1f, 1f) };
    }

    public Material Asphalt { get; }
    public Material Markings { get; }
    public Material Paving { get; }
    public Material Kerb { get; }
    public Material Grass { get; }
    public Material Ruko { get; }
    public Material Shop { get; }
    public Material Office { get; }
    public Material Tower { get; }
    public Material Warehouse { get; }
    public Material Roof { get; }
    public Material Door { get; }

    /// <summary>Vertex-coloured small things: poles, pumps, canopies, water tanks.</summary>
    public Material Props { get; }

    /// <summary>Shop and depot sign boards (vertex-coloured; they may glow at night too).</summary>
    public Material Signs { get; }

    public Material Trees { get; }

    /// <summary>Glow of street lamp heads: separate from the poles so only the heads light up.</summary>
    public Material LampHeads { get; }

    /// <summary>Traffic signal lenses; each lens renderer switches its own instance's emission.</summary>
    public Material SignalLamps { get; }

    private static Material Facade(string name, Texture2D texture) =>
        new(name) { MainTexture = texture, Smoothness = 0.25f, EmissionColor = WindowGlow, EmissionFromAlpha = true };

    private sealed class Textures
    {
        public readonly Texture2D Asphalt = CityTextures.Asphalt();
        public readonly Texture2D Paving = CityTextures.Paving();
        public readonly Texture2D Grass = CityTextures.Grass();
        public readonly Texture2D Ruko = CityTextures.RukoFacade();
        public readonly Texture2D Shop = CityTextures.ShopFront();
        public readonly Texture2D Office = CityTextures.OfficeFacade();
        public readonly Texture2D Tower = CityTextures.TowerFacade();
        public readonly Texture2D Warehouse = CityTextures.WarehouseFacade();
        public readonly Texture2D Roof = CityTextures.Roof();
        public readonly Texture2D Door = CityTextures.RollerDoor();
    }
}
