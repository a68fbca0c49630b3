/// <summary>
/// The profile as login and sync bodies carry it: `UUID`, `Username`, `Tag`, `Money`, `Coin`,
/// `Exp`, `JobTaken`, `Rating`, `Inventory` (a bare array of owned inventory ids) in this order,
/// then `Changes`, the game's count of local changes to the profile (a service that does not
/// know it skips it; a body without it counts 0). Strings may be absent.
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
}
