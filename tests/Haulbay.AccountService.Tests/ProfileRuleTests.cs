using System.Text.Json.Nodes;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Tests;

/// <summary>Login, sync and simple sync: which copy wins, what is stored, what is answered.</summary>
public abstract class ProfileRuleTests : ServiceTestBase
{
    [Fact]
    public async Task Login_UnknownUuid_StoresSentProfileAndAnswersMinusOne()
    {
        await using var svc = await StartAsync();
        var sent = Bodies.Profile(Bodies.NewUuid()) with { Inventory = [101, 102] };

        var answer = await svc.LoginAsync(sent);

        Assert.Equal(-1, (int)answer["Result"]!);
        AssertStored(sent, await svc.Store.FindProfileAsync(sent.UUID, TestContext.Current.CancellationToken));
    }

    [Theory]
    // a reinstall logs in again with a fresh profile under the same identity
    [InlineData(0, 1f)]
    // the same progress: the service's copy (with its money and trucks) is handed back
    [InlineData(7, 80.25f)]
    // more experience but fewer deliveries: the service's copy is still ahead
    [InlineData(6, 90f)]
    public async Task Login_KnownUuid_AnswersOneWithStoredProfileAndKeepsIt(int sentJobs, float sentExp)
    {
        await using var svc = await StartAsync();
        var first = Bodies.Profile(Bodies.NewUuid(), jobs: 7, exp: 80.25f, money: 5000) with { Inventory = [101, 102], Rating = 4.5f };
        await svc.LoginAsync(first);
        var fresh = Bodies.Profile(first.UUID, jobs: sentJobs, exp: sentExp, money: 0, coin: 0);

        var answer = await svc.LoginAsync(fresh);

        Assert.Equal(["Result", "User"], ServiceUnderTest.Members(answer));
        Assert.Equal(1, (int)answer["Result"]!);
        AssertAnswered(first, answer["User"]!.AsObject());
        AssertStored(first, await svc.Store.FindProfileAsync(first.UUID, TestContext.Current.CancellationToken));
    }

