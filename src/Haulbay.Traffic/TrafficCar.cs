using Haulbay.Engine;

namespace Haulbay.Traffic;

/// <summary>What a vehicle is doing about the player's vehicle standing in its way.</summary>
public enum TrafficYield
{
    /// <summary>Driving its lanes as usual (it may be waiting, but not giving way).</summary>
    None,
    /// <summary>Passing the player's vehicle aside of its lane, where the way beside it is clear.</summary>
    SteeringRound,
    /// <summary>Reversing along its lane to give the player room.</summary>
    BackingOff,
    /// <summary>Fading out, to come back somewhere out of sight.</summary>
    Fading,
}

/// <summary>
/// One car or van of the traffic: where it is on the network and what it plans. The
/// <see cref="TrafficManager"/> drives every car; this component only holds its state.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Lanes ahead: [0] is the one it is on, then the three it will take.</summary>
    internal readonly int[] Route = new int[4];

    /// <summary>The lane it is on.</summary>
    public int Lane => Route[0];

    /// <summary>The lane it takes after <see cref="Lane"/>.</summary>
    public int NextLane => Route[1];

    /// <summary>Metres along <see cref="Lane"/>.</summary>
    public float Distance { get; internal set; }

    /// <summary>Speed along the lane, m/s (below zero while it backs off).</summary>
    public float Speed { get; internal set; }

    /// <summary>The turn across a junction it holds (it may cross there now), −1 for none.</summary>
    public int ReservedTurn { get; internal set; } = -1;

    /// <summary>Seconds it has stood still.</summary>
    public float StoppedTime { get; internal set; }

    /// <summary>Seconds the player's vehicle has held it up without a break: in its way, pressed against it, or shoving it.</summary>
    public float HeldTime { get; internal set; }

    /// <summary>What it does about the player's vehicle in its way.</summary>
    public TrafficYield Yield { get; internal set; }

    /// <summary>Metres to the right of its lane's centre it drives now (steering round the player's vehicle).</summary>
    public float Aside { get; internal set; }

    /// <summary>Whether its body has been shoved out of its place in the lane (it stops until it is back).</summary>
    public bool Shoved { get; internal set; }

    /// <summary>Whether its body is a free one near the player, moved by contacts and steered back to its lane, rather than carried along it.</summary>
    public bool Loose => Body is { IsKinematic: false };

    /// <summary>Whether it is on the streets (it waits off the streets until it can be placed).</summary>
    public bool OnStreet { get; internal set; }

    /// <summary>Junction crossings completed since it was placed.</summary>
    public int Crossings { get; internal set; }

    public VehicleShape Shape { get; internal set; }
    public float Length { get; internal set; }
    public float Width { get; internal set; }

    /// <summary>The body this vehicle moves as.</summary>
    public Rigidbody Body { get; internal set; } = null!;

    internal MeshRenderer BodyRenderer = null!;
    internal MeshRenderer HeadLamps = null!, TailLamps = null!;
    // The glow seen round each head lamp from in front at night (lights that light nothing).
    internal Light? HeadGlowLeft, HeadGlowRight;
    internal Material Paint = null!, FadePaint = null!;
    internal float FadeLeft;
    // Steering round: how far aside it goes, and where along its lane it is past the obstacle.
    internal float AsideTarget, PassEnd, AsideRate;
}
