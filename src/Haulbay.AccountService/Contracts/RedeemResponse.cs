namespace Haulbay.AccountService.Contracts;

/// <summary>
/// Gift answer. `Result` 1 carries gifts: `Gifts` is Base64 of the UTF-8 JSON of a
/// <see cref="GiftItemWrapper"/>, and `Validation` binds it to the request's code and identity.
/// </summary>
public sealed class RedeemResponse
{
    public int Result { get; set; }
    public string? Message { get; set; }
    public string? Validation { get; set; }
    public string? Gifts { get; set; }
}