    [Theory]
    // the device has more deliveries (it played on while its first login failed)
    [InlineData(7, 80.25f, 9, 95f)]
    // as many deliveries and more experience
    [InlineData(7, 80.25f, 7, 81f)]
    public async Task Login_KnownUuidWithDeviceAhead_StoresAndAnswersTheDevicesProfile(int storedJobs, float storedExp, int sentJobs, float sentExp)
    {
        // Answering the older copy with Result 1 would make the game replace its further profile.
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid();
        await svc.SimpleSyncAsync(Bodies.Profile(uuid, storedJobs, storedExp, money: 5000));
        var device = Bodies.Profile(uuid, sentJobs, sentExp, money: 650) with { Inventory = [101, 102] };

        var answer = await svc.LoginAsync(device);

        Assert.Equal(1, (int)answer["Result"]!);
        AssertAnswered(device, answer["User"]!.AsObject());
        AssertStored(device, await svc.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken));
    }

    [Theory]
    // the service has more deliveries: it is ahead, even with less experience
    [InlineData(5, 10f, 4, 50f, true)]
    // as many deliveries and more experience: ahead
    [InlineData(5, 10.5f, 5, 10f, true)]
    // equal progress: the device's copy (with its money) is stored
    [InlineData(5, 10f, 5, 10f, false)]
    // the device has more deliveries: stored, even with less experience
    [InlineData(5, 10f, 6, 2f, false)]
    // as many deliveries, the device has more experience: stored
    [InlineData(5, 10f, 5, 10.25f, false)]
    public async Task Sync_StoredAgainstSent_PullsOnlyWhenServiceIsAhead(int storedJobs, float storedExp, int sentJobs, float sentExp, bool pull)
    {
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid();
        var stored = Bodies.Profile(uuid, storedJobs, storedExp, money: 900) with { Inventory = [101, 102] };
        await svc.SyncAsync(stored);
        var sent = Bodies.Profile(uuid, sentJobs, sentExp, money: 123.5f);

        var answer = await svc.SyncAsync(sent);

        Assert.Equal(["Result", "User", "Pull"], ServiceUnderTest.Members(answer));
        Assert.Equal(1, (int)answer["Result"]!);
        Assert.Equal(pull, (bool)answer["Pull"]!);
        var winner = pull ? stored : sent;
        AssertAnswered(winner, answer["User"]!.AsObject());
        AssertStored(winner, await svc.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task Sync_UnknownUuid_StoresSentWithoutPull()
    {
        await using var svc = await StartAsync();
        var sent = Bodies.Profile(Bodies.NewUuid(), jobs: 12, exp: 300);

        var answer = await svc.SyncAsync(sent);

        Assert.False((bool)answer["Pull"]!);
        AssertStored(sent, await svc.Store.FindProfileAsync(sent.UUID, TestContext.Current.CancellationToken));
    }

    [Theory]
    // one more delivery, more experience and money: stored
    [InlineData(5, 10f, 6, 11f, true)]
    // same progress, other money (a truck bought): stored
    [InlineData(5, 10f, 5, 10f, true)]
    // fewer deliveries: would move backwards, kept
    [InlineData(5, 10f, 4, 12f, false)]
    // less experience: would move backwards, kept
    [InlineData(5, 10f, 5, 9.5f, false)]
    // more deliveries but less experience: still a step back in experience, kept
    [InlineData(5, 10f, 7, 9f, false)]
    public async Task SimpleSync_StoredAgainstSent_NeverMovesBackwards(int storedJobs, float storedExp, int sentJobs, float sentExp, bool stores)
    {
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid();
        var stored = Bodies.Profile(uuid, storedJobs, storedExp, money: 900);
        await svc.SyncAsync(stored);
        var sent = Bodies.Profile(uuid, sentJobs, sentExp, money: 40);

        var answer = await svc.SimpleSyncAsync(sent);

        Assert.Equal(1, (int)answer["Result"]!);
        AssertStored(stores ? sent : stored, await svc.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task SimpleSync_UnknownUuid_Stores()
    {
        await using var svc = await StartAsync();
        var sent = Bodies.Profile(Bodies.NewUuid());

        var answer = await svc.SimpleSyncAsync(sent);

        Assert.Equal(1, (int)answer["Result"]!);
        AssertStored(sent, await svc.Store.FindProfileAsync(sent.UUID, TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task Sync_ManyConcurrentUploadsOverTwoInstances_KeepsTheFurthestProfile()
    {
        // Two service instances over one database, as in a deployment behind a load balancer.
        // Deliveries 1..N arrive in a shuffled order from many connections at once; whatever the
        // order, the stored profile must end at the furthest one, never rolled back to an older.
        string db = NewDatabase();
        await using var a = await StartAsync(db);
        await using var b = await StartAsync(db);
        string uuid = Bodies.NewUuid();
        const int n = 200;
        var order = Enumerable.Range(1, n).ToArray();
        new Random(7).Shuffle(order);

        await Parallel.ForEachAsync(order, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = TestContext.Current.CancellationToken }, async (jobs, _) =>
        {
            var svc = jobs % 2 == 0 ? a : b;
            // Every third upload is the fire-and-forget simple sync of a finished delivery.
            await svc.PostOkAsync(jobs % 3 == 0 ? "simple_sync" : "sync", Bodies.Sync(Bodies.Profile(uuid, jobs, jobs * 2f)));
        });

        var final = await a.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken);
        Assert.NotNull(final);
        Assert.Equal(n, final.JobTaken);
        Assert.Equal(n * 2f, final.Exp);
    }

    [Fact]
    public async Task Store_OneFailingUpdateAmongMany_FailsAloneAndTheOthersAreStored()
    {
        // Updates that arrive together may share one transaction; one that fails must not take
        // the others' writes with it, nor report them as failed.
        await using var svc = await StartAsync();
        var profiles = Enumerable.Range(0, 40).Select(i => Bodies.Profile(Bodies.NewUuid(), jobs: i)).ToArray();
        var updates = profiles.Select((p, i) => Task.Run(() => svc.Store.UpdateProfileAsync(p.UUID, stored =>
            i == 17 ? throw new InvalidOperationException("broken rule") : new Storage.ProfileDecision<int>(p, i), TestContext.Current.CancellationToken))).ToArray();

        await Assert.ThrowsAsync<InvalidOperationException>(() => updates[17]);
        for (int i = 0; i < profiles.Length; i++)
        {
            if (i != 17)
                Assert.Equal(i, await updates[i]);
            var stored = await svc.Store.FindProfileAsync(profiles[i].UUID, TestContext.Current.CancellationToken);
            if (i == 17)
                Assert.Null(stored);
            else
                AssertStored(profiles[i], stored);
        }
    }

    [Fact]
    public async Task Restart_SameDatabase_KeepsProfiles()
    {
        string db = NewDatabase();
        var p = Bodies.Profile(Bodies.NewUuid(), jobs: 9, exp: 99.75f, money: 1234.33f) with { Username = "Sopir Ulung", Tag = null };
        await using (var first = await StartAsync(db))
            await first.LoginAsync(p);

        await using var second = await StartAsync(db);
        var answer = await second.LoginAsync(Bodies.Profile(p.UUID, jobs: 0, exp: 1));

        Assert.Equal(1, (int)answer["Result"]!);
        AssertAnswered(p, answer["User"]!.AsObject());
    }

    /// <summary>The answer's profile, member by member and in the game's order, with the inventory as an object.</summary>
    protected static void AssertAnswered(ProfileRecord expected, JsonObject user)
    {
        Assert.Equal(["UUID", "Username", "Tag", "Money", "Coin", "Exp", "JobTaken", "Rating", "Inventory"], ServiceUnderTest.Members(user));
        Assert.Equal(expected.UUID, (string?)user["UUID"]);
        Assert.Equal(expected.Username, (string?)user["Username"]);
        Assert.Equal(expected.Tag, (string?)user["Tag"]);
        Assert.Equal(expected.Money, (float)user["Money"]!);
        Assert.Equal(expected.Coin, (float)user["Coin"]!);
        Assert.Equal(expected.Exp, (float)user["Exp"]!);
        Assert.Equal(expected.JobTaken, (int)user["JobTaken"]!);
        Assert.Equal(expected.Rating, (float)user["Rating"]!);
        var inventory = user["Inventory"]!.AsObject();
        Assert.Equal(["List"], ServiceUnderTest.Members(inventory));
        Assert.Equal(expected.Inventory, inventory["List"]!.AsArray().Select(n => (int)n!));
    }

    protected static void AssertStored(ProfileRecord expected, ProfileRecord? stored)
    {
        Assert.NotNull(stored);
        Assert.True(expected.SameAs(stored), $"stored {stored}, expected {expected}");
    }
}
