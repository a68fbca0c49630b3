using Controller;

namespace Haulbay.Game.Tests.Net;

/// <summary>Login and sync answers a genuine service never gives: each ends in the error event with the profile file unchanged.</summary>
public sealed class ServerBrokenAnswerTests : NetTestBase
{
    private const string OwnUuid = "{UUID}";

    private static string Profile(string uuid = OwnUuid, string money = "5000", string coin = "1", string exp = "9", string inventory = """{"List":[101]}""") =>
        $$"""{"UUID":"{{uuid}}","Username":"x","Tag":"1","Money":{{money}},"Coin":{{coin}},"Exp":{{exp}},"JobTaken":3,"Rating":0,"Inventory":{{inventory}}}""";

    public static TheoryData<string> BrokenLoginAnswers() => new()
    {
        // Result 1 without the profile
        """{"Result":1}""",
        // Result 1 with the profile null
        """{"Result":1,"User":null}""",
        // the profile without its inventory
        """{"Result":1,"User":{"UUID":"{UUID}","Money":5}}""",
        // the inventory object without its list
        "{\"Result\":1,\"User\":" + Profile(inventory: "{}") + "}",
        // the inventory as a bare array (the request form, not the answer form)
        "{\"Result\":1,\"User\":" + Profile(inventory: "[101]") + "}",
        // another player's profile
        "{\"Result\":1,\"User\":" + Profile(uuid: "someone-else") + "}",
        // a profile without identity
        "{\"Result\":1,\"User\":" + Profile().Replace("\"UUID\":\"{UUID}\",", "", StringComparison.Ordinal) + "}",
        // negative money
        "{\"Result\":1,\"User\":" + Profile(money: "-1") + "}",
        // negative experience
        "{\"Result\":1,\"User\":" + Profile(exp: "-0.5") + "}",
        // money beyond single precision
        "{\"Result\":1,\"User\":" + Profile(money: "1e39") + "}",
        // coins as text
        "{\"Result\":1,\"User\":" + Profile(coin: "\"3\"") + "}",
        // the result code as text
        """{"Result":"1"}""",
        // not JSON
        "<html>login</html>",
        // cut short
        """{"Result":1,"User":{"UUID":""",
    };

    [Theory]
    [MemberData(nameof(BrokenLoginAnswers))]
    public void Login_BrokenAnswer_ErrorEventAndFileUnchanged(string answer)
    {
        var local = MakeProfile();
        var before = ProfileBytes();
        StartFake(FakeReply.Json(answer.Replace(OwnUuid, local.UUID, StringComparison.Ordinal)));

        new Server(Config.App.VersionCode).Login(local);
        Assert.True(Pump(() => Events.Total > 0));
        T.StepFrames(3);

        Assert.Equal(1, Events.LoginError);
        Assert.Equal(1, Events.Total);
        Assert.Equal(before, ProfileBytes());
    }

    public static TheoryData<string> BrokenSyncAnswers() => new()
    {
        // Pull without the profile
        """{"Result":1,"Pull":true}""",
        // another player's profile
        "{\"Result\":1,\"Pull\":true,\"User\":" + Profile(uuid: "someone-else") + "}",
        // the inventory missing
        """{"Result":1,"Pull":true,"User":{"UUID":"{UUID}","Money":5}}""",
        // negative coins
        "{\"Result\":1,\"Pull\":true,\"User\":" + Profile(coin: "-3") + "}",
        // Pull as text
        """{"Result":1,"Pull":"true"}""",
        // an array
        "[]",
        // an error status with a pulling body
        "500",
    };

