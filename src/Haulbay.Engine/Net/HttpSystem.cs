using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.Net;

/// <summary>Keeps the exchanges a host started, so that shutting the host down aborts them.</summary>
internal sealed class HttpSystem : IEngineSystem
{
    private readonly HashSet<HttpExchange> live = [];
    private readonly Lock gate = new();

    public int Count { get { lock (gate) return live.Count; } }

    public void Track(HttpExchange exchange) { lock (gate) live.Add(exchange); }

    public void Forget(HttpExchange exchange) { lock (gate) live.Remove(exchange); }

    public void Shutdown()
    {
        HttpExchange[] all;
        lock (gate)
        {
            all = [.. live];
            live.Clear();
        }
        foreach (var e in all) e.CancelForShutdown();
    }
}
