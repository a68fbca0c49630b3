/// <summary>
/// The profile as login and sync bodies carry it: the members of <see cref="User"/> in their
/// order, then `Changes`, the profile's change count (a service that does not know it skips it).
/// </summary>
public class UserBody
{
    public string? UUID;
    public string? Username;
    public string? Tag;
    public float Money;
    public float Coin;
    public float Exp;
    public int JobTaken;
    public float Rating;
    public List<int>? Inventory;
    public long Changes;

    public static UserBody From(User u, long changes) => new()
    {
        UUID = u.UUID,
        Username = u.Username,
        Tag = u.Tag,
        Money = u.Money,
        Coin = u.Coin,
        Exp = u.Exp,
        JobTaken = u.JobTaken,
        Rating = u.Rating,
        Inventory = u.Inventory,
        Changes = changes,
    };
}
