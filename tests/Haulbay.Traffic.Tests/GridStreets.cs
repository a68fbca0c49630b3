using System.Numerics;

namespace Haulbay.Traffic.Tests;

/// <summary>
/// A small square street grid for the traffic: two-way roads every <see cref="Pitch"/> metres,
/// one lane each way keeping left, each junction with stop-line entries and exits and a turn from
/// every entry to the exits straight on, left and right. Described here from first principles
/// (not from the game's city) so the traffic is tested on its own.
/// </summary>
internal static class GridStreets
{
    public const float Pitch = 80f;
    public const float LaneOffset = 1.75f;
    public const float JunctionHalf = 9f;

    private static readonly Vector3[] Directions = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    /// <summary>Left of a heading in the left-handed world (X right, Z forward).</summary>
    public static Vector3 LeftOf(Vector3 h) => Vector3.Cross(h, Vector3.UnitY);

    public static Vector3 JunctionCentre(int i, int j, int count) =>
        new((i - (count - 1) / 2f) * Pitch, 0f, (j - (count - 1) / 2f) * Pitch);

    /// <summary>The grid of <paramref name="count"/> × <paramref name="count"/> junctions.</summary>
    public static TrafficNetwork Build(int count)
    {
        var net = new TrafficNetwork();
        var entry = new int[count, count, 4];
        var exit = new int[count, count, 4];
        bool In(int i, int j) => i >= 0 && j >= 0 && i < count && j < count;
        (int, int) Step(int d) => d switch { 0 => (0, 1), 1 => (1, 0), 2 => (0, -1), _ => (-1, 0) };
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < count; j++)
            {
                var c = JunctionCentre(i, j, count);
                int junction = i * count + j;
                for (int d = 0; d < 4; d++)
                {
                    var h = Directions[d];
                    var lane = LeftOf(h) * LaneOffset;
                    var (si, sj) = Step(d);
                    entry[i, j, d] = In(i - si, j - sj) ? net.AddNode(c - h * JunctionHalf + lane, h, junction) : -1;
                    exit[i, j, d] = In(i + si, j + sj) ? net.AddNode(c + h * JunctionHalf + lane, h, junction) : -1;
                }
            }
        }
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < count; j++)
            {
                for (int d = 0; d < 4; d++)
                {
                    var (si, sj) = Step(d);
                    if (exit[i, j, d] >= 0) net.AddLane(exit[i, j, d], entry[i + si, j + sj, d], turn: false);
                    if (entry[i, j, d] < 0) continue;
                    foreach (int to in (int[])[d, (d + 1) % 4, (d + 3) % 4])
                        if (exit[i, j, to] >= 0) net.AddLane(entry[i, j, d], exit[i, j, to], turn: true);
                }
            }
        }
        net.Build();
        return net;
    }
}

/// <summary>Signals whose aspect a test sets by hand, the same for every junction it names.</summary>
internal sealed class ScriptedSignals : ITrafficSignals
{
    public SignalState State { get; set; } = SignalState.Red;
    public Func<int, bool> Signalled { get; set; } = _ => true;

    public SignalState StateAt(int junction, Vector3 heading) => Signalled(junction) ? State : SignalState.None;
}

/// <summary>Signals that cycle like a real junction's: the roads along Z, then those along X.</summary>
internal sealed class CyclingSignals(Func<float> clock) : ITrafficSignals
{
    public SignalState StateAt(int junction, Vector3 heading)
    {
        float t = (clock() + junction * 7f) % 40f;
        if (MathF.Abs(heading.X) > MathF.Abs(heading.Z)) t = (t + 20f) % 40f;
        return t < 15f ? SignalState.Green : t < 18f ? SignalState.Amber : SignalState.Red;
    }
}
