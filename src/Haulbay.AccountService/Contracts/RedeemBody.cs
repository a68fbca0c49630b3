namespace Haulbay.AccountService.Contracts;

/// <summary>Gift request: the player's identity, a fresh random code and the request hash.</summary>
public sealed class RedeemBody
{
    public string? UUID { get; set; }
    public string? Code { get; set; }
    public string? HashReq { get; set; }
}
