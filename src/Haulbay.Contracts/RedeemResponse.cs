/// <summary>
/// Gift answer: `Result` 1 carries `Gifts` (Base64 of the UTF-8 JSON of a <see cref="GiftItemWrapper"/>)
/// and `Validation` = MD5(Gifts + Code + UUID), which binds it to the request's code and identity.
/// `Message` is a short text for people; the game does not read it.
/// </summary>
public class RedeemResponse
{
    public int Result;
    public string? Message;
    public string? Validation;
    public string? Gifts;
}
