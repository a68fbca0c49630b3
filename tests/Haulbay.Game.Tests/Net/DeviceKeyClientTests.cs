/*
 * Drives the client's login, sync and simple sync against a running account service or a fake
 * server with scripted answers, and checks the change count and device key that SyncState holds
 * for a profile. Answers arrive asynchronously, so each exchange is followed by pumping frames
 * until the expected outcome shows. Results are then read from SyncState, the recorded request
 * bodies, the stored profile, the service's copy and the log. A profile is saved before it is
 * synced, because the save is what moves the change count.
 */
using System.Text.Json;
using Controller;

namespace Haulbay.Game.Tests.Net;

/// <summary>The change count and the device key the game keeps beside its profile, and what it sends of them.</summary>
public sealed class DeviceKeyClientTests : NetTestBase
{
    /// <summary>
    /// Handed out by the fake server, then looked for character for character in SyncState, the
    /// request bodies and the log.
    /// </summary>
    private const string Key = "c2VjcmV0LWtleS1mb3ItdGhpcy1kZXZpY2Utb25seSE=";

    private static Server NewServer() => new(Config.App.VersionCode);

    private string StatePath => Path.Combine(T.DataDir, SyncState.FileFor(Config.File.User));

    /// <summary>
    /// The document stays undisposed, because an element can't be read once its document is
    /// disposed.
    /// </summary>
    private static JsonElement Body(FakeRequest r) => JsonDocument.Parse(r.Body).RootElement;

    [Fact]
    public void Login_ServiceGivesAKey_KeptOwnerOnlyAndLaterWritesAreAccepted()
    {
        var service = StartService();
        var local = MakeProfile();
        NewServer().Login(local);
        Assert.True(Pump(() => Events.Total == 1));

        string? key = SyncState.DeviceKey(Config.File.User, local.UUID);
        Assert.NotNull(key);
        // Equality, not a flag test: any group or other permission bit fails it. Windows is left
        // out because GetUnixFileMode isn't supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StatePath));
        Assert.DoesNotContain(LogText(), l => l.Contains(key, StringComparison.Ordinal));

        // The service refuses writes without the key, so these landing shows it was sent.
        local.JobTaken = 4;
        Assert.True(NewAccount().SaveUser(local));
        NewServer().Sync(local);
        Assert.True(Pump(() => Events.Total == 2));
        Assert.Single(Events.SyncSuccess);
        local.JobTaken = 5;
        NewServer().SimpleSync(local);
        // A simple sync raises no event to count, so the service's own record is polled until the
        // new value lands.
        Assert.True(Pump(() => Find(service, local.UUID!)!.JobTaken == 5));
    }

    [Fact]
    public void Bodies_CountAndKey_CountGrowsOnlyWithAChangeAndTheKeyFollowsOnceGiven()
    {
        var local = MakeProfile();
        var fake = StartFake(FakeReply.Json($$"""{"Result":-1,"DeviceKey":"{{Key}}"}"""));
        NewServer().Login(local);
        Assert.True(Pump(() => Events.Total == 1));
        // From here on the answers carry no key, so a key in the next two bodies can only come
        // from what the device kept after login.
        fake.Reply = _ => FakeReply.Json("""{"Result":1,"Pull":false}""");

        // Saved again unchanged, then with a gift credited.
        Assert.True(NewAccount().SaveUser(local));
        NewServer().Sync(local);
        Assert.True(Pump(() => Events.Total == 2));
        local.Money += 1000.33f;
        Assert.True(NewAccount().SaveUser(local));
        NewServer().Sync(local);
        Assert.True(Pump(() => Events.Total == 3));

        // Each exchange was pumped to its event before the next began, so the order is fixed:
        // login, sync after an unchanged save, sync after the credit.
        var bodies = fake.Requests.Select(Body).ToArray();
        Assert.False(bodies[0].TryGetProperty("DeviceKey", out _));
        Assert.Equal(Key, bodies[1].GetProperty("DeviceKey").GetString());
        Assert.Equal(Key, bodies[2].GetProperty("DeviceKey").GetString());
        long first = bodies[0].GetProperty("User").GetProperty("Changes").GetInt64();
        Assert.Equal(first, bodies[1].GetProperty("User").GetProperty("Changes").GetInt64());
        Assert.Equal(first + 1, bodies[2].GetProperty("User").GetProperty("Changes").GetInt64());
    }

    [Fact]
    public void Sync_PulledCopy_ItsCountIsTakenOverAndCountedOnFrom()
    {
        var local = MakeProfile(money: 10f);
        string profile = $$$"""{"UUID":"{{{local.UUID}}}","Username":"u1","Tag":"1","Money":500,"Coin":1,"Exp":9,"JobTaken":3,"Rating":0,"Inventory":{"List":[101]},"Changes":41}""";
        var fake = StartFake(FakeReply.Json($$"""{"Result":1,"Pull":true,"User":{{profile}}}"""));
        NewServer().Sync(local);
        Assert.True(Pump(() => Events.Total == 1));
        Assert.Equal(500f, StoredProfile().Money);
        Assert.Equal(41, SyncState.Peek(Config.File.User, local.UUID));

        fake.Reply = _ => FakeReply.Json("""{"Result":1,"Pull":false}""");
        // The change is made to the profile read back from the store, which now holds the pulled
        // 500, not to the object made with 10.
        var user = StoredProfile();
        user.Money -= 400f;
        Assert.True(NewAccount().SaveUser(user));
        NewServer().Sync(user);
        Assert.True(Pump(() => Events.Total == 2));

        // 41 taken over from the pulled copy, plus one for the single save that changed the money
        // from 500 to 100.
        Assert.Equal(42, Body(fake.Requests.Last()).GetProperty("User").GetProperty("Changes").GetInt64());
    }

    [Fact]
    public void Login_KeyInAnAnswerAfterTheScreenStoppedWaiting_StillKept()
    {
        // The service keeps only the key's hash from that answer on; dropping it would lock this
        // device out of its own profile.
        var local = MakeProfile();
        var gate = new TaskCompletionSource();
        StartFake(FakeReply.Json($$"""{"Result":-1,"DeviceKey":"{{Key}}"}""").After(gate.Task));
        var request = NewServer().Login(local);
        // Must come before the gate opens; otherwise the answer could arrive while the request is
        // still being waited for.
        request.Abandon();
        gate.SetResult();
        // No event will come to pump for, so the test waits for the network work to settle
        // instead.
        Assert.True(NetPump.Settle(T));

        Assert.Equal(0, Events.Total);
        Assert.Equal(Key, SyncState.DeviceKey(Config.File.User, local.UUID));
        Assert.DoesNotContain(LogText(), l => l.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void FreshProfile_FirstSeen_CountsFromZero()
    {
        // A new install must not outrank the copy the service holds of the same identity.
        var user = NewAccount().CreateUser();

        Assert.Equal(0, SyncState.Peek(Config.File.User, user.UUID));
        Assert.True(NewAccount().SaveUser(user));
        // Saving the created user without an edit is no change, so the count stays at 0; adding
        // item 102 and saving makes it 1.
        Assert.Equal(0, SyncState.Peek(Config.File.User, user.UUID));
        user.Inventory!.Add(102);
        Assert.True(NewAccount().SaveUser(user));
        Assert.Equal(1, SyncState.Peek(Config.File.User, user.UUID));
    }
}
