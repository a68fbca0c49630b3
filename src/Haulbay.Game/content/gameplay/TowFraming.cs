using Haulbay.Engine;
using Haulbay.Vehicles;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// On a truck that tows a cart: stands the outside camera views further back and higher by the
/// cart's length, so the chase view shows the whole rig and the road ahead instead of looking down
/// into the cart. The views go back to their own distances when the truck goes.
/// </summary>
public sealed class TowFraming : Component
{
    /// <summary>How far the cart reaches behind the truck's tail, in metres.</summary>
    public float extraLength;

    private VehicleCamera? cam;
    private float chaseDistance, chaseHeight, farDistance, farHeight;

    protected override void Start()
    {
        cam = VehicleSceneManager.Instance?.ActivePlayerCamera ?? FindObjectOfType<VehicleCamera>();
        if (cam is null) return;
        (chaseDistance, chaseHeight, farDistance, farHeight) = (cam.ChaseDistance, cam.ChaseHeight, cam.FarDistance, cam.FarHeight);
        cam.ChaseDistance += extraLength;
        cam.ChaseHeight += extraLength * 0.25f;
        cam.FarDistance += extraLength;
        cam.FarHeight += extraLength * 0.25f;
    }

    protected override void OnDestroy()
    {
        if (cam is not { IsAlive: true }) return;
        (cam.ChaseDistance, cam.ChaseHeight, cam.FarDistance, cam.FarHeight) = (chaseDistance, chaseHeight, farDistance, farHeight);
    }
}
