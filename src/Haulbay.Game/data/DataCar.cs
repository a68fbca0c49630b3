using System.Text.Json.Serialization;
using Haulbay.Engine;

/// <summary>
/// One truck definition, authored in Resources/Car/CarN.json. The two templates are held by
/// name and looked up when first needed, so the catalog loads before (or without) the code that
/// builds the truck models.
/// </summary>
[Serializable]
public class DataCar
{
    /// <summary>Catalog key; trucks are numbered 1 to <see cref="Config.App.AvailableCar"/> without gaps.</summary>
    public int CarID;

    /// <summary>Id the profile's inventory holds once the truck is owned.</summary>
    public int InventoryID;

    public string? Name;
    public float PriceMoney;
    public float PriceCoin;
    public float MaxSpeed;
    public float MaxTorque;

    /// <summary>Template name of the display model shown in the garage.</summary>
    public string? PrefabObject;

    /// <summary>Template name of the drivable truck spawned in the gameplay scene.</summary>
    public string? PrefabDrive;

    /// <summary>The garage model's template, or none when no template of that name is registered.</summary>
    [JsonIgnore]
    public Template? PrefabObjectTemplate => PrefabObject is null ? null : Template.Get(PrefabObject);

    /// <summary>The drivable truck's template, or none when no template of that name is registered.</summary>
    [JsonIgnore]
    public Template? PrefabDriveTemplate => PrefabDrive is null ? null : Template.Get(PrefabDrive);
}
