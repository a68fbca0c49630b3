using Haulbay.Engine;

namespace Haulbay.Traffic;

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

    /// <summary>Speed along the lane, m/s.</summary>
    public float Speed { get; internal set; }

    /// <summary>The turn across a junction it holds (it may cross there now), −1 for none.</summary>
    public int ReservedTurn { get; internal set; } = -1;

    /// <summary>Seconds it has stood still.</summary>
    public float StoppedTime { get; internal set; }

    /// <summary>Whether it is on the streets (it waits off the streets until it can be placed).</summary>
    public bool OnStreet { get; internal set; }

    /// <summary>Junction crossings completed since it was placed.</summary>
    public int Crossings { get; internal set; }

    public VehicleShape Shape { get; internal set; }
    public float Length { get; internal set; }
    public float Width { get; internal set; }

    internal Rigidbody Body = null!;
    internal MeshRenderer BodyRenderer = null!;
}
