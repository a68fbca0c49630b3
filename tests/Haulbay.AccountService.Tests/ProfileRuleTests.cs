/*
 * Checks what the service stores and answers when a game sends its profile by login, sync or
 * simple sync. Each test starts its own service, writes through the endpoint helpers or straight
 * into svc.Store, then compares the answer with AssertAnswered and the stored row with
 * AssertStored. The expected merge results come from MergeCases, while the other tests cover play
 * on two devices, concurrent uploads, a failing update and a restart. Once a profile has a device
 * key, later writes must carry it; the helpers take it from svc.DeviceKeys, which belongs to one
 * ServiceUnderTest. The class is abstract, and a subclass picks the database through UsesPostgres.
 */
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

        // Result -1 tells the game that no copy was known, where a login to a known profile gets
        // 1.
        Assert.Equal(-1, (int)answer["Result"]!);
        AssertStored(sent, await svc.Store.FindProfileAsync(sent.UUID, TestContext.Current.CancellationToken));
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Write_KnownProfile_StoresAndAnswersTheMerge(string endpoint)
    {
        // Every case of the merge, through each endpoint: the stored copy is put in place first,
        // then the device's copy arrives.
        await using var svc = await StartAsync();
        foreach (var row in MergeCases.All)
        {
            var (name, storedCase, sentCase, expectedCase) = row.Data;
            // A new identity per case keeps the rows apart, so all of them can run against one
            // service; it replaces the same fixed UUID in all three records.
            string uuid = Bodies.NewUuid();
            var stored = storedCase with { UUID = uuid };
            var sent = sentCase with { UUID = uuid };
            var expected = expectedCase with { UUID = uuid };
            // Writing through the store skips the endpoints, so the row has no device key and the
            // write below is accepted without one. The rule ignores what is stored and the 0 is an
            // unused result.
            await svc.Store.UpdateProfileAsync(uuid, _ => new ProfileDecision<int>(stored, 0), TestContext.Current.CancellationToken);

            var answer = endpoint switch
            {
                "login" => await svc.LoginAsync(sent),
                "sync" => await svc.SyncAsync(sent),
                _ => await svc.SimpleSyncAsync(sent),
            };

            Assert.Equal(1, (int)answer["Result"]!);
            // Pull must be true exactly when the merge differs from what the device sent. In
            // "equal progress, uncounted" the device sends [101] and the merge keeps [101, 102],
            // so Pull is true; in "gift offline, then login" the merge equals the sent copy, so it
            // is false. Login answers are not checked for Pull.
            if (endpoint != "login")
                Assert.True(!expected.SameAs(sent) == (bool)answer["Pull"]!, $"{endpoint}, {name}: Pull is {answer["Pull"]}");
            AssertAnswered(expected, answer["User"]!.AsObject());
            AssertStored(expected, await svc.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken));
        }
    }

    public static TheoryData<string> Endpoints => ["login", "sync", "simple_sync"];

    [Fact]
    public async Task Sync_TwoDevicesAlternatingOfflinePlay_TheServiceEndsWithEverything()
    {
        // The same profile on two devices, in turn: sync (taking over a pulled copy), play
        // offline, sync again at the next start. Nothing either device did may be lost.
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid();
        var first = Bodies.Profile(uuid, jobs: 0, exp: 1f, money: 1000f) with { Changes = 0 };
        await svc.LoginAsync(first);
        // Both devices start from the same record; sharing it does no harm, since with makes a new
        // one for each change.
        var devices = new[] { first, first };
        for (int turn = 0; turn < 4; turn++)
        {
            var device = devices[turn % 2];
            // Taking over first is what makes the turns add up: in turn 1 the second device still
            // has 0 deliveries, and playing on from there would only reach 1 again instead of 2.
            device = await SyncAndTakeOverAsync(svc, device);
            var trucks = turn == 1 ? [.. device.Inventory, 102] : device.Inventory;
            float gift = turn == 2 ? 1000.33f : 0f;
            // Every turn adds one delivery, 5 experience and 200 money; turn 1 also spends 400 on
            // truck 102 and turn 2 adds the gift. Raising Changes marks the played copy as the
            // later one, so its money wins the merge even when it went down, as in turn 1 (1200 to
            // 1000).
            device = device with { JobTaken = device.JobTaken + 1, Exp = device.Exp + 5f, Money = device.Money + 200f + gift - (turn == 1 ? 400f : 0f), Inventory = trucks, Changes = device.Changes + 2 };
            devices[turn % 2] = await SyncAndTakeOverAsync(svc, device);
        }

        var stored = await svc.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken);
        Assert.NotNull(stored);
        Assert.Equal(4, stored.JobTaken);
        // 1 at the start plus four turns of 5.
        Assert.Equal(21f, stored.Exp);
        // The terms follow the turns and come to 2400.33; the tolerance absorbs float rounding
        // from the 1000.33 gift.
        Assert.Equal(1000f + 200f + (200f - 400f) + (200f + 1000.33f) + 200f, stored.Money, 0.01f);
        Assert.Equal([101, 102], stored.Inventory);
    }

    /// <summary>
    /// Plays the game's part in a sync: without Pull the device's own copy stands, with it the
    /// progress in the answer replaces the device's. UUID, Username, Tag and Rating stay as the
    /// device had them.
    /// </summary>
    private static async Task<ProfileRecord> SyncAndTakeOverAsync(ServiceUnderTest svc, ProfileRecord device)
    {
        var answer = await svc.SyncAsync(device);
        if (!(bool)answer["Pull"]!)
            return device;
        var u = answer["User"]!.AsObject();
        return device with
        {
            Money = (float)u["Money"]!, Coin = (float)u["Coin"]!, Exp = (float)u["Exp"]!, JobTaken = (int)u["JobTaken"]!,
            Inventory = [.. u["Inventory"]!["List"]!.AsArray().Select(n => (int)n!)], Changes = (long)u["Changes"]!,
        };
    }

    [Fact]
    public async Task Sync_UnknownUuid_StoresSentWithoutPull()
    {
        await using var svc = await StartAsync();
        var sent = Bodies.Profile(Bodies.NewUuid(), jobs: 12, exp: 300);

        var answer = await svc.SyncAsync(sent);

        // With nothing stored before, the result equals the sent copy and there is nothing to take
        // over.
        Assert.False((bool)answer["Pull"]!);
        AssertStored(sent, await svc.Store.FindProfileAsync(sent.UUID, TestContext.Current.CancellationToken));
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
        // The profile's first store gives it its device key; every upload below carries it.
        await a.SyncAsync(Bodies.Profile(uuid, 0, 0f));
        // The key is passed by hand below because only a's DeviceKeys saw it being issued; uploads
        // through b would otherwise go out without it and be refused.
        string key = a.DeviceKeys[uuid];
        const int n = 200;
        var order = Enumerable.Range(1, n).ToArray();
        // The fixed seed repeats the same starting order, though the interleaving of the 32
        // parallel uploads still varies between runs.
        new Random(7).Shuffle(order);

        await Parallel.ForEachAsync(order, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = TestContext.Current.CancellationToken }, async (jobs, _) =>
        {
            // Even deliveries go to a and odd ones to b. Since every third is a simple sync, both
            // instances see both endpoints: 6 is a simple sync on a, 9 one on b.
            var svc = jobs % 2 == 0 ? a : b;
            // Every third upload is the fire-and-forget simple sync of a finished delivery.
            await svc.PostOkAsync(jobs % 3 == 0 ? "simple_sync" : "sync", Bodies.Sync(Bodies.Profile(uuid, jobs, jobs * 2f), key));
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
        // Task.Run and ToArray put all 40 updates in flight before the first await, giving them
        // the chance to share a transaction. Number 17 throws inside its rule, while the update is
        // being decided.
        var updates = profiles.Select((p, i) => Task.Run(() => svc.Store.UpdateProfileAsync(p.UUID, stored =>
            i == 17 ? throw new InvalidOperationException("broken rule") : new Storage.ProfileDecision<int>(p, i), TestContext.Current.CancellationToken))).ToArray();

        // ThrowsAsync wants this exact type, so the caller must get the rule's own exception, not
        // one wrapped in another type.
        await Assert.ThrowsAsync<InvalidOperationException>(() => updates[17]);
        for (int i = 0; i < profiles.Length; i++)
        {
            // Each update returns its own index, so a result handed to the wrong caller would show
            // up here.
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
        // The null Tag and the fractional amounts check that such values come back from the
        // database unchanged.
        var p = Bodies.Profile(Bodies.NewUuid(), jobs: 9, exp: 99.75f, money: 1234.33f) with { Username = "Sopir Ulung", Tag = null };
        var first = await StartAsync(db);
        await first.LoginAsync(p);
        // The first instance is gone before the second starts, so whatever the second knows must
        // come from the database.
        await first.DisposeAsync();

        await using var second = await StartAsync(db);
        // A new ServiceUnderTest starts with no keys of its own; without this copy the login would
        // be refused with 403.
        second.DeviceKeys[p.UUID] = first.DeviceKeys[p.UUID];
        // A fresh copy with no deliveries, as after a reinstall: the answer must bring back
        // everything stored in p.
        var answer = await second.LoginAsync(Bodies.Profile(p.UUID, jobs: 0, exp: 1));

        Assert.Equal(1, (int)answer["Result"]!);
        AssertAnswered(p, answer["User"]!.AsObject());
    }

    /// <summary>The answer's profile, member by member and in the game's order, with the inventory as an object.</summary>
    protected static void AssertAnswered(ProfileRecord expected, JsonObject user)
    {
        Assert.Equal(["UUID", "Username", "Tag", "Money", "Coin", "Exp", "JobTaken", "Rating", "Inventory", "Changes"], ServiceUnderTest.Members(user));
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
        Assert.Equal(expected.Changes, (long)user["Changes"]!);
    }

    /// <summary>
    /// Compares by SameAs, in which the device key hash plays no part: the stored row may carry one
    /// that the expected profile lacks. DeviceKeyTests checks the hash separately.
    /// </summary>
    protected static void AssertStored(ProfileRecord expected, ProfileRecord? stored)
    {
        Assert.NotNull(stored);
        Assert.True(expected.SameAs(stored), $"stored {stored}, expected {expected}");
    }
}
