/// <summary>The fuel tank of a truck's controller, as the game sees it.</summary>
public interface ITruckFuel
{
    /// <summary>Litres in the tank.</summary>
    float Fuel { get; set; }

    /// <summary>Capacity in litres.</summary>
    float MaxFuel { get; }
}
