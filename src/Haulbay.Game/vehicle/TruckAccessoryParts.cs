using Haulbay.Engine;

/// <summary>
/// The parts of a truck model the controls switch: headlight beams and lenses, cabin light,
/// speedometer, indicator, brake and reverse lenses, and the wiper arms (each arm's pivot, at
/// rest under its identity rotation). Anything left empty is simply not switched.
/// </summary>
public sealed class TruckAccessoryParts
{
    /// <summary>Right and left spot lights that light the road ahead.</summary>
    public Light? BeamRight, BeamLeft;
    public MeshRenderer[] HeadLenses = [];
    public GameObject? CabinLight;
    public MeshRenderer? Speedometer;
    public MeshRenderer[] IndicatorLeftLenses = [];
    public MeshRenderer[] IndicatorRightLenses = [];
    public MeshRenderer[] BrakeLenses = [];
    public MeshRenderer[] ReverseLenses = [];
    public Transform? WiperLeft, WiperRight;
}
