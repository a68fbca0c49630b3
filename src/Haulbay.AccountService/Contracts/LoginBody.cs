namespace Haulbay.AccountService.Contracts;

/// <summary>Login request: {"User":{…},"Version":11}.</summary>
public sealed class LoginBody
{
    public User? User { get; set; }
    public int Version { get; set; }

    /// <summary>The profile's device key, once the service gave one; absent before.</summary>
    public string? DeviceKey { get; set; }
}
