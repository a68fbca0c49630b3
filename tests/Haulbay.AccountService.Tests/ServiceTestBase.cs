namespace Haulbay.AccountService.Tests;

/// <summary>
/// Starts services for a test over real HTTP on loopback, on a SQLite file in a temporary folder
/// or, in the PostgreSQL variants, on the database named by HAULBAY_TEST_PG. Each test uses fresh
/// identities, so PostgreSQL runs can share one database.
/// </summary>
public abstract class ServiceTestBase : IAsyncDisposable
{
    public const string PostgresVariable = "HAULBAY_TEST_PG";

    private readonly List<ServiceUnderTest> started = [];
    private readonly string tempDir = Path.Combine(Path.GetTempPath(), "haulbay-service-tests", Guid.NewGuid().ToString("N"));

    protected abstract bool UsesPostgres { get; }

    /// <summary>The gift key the tests give the service (not the default, so the setting is seen to count).</summary>
    protected const string TestGiftKey = "TRK";

    protected static readonly DateTimeOffset Start = new(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);

    /// <summary>A database for one test: a new SQLite file, or the PostgreSQL test database.</summary>
    protected string NewDatabase()
    {
        if (UsesPostgres)
        {
            var cs = Environment.GetEnvironmentVariable(PostgresVariable);
            if (string.IsNullOrWhiteSpace(cs))
                Assert.Skip($"{PostgresVariable} is not set, so the PostgreSQL storage is not tested (.ci/postgres.sh starts a server and prints its connection string)");
            return cs;
        }
        Directory.CreateDirectory(tempDir);
        return Path.Combine(tempDir, Guid.NewGuid().ToString("N") + ".db");
    }

    protected async Task<ServiceUnderTest> StartAsync(string? database = null, ManualClock? clock = null, Action<AccountServiceOptions>? configure = null)
    {
        clock ??= new ManualClock(Start);
        var options = new AccountServiceOptions
        {
            Database = database ?? NewDatabase(),
            Urls = "http://127.0.0.1:0",
            GiftKey = TestGiftKey,
            TimeProvider = clock,
            Quiet = true,
        };
        configure?.Invoke(options);
        var service = await AccountServiceHost.StartAsync(options, TestContext.Current.CancellationToken);
        var sut = new ServiceUnderTest(service, clock, options);
        started.Add(sut);
        return sut;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var s in started)
            await s.DisposeAsync();
        started.Clear();
        if (Directory.Exists(tempDir))
            Directory.Delete(tempDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
