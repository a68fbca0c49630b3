using System.Text.Json.Serialization;

/// <summary>
/// Login answer: `Result` 1 when the service already held the profile (its merge with the sent
/// copy is in `User`), -1 when the profile was new and has been stored as sent. `DeviceKey` comes
/// once, in the answer that gives the profile its key.
/// </summary>
public class LoginResponse
{
    public int Result;
    public UserServer? User;

    /// <summary>A new device key, only in the answer that gives the profile its key; left out otherwise.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DeviceKey;
}
