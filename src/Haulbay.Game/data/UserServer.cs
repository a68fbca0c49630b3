/// <summary>The profile as the account service returns it: like <see cref="User"/>, but the owned trucks come wrapped in an object.</summary>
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

    /// <summary>The copy's change count; 0 from a service that does not count.</summary>
    public long Changes;
}
