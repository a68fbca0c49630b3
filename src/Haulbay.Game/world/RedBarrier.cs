using Haulbay.Engine;

/// <summary>Marks a place in the city with an identifier.</summary>
public class RedBarrier : Component
{
    public int ID;
}
