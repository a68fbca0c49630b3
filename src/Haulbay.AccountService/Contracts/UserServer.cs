namespace Haulbay.AccountService.Contracts;

/// <summary>
/// The profile as the service hands it back in login and sync answers: the same members as
/// <see cref="User"/>, but `Inventory` is an object with one member `List`.
/// </summary>
public sealed class UserServer
{
    public string? UUID { get; set; }
    public string? Username { get; set; }
    public string? Tag { get; set; }
    public float Money { get; set; }
    public float Coin { get; set; }
    public float Exp { get; set; }
    public int JobTaken { get; set; }
    public float Rating { get; set; }
    public Inventory? Inventory { get; set; }

    /// <summary>The change count of the copy handed back; the game counts on from it.</summary>
    public long Changes { get; set; }
}
