using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Haulbay.AccountService;
using Haulbay.AccountService.Storage;

namespace Haulbay.Bench;

/// <summary>
/// The account service under load: many game clients syncing at once over loopback. Prints syncs
/// per second and latency beside an endpoint that reads the same body and touches no database, on
/// the same server in the same run, and counts acknowledged writes that the database does not
/// hold when read back after the service has stopped (must be 0). A last phase has two devices
/// writing each profile at once; what either had acknowledged must be there as well.
/// </summary>
public sealed class ServiceBench : IBenchmark
{
    public string Name => "service";

    public string Description => "account service: syncs/s, p99 latency and lost writes with 64 clients, beside an empty endpoint";

    public int Run(string[] args)
    {
        int clients = 64, requests = 64_000;
        string? db = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--requests": requests = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--db": db = args[i + 1]; break;
                default:
                    Console.Error.WriteLine("options: --clients N (64) --requests N (64000) --db FILE-or-connection-string (a temporary SQLite file)");
                    return 2;
            }
        }
        return RunAsync(clients, requests, db).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int clients, int requests, string? db)
    {
        string? tempDir = null;
        if (db is null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "haulbay-service-bench-" + Guid.NewGuid().ToString("N"));
            db = Path.Combine(tempDir, "bench.db");
        }
        bool postgres = AccountServiceOptions.IsPostgres(db);
        int perClient = Math.Max(1, requests / clients);
        requests = perClient * clients;
        Console.WriteLine($"service bench: {clients} clients, {requests} requests per phase, storage {(postgres ? "PostgreSQL" : "SQLite " + db)}");

        var options = new AccountServiceOptions { Database = db, Quiet = true, EnableBenchEndpoint = true };
        var service = await AccountServiceHost.StartAsync(options);
        string runTag = Guid.NewGuid().ToString("N")[..8];
        var uuids = Enumerable.Range(0, clients).Select(c => $"bench-{runTag}-{c:D3}").ToArray();
        // Two devices per shared profile: clients 2p and 2p+1 write profile p.
        var shared = Enumerable.Range(0, clients / 2).Select(p => $"bench-{runTag}-two-{p:D3}").ToArray();
        var lastAcked = new int[clients];
        var twoAcked = new int[clients];
        Phase empty, sync, two;
        using (var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan }))
        {
            var emptyUri = new Uri(service.BaseUrl + "/_bench/empty");
            var syncUri = new Uri(service.ApiUrl + "/account/sync");

            // Every profile's first store gives it its device key, as for a game on its first
            // start; later syncs carry it. Not timed.
            var keys = await FirstStoreAsync(http, syncUri, uuids);
            var sharedKeys = await FirstStoreAsync(http, syncUri, shared);
            var warm = Enumerable.Range(0, clients).Select(c => $"warm-{runTag}-{c}").ToArray();
            var warmKeys = await FirstStoreAsync(http, syncUri, warm);

            // Warm-up: connections, JIT, the database's first pages. Warm-up writes use other
            // identities, so they do not count below.
            await RunPhaseAsync(http, emptyUri, clients, Math.Min(perClient, 50), (c, k) => Body(warm[c], k, k, warmKeys[c], 102), null);
            await RunPhaseAsync(http, syncUri, clients, Math.Min(perClient, 50), (c, k) => Body(warm[c], k, k, warmKeys[c], 102), null);

            empty = await RunPhaseAsync(http, emptyUri, clients, perClient, (c, k) => Body(uuids[c], k, k, keys[c], 102), null);
            sync = await RunPhaseAsync(http, syncUri, clients, perClient, (c, k) => Body(uuids[c], k, k, keys[c], 102), lastAcked);
            // Both devices of a profile sync at once, each its own run of deliveries (device 0
            // even counts, device 1 odd) and its own truck; the other's newer copy comes back as
            // a pull, which is expected here.
            two = await RunPhaseAsync(http, syncUri, clients & ~1, perClient,
                (c, k) => Body(shared[c / 2], 2 * k + c % 2, 2 * k + c % 2, sharedKeys[c / 2], 201 + c % 2), twoAcked);
        }
        await service.DisposeAsync();

        // Read back through a store of its own, after the service has closed its database.
        long lost = 0, twoLost = 0;
        int behind = 0, twoBehind = 0;
        IAccountStore reader = postgres ? new PostgresAccountStore(db, TimeProvider.System) : new SqliteAccountStore(db, TimeProvider.System);
        await using (reader)
        {
            await reader.InitializeAsync(CancellationToken.None);
            for (int c = 0; c < clients; c++)
            {
                var stored = await reader.FindProfileAsync(uuids[c], CancellationToken.None);
                int have = stored?.JobTaken ?? 0;
                if (have < lastAcked[c] || stored is null || !stored.Exp.Equals(ExpFor(lastAcked[c])))
                {
                    behind++;
                    lost += Math.Max(1, lastAcked[c] - have);
                }
            }
            for (int p = 0; p < shared.Length; p++)
            {
                // The furthest acknowledged delivery of either device, and both devices' trucks.
                int acked = Math.Max(twoAcked[2 * p] == 0 ? 0 : 2 * twoAcked[2 * p], twoAcked[2 * p + 1] == 0 ? 0 : 2 * twoAcked[2 * p + 1] + 1);
                var stored = await reader.FindProfileAsync(shared[p], CancellationToken.None);
                int have = stored?.JobTaken ?? 0;
                bool trucks = stored is not null
                    && (twoAcked[2 * p] == 0 || stored.Inventory.Contains(201))
                    && (twoAcked[2 * p + 1] == 0 || stored.Inventory.Contains(202));
                if (have < acked || !trucks)
                {
                    twoBehind++;
                    twoLost += Math.Max(1, acked - have);
                }
            }
        }
        if (tempDir is not null)
            Directory.Delete(tempDir, recursive: true);

        Console.WriteLine($"  empty endpoint : {empty.PerSecond,9:N0} req/s   p50 {empty.P50Ms,6:F2} ms   p99 {empty.P99Ms,6:F2} ms   failures {empty.Failures}");
        Console.WriteLine($"  sync           : {sync.PerSecond,9:N0} req/s   p50 {sync.P50Ms,6:F2} ms   p99 {sync.P99Ms,6:F2} ms   failures {sync.Failures}, unexpected pulls {sync.Pulls}");
        Console.WriteLine($"  sync / empty   : {sync.PerSecond / empty.PerSecond:P0} of the empty endpoint's rate, p99 x{sync.P99Ms / empty.P99Ms:F1}");
        Console.WriteLine($"  writes lost    : {lost} ({behind} of {clients} profiles behind their last acknowledged sync)");
        Console.WriteLine($"  two devices    : {two.PerSecond,9:N0} req/s   p50 {two.P50Ms,6:F2} ms   p99 {two.P99Ms,6:F2} ms   failures {two.Failures}, pulls {two.Pulls}");
        Console.WriteLine($"  two dev. lost  : {twoLost} ({twoBehind} of {shared.Length} shared profiles behind a device's last acknowledged sync or missing a truck)");
        if (!postgres)
            Console.WriteLine($"  target         : >= 5000 syncs/s on SQLite: {(sync.PerSecond >= 5000 ? "met" : "NOT met")}");
        return lost == 0 && twoLost == 0 && sync.Failures == 0 && sync.Pulls == 0 && two.Failures == 0 && empty.Failures == 0 ? 0 : 1;
    }

    /// <summary>Stores each profile once and returns the device key each was given.</summary>
    private static async Task<string[]> FirstStoreAsync(HttpClient http, Uri syncUri, string[] uuids)
    {
        var keys = new string[uuids.Length];
        for (int i = 0; i < uuids.Length; i++)
        {
            using var content = new StringContent(Body(uuids[i], 0, 0, null, null), Encoding.UTF8, "application/json");
            using var response = await http.PostAsync(syncUri, content);
            response.EnsureSuccessStatusCode();
            using var doc = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
            keys[i] = doc.RootElement.TryGetProperty("DeviceKey", out var key) ? key.GetString()! : throw new InvalidDataException("no device key in the first answer");
        }
        return keys;
    }

    private readonly record struct Phase(double PerSecond, double P50Ms, double P99Ms, int Failures, int Pulls);

    /// <summary>
    /// Each client posts its requests one after another; all clients run at once. When
    /// <paramref name="acked"/> is given, each client's last acknowledged delivery count is kept.
    /// </summary>
    private static async Task<Phase> RunPhaseAsync(HttpClient http, Uri uri, int clients, int perClient, Func<int, int, string> body, int[]? acked)
    {
        var latencies = new long[clients * perClient];
        int failures = 0, pulls = 0;
        using var go = new SemaphoreSlim(0);
        var workers = Enumerable.Range(0, clients).Select(async c =>
        {
            await go.WaitAsync();
            for (int k = 1; k <= perClient; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                using var content = new StringContent(body(c, k), Encoding.UTF8, "application/json");
                try
                {
                    using var response = await http.PostAsync(uri, content);
                    var bytes = await response.Content.ReadAsByteArrayAsync();
                    latencies[c * perClient + k - 1] = Stopwatch.GetTimestamp() - t0;
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref failures);
                        continue;
                    }
                    if (acked is not null)
                    {
                        using var doc = JsonDocument.Parse(bytes);
                        if (doc.RootElement.GetProperty("Pull").GetBoolean())
                            Interlocked.Increment(ref pulls);
                        acked[c] = k;
                    }
                }
                catch (HttpRequestException)
                {
                    latencies[c * perClient + k - 1] = Stopwatch.GetTimestamp() - t0;
                    Interlocked.Increment(ref failures);
                }
            }
        }).ToArray();
        long start = Stopwatch.GetTimestamp();
        go.Release(clients);
        await Task.WhenAll(workers);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Array.Sort(latencies);
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        return new Phase(latencies.Length / seconds, ms(latencies[latencies.Length / 2]), ms(latencies[(int)(latencies.Length * 0.99)]), failures, pulls);
    }

    private static float ExpFor(int jobs) => 1 + jobs * 1.25f;

    /// <summary>
    /// A sync body as the game sends it after its <paramref name="jobs"/>-th delivery, with its
    /// change count, device key and a second truck.
    /// </summary>
    private static string Body(string uuid, int jobs, long changes, string? key, int? truck)
    {
        string user = string.Create(CultureInfo.InvariantCulture,
            $"{{\"UUID\":\"{uuid}\",\"Username\":\"u{jobs % 100000:D5}\",\"Tag\":\"0420\",\"Money\":{jobs * 101.33f:R},\"Coin\":{jobs * 0.23f:R},\"Exp\":{ExpFor(jobs):R},\"JobTaken\":{jobs},\"Rating\":0,\"Inventory\":[101{(truck is { } t ? "," + t : "")}],\"Changes\":{changes}}}");
        return "{\"Version\":11,\"User\":" + user + (key is null ? "}" : ",\"DeviceKey\":\"" + key + "\"}");
    }
}
