/// <summary>Sync answer: when `Pull` is true the service's merged copy in `User` differs from the one sent and is taken over; `DeviceKey` comes once, when the profile gets its key.</summary>
public class SyncResponse
{
    public int Result;
    public UserServer? User;
    public bool Pull;
    public string? DeviceKey;
}
