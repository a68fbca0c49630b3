/// <summary>
/// The profile as the account service hands it back in login and sync answers: the members of
/// <see cref="UserBody"/> in the same order, but the owned trucks come wrapped in an object
/// (<see cref="global::Inventory"/>).
/// </summary>
[Serializable]
public class UserServer
{
    public string? UUID;
    public string? Username;
    public string? Tag;
    public float Money;
    public float Coin;
    public float Exp;
    public int JobTaken;
    public float Rating;
    public Inventory? Inventory;

    /// <summary>The change count of the copy handed back (0 from a service that does not count); the game counts on from it.</summary>
    public long Changes;
}
