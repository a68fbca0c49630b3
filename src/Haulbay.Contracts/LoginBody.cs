using System.Text.Json.Serialization;

/// <summary>Login request: {"User":{…},"Version":11} and, once there is one, "DeviceKey". Field order is the member order; keep it.</summary>
public class LoginBody
{
    public UserBody? User;
    public int Version;

    /// <summary>The profile's device key once the service gave one; left out before.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DeviceKey;
}
