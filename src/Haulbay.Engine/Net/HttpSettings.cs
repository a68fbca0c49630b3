namespace Haulbay.Engine.Net;

/// <summary>How the HTTP layer behaves. Read when an exchange starts; replace <see cref="Http.Settings"/> to change it.</summary>
public sealed class HttpSettings
{
    /// <summary>Default time-out of one exchange, from sending to the last byte of the answer.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Default cap on an answer's body: the account service's answers are a few hundred bytes.</summary>
    public const int DefaultMaxResponseBytes = 256 * 1024;

    /// <summary>When true every exchange fails with <see cref="HttpFailureKind.Disabled"/>, without touching the network.</summary>
    public bool Disabled { get; init; }

    /// <summary>Time-out of one exchange.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Largest answer body accepted, in bytes; a larger one fails with <see cref="HttpFailureKind.TooLarge"/>.</summary>
    public int MaxResponseBytes { get; init; } = DefaultMaxResponseBytes;
}
