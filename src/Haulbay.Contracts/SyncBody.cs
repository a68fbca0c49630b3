using System.Text.Json.Serialization;

/// <summary>Sync and simple sync request: {"Version":11,"User":{…}} and, once there is one, "DeviceKey". Field order is the member order; keep it.</summary>
public class SyncBody
{
    public int Version;
    public UserBody? User;

    /// <summary>The profile's device key once the service gave one; left out before.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DeviceKey;
}
