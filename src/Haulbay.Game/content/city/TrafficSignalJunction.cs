using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>What a signal shows to its approach.</summary>
public enum SignalAspect { Red, Amber, Green }

/// <summary>
/// The traffic lights of one junction: a signal head for each approach, each with its red, amber
/// and green lens renderers (a lens is lit by "_EMISSION" on its own material). The junction runs
/// a fixed cycle: the approaches along Z get green, then amber, then all red, then those along X
/// the same. Traffic asks <see cref="AspectFor"/> with its heading.
/// </summary>
public sealed class TrafficSignalJunction : Component
{
    public const float GreenTime = 18f, AmberTime = 3f, AllRedTime = 2f;
    public const float CycleTime = 2f * (GreenTime + AmberTime + AllRedTime);

    /// <summary>Index into <see cref="RoadGraph.Junctions"/>.</summary>
    public int Junction { get; set; }

    /// <summary>Signal heads by approach heading: 0 = traffic heading +Z, 1 = +X, 2 = −Z, 3 = −X; null where no road comes in.</summary>
    public SignalHead?[] Heads { get; } = new SignalHead?[4];

    /// <summary>Seconds into the cycle; junctions start at different offsets so the city does not blink in step.</summary>
    public float CycleOffset { get; set; }

    private float clock;
    private readonly SignalAspect[] shown = [(SignalAspect)(-1), (SignalAspect)(-1), (SignalAspect)(-1), (SignalAspect)(-1)];

    /// <summary>The aspect shown to traffic with the given heading at cycle time <paramref name="t"/>.</summary>
    public static SignalAspect AspectAt(float t, Vector3 heading)
    {
        bool alongZ = MathF.Abs(heading.Z) >= MathF.Abs(heading.X);
        float phase = ((t % CycleTime) + CycleTime) % CycleTime;
        if (!alongZ) phase = (phase + CycleTime / 2f) % CycleTime;
        if (phase < GreenTime) return SignalAspect.Green;
        if (phase < GreenTime + AmberTime) return SignalAspect.Amber;
        return SignalAspect.Red;
    }

    /// <summary>The aspect this junction shows now to traffic with the given heading.</summary>
    public SignalAspect AspectFor(Vector3 heading) => AspectAt(clock + CycleOffset, heading);

    protected override void Start()
    {
        foreach (var head in Heads) head?.Prepare();
        Refresh();
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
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
