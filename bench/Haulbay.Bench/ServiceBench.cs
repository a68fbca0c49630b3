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
/// hold when read back after the service has stopped (must be 0). A further phase has two devices
/// writing each profile at once; what either had acknowledged must be there as well. Then the
/// same two loads on two service instances sharing one PostgreSQL database (each client's
/// syncs alternate between the instances; the two devices of a profile use one instance each),
/// when a server is given or can be started; otherwise that part says why it was skipped.
/// </summary>
public sealed class ServiceBench : IBenchmark
{
    public string Name => "service";

    public string Description => "account service: syncs/s, p99 latency and lost writes with 64 clients, beside an empty endpoint; two devices per profile; two instances on PostgreSQL";

    private const string usage = "options: --clients N (64) --requests N (64000) --db FILE-or-connection-string (a temporary SQLite file) "
        + "--pg CONNECTION-STRING (else $HAULBAY_TEST_PG, else a throw-away server from .ci/postgres.sh) --no-pg";

    public int Run(string[] args)
    {
        int clients = 64, requests = 64_000;
        string? db = null, pg = null;
        bool noPg = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--no-pg")
            {
                noPg = true;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine(usage);
                return 2;
            }
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--requests": requests = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--db": db = args[++i]; break;
                case "--pg": pg = args[++i]; break;
                default:
                    Console.Error.WriteLine(usage);
                    return 2;
            }
        }
        if (clients < 2)
        {
            Console.Error.WriteLine("--clients must be at least 2 (two devices share each profile in one phase)");
            return 2;
        }
        return RunAsync(clients, requests, db, pg, noPg).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int clients, int requests, string? db, string? pg, bool noPg)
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

        var one = await RunInstancesAsync(db, 1, clients, perClient, withEmpty: true);
        if (tempDir is not null)
            Directory.Delete(tempDir, recursive: true);

        Console.WriteLine($"  empty endpoint : {Line(one.Empty)}");
        Console.WriteLine($"  sync           : {Line(one.Sync)}, unexpected pulls {one.Sync.Pulls}");
        Console.WriteLine($"  sync / empty   : {one.Sync.PerSecond / one.Empty.PerSecond:P0} of the empty endpoint's rate, p99 x{one.Sync.P99Ms / one.Empty.P99Ms:F1}");
        Console.WriteLine($"  writes lost    : {one.Lost} ({one.Behind} of {clients} profiles behind their last acknowledged sync)");
        Console.WriteLine($"  two devices    : {Line(one.Two)}, pulls {one.Two.Pulls}");
        Console.WriteLine($"  two dev. lost  : {one.TwoLost} ({one.TwoBehind} of {clients / 2} shared profiles behind a device's last acknowledged sync or missing a truck)");
        if (!postgres)
            Console.WriteLine($"  target         : >= 5000 syncs/s on SQLite: {(one.Sync.PerSecond >= 5000 ? "met" : "NOT met")}");
        bool ok = one.Ok;

        if (noPg)
        {
            Console.WriteLine("  PostgreSQL x2  : skipped (--no-pg)");
            return ok ? 0 : 1;
        }
        // A PostgreSQL --db serves the two-instance part as well.
        pg ??= postgres ? db : null;
        var (cs, why) = pg is not null ? (pg, (string?)null) : FindPostgres();
        if (cs is null)
        {
            Console.WriteLine($"  PostgreSQL x2  : skipped: {why}");
            return ok ? 0 : 1;
        }
        var two = await RunInstancesAsync(cs, 2, clients, perClient, withEmpty: false);
        Console.WriteLine($"  PostgreSQL x2  : two service instances on one database");
        Console.WriteLine($"    sync         : {Line(two.Sync)}, unexpected pulls {two.Sync.Pulls} (each client alternates instances)");
        Console.WriteLine($"    writes lost  : {two.Lost} ({two.Behind} of {clients} profiles behind their last acknowledged sync)");
        Console.WriteLine($"    two devices  : {Line(two.Two)}, pulls {two.Two.Pulls} (one instance per device)");
        Console.WriteLine($"    two dev. lost: {two.TwoLost} ({two.TwoBehind} of {clients / 2} shared profiles behind a device's last acknowledged sync or missing a truck)");
        return ok && two.Ok ? 0 : 1;
    }

    private static string Line(Phase p) =>
        $"{p.PerSecond,9:N0} req/s   p50 {p.P50Ms,6:F2} ms   p99 {p.P99Ms,6:F2} ms   failures {p.Failures}";

    private readonly record struct Outcome(Phase Empty, Phase Sync, Phase Two, long Lost, int Behind, long TwoLost, int TwoBehind, bool WithEmpty)
    {
        public bool Ok => Lost == 0 && TwoLost == 0 && Sync.Failures == 0 && Sync.Pulls == 0 && Two.Failures == 0 && (!WithEmpty || Empty.Failures == 0);
    }

    /// <summary>
    /// Starts <paramref name="instances"/> services on <paramref name="db"/>, runs the phases
    /// against them, stops them and reads every profile back through a store of its own.
    /// </summary>
    private static async Task<Outcome> RunInstancesAsync(string db, int instances, int clients, int perClient, bool withEmpty)
    {
        bool postgres = AccountServiceOptions.IsPostgres(db);
        var services = new RunningService[instances];
        for (int i = 0; i < instances; i++)
            services[i] = await AccountServiceHost.StartAsync(new AccountServiceOptions { Database = db, Quiet = true, EnableBenchEndpoint = withEmpty });
        string runTag = Guid.NewGuid().ToString("N")[..8];
        var uuids = Enumerable.Range(0, clients).Select(c => $"bench-{runTag}-{c:D3}").ToArray();
        // Two devices per shared profile: clients 2p and 2p+1 write profile p.
        var shared = Enumerable.Range(0, clients / 2).Select(p => $"bench-{runTag}-two-{p:D3}").ToArray();
        var lastAcked = new int[clients];
        var twoAcked = new int[clients];
        Phase empty = default, sync, two;
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
            var syncUris = services.Select(s => new Uri(s.ApiUrl + "/account/sync")).ToArray();
            var emptyUri = new Uri(services[0].BaseUrl + "/_bench/empty");

            // Every profile's first store gives it its device key, as for a game on its first
            // start; later syncs carry it. Not timed.
            var keys = await FirstStoreAsync(http, syncUris[0], uuids);
            var sharedKeys = await FirstStoreAsync(http, syncUris[0], shared);
            var warm = Enumerable.Range(0, clients).Select(c => $"warm-{runTag}-{c}").ToArray();
            var warmKeys = await FirstStoreAsync(http, syncUris[0], warm);

            // Warm-up: connections, JIT, the database's first pages. Warm-up writes use other
            // identities, so they do not count below.
            if (withEmpty)
                await RunPhaseAsync(http, (_, _) => emptyUri, clients, Math.Min(perClient, 50), (c, k) => Body(warm[c], k, k, warmKeys[c], 102), null);
            await RunPhaseAsync(http, (c, k) => syncUris[(c + k) % instances], clients, Math.Min(perClient, 50), (c, k) => Body(warm[c], k, k, warmKeys[c], 102), null);

            if (withEmpty)
                empty = await RunPhaseAsync(http, (_, _) => emptyUri, clients, perClient, (c, k) => Body(uuids[c], k, k, keys[c], 102), null);
            // With two instances each client's next sync goes to the other one.
            sync = await RunPhaseAsync(http, (c, k) => syncUris[(c + k) % instances], clients, perClient, (c, k) => Body(uuids[c], k, k, keys[c], 102), lastAcked);
            // Both devices of a profile sync at once, each its own run of deliveries (device 0
            // even counts, device 1 odd) and its own truck, each through its own instance when
            // there are two; the other's newer copy comes back as a pull, which is expected here.
            two = await RunPhaseAsync(http, (c, _) => syncUris[c % 2 % instances], clients & ~1, perClient,
                (c, k) => Body(shared[c / 2], 2 * k + c % 2, 2 * k + c % 2, sharedKeys[c / 2], 201 + c % 2), twoAcked);
        }
        finally
        {
            foreach (var s in services)
                await s.DisposeAsync();
        }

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
        return new Outcome(empty, sync, two, lost, behind, twoLost, twoBehind, withEmpty);
    }

    /// <summary>
    /// A PostgreSQL connection string: $HAULBAY_TEST_PG, else a throw-away server started by the
    /// repository's .ci/postgres.sh (it stops by itself once this process has exited). None, with
    /// the reason, when neither works.
    /// </summary>
    private static (string? ConnectionString, string? Why) FindPostgres()
    {
        var env = Environment.GetEnvironmentVariable("HAULBAY_TEST_PG");
        if (!string.IsNullOrWhiteSpace(env))
            return (env, null);
        string? script = null;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null && script is null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ".ci", "postgres.sh");
                if (File.Exists(candidate))
                    script = candidate;
            }
        }
        if (script is null)
            return (null, "no --pg or HAULBAY_TEST_PG given, and no .ci/postgres.sh found to start a server");
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(script);
        info.Environment["HAULBAY_PG_OWNER_PID"] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
                return (null, ".ci/postgres.sh did not start a server within 120 s");
            }
            string cs = output.GetAwaiter().GetResult().Trim();
            if (process.ExitCode != 0 || cs.Length == 0)
            {
                string last = error.GetAwaiter().GetResult().Trim().Split('\n')[^1];
                return (null, $"no PostgreSQL server could be started ({last})");
            }
            return (cs, null);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (null, "no PostgreSQL server could be started (bash: " + e.Message + ")");
        }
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
    /// Each client posts its requests one after another, the k-th to <paramref name="uri"/>(c, k);
    /// all clients run at once. When <paramref name="acked"/> is given, each client's last
    /// acknowledged delivery count is kept.
    /// </summary>
    private static async Task<Phase> RunPhaseAsync(HttpClient http, Func<int, int, Uri> uri, int clients, int perClient, Func<int, int, string> body, int[]? acked)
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
                    using var response = await http.PostAsync(uri(c, k), content);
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
