namespace Config;

/// <summary>Application constants: version, starting balances, catalog sizes, prices, timers.</summary>
public static class App
{
    public static readonly string AppName = "Haulbay ID";
    public static readonly string Version = "0.2-b1";

    /// <summary>Numeric version sent with every account service request.</summary>
    public static readonly int VersionCode = 11;

    public static readonly float InitialMoney = 10000f;
    public static readonly float InitialCoin = 3f;

    /// <summary>Trucks are numbered 1 to this value (resources Car/Car1 …).</summary>
    public static readonly int AvailableCar = 4;

    /// <summary>Jobs are numbered 1 to this value (resources Job/Job1 …).</summary>
    public static readonly int AvailableJob = 30;

    /// <summary>Money per litre at the fuel station.</summary>
    public static readonly float FuelPrice = 250f;

    /// <summary>Seconds between two refreshes of the job board.</summary>
    public static readonly int JobRefreshInterval = 500;

    /// <summary>Seconds between two gift claims (12 hours).</summary>
    public static readonly int GiftClaimInterval = 43200;

    /// <summary>Jobs offered at a time, one entry per level bracket (see <see cref="Game.GetMaxJobAtATime"/>).</summary>
    public static readonly int[] MaxJobAtATime = [3, 4, 5, 6, 7];
}
