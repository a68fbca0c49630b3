namespace Haulbay.Engine.Hosting;

/// <summary>How a host starts.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent data folder (created when missing).</summary>
    public required string DataDir { get; init; }

    /// <summary>Device identifier to report; null reads the machine's own.</summary>
    public string? DeviceId { get; init; }

    /// <summary>Seed of <see cref="GameRandom"/>; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Write log lines to the console too.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Write log lines to "haulbay.log" in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Largest scaled frame delta in seconds; longer frames are slowed down.</summary>
    public float MaximumDeltaTime { get; init; } = 0.1f;

    /// <summary>Most fixed steps run in one frame, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}
