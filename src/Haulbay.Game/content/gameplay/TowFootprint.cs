using Haulbay.Engine;
using Haulbay.Traffic;
using Haulbay.Vehicles;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// On a truck that tows a cart: the rig is longer than the truck, and the camera and the traffic
/// are told so. The outside camera views stand further back and higher by the cart's length, so
/// the chase view shows the whole rig and the road ahead instead of looking down into the cart;
/// the traffic sees a footprint from the truck's nose to the cart's tail, so cars queue behind the
/// cart and do not drive into it. Both go back to what they were when the truck goes.
/// </summary>
public sealed class TowFootprint : Component
{
    /// <summary>How far the cart reaches behind the truck's tail, in metres.</summary>
    public float extraLength;

    /// <summary>The rig from the truck's nose (<see cref="front"/>) to the cart's tail (<see cref="rear"/>), in the truck's frame along its length.</summary>
    public float front, rear;

    private VehicleCamera? cam;
    private float chaseDistance, chaseHeight, farDistance, farHeight;
    private TrafficManager? traffic;
    private System.Numerics.Vector3 trafficHalf;
    private float trafficCentre;

    protected override void Start()
    {
        cam = VehicleSceneManager.Instance?.ActivePlayerCamera ?? FindObjectOfType<VehicleCamera>();
        if (cam is not null)
        {
            (chaseDistance, chaseHeight, farDistance, farHeight) = (cam.ChaseDistance, cam.ChaseHeight, cam.FarDistance, cam.FarHeight);
            cam.ChaseDistance += extraLength;
            cam.ChaseHeight += extraLength * 0.25f;
            cam.FarDistance += extraLength;
            cam.FarHeight += extraLength * 0.25f;
        }
        traffic = FindObjectOfType<TrafficManager>();
        if (traffic is not null)
        {
            (trafficHalf, trafficCentre) = (traffic.PlayerHalfSize, traffic.PlayerCentreAhead);
            traffic.PlayerHalfSize = trafficHalf with { Z = (front - rear) / 2f };
            traffic.PlayerCentreAhead = (front + rear) / 2f;
        }
    }

    protected override void OnDestroy()
    {
        if (cam is { IsAlive: true })
            (cam.ChaseDistance, cam.ChaseHeight, cam.FarDistance, cam.FarHeight) = (chaseDistance, chaseHeight, farDistance, farHeight);
        if (traffic is { IsAlive: true })
            (traffic.PlayerHalfSize, traffic.PlayerCentreAhead) = (trafficHalf, trafficCentre);
    }
}
