/// <summary>Gift request: the identity, a fresh random code and `HashReq` = MD5(UUID + gift key + Code).</summary>
public class RedeemBody
{
    public string? UUID;
    public string? Code;
    public string? HashReq;
}
