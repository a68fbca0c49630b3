using Haulbay.Engine;
using Haulbay.Vehicles;

/// <summary>
/// A cart body: its centre of mass sits at the <see cref="COM"/> marker, and its drawn wheel
/// follows the physics wheel each frame.
/// </summary>
public class Gerobak : Component
{
    public VehicleWheel? wheel1;

    /// <summary>Not used; the cart's drawn wheel follows <see cref="wheel1"/>.</summary>
    public VehicleWheel? wheel2;

    public Transform? WheelTrans;
    public Transform? COM;
    private Rigidbody? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null && COM != null) rb.CenterOfMass = COM.LocalPosition;
    }

    // After the vehicle package has placed its wheels for this frame.
    protected override void LateUpdate()
    {
        if (wheel1 == null || WheelTrans == null) return;
        WheelTrans.SetPositionAndRotation(wheel1.VisualPosition, wheel1.VisualRotation);
    }
}
