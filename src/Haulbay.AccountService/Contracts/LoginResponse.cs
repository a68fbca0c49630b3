using System.Text.Json.Serialization;

namespace Haulbay.AccountService.Contracts;

/// <summary>
/// Login answer: `Result` 1 when the service already held the profile (carried in `User`),
/// -1 when the profile was new and has been stored as sent.
/// </summary>
public sealed class LoginResponse
{
    public int Result { get; set; }
    public UserServer? User { get; set; }

    /// <summary>A new device key, only in the answer that gives the profile its key.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DeviceKey { get; set; }
}
