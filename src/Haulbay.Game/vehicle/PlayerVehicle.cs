/// <summary>
/// The player's truck as the controls see it: engine, gears, driving direction, speed and the
/// driving inputs of the vehicle package's custom input source.
/// </summary>
public interface IPlayerVehicle
{
    void StartEngine();

    void KillEngine();

    /// <summary>−1 while reversing, 1 driving forward, 0 standing.</summary>
    int Direction { get; }

    /// <summary>Speed in km/h.</summary>
    float Speed { get; }

    /// <summary>The gearbox is in neutral.</summary>
    bool NGear { get; set; }

    /// <summary>Semi-automatic gear handling (the game picks reverse, neutral and drive).</summary>
    bool SemiAutomaticGear { get; set; }

    /// <summary>Starts the gear-change routine: −1 reverse, 0 the first forward gear.</summary>
    void ChangeGear(int gear);

    /// <summary>The custom input source's throttle, brake, steer and handbrake for the next physics step.</summary>
    void SetCustomInputs(float throttle, float brake, float steer, float handbrake);
}

/// <summary>
/// Where the controls reach the vehicle package: its scene manager's active player vehicle and
/// its camera change. The package's adapter sets the two resolvers; with none set there is no
/// active vehicle and the camera does not change.
/// </summary>
public static class PlayerVehicle
{
    /// <summary>Answers the active player vehicle, or null when there is none.</summary>
    public static Func<IPlayerVehicle?>? Resolver { get; set; }

    /// <summary>Advances the follow camera to its next view.</summary>
    public static Action? CameraChanger { get; set; }

    /// <summary>The active player vehicle, or null.</summary>
    public static IPlayerVehicle? Active => Resolver?.Invoke();

    public static void ChangeCamera() => CameraChanger?.Invoke();
}
