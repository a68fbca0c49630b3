using Haulbay.Engine;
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
        cargo.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        cargo.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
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

    public void HideDriver() => Clog.Log("Not implemented");

    public void ShowDriver() => Clog.Log("Not implemented");

    /// <summary>
    /// Starts the engine again, as the fuel station does when the truck leaves it (a tank that ran
    /// dry has stalled it); an engine that runs keeps running, and an empty tank does not start.
    /// </summary>
    public void ForceStart() => _controller?.StartEngine();
}
