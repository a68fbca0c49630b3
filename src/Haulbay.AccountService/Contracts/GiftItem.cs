namespace Haulbay.AccountService.Contracts;

/// <summary>One gift: `Type` 1 is money, 2 is coins; `Value` is the amount.</summary>
public sealed class GiftItem
{
    public int Type { get; set; }
    public int Value { get; set; }
}
