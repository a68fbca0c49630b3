/// <summary>Login answer: `Result` 1 carries the service's merged copy of the profile in `User`; `DeviceKey` comes once, when the profile gets its key.</summary>
public class LoginResponse
{
    public int Result;
    public UserServer? User;
    public string? DeviceKey;
}
