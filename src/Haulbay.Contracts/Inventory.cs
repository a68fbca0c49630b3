/// <summary>Owned inventory ids as the account service sends them: <c>{"List": [101, 102]}</c>.</summary>
[Serializable]
public class Inventory
{
    public List<int>? List;
}
