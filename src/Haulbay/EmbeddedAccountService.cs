using Haulbay.AccountService;
using Haulbay.Engine;
using Haulbay.Engine.Net;
using Microsoft.Extensions.Logging;

namespace Haulbay;

/// <summary>
/// Connects the game to its account service, as the account url says: "embedded" (the default)
/// starts the service inside this process on 127.0.0.1 with a free port and its database in the
/// data folder, so a new player gets login, sync and gifts with no set-up; an http(s) address
/// uses that service; "off" runs with none (every exchange fails at once and the game goes on).
/// Dispose stops an embedded service.
/// </summary>
public sealed class EmbeddedAccountService : IDisposable
{
    public const string Embedded = "embedded";
    public const string Off = "off";

    /// <summary>Environment setting read when the command line gives no account url.</summary>
    public const string UrlVariable = "HAULBAY_ACCOUNT_URL";

    /// <summary>File name of the embedded service's database in the data folder.</summary>
    public const string DatabaseFileName = "account-service.db";

    private static readonly TimeSpan stopGrace = TimeSpan.FromSeconds(5);
    private readonly RunningService? service;

    private EmbeddedAccountService(string mode, string baseAddress, RunningService? service)
    {
        Mode = mode;
        BaseAddress = baseAddress;
        this.service = service;
    }

    /// <summary>"embedded", "off", or "remote".</summary>
    public string Mode { get; }

    /// <summary>The service's base address the game posts below; empty when off.</summary>
    public string BaseAddress { get; }

    /// <summary>
    /// Sets up the account service for <paramref name="accountUrl"/> (none: $HAULBAY_ACCOUNT_URL,
    /// else embedded) and points the game's endpoints at it. An embedded service that cannot
    /// start (its database locked by another running game, a folder that cannot be written) is
    /// logged and the game runs offline; so does an account url that is none of the three forms
    /// (the command line checks its own with <see cref="IsAccountUrl"/>).
    /// </summary>
    public static EmbeddedAccountService Start(string? accountUrl, string dataDir)
    {
        string url = string.IsNullOrWhiteSpace(accountUrl) ? Environment.GetEnvironmentVariable(UrlVariable) ?? "" : accountUrl;
        url = url.Trim();
        if (url.Length == 0)
            url = Embedded;

        if (url.Equals(Off, StringComparison.OrdinalIgnoreCase))
            return GoOffline("account service off");
        if (url.Equals(Embedded, StringComparison.OrdinalIgnoreCase))
            return StartEmbedded(dataDir);
        if (!IsServiceAddress(url))
        {
            Debug.LogError($"account url must be '{Embedded}', '{Off}' or an http(s) address; running without the account service");
            return GoOffline("account service off");
        }

        Http.Settings = new HttpSettings();
        Config.Uri.SetBaseAddress(url);
        Debug.Log("account service at " + Config.Uri.BaseAddress);
        return new EmbeddedAccountService("remote", Config.Uri.BaseAddress, null);
    }

    /// <summary>True for "embedded", "off" or a service address.</summary>
    public static bool IsAccountUrl(string url) =>
        url.Equals(Embedded, StringComparison.OrdinalIgnoreCase) || url.Equals(Off, StringComparison.OrdinalIgnoreCase) || IsServiceAddress(url);

    /// <summary>True for an absolute http or https address without user information, query or fragment.</summary>
    public static bool IsServiceAddress(string url) =>
        System.Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == System.Uri.UriSchemeHttp || u.Scheme == System.Uri.UriSchemeHttps)
        && u.UserInfo.Length == 0 && u.Query.Length == 0 && u.Fragment.Length == 0;

    private static EmbeddedAccountService StartEmbedded(string dataDir)
    {
        var options = new AccountServiceOptions
        {
            Database = Path.Combine(dataDir, DatabaseFileName),
            Urls = "http://127.0.0.1:0",
            GiftKey = Controller.Server.GiftKey,
            LoggerProvider = new EngineLogProvider(),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Information,
        };
        RunningService running;
        try
        {
            // A start-up wait before the first frame: the service answers within milliseconds.
            running = AccountServiceHost.StartAsync(options).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Debug.LogError("embedded account service did not start: " + e.Message);
            return GoOffline("account service off");
        }
        Http.Settings = new HttpSettings();
        Config.Uri.SetBaseAddress(running.BaseUrl);
        Debug.Log("embedded account service at " + running.BaseUrl);
        return new EmbeddedAccountService(Embedded, running.BaseUrl, running);
    }

    private static EmbeddedAccountService GoOffline(string message)
    {
        Http.Settings = new HttpSettings { Disabled = true };
        Config.Uri.SetBaseAddress(null);
        Debug.Log(message);
        return new EmbeddedAccountService(Off, "", null);
    }

    /// <summary>Stops an embedded service: requests under way finish, then the database closes.</summary>
    public void Dispose()
    {
        if (service is null)
            return;
        try
        {
            using var cts = new CancellationTokenSource(stopGrace);
            service.StopAsync(cts.Token).GetAwaiter().GetResult();
            Debug.Log("embedded account service stopped");
        }
        catch (Exception e)
        {
            Debug.LogError("embedded account service did not stop cleanly: " + e.Message);
        }
    }

    /// <summary>The service's log lines into the game's log (the service never logs identities or keys).</summary>
    private sealed class EngineLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new EngineLogger();

        public void Dispose() { }

        private sealed class EngineLogger : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Information;

            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel))
                    return;
                string line = "[service] " + formatter(state, exception);
                if (logLevel >= Microsoft.Extensions.Logging.LogLevel.Error)
                    Debug.LogError(line);
                else if (logLevel == Microsoft.Extensions.Logging.LogLevel.Warning)
                    Debug.LogWarning(line);
                else
                    Debug.Log(line);
            }
        }
    }
}
