using System.Net;
using Haulbay.AccountService.Rules;

namespace Haulbay.AccountService.Tests;

/// <summary>
/// The operator clears a profile's device key for a player who lost the folder that held it,
/// while the service runs on the same database: progress stays, the next device is trusted.
/// </summary>
public abstract class DeviceKeyResetTests : ServiceTestBase
{
    private static Task<DeviceKeyReset> ResetAsync(string db, string uuid) =>
        AccountAdmin.ResetDeviceKeyAsync(db, uuid, TimeProvider.System, TestContext.Current.CancellationToken);

    [Fact]
    public async Task Reset_KeyedProfile_ProgressKeptAndTheNextDeviceGetsANewKey()
    {
        string db = NewDatabase();
        await using var svc = await StartAsync(db);
        var p = Bodies.Profile(Bodies.NewUuid(), jobs: 12, exp: 640f, money: 4321.5f) with { Inventory = [101, 103], Changes = 9 };
        await svc.SyncAsync(p);
        string oldKey = svc.DeviceKeys[p.UUID];
        var before = await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken);

        Assert.Equal(DeviceKeyReset.Cleared, await ResetAsync(db, p.UUID));

        var cleared = await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken);
        Assert.Null(cleared!.DeviceKeyHash);
        Assert.True(before!.SameAs(cleared), $"stored {cleared}");
        // The player's new install: a fresh copy of the same identity, no key. It is trusted,
        // handed the progress back and given a key of its own.
        var fresh = Bodies.Profile(p.UUID, jobs: 0, exp: 1f, money: 10000f);
        var login = await svc.PostOkAsync("login", Bodies.Login(fresh));
        Assert.Equal(1, (int)login["Result"]!);
        Assert.Equal(12, (int)login["User"]!["JobTaken"]!);
        string newKey = (string)login["DeviceKey"]!;
        Assert.NotEqual(oldKey, newKey);
        // From then on only the new key writes: the old one, found again, is refused.
        Assert.Equal(HttpStatusCode.Forbidden, (await svc.PostAsync("sync", Bodies.Sync(p with { JobTaken = 13 }, oldKey))).Status);
        await svc.PostOkAsync("sync", Bodies.Sync(p with { JobTaken = 13 }, newKey));
    }

    [Fact]
    public async Task Reset_ProfileWithoutKeyOrUnknown_NothingChanges()
    {
        string db = NewDatabase();
        await using var svc = await StartAsync(db);
        var keyless = Bodies.Profile(Bodies.NewUuid(), jobs: 4);
        // Simple sync stores a profile and gives it no key.
        await svc.PostOkAsync("simple_sync", Bodies.Sync(keyless));
        long profiles = await svc.Store.CountProfilesAsync(TestContext.Current.CancellationToken);
        string unknown = Bodies.NewUuid();

        Assert.Equal(DeviceKeyReset.HadNone, await ResetAsync(db, keyless.UUID));
        Assert.Equal(DeviceKeyReset.NoSuchProfile, await ResetAsync(db, unknown));

        Assert.True(keyless.SameAs((await svc.Store.FindProfileAsync(keyless.UUID, TestContext.Current.CancellationToken))!));
        Assert.Null(await svc.Store.FindProfileAsync(unknown, TestContext.Current.CancellationToken));
        Assert.Equal(profiles, await svc.Store.CountProfilesAsync(TestContext.Current.CancellationToken));
    }

    [Theory]
    [InlineData("")] // nothing given
    [InlineData("   ")] // only spaces
    [InlineData("abc\u202Edef")] // a direction override, as the service never stores
    [InlineData("abc\ndef")] // a control character
    public async Task Reset_IdentityTheServiceNeverStores_Refused(string uuid)
    {
        string db = NewDatabase();
        await using var svc = await StartAsync(db);

        await Assert.ThrowsAsync<ArgumentException>(() => ResetAsync(db, uuid));
    }
}

public sealed class SqliteDeviceKeyResetTests : DeviceKeyResetTests
{
    protected override bool UsesPostgres => false;

    [Fact]
    public async Task Reset_NoDatabaseFile_RefusedAndNoneMade()
    {
        string db = NewDatabase();

        await Assert.ThrowsAsync<FileNotFoundException>(() =>
            AccountAdmin.ResetDeviceKeyAsync(db, Bodies.NewUuid(), TimeProvider.System, TestContext.Current.CancellationToken));

        Assert.False(File.Exists(db));
    }
}

/// <summary>The same cases on PostgreSQL, when HAULBAY_TEST_PG names a database; skipped otherwise.</summary>
public sealed class PostgresDeviceKeyResetTests : DeviceKeyResetTests
{
    protected override bool UsesPostgres => true;
}
