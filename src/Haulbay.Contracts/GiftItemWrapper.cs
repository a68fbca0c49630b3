/// <summary>The gift payload before Base64: <c>{"Props": [{"Type": 1, "Value": 500}]}</c>.</summary>
[Serializable]
public class GiftItemWrapper
{
    public List<GiftItem>? Props;
}
