namespace Haulbay.AccountService.Contracts;

/// <summary>
/// The player profile as the game sends it inside login and sync bodies. Member order is the
/// order of the game's own record and of the JSON members; `Inventory` is a bare array here.
/// Strings may be absent (null), as in the game's record.
/// </summary>
public sealed class User
{
    public string? UUID { get; set; }
    public string? Username { get; set; }
    public string? Tag { get; set; }
    public float Money { get; set; }
    public float Coin { get; set; }
    public float Exp { get; set; }
    public int JobTaken { get; set; }
    public float Rating { get; set; }
    public List<int>? Inventory { get; set; }

    /// <summary>The game's count of local changes to this profile; absent (0) from a game that does not count.</summary>
    public long Changes { get; set; }
}
