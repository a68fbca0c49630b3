namespace Haulbay.AccountService.Contracts;

/// <summary>The gift payload before Base64: {"Props":[{"Type":1,"Value":1000},…]}.</summary>
public sealed class GiftItemWrapper
{
    public List<GiftItem>? Props { get; set; }
}
