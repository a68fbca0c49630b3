/// <summary>Sync answer: when `Pull` is true the service's copy in `User` replaces the local profile.</summary>
public class SyncResponse
{
    public int Result;
    public UserServer? User;
    public bool Pull;
}
