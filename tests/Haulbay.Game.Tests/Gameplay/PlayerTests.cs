using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The truck handle's tank and the cargo's counter on the real templates.</summary>
public class PlayerTests
{
    [Theory]
    // The fuel station fills 10 litres into a third-full tank.
    [InlineData(20f, 10f, 30f)]
    // The handle itself does not stop at the capacity; the fuel station does.
    [InlineData(45f, 30f, 75f)]
    public void AddFuel_Litres_AddedToTheControllersTank(float before, float litres, float after)
    {
        using var rig = new GameplayRig();
        rig.Enter();
        var car = rig.Truck.GetComponent<CarController>()!;
        car.Fuel = before;
        rig.Truck.AddFuel(litres);
        Assert.Equal(after, rig.Truck.Fuel, 3);
        Assert.Equal(car.FuelCapacity, rig.Truck.MaxFuel);
        Assert.True(rig.Truck.MaxFuel > 0f);
    }

    [Theory]
    // Rice sacks.
    [InlineData(1)]
    // Teak beams.
    [InlineData(9)]
    public void LoadCounter_PlacedCargo_SumsSharesToOneAndMassesToTheJobsWeight(int job)
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.Truck.PlaceLoad(DataCache.AllJob[job].LoadsObjectTemplate);
        rig.Host.StepFrame();
        var counter = rig.Truck.loads!.GetComponent<LoadCounter>()!;
        Assert.Equal(1f, counter.total, 4);
        Assert.Equal(DataCache.AllJob[job].Weight, counter.weight, 1);
    }
}
