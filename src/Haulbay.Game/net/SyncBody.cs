/// <summary>Sync and simple sync request: {"Version":11,"User":{…}}. Field order is the member order; keep it.</summary>
public class SyncBody
{
    public int Version;
    public User? User;
}
