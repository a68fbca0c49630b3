/// <summary>Login answer: `Result` 1 carries the service's copy of the profile in `User`.</summary>
public class LoginResponse
{
    public int Result;
    public UserServer? User;
}
