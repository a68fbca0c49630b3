using System.Net;
using System.Text;

namespace Haulbay.AccountService.Tests;

/// <summary>The service's edges: who may name it, who may read its files, what a flood of refusals costs the log.</summary>
public sealed class ServiceEdgeTests : ServiceTestBase
{
    protected override bool UsesPostgres => false;

    private static async Task<HttpStatusCode> PostWithHost(ServiceUnderTest svc, string host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "account/login")
        {
            Content = new StringContent(Bodies.Login(Bodies.Profile(Bodies.NewUuid())), Encoding.UTF8, "application/json"),
        };
        request.Headers.Host = host;
        using var response = await svc.Http.SendAsync(request, TestContext.Current.CancellationToken);
        return response.StatusCode;
    }

    [Theory]
    // the loopback names the game itself uses
    [InlineData("127.0.0.1", "", HttpStatusCode.OK)]
    [InlineData("localhost:5080", "", HttpStatusCode.OK)]
    [InlineData("[::1]:5080", "", HttpStatusCode.OK)]
    // a web page's own name pointed at the loopback port (DNS rebinding)
    [InlineData("evil.example", "", HttpStatusCode.BadRequest)]
    // a name the standalone service was told about (the proxy's public name)
    [InlineData("accounts.example.org", "accounts.example.org", HttpStatusCode.OK)]
    // another name than the allowed one
    [InlineData("evil.example", "accounts.example.org", HttpStatusCode.BadRequest)]
    // any name when told so
    [InlineData("evil.example", "*", HttpStatusCode.OK)]
    public async Task Post_HostHeader_OnlyLoopbackOrAllowedNamesAreServed(string host, string allowed, HttpStatusCode expected)
    {
        await using var svc = await StartAsync(configure: o => o.AllowedHosts = allowed.Length == 0 ? [] : [allowed]);
        Assert.Equal(expected, await PostWithHost(svc, host));
    }

    [Fact]
    public async Task Database_AndItsJournal_AreOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
            Assert.Skip("file modes are a POSIX matter");
        string db = NewDatabase();
        await using var svc = await StartAsync(db);
        await svc.SyncAsync(Bodies.Profile(Bodies.NewUuid()));

        foreach (var path in new[] { db, db + "-wal", db + "-shm" })
        {
            if (!File.Exists(path) || OperatingSystem.IsWindows()) continue;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public async Task ForgedGiftRequests_ALot_CostAFewLogLinesNotOneEach()
    {
        var capture = new CapturingLoggerProvider();
        await using var svc = await StartAsync(configure: o =>
        {
            o.Quiet = false;
            o.LoggerProvider = capture;
        });
        string uuid = Bodies.NewUuid();
        for (int i = 0; i < 200; i++)
        {
            var (status, _) = await svc.RedeemAsync(uuid, "CODE" + i, new string('0', 32));
            Assert.Equal(HttpStatusCode.Forbidden, status);
        }
        int before = capture.Lines.Count(l => l.Contains("refused", StringComparison.Ordinal));
        // A minute later the count so far is reported in one line.
        svc.Clock.Advance(TimeSpan.FromMinutes(2));
        await svc.RedeemAsync(uuid, "LATER", new string('0', 32));
        var refusalLines = capture.Lines.Where(l => l.Contains("refused", StringComparison.Ordinal)).ToArray();

        Assert.Equal(1, before);
        Assert.Equal(2, refusalLines.Length);
        Assert.Contains("200", refusalLines[^1], StringComparison.Ordinal);
    }
}
