using Controller;
using Haulbay.AccountService;
using Haulbay.AccountService.Rules;
using Haulbay.AccountService.Storage;

namespace Haulbay.Game.Tests.Net;

/// <summary>
/// The service refuses this device's writes (another device holds the profile's key): the player
/// is told once per run, and neither the local profile nor the service's copy changes.
/// </summary>
public sealed class DeviceRefusedTests : NetTestBase
{
    // A key some other device was given; this data folder has none.
    private const string OtherDevicesKey = "b3RoZXItZGV2aWNlLWtleS1ub3QtaGVyZS0xMjM0NTY=";

    private static Server NewServer() => new(Config.App.VersionCode);

    private string[] Toasts() => [.. T.Host.Toasts.Select(m => m.Text)];

    private string KeyFilePath => Path.Combine(T.DataDir, SyncState.FileFor(Config.File.User));

    /// <summary>The local profile, and the same identity held by the service under another device's key, further on.</summary>
    private (User Local, RunningService Service, ProfileRecord Held) BoundElsewhere()
    {
        var service = StartService();
        var local = MakeProfile(money: 10000f);
        var held = new ProfileRecord(local.UUID!, "u99999", "0001", 500f, 3f, 900f, 9, 0f, [101, 104], 7, DeviceKeys.Hash(OtherDevicesKey));
        Seed(service, held);
        return (local, service, held);
    }

    [Theory]
    [InlineData("login")] // the first start on this device
    [InlineData("sync")] // a later start
    [InlineData("simple sync")] // after a delivery: no event, but still told
    public void Exchange_ProfileBoundToAnotherDevice_ToldOnceAndNothingChanges(string exchange)
    {
        var (local, service, held) = BoundElsewhere();
        var before = ProfileBytes();

        switch (exchange)
        {
            case "login": NewServer().Login(local); break;
            case "sync": NewServer().Sync(local); break;
            default: NewServer().SimpleSync(local); break;
        }
        Assert.True(Pump(() => Toasts().Length > 0 && (exchange == "simple sync" || Events.Total > 0)));
        Assert.True(NetPump.Settle(T));

        Assert.Equal(Server.DeviceRefusedToast, Assert.Single(Toasts()));
        Assert.Equal(exchange == "login" ? 1 : 0, Events.LoginError);
        Assert.Equal(exchange == "sync" ? 1 : 0, Events.SyncError);
        Assert.Empty(Events.LoginSuccess);
        Assert.Empty(Events.SyncSuccess);
        Assert.Equal(before, ProfileBytes());
        Assert.False(File.Exists(KeyFilePath));
        var stored = Find(service, local.UUID!)!;
        Assert.True(stored.SameAs(held));
        Assert.Contains(LogText(), l => l.Contains("403", StringComparison.Ordinal) && l.Contains("another device", StringComparison.Ordinal));
    }

    [Fact]
    public void Exchanges_RefusedAgainAndAgainInOneRun_ToldOnlyOnce()
    {
        var (local, _, _) = BoundElsewhere();

        NewServer().Login(local);
        Assert.True(Pump(() => Events.LoginError == 1));
        NewServer().Sync(local);
        Assert.True(Pump(() => Events.SyncError == 1));
        NewServer().SimpleSync(local);
        NewServer().SimpleSync(local);
        Assert.True(NetPump.Settle(T));

        Assert.Equal(Server.DeviceRefusedToast, Assert.Single(Toasts()));
    }

    [Theory]
    [InlineData(403, true)] // the device refusal
    [InlineData(400, false)] // a body the service will not take: not about this device
    [InlineData(401, false)] // some proxy's login wall
    [InlineData(413, false)] // body too large
    [InlineData(500, false)] // the service failed
    public void Sync_FailureStatus_OnlyTheRefusalIsTold(int status, bool told)
    {
        var local = MakeProfile();
        StartFake(FakeReply.Json("""{"error":"no"}""", status));

        NewServer().Sync(local);
        Assert.True(Pump(() => Events.SyncError == 1));

        Assert.Equal(told, Toasts().Contains(Server.DeviceRefusedToast));
    }

    [Theory]
    [InlineData(403)] // the device refusal: still told, though no one waits for the answer
    [InlineData(500)] // any other failure: only logged, as what it was
    public void Login_FailureAfterTheScreenStoppedWaiting_NoEventAndTheLogSaysAnAnswerCame(int status)
    {
        var local = MakeProfile();
        var before = ProfileBytes();
        var gate = new TaskCompletionSource();
        StartFake(FakeReply.Json("""{"error":"no"}""", status).After(gate.Task));

        var request = NewServer().Login(local);
        request.Abandon();
        gate.SetResult();
        Assert.True(Pump(() => request.IsDone));
        Assert.True(NetPump.Settle(T));

        Assert.Equal(0, Events.Total);
        Assert.Equal(status == 403, Toasts().Contains(Server.DeviceRefusedToast));
        Assert.Equal(before, ProfileBytes());
        Assert.DoesNotContain(LogText(), l => l.Contains("no answer", StringComparison.Ordinal));
        Assert.Contains(LogText(), l => l.Contains(status == 403 ? "403" : "was a failure", StringComparison.Ordinal));
    }

    [Fact]
    public async Task LostDataFolder_OperatorClearsTheKey_NextLoginGetsTheProgressBackAndANewKey()
    {
        // This data folder is new (the old one, with the key, is gone); the service holds the
        // identity's progress under the old key.
        var (local, service, _) = BoundElsewhere();
        NewServer().Login(local);
        Assert.True(Pump(() => Events.LoginError == 1));

        string db = ((SqliteAccountStore)service.Store).FilePath;
        Assert.Equal(DeviceKeyReset.Cleared, await AccountAdmin.ResetDeviceKeyAsync(db, local.UUID!, TimeProvider.System, TestContext.Current.CancellationToken));
        NewServer().Login(StoredProfile());
        Assert.True(Pump(() => Events.LoginSuccess.Count == 1));

        Assert.Equal(1, Events.LoginSuccess[0].Exists);
        var mine = StoredProfile();
        Assert.Equal(9, mine.JobTaken);
        Assert.Equal(900f, mine.Exp);
        Assert.Equal(500f, mine.Money);
        Assert.Equal([101, 104], mine.Inventory!.Order());
        Assert.NotNull(SyncState.DeviceKey(Config.File.User, local.UUID));
        // And this device writes again.
        mine.JobTaken = 10;
        Assert.True(NewAccount().SaveUser(mine));
        NewServer().Sync(mine);
        Assert.True(Pump(() => Events.SyncSuccess.Count == 1));
        Assert.Equal(10, Find(service, local.UUID!)!.JobTaken);
    }
}
