using Haulbay.Engine;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// The truck templates the catalog names: "Truck1" and "Truck2" (drivable: rigid body, colliders,
/// load area, lights) and "TruckDisplay1" and "TruckDisplay2" (the same models for the garage,
/// without physics). The gameplay adds the vehicle controller and the accessories on top.
/// </summary>
public static class TruckTemplates
{
    public const string Truck1 = "Truck1", Truck2 = "Truck2";
    public const string TruckDisplay1 = "TruckDisplay1", TruckDisplay2 = "TruckDisplay2";

    public static void RegisterAll()
    {
        Template.Register(Truck1, () => TruckModel.Build(TruckSpec.Truck1, drivable: true, Truck1));
        Template.Register(Truck2, () => TruckModel.Build(TruckSpec.Truck2, drivable: true, Truck2));
        Template.Register(TruckDisplay1, () => TruckModel.Build(TruckSpec.Truck1, drivable: false, TruckDisplay1));
        Template.Register(TruckDisplay2, () => TruckModel.Build(TruckSpec.Truck2, drivable: false, TruckDisplay2));
    }
}
