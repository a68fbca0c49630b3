using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>What a signal shows to its approach.</summary>
public enum SignalAspect { Red, Amber, Green }

/// <summary>
/// The timing of one junction's lights. A cycle gives the approaches along Z their green, amber and
/// an all-red clearance, then those along X the same, then the people's turn: every approach red,
/// first a walk in which people may start across any of the four zebras, then a clearance long
/// enough for the last of them to reach the far kerb at a brisk pace. The greens are sized to the
/// roads (an avenue keeps its green longer than the road that crosses it), so each junction runs
/// its own cycle.
/// </summary>
public readonly record struct SignalPlan(float GreenZ, float GreenX, float Amber = 4f, float AllRed = 2f, float Walk = 6f, float Clearance = 13f)
{
    // Amber is 4 s: a truck with loose cargo on its bed stops gently (about 1.5 m/s²), which from
    // town speed takes longer than the 3 s a car needs; whoever cannot stop so is over the line
    // before the red.

    /// <summary>Green of an avenue and of an ordinary main road, seconds.</summary>
    public const float AvenueGreen = 22f, RoadGreen = 15f;

    /// <summary>Length of the whole cycle, seconds.</summary>
    public float Cycle => GreenZ + GreenX + 2f * (Amber + AllRed) + Walk + Clearance;

    /// <summary>When the walk starts, seconds into the cycle.</summary>
    public float WalkStart => GreenZ + GreenX + 2f * (Amber + AllRed);

    /// <summary>The plan of a junction where roads of the given kinds cross (along Z, along X).</summary>
    public static SignalPlan Between(bool avenueAlongZ, bool avenueAlongX) =>
        new(avenueAlongZ ? AvenueGreen : RoadGreen, avenueAlongX ? AvenueGreen : RoadGreen);

    private float Phase(float t)
    {
        float c = Cycle;
        return ((t % c) + c) % c;
    }

    /// <summary>The aspect shown to traffic with the given heading at cycle time <paramref name="t"/>.</summary>
    public SignalAspect AspectAt(float t, Vector3 heading)
    {
        bool alongZ = MathF.Abs(heading.Z) >= MathF.Abs(heading.X);
        float phase = Phase(t);
        float from = alongZ ? 0f : GreenZ + Amber + AllRed;
        float green = alongZ ? GreenZ : GreenX;
        if (phase >= from && phase < from + green) return SignalAspect.Green;
        if (phase >= from + green && phase < from + green + Amber) return SignalAspect.Amber;
        return SignalAspect.Red;
    }

    /// <summary>Seconds of the walk left at cycle time <paramref name="t"/>, in which people may still start across (0 outside it).</summary>
    public float WalkLeft(float t)
    {
        float phase = Phase(t);
        float start = WalkStart;
        return phase >= start && phase < start + Walk ? start + Walk - phase : 0f;
    }

    /// <summary>Seconds until the traffic's next green at cycle time <paramref name="t"/>, while the people have their turn (0 outside it).</summary>
    public float ClearLeft(float t)
    {
        float phase = Phase(t);
        float start = WalkStart;
        return phase >= start ? Cycle - phase : 0f;
    }
}

/// <summary>
/// The traffic lights of one junction: a signal head for each approach, each with its red, amber
/// and green lens renderers (a lens is lit by "_EMISSION" on its own material). The junction runs
/// its own <see cref="SignalPlan"/> from its own offset. Traffic asks <see cref="AspectFor"/> with
/// its heading; people waiting at the zebras ask <see cref="WalkLeft"/>.
/// </summary>
public sealed class TrafficSignalJunction : Component, IWalkSignal
{
    /// <summary>Index into <see cref="RoadGraph.Junctions"/>.</summary>
    public int Junction { get; set; }

    /// <summary>Signal heads by approach heading: 0 = traffic heading +Z, 1 = +X, 2 = −Z, 3 = −X; null where no road comes in.</summary>
    public SignalHead?[] Heads { get; } = new SignalHead?[4];

    /// <summary>This junction's timing.</summary>
    public SignalPlan Plan { get; set; } = SignalPlan.Between(false, false);

    /// <summary>Seconds into the cycle; junctions start at different offsets so the city does not blink in step.</summary>
    public float CycleOffset { get; set; }

    private float clock;
    private readonly SignalAspect[] shown = [(SignalAspect)(-1), (SignalAspect)(-1), (SignalAspect)(-1), (SignalAspect)(-1)];

    /// <summary>The aspect this junction shows now to traffic with the given heading.</summary>
    public SignalAspect AspectFor(Vector3 heading) => Plan.AspectAt(clock + CycleOffset, heading);

    /// <summary>Seconds left for people to start across (0 while the traffic has its greens).</summary>
    public float WalkLeft => Plan.WalkLeft(clock + CycleOffset);

    /// <summary>Seconds until the traffic's next green while the people have their turn (0 otherwise).</summary>
    public float ClearLeft => Plan.ClearLeft(clock + CycleOffset);

    protected override void Start()
    {
        foreach (var head in Heads) head?.Prepare();
        Refresh();
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        // Kept within one cycle, so a long session does not lose the float's precision.
        float c = Plan.Cycle;
        if (clock > c) clock -= c;
        Refresh();
    }

    private void Refresh()
    {
        for (int d = 0; d < 4; d++)
        {
            var head = Heads[d];
            if (head == null) continue;
            var aspect = AspectFor(Direction(d));
            if (shown[d] == aspect) continue;
            shown[d] = aspect;
            head.Show(aspect);
        }
    }

    /// <summary>The heading of approach <paramref name="d"/>.</summary>
    public static Vector3 Direction(int d) => d switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };
}

/// <summary>One signal head: the three lens renderers, top to bottom.</summary>
public sealed class SignalHead
{
    public MeshRenderer Red { get; init; } = null!;
    public MeshRenderer Amber { get; init; } = null!;
    public MeshRenderer Green { get; init; } = null!;

    /// <summary>Lights the lens of the aspect and darkens the others.</summary>
    public void Show(SignalAspect aspect)
    {
        Set(Red, aspect == SignalAspect.Red);
        Set(Amber, aspect == SignalAspect.Amber);
        Set(Green, aspect == SignalAspect.Green);
    }

    /// <summary>
    /// Gives each lens its own material and lights it once, so the storage for its look is made
    /// while the city loads; a light changing while the truck drives by then costs no memory.
    /// </summary>
    public void Prepare()
    {
        Set(Red, true);
        Set(Amber, true);
        Set(Green, true);
    }

    private static void Set(MeshRenderer r, bool on)
    {
        var m = r.Material;
        if (on) m.EnableKeyword("_EMISSION"); else m.DisableKeyword("_EMISSION");
    }
}
