using Haulbay.Engine;

namespace Haulbay.Vehicles;

/// <summary>
/// Knows the player's vehicle and the camera that follows it. One lives in the scene that drives (created
/// on demand by <see cref="GetOrCreate"/>); it goes with its scene, after which <see cref="Instance"/> is null.
/// </summary>
public sealed class VehicleSceneManager : Component
{
    private static VehicleSceneManager? instance;
    private Haulbay.Engine.Hosting.EngineHost? host;
    private CarController? vehicle;
    private VehicleCamera? camera;

    /// <summary>The live scene manager, or null.</summary>
    public static VehicleSceneManager? Instance =>
        instance is { IsAlive: true } m && m.host == Haulbay.Engine.Hosting.EngineHost.Current ? m : null;

    /// <summary>Raised when the active player vehicle changes (null when it is cleared).</summary>
    public static event Action<CarController?>? OnPlayerVehicleChanged;

    /// <summary>The live scene manager, creating one in the active scene when there is none.</summary>
    public static VehicleSceneManager GetOrCreate()
    {
        if (Instance is { } m) return m;
        return new GameObject("VehicleSceneManager").AddComponent<VehicleSceneManager>();
    }

    /// <summary>The vehicle the player drives, or null.</summary>
    public CarController? ActivePlayerVehicle => vehicle is { IsAlive: true } ? vehicle : null;

    /// <summary>The follow camera of the player's vehicle (the first one in the scene when none was given).</summary>
    public VehicleCamera? ActivePlayerCamera
    {
        get
        {
            if (camera is not { IsAlive: true }) camera = FindObjectOfType<VehicleCamera>();
            return camera;
        }
        set => camera = value;
    }

    /// <summary>Makes <paramref name="car"/> the player's vehicle and points the follow camera at it.</summary>
    public void RegisterPlayerVehicle(CarController? car)
    {
        vehicle = car;
        if (car != null && ActivePlayerCamera is { } cam) cam.Target = car;
        OnPlayerVehicleChanged?.Invoke(ActivePlayerVehicle);
    }

    /// <summary>Forgets the player's vehicle.</summary>
    public void DeRegisterPlayerVehicle() => RegisterPlayerVehicle(null);

    /// <summary>Advances the follow camera to its next view.</summary>
    public void ChangeCamera() => ActivePlayerCamera?.NextView();

    protected override void Awake()
    {
        host = Haulbay.Engine.Hosting.EngineHost.Current;
        if (Instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
