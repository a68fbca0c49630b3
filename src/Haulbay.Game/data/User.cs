/// <summary>
/// The player profile. Field order is the member order in the profile save file and the
/// member order in JSON bodies; keep it. Plain record: no defaults, no behaviour.
/// </summary>
[Serializable]
public class User
{
    /// <summary>The player's identity: the device identifier or a generated GUID.</summary>
    public string? UUID;

    /// <summary>Display name, "u" and five digits at creation.</summary>
    public string? Username;

    /// <summary>Four digits drawn at creation.</summary>
    public string? Tag;

    public float Money;
    public float Coin;
    public float Exp;

    /// <summary>Deliveries completed.</summary>
    public int JobTaken;

    /// <summary>Carried along; nothing in the game changes it.</summary>
    public float Rating;

    /// <summary>Inventory ids of the owned trucks (<see cref="DataCar.InventoryID"/>).</summary>
    public List<int>? Inventory;
}
