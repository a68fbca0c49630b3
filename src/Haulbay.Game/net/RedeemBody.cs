/// <summary>Gift request: the identity, a fresh 8-character code and MD5(UUID + gift key + Code).</summary>
public class RedeemBody
{
    public string? UUID;
    public string? Code;
    public string? HashReq;
}
