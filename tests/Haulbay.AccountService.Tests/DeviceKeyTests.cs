using System.Net;
using System.Security.Cryptography;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Tests;

/// <summary>The device key: given on a profile's first store, asked of every later write, kept only as a hash.</summary>
public abstract class DeviceKeyTests : ServiceTestBase
{
    [Theory]
    [InlineData("login")]
    [InlineData("sync")]
    public async Task FirstStore_LoginOrSync_AnswersAKeyAndStoresOnlyItsHash(string endpoint)
    {
        await using var svc = await StartAsync();
        var p = Bodies.Profile(Bodies.NewUuid());

        var answer = await svc.PostOkAsync(endpoint, endpoint == "login" ? Bodies.Login(p) : Bodies.Sync(p));

        string key = (string)answer["DeviceKey"]!;
        Assert.Equal(32, Convert.FromBase64String(key).Length);
        var stored = await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken);
        Assert.Equal(SHA256.HashData(Convert.FromBase64String(key)), stored!.DeviceKeyHash);
        // A second profile gets a key of its own.
        var other = await svc.PostOkAsync(endpoint, endpoint == "login" ? Bodies.Login(Bodies.Profile(Bodies.NewUuid())) : Bodies.Sync(Bodies.Profile(Bodies.NewUuid())));
        Assert.NotEqual(key, (string)other["DeviceKey"]!);
    }

    public static TheoryData<string, string> Refused => new()
    {
        // no key at all, as a client that never got one
        { "sync", "none" },
        { "login", "none" },
        { "simple_sync", "none" },
        // a well-formed key that is not this profile's
        { "sync", "random" },
        { "simple_sync", "random" },
        // the key another profile was given
        { "login", "other" },
        { "sync", "other" },
        // text that is not Base64, or far too long
        { "sync", "garbage" },
        { "sync", "long" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Write_ProfileWithKey_WithoutItsKey_403AndNothingChanges(string endpoint, string presented)
    {
        await using var svc = await StartAsync();
        var p = Bodies.Profile(Bodies.NewUuid(), jobs: 5, exp: 50f, money: 700f) with { Changes = 3 };
        await svc.SyncAsync(p);
        var otherProfile = Bodies.Profile(Bodies.NewUuid());
        await svc.SyncAsync(otherProfile);
        string? key = presented switch
        {
            "none" => null,
            "random" => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            "other" => svc.DeviceKeys[otherProfile.UUID],
            "garbage" => "not base64 at all!",
            _ => new string('A', 4000),
        };
        var before = await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken);
        // A copy that would win on every count: far further, changed later, more trucks.
        var pinned = p with { JobTaken = int.MaxValue, Exp = 1e9f, Money = 1e9f, Inventory = [101, 102, 103], Changes = long.MaxValue };

        var (status, _) = await svc.PostAsync(endpoint, endpoint == "login" ? Bodies.Login(pinned, key) : Bodies.Sync(pinned, key));

        Assert.Equal(HttpStatusCode.Forbidden, status);
        var after = await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken);
        Assert.True(before!.SameAs(after!), $"stored {after}");
        Assert.Equal(before.DeviceKeyHash, after!.DeviceKeyHash);
    }

    [Theory]
    [InlineData("login")]
    [InlineData("sync")]
    [InlineData("simple_sync")]
    public async Task Write_WithTheRightKey_StoredAndNoNewKey(string endpoint)
    {
        await using var svc = await StartAsync();
        var p = Bodies.Profile(Bodies.NewUuid(), jobs: 5);
        await svc.SyncAsync(p);
        string key = svc.DeviceKeys[p.UUID];

        var answer = await svc.PostOkAsync(endpoint, endpoint == "login" ? Bodies.Login(p with { JobTaken = 6 }, key) : Bodies.Sync(p with { JobTaken = 6 }, key));

        Assert.Null(answer["DeviceKey"]);
        var stored = await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken);
        Assert.Equal(6, stored!.JobTaken);
        Assert.Equal(SHA256.HashData(Convert.FromBase64String(key)), stored.DeviceKeyHash);
    }

    [Fact]
    public async Task ProfileStoredBeforeKeys_WrittenAsBeforeUntilASyncGivesItOne()
    {
        await using var svc = await StartAsync();
        var p = Bodies.Profile(Bodies.NewUuid(), jobs: 2);
        // A row from before keys existed.
        await svc.Store.UpdateProfileAsync(p.UUID, _ => new ProfileDecision<int>(p, 0), TestContext.Current.CancellationToken);

        // Simple sync stores without a key and gives none: the game never reads that answer.
        var simple = await svc.PostOkAsync("simple_sync", Bodies.Sync(p with { JobTaken = 3 }));
        Assert.Null(simple["DeviceKey"]);
        Assert.Null((await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken))!.DeviceKeyHash);

        // The first sync (trust on first use) is stored and answered with the key...
        var sync = await svc.PostOkAsync("sync", Bodies.Sync(p with { JobTaken = 4 }));
        string key = (string)sync["DeviceKey"]!;
        Assert.Equal(4, (await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken))!.JobTaken);

        // ...and from then on a write without it is refused, with it accepted.
        Assert.Equal(HttpStatusCode.Forbidden, (await svc.PostAsync("sync", Bodies.Sync(p with { JobTaken = 5 }))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await svc.PostAsync("simple_sync", Bodies.Sync(p with { JobTaken = 5 }))).Status);
        await svc.PostOkAsync("simple_sync", Bodies.Sync(p with { JobTaken = 5 }, key));
        Assert.Equal(5, (await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken))!.JobTaken);
    }

    [Fact]
    public async Task SimpleSync_UnknownProfile_StoredWithoutKeyAndTheNextSyncGivesIt()
    {
        await using var svc = await StartAsync();
        var p = Bodies.Profile(Bodies.NewUuid());

        var simple = await svc.PostOkAsync("simple_sync", Bodies.Sync(p));
        var sync = await svc.PostOkAsync("sync", Bodies.Sync(p));

        Assert.Null(simple["DeviceKey"]);
        Assert.NotNull(sync["DeviceKey"]);
    }

    [Fact]
    public async Task Restart_SameDatabase_TheKeyStillCounts()
    {
        string db = NewDatabase();
        var p = Bodies.Profile(Bodies.NewUuid());
        var first = await StartAsync(db);
        await first.LoginAsync(p);
        string key = first.DeviceKeys[p.UUID];
        await first.DisposeAsync();

        await using var second = await StartAsync(db);
        Assert.Equal(HttpStatusCode.Forbidden, (await second.PostAsync("sync", Bodies.Sync(p))).Status);
        await second.PostOkAsync("sync", Bodies.Sync(p, key));
    }
}

public sealed class SqliteDeviceKeyTests : DeviceKeyTests
{
    protected override bool UsesPostgres => false;
}

/// <summary>The same cases on PostgreSQL, when HAULBAY_TEST_PG names a database; skipped otherwise.</summary>
public sealed class PostgresDeviceKeyTests : DeviceKeyTests
{
    protected override bool UsesPostgres => true;
}
