using Database;

/// <summary>
/// What an autopilot run did: the job, the time and distance driven, the seconds with a wheel on
/// a kerb or pavement, the impacts, the stand-offs it backed out of, the share of cargo lost and
/// the pay the wallet received. Filled as the run goes; read when it has finished.
/// </summary>
public sealed class AutopilotLog
{
    public Job? Job { get; private set; }

    /// <summary>Game seconds from pulling away to the result window.</summary>
    public float Seconds { get; private set; }

    /// <summary>Metres driven over the ground.</summary>
    public float Distance { get; private set; }

    /// <summary>Seconds with at least one wheel standing on something higher than the road (kerbs, pavement).</summary>
    public float KerbSeconds { get; private set; }

    /// <summary>Seconds more than 3 m beside the planned line.</summary>
    public float OffLaneSeconds { get; private set; }

    /// <summary>Knocks that changed the truck's speed by more than <see cref="Autopilot.ImpactDeltaV"/> in a frame.</summary>
    public int Impacts { get; private set; }

    /// <summary>Times it made no progress, backed up and planned again.</summary>
    public int StandOffs { get; private set; }

    /// <summary>Share of the cargo off the truck when it was unloaded (0..1).</summary>
    public float LostShare { get; private set; }

    /// <summary>Money before the job, and the money added by unloading.</summary>
    public float MoneyBefore { get; private set; }
    public float Pay { get; private set; }

    /// <summary>Whether unloading has paid (the result window was shown).</summary>
    public bool Paid { get; private set; }

    internal void Begin(Job job, float money)
    {
        Job = job;
        MoneyBefore = money;
    }

    internal void Drive(float metres, float dt)
    {
        Distance += metres;
        if (!Paid) Seconds += dt;
    }

    internal void Kerb(float dt) => KerbSeconds += dt;

    internal void OffLane(float side, float dt)
    {
        if (side > 3f) OffLaneSeconds += dt;
    }

    internal void Impact() => Impacts++;

    internal void StandOff() => StandOffs++;

    internal void Unloading(float lost) => LostShare = lost;

    internal void Unloaded(float money)
    {
        Pay = money - MoneyBefore;
        Paid = true;
    }

    /// <summary>The pay the job's rule gives for the share lost, without the random bonus: cost less the lost share.</summary>
    public float CargoPay => Job is null ? 0f : Job.Cost - Job.Cost * LostShare;

    /// <summary>The bonus the wallet received beyond <see cref="CargoPay"/>; the rule draws it from 1 to 99.</summary>
    public float Bonus => Pay - CargoPay;
}
