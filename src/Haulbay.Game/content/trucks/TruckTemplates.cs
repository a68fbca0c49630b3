using Haulbay.Engine;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// The truck templates the catalog names: "Truck1" … "Truck4" (drivable: rigid body, colliders,
/// load area, lights) and "TruckDisplay1" … "TruckDisplay4" (the same models for the garage,
/// without physics), each in the paint its owner chose in the garage. The gameplay adds the
/// vehicle controller and the accessories on top.
/// </summary>
public static class TruckTemplates
{
    public const string Truck1 = "Truck1", Truck2 = "Truck2", Truck3 = "Truck3", Truck4 = "Truck4";
    public const string TruckDisplay1 = "TruckDisplay1", TruckDisplay2 = "TruckDisplay2", TruckDisplay3 = "TruckDisplay3", TruckDisplay4 = "TruckDisplay4";

    /// <summary>Number of truck models (catalog trucks 1 to this have one each).</summary>
    public const int ModelCount = 4;

    public static void RegisterAll()
    {
        for (int id = 1; id <= ModelCount; id++)
        {
            int carId = id;
            string drive = "Truck" + carId, display = "TruckDisplay" + carId;
            Template.Register(drive, () => TruckModel.Build(Painted(carId), drivable: true, drive));
            Template.Register(display, () => TruckModel.Build(Painted(carId), drivable: false, display));
        }
    }

    /// <summary>The model of catalog truck <paramref name="carId"/> in its chosen paint.</summary>
    public static TruckSpec Painted(int carId)
    {
        var spec = TruckSpec.ForCar(carId);
        return TruckPaint.Chosen(carId) is { } paint ? spec with { Paint = paint } : spec;
    }
}
