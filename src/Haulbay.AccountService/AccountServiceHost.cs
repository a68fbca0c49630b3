using Haulbay.AccountService.Endpoints;
using Haulbay.AccountService.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Haulbay.AccountService;

/// <summary>
/// Starts the account service: the standalone program and the game's embedded service both come
/// through here, so they serve the same endpoints with the same rules.
/// </summary>
public static class AccountServiceHost
{
    /// <summary>The path below the base address where the game's endpoints live.</summary>
    public const string ApiPrefix = "/api/games/haulbay/v1";

    /// <summary>
    /// Opens (and if need be creates) the database, starts listening and returns once requests are
    /// being served. The returned service reports the bound addresses, with the real port when
    /// port 0 was asked for.
    /// </summary>
    /// <exception cref="ArgumentException">The options are not usable.</exception>
    /// <exception cref="IOException">The address is taken (Kestrel's bind failure).</exception>
    /// <exception cref="System.Data.Common.DbException">The database cannot be opened or created.</exception>
    public static async Task<RunningService> StartAsync(AccountServiceOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Check() is { } problem)
            throw new ArgumentException(problem, nameof(options));

        IAccountStore store = AccountServiceOptions.IsPostgres(options.Database)
            ? new PostgresAccountStore(options.Database, options.TimeProvider)
            : new SqliteAccountStore(options.Database, options.TimeProvider);
        WebApplication? app = null;
        try
        {
            await store.InitializeAsync(ct).ConfigureAwait(false);
            app = Build(options, store);
            await app.StartAsync(ct).ConfigureAwait(false);

            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
            if (addresses.Length == 0)
                throw new InvalidOperationException("the web server reports no bound address");
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServiceState.LogCategory);
            // Never the PostgreSQL connection string: it may hold a password.
            log.LogInformation("account service listening on {Addresses}, storage {Storage}",
                string.Join(", ", addresses), store is SqliteAccountStore sqlite ? "SQLite " + sqlite.FilePath : "PostgreSQL");
            foreach (var address in addresses)
            {
                if (!IsLoopback(address))
                    log.LogWarning("{Address} is reachable from other machines", address);
            }
            return new RunningService(app, store, addresses[0].TrimEnd('/'), addresses);
        }
        catch
        {
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static WebApplication Build(AccountServiceOptions options, IAccountStore store)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(AccountServiceHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxBodyBytes, JsonBody.DrainLimit);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        builder.Logging.ClearProviders();
        if (options.LoggerProvider is not null)
            builder.Logging.AddProvider(options.LoggerProvider);
        else if (!options.Quiet)
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("System", LogLevel.Warning);

        // Requests under way get a few seconds to finish when the service stops (the game quitting
        // should not hang on a stuck connection).
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        if (!options.HandleConsoleSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var app = builder.Build();
        var state = new ServiceState(options, store, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServiceState.LogCategory));
        app.Use(async (ctx, next) =>
        {
            if (!HostAllowed(ctx.Request.Host.Host, options.AllowedHosts))
            {
                state.CountRefusal("the Host header names no allowed host", ctx.Connection.RemoteIpAddress);
                await JsonBody.WriteErrorAsync(ctx, StatusCodes.Status400BadRequest, "host not allowed").ConfigureAwait(false);
                return;
            }
            await next(ctx).ConfigureAwait(false);
        });
        AccountEndpoints.Map(app, state);
        return app;
    }

    /// <summary>Whether a request's Host names this service: a loopback name, or one of <paramref name="allowed"/> ("*" for any).</summary>
    internal static bool HostAllowed(string host, IReadOnlyList<string> allowed)
    {
        if (host.Length == 0)
            return false;
        string name = host.TrimStart('[').TrimEnd(']');
        if (string.Equals(name, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        if (System.Net.IPAddress.TryParse(name, out var ip) && System.Net.IPAddress.IsLoopback(ip))
            return true;
        foreach (var a in allowed)
        {
            if (a == "*" || string.Equals(a, name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>Inside the game the host does not take over Ctrl+C or SIGTERM; the game stops it.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
