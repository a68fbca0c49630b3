namespace Haulbay.AccountService.Contracts;

/// <summary>Sync and simple-sync request: {"Version":11,"User":{…}}.</summary>
public sealed class SyncBody
{
    public int Version { get; set; }
    public User? User { get; set; }

    /// <summary>The profile's device key, once the service gave one; absent before.</summary>
    public string? DeviceKey { get; set; }
}
