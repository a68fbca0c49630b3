/*
 * Runs the game's account client against a real service on loopback, or against a closed port, and
 * checks three places: the recorded events, the profile file and the service's store. Each test
 * saves a profile, sends a request, then steps frames until an event arrives or the network
 * settles, because answers are delivered through the main-thread queue. The service or closed
 * address has to be set before the request goes out. The profile bytes are read before the
 * request, so a later comparison shows whether the exchange touched the file.
 */
using Controller;
using Haulbay.AccountService.Storage;

namespace Haulbay.Game.Tests.Net;

/// <summary>Login, sync and simple sync against the real account service over loopback.</summary>
public sealed class ServerClientTests : NetTestBase
{
    /// <summary>
    /// The events are static on Server, so the recorder hears the outcome whichever instance sent
    /// the request.
    /// </summary>
    private static Server NewServer() => new(Config.App.VersionCode);

    [Fact]
    public void Login_ProfileNewToTheService_MinusOneAndTheFileUntouched()
    {
        var service = StartService();
        var local = MakeProfile(money: 1234f);
        var before = ProfileBytes();

        NewServer().Login(local);
        Assert.True(Pump(() => Events.Total > 0));

        var (exists, user) = Assert.Single(Events.LoginSuccess);
        Assert.Equal(-1, exists);
        Assert.Null(user);
        Assert.Equal(before, ProfileBytes());
        // The service now holds the device's profile as sent.
        Assert.Equal(1234f, Find(service, local.UUID!)!.Money);
    }

    [Fact]
    public void Login_ServiceHoldsAFurtherCopy_TakesItOverWithoutRating()
    {
        var service = StartService();
        var local = MakeProfile();
        Seed(service, new ProfileRecord(local.UUID!, "u55555", "1234", 5000f, 7f, 900f, 12, 4.5f, [101, 102]));

        NewServer().Login(local);
        Assert.True(Pump(() => Events.Total > 0));

        var (exists, user) = Assert.Single(Events.LoginSuccess);
        Assert.Equal(1, exists);
        var stored = StoredProfile();
        // Checks both the user handed to the event and the one read back from disk, so a takeover
        // that reached only one of them fails.
        foreach (var u in new[] { user!, stored })
        {
            Assert.Equal(local.UUID, u.UUID);
            Assert.Equal("u55555", u.Username);
            Assert.Equal(5000f, u.Money);
            Assert.Equal(7f, u.Coin);
            Assert.Equal(12, u.JobTaken);
            // The seeded record has rating 4.5, yet 0 is expected: the service's rating is not
            // taken over.
            Assert.Equal(0f, u.Rating);
            Assert.Equal([101, 102], u.Inventory!);
        }
    }

    [Fact]
    public void Sync_ServiceAhead_FileReplacedBeforeTheEvent()
    {
        var service = StartService();
        var local = MakeProfile(money: 10f);
        // The service's copy is further and changed later (it counted more changes).
        Seed(service, new ProfileRecord(local.UUID!, "u77777", "0001", 8000f, 3f, 500f, 9, 0f, [101], Changes: 5));
        // The -1 start value tells a hook that never ran from one that read the file. The hook
        // runs inside the success event, so reading 8000 there, not the device's 10, proves the
        // file was written before the event was raised.
        float moneyInFileAtEvent = -1;
        Events.OnSyncSuccessSeen = () => moneyInFileAtEvent = StoredProfile().Money;

        NewServer().Sync(local);
        Assert.True(Pump(() => Events.Total > 0));

        var (pull, user) = Assert.Single(Events.SyncSuccess);
        Assert.True(pull);
        Assert.Equal(8000f, user!.Money);
        Assert.Equal(8000f, moneyInFileAtEvent);
        Assert.Equal("u77777", StoredProfile().Username);
    }

    [Fact]
    public void Sync_DeviceAhead_NoPullAndTheServiceStoresTheDevicesCopy()
    {
        var service = StartService();
        var local = MakeProfile(money: 4321f);
        local.JobTaken = 30;
        // MakeProfile saved the file before JobTaken became 30, so it is saved again. File and
        // sent object then agree, and the bytes read below are the right baseline.
        Assert.True(NewAccount().SaveUser(local));
        Seed(service, new ProfileRecord(local.UUID!, "old", "0001", 1f, 0f, 1f, 2, 0f, [101]));
        var before = ProfileBytes();

        NewServer().Sync(local);
        Assert.True(Pump(() => Events.Total > 0));

        var (pull, user) = Assert.Single(Events.SyncSuccess);
        Assert.False(pull);
        Assert.Null(user);
        Assert.Equal(before, ProfileBytes());
        Assert.Equal(4321f, Find(service, local.UUID!)!.Money);
    }

    [Fact]
    public void SimpleSync_Posted_ServiceStoresItAndNothingHappensInTheGame()
    {
        var service = StartService();
        var local = MakeProfile(money: 777f);
        var before = ProfileBytes();

        NewServer().SimpleSync(local);
        // Simple sync raises no event to wait for, so the service's store is polled instead.
        // Settling afterwards lets the answer arrive, so a wrongly raised event would be counted
        // below.
        Assert.True(Pump(() => Find(service, local.UUID!) is not null));
        NetPump.Settle(T);

        Assert.Equal(777f, Find(service, local.UUID!)!.Money);
        Assert.Equal(0, Events.Total);
        Assert.Equal(before, ProfileBytes());
    }

    [Fact]
    public void SimpleSync_ServiceUnreachable_NothingVisible()
    {
        Config.Uri.SetBaseAddress(ClosedAddress());
        var local = MakeProfile();
        NewServer().SimpleSync(local);
        Assert.True(NetPump.Settle(T));
        Assert.Equal(0, Events.Total);
        Assert.DoesNotContain(T.Log, l => l.Level == Haulbay.Engine.LogLevel.Error);
    }

    [Theory]
    // first start
    [InlineData(false)]
    // later start
    [InlineData(true)]
    public void Exchange_ServiceUnreachable_ErrorEventOnce(bool sync)
    {
        Config.Uri.SetBaseAddress(ClosedAddress());
        var local = MakeProfile();
        var before = ProfileBytes();
        if (sync) NewServer().Sync(local);
        else NewServer().Login(local);
        // Waits for the exchange to end, not for the event; the extra frames then give a duplicate
        // event time to show up in Total.
        Assert.True(NetPump.Settle(T));
        T.StepFrames(5);
        Assert.Equal(sync ? 0 : 1, Events.LoginError);
        Assert.Equal(sync ? 1 : 0, Events.SyncError);
        Assert.Equal(1, Events.Total);
        Assert.Equal(before, ProfileBytes());
    }

    [Fact]
    public void Exchange_Logged_NamesEndpointButNeverTheIdentity()
    {
        StartService();
        var local = MakeProfile();
        NewServer().Login(local);
        NewServer().Sync(local);
        // The two exchanges may finish in either order, so the log is read only after both have
        // raised an event.
        Assert.True(Pump(() => Events.Total == 2));
        var lines = LogText();
        Assert.Contains(lines, l => l.Contains("/account/login", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("/account/sync", StringComparison.Ordinal));
        Assert.Contains("DoingSync", lines);
        Assert.DoesNotContain(lines, l => l.Contains(local.UUID!, StringComparison.Ordinal));
    }
}
