/// <summary>One gift: <see cref="Type"/> 1 is money, 2 is coins; the wallet ignores any other type.</summary>
[Serializable]
public class GiftItem
{
    public int Type;
    public int Value;
}
