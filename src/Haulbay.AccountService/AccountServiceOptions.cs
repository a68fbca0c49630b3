namespace Haulbay.AccountService;

/// <summary>
/// Settings of one account service instance, shared by the standalone program and by the game
/// when it runs the service inside itself.
/// </summary>
public sealed class AccountServiceOptions
{
    /// <summary>Name of the setting (environment variable) that holds the gift request key.</summary>
    public const string GiftKeyVariable = "HAULBAY_GIFT_KEY";

    /// <summary>
    /// The gift request key used when <see cref="GiftKeyVariable"/> is not set: the same text the
    /// game's client uses by default.
    /// </summary>
    public const string DefaultGiftKey = "HLB";

    /// <summary>
    /// Where profiles are kept: a SQLite file path (created when missing), a SQLite connection
    /// string ("Data Source=…"), or an Npgsql connection string (recognised by its "Host=" key)
    /// for PostgreSQL. Defaults to <see cref="DefaultDatabasePath"/>.
    /// </summary>
    public string Database { get; set; } = DefaultDatabasePath();

    /// <summary>
    /// Addresses to listen on, separated by ';'. Port 0 takes a free port. Defaults to a free port
    /// on the loopback address, so nothing outside this machine can reach the service.
    /// </summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// The text mixed into the gift request hash; both sides must hold the same. Defaults to
    /// <see cref="GiftKeyVariable"/> from the environment, else <see cref="DefaultGiftKey"/>.
    /// Never logged.
    /// </summary>
    public string GiftKey { get; set; } = GiftKeyFromEnvironment();

    /// <summary>What one gift claim hands out, in order. Defaults to money 1000 and coins 2.</summary>
    public IReadOnlyList<GiftItem> Gifts { get; set; } = DefaultGifts();

    /// <summary>Shortest time between two gift claims of one player.</summary>
    public TimeSpan GiftInterval { get; set; } = TimeSpan.FromHours(12);

    /// <summary>The clock of the gift interval and the update stamps (tests move it by hand).</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// Host names a request may name in its Host header, besides the loopback names (localhost,
    /// 127.0.0.0/8, ::1), which are always allowed; "*" allows any. Empty by default, so a web
    /// page that points another name at the loopback port (DNS rebinding) is refused.
    /// </summary>
    public IReadOnlyList<string> AllowedHosts { get; set; } = [];

    /// <summary>Largest accepted request body in bytes; a bigger one is answered 413.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Where log lines go. When none is given, to the console unless <see cref="Quiet"/>.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>No log output at all when no <see cref="LoggerProvider"/> is given.</summary>
    public bool Quiet { get; set; }

    /// <summary>Least level of the service's own log lines (the web server's own are kept to warnings).</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>
    /// Whether Ctrl+C and SIGTERM stop the service. Only for the standalone program: inside the
    /// game those signals belong to the game.
    /// </summary>
    public bool HandleConsoleSignals { get; set; }

    /// <summary>
    /// Adds POST "/_bench/empty", which reads the body and answers "{}" without touching the
    /// database: the baseline of the service benchmark. Off outside benchmarks.
    /// </summary>
    public bool EnableBenchEndpoint { get; set; }

    /// <summary>The gift key from <see cref="GiftKeyVariable"/>, or <see cref="DefaultGiftKey"/> when it is not set.</summary>
    public static string GiftKeyFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(GiftKeyVariable);
        return string.IsNullOrEmpty(value) ? DefaultGiftKey : value;
    }

    /// <summary>Money 1000 and coins 2.</summary>
    public static IReadOnlyList<GiftItem> DefaultGifts() =>
    [
        new GiftItem { Type = 1, Value = 1000 },
        new GiftItem { Type = 2, Value = 2 },
    ];

    /// <summary>
    /// "account-service.db" in the game's data folder: $HAULBAY_DATA_DIR, else
    /// $XDG_DATA_HOME/haulbay (~/.local/share/haulbay), else the platform's local application data.
    /// </summary>
    public static string DefaultDatabasePath()
    {
        var dir = Environment.GetEnvironmentVariable("HAULBAY_DATA_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(root, "haulbay");
        }
        return Path.Combine(dir, "account-service.db");
    }

    /// <summary>True when <paramref name="database"/> names a PostgreSQL database rather than SQLite.</summary>
    public static bool IsPostgres(string database) =>
        database.Contains("Host=", StringComparison.OrdinalIgnoreCase) || database.Contains("Server=", StringComparison.OrdinalIgnoreCase);

    /// <summary>The first problem with these settings, or none.</summary>
    internal string? Check()
    {
        if (string.IsNullOrWhiteSpace(Database))
            return "no database given";
        if (string.IsNullOrWhiteSpace(Urls))
            return "no listen address given";
        if (string.IsNullOrEmpty(GiftKey) || GiftKey.Length > 64 || GiftKey.Any(char.IsControl))
            return $"the gift key ({GiftKeyVariable}) must be 1 to 64 printable characters";
        if (Gifts.Count > 32)
            return "at most 32 gifts per claim";
        if (GiftInterval < TimeSpan.Zero)
            return "the gift interval must not be negative";
        if (MaxBodyBytes is < 1024 or > 1024 * 1024)
            return "the body size cap must be 1 KiB to 1 MiB";
        return null;
    }
}
