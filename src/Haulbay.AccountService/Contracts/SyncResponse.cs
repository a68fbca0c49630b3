using System.Text.Json.Serialization;

namespace Haulbay.AccountService.Contracts;

/// <summary>
/// Sync answer: `Pull` true when the service's copy (in `User`) is ahead and the game must take
/// it over; false when the sent profile has been stored.
/// </summary>
public sealed class SyncResponse
{
    public int Result { get; set; }
    public UserServer? User { get; set; }
    public bool Pull { get; set; }

    /// <summary>A new device key, only in the answer that gives the profile its key.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DeviceKey { get; set; }
}
