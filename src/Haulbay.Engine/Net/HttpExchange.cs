using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.Net;

/// <summary>
/// One exchange under way. Its callbacks run on the main thread of the host that started it; once
/// <see cref="Cancel"/> has been called, or that host has shut down, neither callback runs.
/// </summary>
public sealed class HttpExchange
{
    private readonly CancellationTokenSource cancel = new();
    private readonly EngineHost? host;
    private int cancelled;

    internal HttpExchange(EngineHost? host)
    {
        this.host = host;
    }

    /// <summary>True once a callback has run (or was dropped because the exchange was cancelled).</summary>
    public bool IsDone { get; private set; }

    /// <summary>True once <see cref="Cancel"/> was called or the host shut down.</summary>
    public bool IsCancelled => Volatile.Read(ref cancelled) != 0;

    internal CancellationToken Token => cancel.Token;

    /// <summary>Aborts the request and drops whatever it would still deliver. Main thread; safe to call more than once.</summary>
    public void Cancel()
    {
        if (Interlocked.Exchange(ref cancelled, 1) != 0)
            return;
        cancel.Cancel();
        if (ReferenceEquals(EngineHost.Current, host))
            host?.GetSystem<HttpSystem>()?.Forget(this);
    }

    /// <summary>Cancels without touching the host (it is shutting down and forgets everything itself).</summary>
    internal void CancelForShutdown()
    {
        if (Interlocked.Exchange(ref cancelled, 1) == 0)
            cancel.Cancel();
    }

    /// <summary>Queues <paramref name="completion"/> to the main thread; it runs there unless the exchange was cancelled first.</summary>
    internal void Deliver(Action completion)
    {
        MainThread.Post(() =>
        {
            // A completion that outlived its host (a test host disposed, the game shut down)
            // belongs to nobody any more.
            if (IsDone || IsCancelled || !ReferenceEquals(EngineHost.Current, host))
            {
                IsDone = true;
                return;
            }
            IsDone = true;
            host?.GetSystem<HttpSystem>()?.Forget(this);
            completion();
        });
    }
}
