using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService;

/// <summary>
/// A started account service. Dispose it (or call <see cref="StopAsync"/>) to stop listening and
/// close the database; both may be called more than once.
/// </summary>
public sealed class RunningService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly SemaphoreSlim stopGate = new(1, 1);
    private bool stopped;

    internal RunningService(WebApplication app, IAccountStore store, string baseUrl, IReadOnlyList<string> addresses)
    {
        this.app = app;
        Store = store;
        BaseUrl = baseUrl;
        Addresses = addresses;
    }

    /// <summary>The first bound address without a trailing slash, e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    /// <summary>The base address of the game's endpoints: <see cref="BaseUrl"/> + "/api/games/haulbay/v1".</summary>
    public string ApiUrl => BaseUrl + AccountServiceHost.ApiPrefix;

    /// <summary>Every bound address, with the real ports.</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>The service's storage (open until the service stops), for reading profiles back.</summary>
    public IAccountStore Store { get; }

    /// <summary>Completes when the host is asked to shut down (Ctrl+C or SIGTERM in the standalone program).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);

    /// <summary>Stops listening, lets requests under way finish, then closes the database.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        await stopGate.WaitAsync(CancellationToken.None).ConfigureAwait(false);
        try
        {
            if (stopped)
                return;
            stopped = true;
            try
            {
                await app.StopAsync(ct).ConfigureAwait(false);
            }
            finally
            {
                await app.DisposeAsync().ConfigureAwait(false);
                await Store.DisposeAsync().ConfigureAwait(false);
            }
        }
        finally
        {
            stopGate.Release();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
