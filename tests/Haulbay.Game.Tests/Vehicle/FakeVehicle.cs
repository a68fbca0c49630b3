/*
 * Answers IPlayerVehicle from plain settable properties and keeps a log of the commands it gets,
 * without simulating anything: ChangeGear leaves Direction, Speed and NGear exactly as the test
 * set them.
 */
namespace Haulbay.Game.Tests.Vehicle;

/// <summary>A stand-in for the vehicle package's active player vehicle that records what it is asked.</summary>
internal sealed class FakeVehicle : IPlayerVehicle
{
    public int EngineStarts, EngineKills;
    public readonly List<int> Gears = [];
    /// <summary>
    /// Holds the latest call only; InputCalls tells an all-zero call from no call.
    /// </summary>
    public (float Throttle, float Brake, float Steer, float Handbrake) Inputs;
    public int InputCalls;

    public int Direction { get; set; }
    public float Speed { get; set; }
    public bool NGear { get; set; }
    public bool SemiAutomaticGear { get; set; }

    public void StartEngine() => EngineStarts++;
    public void KillEngine() => EngineKills++;
    public void ChangeGear(int gear) => Gears.Add(gear);

    public void SetCustomInputs(float throttle, float brake, float steer, float handbrake)
    {
        Inputs = (throttle, brake, steer, handbrake);
        InputCalls++;
    }
}
