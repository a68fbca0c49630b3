using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// On the root of a towed cart: its parts, for the cart's physics and the cargo code. The cart is a
/// child of its truck; the drivable form has its own rigid body, coupled to the truck's tow ball.
/// </summary>
public sealed class CartRig : Component
{
    public const string CartName = "Cart";
    public const string AxleName = "Axle";
    public const string ComName = "COM";

    public CartSpec Spec { get; set; } = null!;

    /// <summary>Where the cart stands in its truck's frame as built: straight behind, its coupling on the ball.</summary>
    public Vector3 RestLocalPosition { get; set; }
    public MeshRenderer Body { get; set; } = null!;

    /// <summary>The drawn axle with both wheels; its origin is the left wheel's centre.</summary>
    public Transform Axle { get; set; } = null!;

    /// <summary>A marker whose local position is the cart's centre of mass.</summary>
    public Transform Com { get; set; } = null!;

    /// <summary>The cargo's parent: on the cart bed floor's middle, identity rotation.</summary>
    public Transform LoadPlace { get; set; } = null!;

    /// <summary>The cart's load area (trigger box over its bed); only on the drivable form.</summary>
    public GameObject? LoadArea { get; set; }

    /// <summary>The cart's rear lamps, lit with the truck's: tail (shown by the active flag), brake and indicators (by scale, hidden at zero).</summary>
    public GameObject TailLampGlow { get; set; } = null!;
    public GameObject BrakeLampGlow { get; set; } = null!;
    public GameObject IndicatorLeft { get; set; } = null!;
    public GameObject IndicatorRight { get; set; } = null!;

    /// <summary>The cart's rigid body (null on display models).</summary>
    public Rigidbody? Rigidbody { get; set; }

    /// <summary>Inside of the bed in the cart's local frame, from the rear floor corner to the front wall's top corner.</summary>
    public Vector3 BedInnerMin => new(-Spec.BedInnerHalfWidth, Spec.BedFloor, Spec.BedInnerRearZ);
    public Vector3 BedInnerMax => new(Spec.BedInnerHalfWidth, Spec.BedFloor + Spec.WallHeight, Spec.BedInnerFrontZ);
}
