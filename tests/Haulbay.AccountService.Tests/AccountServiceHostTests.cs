/*
 * Runs the account service inside the test process and checks it from outside: the address it
 * reports, the database file on disk, its log lines, the options it refuses and the routes it
 * answers. Each test gets its own instance from the base class's StartAsync and, where it needs
 * requests, sends them through that instance's helpers, mostly with text from Bodies. The cases
 * run on SQLite only.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Haulbay.AccountService.Tests;

/// <summary>Starting and stopping the service the way the game embeds it.</summary>
public sealed partial class AccountServiceHostTests : ServiceTestBase
{
    protected override bool UsesPostgres => false;

    /// <summary>
    /// Group 1 is the port. The end anchor turns down a trailing slash or path, which would spoil
    /// the ApiUrl expected below, made by appending to this address.
    /// </summary>
    [GeneratedRegex(@"^http://127\.0\.0\.1:(\d+)$")]
    private static partial Regex LoopbackUrl();

    [Fact]
    public async Task StartAsync_PortZero_ServesOnAFreeLoopbackPortUntilDisposed()
    {
        string db = NewDatabase();
        var svc = await StartAsync(db);
        var match = LoopbackUrl().Match(svc.Service.BaseUrl);
        Assert.True(match.Success, svc.Service.BaseUrl);
        Assert.NotEqual(0, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(svc.Service.BaseUrl + "/api/games/haulbay/v1", svc.Service.ApiUrl);
        Assert.True(File.Exists(db));
        // A login that works here shows that the failed request after disposal comes from the
        // shutdown, not from a service that never answered.
        await svc.LoginAsync(Bodies.Profile(Bodies.NewUuid()));

        await svc.Service.DisposeAsync();

        using var http = new HttpClient();
        // PostAsync returns normally for an error status, so this exception means no HTTP answer
        // came back at all.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.PostAsync(svc.Service.ApiUrl + "/account/login", new StringContent("{}"), TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task StartAsync_SqliteFile_IsInWriteAheadLogMode()
    {
        string db = NewDatabase();
        await using var svc = await StartAsync(db);
        await svc.SyncAsync(Bodies.Profile(Bodies.NewUuid()));

        // WAL mode is stored in the database file, so a separate connection can read it; read-only
        // keeps the probe from creating the file or changing the mode itself.
        using var probe = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        probe.Open();
        using var cmd = probe.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";

        Assert.Equal("wal", (string?)cmd.ExecuteScalar());
    }

    [Fact]
    public async Task Log_EveryKindOfRequest_NeverHoldsIdentityKeyOrHash()
    {
        var capture = new CapturingLoggerProvider();
        // None of these letters is a hex digit, so a hit in the log cannot come from inside a UUID
        // or an MD5 hash.
        const string key = "QZX";
        await using var svc = await StartAsync(configure: o =>
        {
            o.Quiet = false;
            o.LoggerProvider = capture;
            o.MinimumLogLevel = LogLevel.Trace;
            o.GiftKey = key;
        });
        string uuid = Bodies.NewUuid(), code = "LOGTEST1";
        string hash = Md5.Hex(uuid + key + code);
        var p = Bodies.Profile(uuid);

        await svc.LoginAsync(p);
        await svc.SyncAsync(p with { JobTaken = 9 });
        await svc.SimpleSyncAsync(p with { JobTaken = 2 });
        // Three redeem attempts: a hash built with the wrong key, the right hash, then the same
        // request repeated.
        await svc.RedeemAsync(uuid, code, Md5.Hex(uuid + "BAD" + code));
        await svc.RedeemAsync(uuid, code, hash);
        await svc.RedeemAsync(uuid, code, hash);
        await svc.PostAsync("sync", Bodies.Sync(p with { Money = -5 }));
        // Refused for a wrong device key: counted, and neither key is written down.
        string wrong = Convert.ToBase64String(new byte[32]);
        await svc.PostAsync("sync", Bodies.Sync(p, wrong));
        svc.Clock.Advance(TimeSpan.FromMinutes(2));
        await svc.PostAsync("sync", Bodies.Sync(p, wrong));

        var lines = capture.Lines.ToArray();
        // These three guard the loop below, which would pass without proving anything if no lines
        // were captured.
        Assert.Contains(lines, l => l.Contains("listening", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("gift", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("device key", StringComparison.Ordinal));
        foreach (var secret in new[] { uuid, key, hash, svc.DeviceKeys[uuid], wrong })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Theory]
    // no gift key: a genuine game could never be told from a forged request
    [InlineData("", "http://127.0.0.1:0")]
    // a gift key with a line break
    [InlineData("A\nB", "http://127.0.0.1:0")]
    // nowhere to listen
    [InlineData("HLB", " ")]
    public async Task StartAsync_UnusableOptions_Throws(string giftKey, string urls)
    {
        string db = NewDatabase();

        await Assert.ThrowsAsync<ArgumentException>(() => StartAsync(db, configure: o => { o.GiftKey = giftKey; o.Urls = urls; }));

        // No file means the options were refused before a database was created.
        Assert.False(File.Exists(db));
    }

    [Fact]
    public async Task Post_UnknownEndpointOrMethod_IsNotServed()
    {
        await using var svc = await StartAsync();

        var (status, _) = await svc.PostAsync("delete_everything", "{}");
        using var get = await svc.Http.GetAsync("account/login", TestContext.Current.CancellationToken);

        // An unknown path gives 404, while a GET on the known login path gives 405.
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
    }
}
