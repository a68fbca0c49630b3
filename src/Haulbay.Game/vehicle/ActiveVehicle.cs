using Haulbay.Vehicles;

/// <summary>The vehicle package's active player vehicle, when its scene manager exists and has one.</summary>
public static class ActiveVehicle
{
    public static CarController? Get() => VehicleSceneManager.Instance?.ActivePlayerVehicle;
}
