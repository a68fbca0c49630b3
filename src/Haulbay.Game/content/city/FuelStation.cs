using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// A fuel station ("SPBU"): forecourt, canopy and pumps behind the kerb, a trigger box named
/// "FuelStationTrigger" covering the bay and the pump lane where the truck stops, and the child
/// "RespawnPoint" on the road where the truck is put back after refuelling.
/// </summary>
public sealed class FuelStation : Component
{
    public const string TriggerName = "FuelStationTrigger";
    public const string RespawnName = "RespawnPoint";

    public string StationName { get; set; } = "";

    /// <summary>The trigger object (a child named "FuelStationTrigger" with a trigger box collider).</summary>
    public GameObject Trigger { get; set; } = null!;

    /// <summary>The "SPBU" board on the price pylon (it glows at night with "_EMISSION").</summary>
    public MeshRenderer? Sign { get; set; }

    /// <summary>World centre and size of the trigger box (the trigger object sits at the centre).</summary>
    public System.Numerics.Vector3 TriggerCenter { get; set; }

    public System.Numerics.Vector3 TriggerSize { get; set; }

    /// <summary>Where the truck is put back on the road, facing its lane's driving direction.</summary>
    public Transform RespawnPoint { get; set; } = null!;
}
