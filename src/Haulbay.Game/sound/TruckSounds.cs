using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;
using Haulbay.Vehicles;

/// <summary>Fits a drivable truck with its sounds: the engine note tuned to the model, and the rest of the truck's noises.</summary>
public static class TruckSounds
{
    public static void Attach(GameObject truckRoot, CarController car, TruckSpec model)
    {
        var engine = truckRoot.AddComponent<EngineSound>();
        engine.car = car;
        engine.pitchScale = model.EngineNotePitch;
        engine.grit = model.EngineNoteGrit;
        truckRoot.AddComponent<TruckNoises>().car = car;
        var impact = truckRoot.AddComponent<ImpactSound>();
        // A full-voice crash: the truck stopping dead from about 18 km/h.
        impact.FullImpulse = model.Mass * 5f;
    }
}
