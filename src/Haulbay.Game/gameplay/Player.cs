using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;
using Haulbay.Vehicles;

/// <summary>
/// The game's handle on the player's truck: places and removes the job's cargo on the load bed
/// and exposes the fuel tank that the truck's controller manages.
/// </summary>
public class Player : Component
{
    /// <summary>Where the cargo is placed, and the parent of every cargo item that comes back onto the truck.</summary>
    public Transform? loadPlace;

    /// <summary>The cargo placed for the current job; none between jobs.</summary>
    public GameObject? loads;

    private CarController? _controller;
    private TruckRig? rig;
    private bool driverSeated = true;
    private bool cabView;

    public Transform? LoadPlace => loadPlace;

    /// <summary>Litres in the tank.</summary>
    public float Fuel => _controller?.Fuel ?? 0f;

    /// <summary>Capacity of the tank in litres.</summary>
    public float MaxFuel => _controller?.FuelCapacity ?? 0f;

    protected override void Awake()
    {
        _controller = GetComponent<CarController>();
    }

    /// <summary>Places the cargo on the load bed, at the load place's origin and orientation.</summary>
    public void PlaceLoad(Template? template)
    {
        if (template is null || loadPlace is null)
        {
            Clog.LogError(template is null ? "No cargo template for this job" : "Truck has no load place");
            return;
        }
        var cargo = template.Instantiate(loadPlace);
        cargo.Transform.LocalPosition = Vector3.Zero;
        cargo.Transform.LocalRotation = Quaternion.Identity;
        loads = cargo;
    }

    /// <summary>Removes the cargo, including every item that fell off the truck, wherever it lies.</summary>
    public void DestroyLoad()
    {
        if (loads is { IsDestroyed: false }) Destroy(loads);
        loads = null;
        foreach (var item in GameObject.FindGameObjectsWithTag("Loads"))
            Destroy(item);
    }

    /// <summary>Adds litres to the tank; the fuel station stops at the capacity.</summary>
    public void AddFuel(float v)
    {
        if (_controller is not null) _controller.Fuel += v;
    }

    /// <summary>
    /// The driver's-seat view is on: the seated driver figure hides, so the view from the driver's
    /// eyes is not a view of the inside of the driver's own head.
    /// </summary>
    public void HideDriver()
    {
        cabView = true;
        ShowSeatedDriver();
    }

    /// <summary>An outside view is on: the seated driver shows again (if the driver is in the cab).</summary>
    public void ShowDriver()
    {
        cabView = false;
        ShowSeatedDriver();
    }

    /// <summary>True while the driver sits in the cab; false while out on foot.</summary>
    public bool DriverSeated
    {
        get => driverSeated;
        set
        {
            driverSeated = value;
            ShowSeatedDriver();
        }
    }

    /// <summary>Whether the seated driver figure is drawn now.</summary>
    public bool SeatedDriverShown => Rig?.Driver is { } d && d.ActiveSelf;

    private void ShowSeatedDriver()
    {
        if (Rig?.Driver is { } d) d.SetActive(driverSeated && !cabView);
    }

    /// <summary>The truck's own parts (none on a bare test truck).</summary>
    public TruckRig? Rig => rig ??= GetComponent<TruckRig>();

    /// <summary>Speed along the truck's own forward axis, m/s (negative while reversing).</summary>
    public float ForwardSpeed
    {
        get
        {
            var rb = Rig?.Rigidbody ?? GetComponent<Rigidbody>();
            return rb is null ? 0f : Vector3.Dot(rb.Velocity, Transform.Forward);
        }
    }

    /// <summary>
    /// The truck's outline on the ground in its own frame (x right, z forward), mirrors included;
    /// false on a truck without its parts.
    /// </summary>
    public bool Footprint(out Vector2 min, out Vector2 max)
    {
        if (Rig?.Spec is not { } s)
        {
            min = max = default;
            return false;
        }
        const float mirrors = 0.18f;
        min = new Vector2(-s.HalfWidth - mirrors, s.RearZ - 0.1f);
        max = new Vector2(s.HalfWidth + mirrors, s.FrontZ + 0.05f);
        return true;
    }

    /// <summary>
    /// Where the driver stands to get in or after getting out: on the ground beside the driver's door
    /// (the right side), in world space.
    /// </summary>
    public Vector3 DoorPoint => SidePoint(right: true);

    /// <summary>Beside the cab on the ground, on the driver's side (right) or the passenger's (left), in world space.</summary>
    public Vector3 SidePoint(bool right)
    {
        float x = Footprint(out var min, out var max) ? (right ? max.X + DoorStandOff : min.X - DoorStandOff) : (right ? 1.4f : -1.4f);
        float z = Rig?.DriverSeat is { } seat ? seat.LocalPosition.Z : 0.3f;
        return Transform.TransformPoint(new Vector3(x, 0f, z));
    }

    /// <summary>How far outside the truck's side the driver stands at the door, metres.</summary>
    public const float DoorStandOff = 0.5f;

    /// <summary>
    /// Starts the engine again, as the fuel station does when the truck leaves it (a tank that ran
    /// dry has stalled it); an engine that runs keeps running, and an empty tank does not start.
    /// </summary>
    public void ForceStart() => _controller?.StartEngine();
}