    [Theory]
    [MemberData(nameof(BrokenSyncAnswers))]
    public void Sync_BrokenAnswer_ErrorEventAndFileUnchanged(string answer)
    {
        var local = MakeProfile();
        var before = ProfileBytes();
        var good = "{\"Result\":1,\"Pull\":true,\"User\":" + Profile() + "}";
        StartFake(answer == "500"
            ? FakeReply.Raw(FakeReply.Answer(500, good.Replace(OwnUuid, local.UUID, StringComparison.Ordinal)))
            : FakeReply.Json(answer.Replace(OwnUuid, local.UUID, StringComparison.Ordinal)));

        new Server(Config.App.VersionCode).Sync(local);
        Assert.True(Pump(() => Events.Total > 0));
        T.StepFrames(3);

        Assert.Equal(1, Events.SyncError);
        Assert.Equal(1, Events.Total);
        Assert.Equal(before, ProfileBytes());
    }

    [Fact]
    public void Sync_HugeAnswer_ErrorEventAndFileUnchanged()
    {
        var local = MakeProfile();
        var before = ProfileBytes();
        var huge = "{\"Result\":1,\"Pull\":true,\"Pad\":\"" + new string('x', 2 * 1024 * 1024) + "\",\"User\":" + Profile().Replace(OwnUuid, local.UUID, StringComparison.Ordinal) + "}";
        StartFake(FakeReply.Json(huge));

        new Server(Config.App.VersionCode).Sync(local);
        Assert.True(Pump(() => Events.Total > 0));

        Assert.Equal(1, Events.SyncError);
        Assert.Equal(before, ProfileBytes());
    }

    [Theory]
    // login: 0 and any code but 1 and -1 become -9
    [InlineData(0, -9)]
    [InlineData(2, -9)]
    [InlineData(-1, -1)]
    public void Login_ResultOtherThanOne_NoProfileTakenOver(int result, int expected)
    {
        var local = MakeProfile();
        var before = ProfileBytes();
        StartFake(FakeReply.Json($$"""{"Result":{{result}},"User":{{Profile().Replace(OwnUuid, local.UUID, StringComparison.Ordinal)}}}"""));

        new Server(Config.App.VersionCode).Login(local);
        Assert.True(Pump(() => Events.Total > 0));

        var (exists, user) = Assert.Single(Events.LoginSuccess);
        Assert.Equal(expected, exists);
        Assert.Null(user);
        Assert.Equal(before, ProfileBytes());
    }

    [Fact]
    public void Sync_NoPullWithResultZero_SuccessWithoutProfile()
    {
        var local = MakeProfile();
        StartFake(FakeReply.Json("""{"Result":0,"Pull":false}"""));
        new Server(Config.App.VersionCode).Sync(local);
        Assert.True(Pump(() => Events.Total > 0));
        var (pull, user) = Assert.Single(Events.SyncSuccess);
        Assert.False(pull);
        Assert.Null(user);
    }

    [Fact]
    public void Requests_Bodies_LoginStartsWithUserAndSyncWithVersion()
    {
        var local = MakeProfile();
        var fake = StartFake(FakeReply.Json("""{"Result":-1}"""));
        new Server(11).Login(local);
        new Server(11).Sync(local);
        new Server(11).SimpleSync(local);
        Assert.True(Pump(() => fake.Requests.Count == 3 && Events.Total == 2));
        NetPump.Settle(T);

        var byPath = fake.Requests.ToDictionary(r => r.Path[(r.Path.LastIndexOf('/') + 1)..], r => r.Body);
        Assert.StartsWith("{\"User\":{\"UUID\":", byPath["login"], StringComparison.Ordinal);
        // The change count follows the profile's members; no device key before the service gave one.
        Assert.Matches("\"Inventory\":\\[101\\],\"Changes\":[0-9]+},\"Version\":11}$", byPath["login"]);
        Assert.StartsWith("{\"Version\":11,\"User\":{\"UUID\":", byPath["sync"], StringComparison.Ordinal);
        Assert.Equal(byPath["sync"], byPath["simple_sync"]);
        Assert.All(fake.Requests, r => Assert.StartsWith("/api/games/haulbay/v1/account/", r.Path, StringComparison.Ordinal));
    }
}
