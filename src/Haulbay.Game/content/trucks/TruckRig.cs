using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// On the root of a truck template: references to the truck's parts, so the vehicle controller,
/// the accessories and the cargo code attach to them without searching. Child object names are
/// stable (the <c>…Name</c> constants) and also found with <c>Transform.Find</c>.
/// <para>
/// Lamps: the glow objects are shown and hidden (active flag or scale); their materials always
/// glow. Indicators, the reverse lamp and the brake lamps start hidden by zero scale, the
/// headlight and tail glows and the cabin light start inactive, the beams start at intensity 0.
/// </para>
/// </summary>
public sealed class TruckRig : Component
{
    public const string BodyName = "Body";
    public const string GlassName = "Glass";
    public const string LoadPlaceName = "LoadPlace";
    public const string LoadAreaName = "LoadArea";
    public const string CabCameraName = "CabCamera";
    public const string DriverName = "Driver";
    public const string DriverSeatName = "DriverSeat";
    public const string SteeringWheelName = "SteeringWheel";
    public const string TailgateName = "Tailgate";
    public const string HornName = "Horn";
    public const string HeadBeamLeftName = "HeadBeamL", HeadBeamRightName = "HeadBeamR";
    public const string HeadLampGlowName = "HeadLampGlow", LowBeamGlowName = "LowBeamGlow", HighBeamGlowName = "HighBeamGlow";
    public const string TailLampGlowName = "TailLampGlow", BrakeLampGlowName = "BrakeLampGlow", ReverseLampName = "ReverseLamp";
    public const string IndicatorFrontLeftName = "IndicatorFL", IndicatorFrontRightName = "IndicatorFR";
    public const string IndicatorRearLeftName = "IndicatorRL", IndicatorRearRightName = "IndicatorRR";
    public const string CabinLightName = "CabinLight", SpeedometerName = "Speedometer";
    public const string WiperLeftName = "WiperL", WiperRightName = "WiperR";
    public const string MirrorLeftName = "MirrorL", MirrorRightName = "MirrorR";
    public const string HitchName = "Hitch";

    /// <summary>Layer of what only the outside views draw: the driver's own figure, hidden from the cab view at his eyes.</summary>
    public const int OutsideOnlyLayer = 29;

    /// <summary>Wheel objects in the order front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>Name of the child of each wheel that spins about its local X axis (the wheel object itself steers about Y).</summary>
    public const string WheelSpinName = "Spin";

    public TruckSpec Spec { get; set; } = null!;

    public MeshRenderer Body { get; set; } = null!;
    public MeshRenderer Glass { get; set; } = null!;

    /// <summary>Steering pivots at the wheel centres, FL, FR, RL, RR. Front ones turn about their local Y.</summary>
    public Transform[] Wheels { get; } = new Transform[4];

    /// <summary>The spinning child of each wheel (tyre and rim), turning about its local X.</summary>
    public Transform[] WheelSpins { get; } = new Transform[4];

    public float WheelRadius => Spec.WheelRadius;

    public Light HeadBeamLeft { get; set; } = null!;
    public Light HeadBeamRight { get; set; } = null!;

    /// <summary>Glow of both headlights (element 0 of the headlight's lamp objects).</summary>
    public GameObject HeadLampGlow { get; set; } = null!;
    public GameObject LowBeamGlow { get; set; } = null!;
    public GameObject HighBeamGlow { get; set; } = null!;
    public GameObject TailLampGlow { get; set; } = null!;
    public GameObject BrakeLampGlow { get; set; } = null!;
    public GameObject ReverseLamp { get; set; } = null!;

    /// <summary>Left indicator lamps: front and rear.</summary>
    public GameObject[] IndicatorsLeft { get; } = new GameObject[2];

    /// <summary>Right indicator lamps: front and rear.</summary>
    public GameObject[] IndicatorsRight { get; } = new GameObject[2];

    /// <summary>The cabin light (inactive object with a point light).</summary>
    public GameObject CabinLight { get; set; } = null!;

    /// <summary>Speedometer face: its own material glows with "_EMISSION" while the lights are on.</summary>
    public MeshRenderer Speedometer { get; set; } = null!;

    /// <summary>Wiper arms at rest with the identity local rotation; they swing about their local up axis (the windscreen's normal).</summary>
    public Transform WiperLeft { get; set; } = null!;
    public Transform WiperRight { get; set; } = null!;

    public Transform MirrorLeft { get; set; } = null!;
    public Transform MirrorRight { get; set; } = null!;

    /// <summary>The steering wheel (right-hand drive); it turns about its local Z (the column).</summary>
    public Transform SteeringWheel { get; set; } = null!;
    public Transform DriverSeat { get; set; } = null!;
    public GameObject Driver { get; set; } = null!;

    /// <summary>First-person camera point at the driver's eyes, looking forward.</summary>
    public Transform CabCamera { get; set; } = null!;

    /// <summary>Where the horn sounds from (the front).</summary>
    public Transform Horn { get; set; } = null!;

    /// <summary>The tailgate, hinged at its bottom edge (turns about its local X).</summary>
    public Transform Tailgate { get; set; } = null!;

    /// <summary>The cargo's parent: on the bed floor's middle, identity rotation.</summary>
    public Transform LoadPlace { get; set; } = null!;

    /// <summary>The load area's trigger object (a trigger box over the bed, up to the top of a high load).</summary>
    public GameObject LoadArea { get; set; } = null!;

    /// <summary>Inside of the bed in the truck's local frame, from the tail's floor corner to the headboard's top corner.</summary>
    public Vector3 BedInnerMin => new(-Spec.BedInnerHalfWidth, Spec.BedFloor, Spec.BedInnerRearZ);
    public Vector3 BedInnerMax => new(Spec.BedInnerHalfWidth, Spec.BedFloor + Spec.BedWallHeight, Spec.BedInnerFrontZ);

    /// <summary>The tow ball's centre, on trucks that tow a cart (null on the others).</summary>
    public Transform? Hitch { get; set; }

    /// <summary>The cart the truck tows (null on trucks without one).</summary>
    public CartRig? Cart { get; set; }

    /// <summary>The drivable truck's rigid body (null on display models).</summary>
    public Rigidbody? Rigidbody { get; set; }
}
