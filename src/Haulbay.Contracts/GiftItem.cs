/// <summary>One gift: `Type` 1 is money, 2 is coins (the wallet ignores any other type); `Value` is the amount.</summary>
[Serializable]
public class GiftItem
{
    public int Type;
    public int Value;
}
