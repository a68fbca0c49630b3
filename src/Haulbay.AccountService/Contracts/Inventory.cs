namespace Haulbay.AccountService.Contracts;

/// <summary>The owned inventory ids, wrapped in an object as the game's client expects in answers.</summary>
public sealed class Inventory
{
    public List<int>? List { get; set; }
}
