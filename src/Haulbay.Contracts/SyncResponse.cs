using System.Text.Json.Serialization;

/// <summary>
/// Sync answer: `Pull` true when the service's merged copy (in `User`) differs from the one sent
/// and the game takes it over; false when the sent copy has been stored as it is. `DeviceKey`
/// comes once, in the answer that gives the profile its key.
/// </summary>
public class SyncResponse
{
    public int Result;
    public UserServer? User;
    public bool Pull;

    /// <summary>A new device key, only in the answer that gives the profile its key; left out otherwise.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DeviceKey;
}
