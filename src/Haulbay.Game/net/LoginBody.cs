/// <summary>Login request: {"User":{…},"Version":11}. Field order is the member order; keep it.</summary>
public class LoginBody
{
    public User? User;
    public int Version;
}
