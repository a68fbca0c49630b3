using System.Net;

namespace Haulbay.AccountService.Tests;

/// <summary>Bad requests are answered 4xx with a short text and change nothing.</summary>
public abstract class ValidationTests : ServiceTestBase
{
    private const string seeded_uuid = "3f2c9d1e-0000-4a6b-9c1d-5e8f7a6b5c4d";

    // A body with the seeded identity and more progress than stored: if any bad variant of it
    // got through, the stored profile would change.
    private const string good_user = """{"UUID":"3f2c9d1e-0000-4a6b-9c1d-5e8f7a6b5c4d","Username":"u55555","Tag":"1111","Money":9999,"Coin":9,"Exp":500,"JobTaken":50,"Rating":0,"Inventory":[101,102]}""";

    public static TheoryData<string, string, int> BadBodies()
    {
        static string user(string from, string to) => good_user.Replace(from, to, StringComparison.Ordinal);
        static string sync(string u) => "{\"Version\":11,\"User\":" + u + "}";
        var hugeInventory = "[" + string.Join(",", Enumerable.Repeat("101", 1000)) + "]";
        return new TheoryData<string, string, int>
        {
            // not JSON at all
            { "sync", "this is not json", 400 },
            // empty body
            { "sync", "", 400 },
            // JSON, but not an object
            { "sync", "[1,2,3]", 400 },
            // the JSON null
            { "login", "null", 400 },
            // cut off half-way
            { "sync", sync(good_user)[..60], 400 },
            // money as a string
            { "sync", sync(user("\"Money\":9999", "\"Money\":\"9999\"")), 400 },
            // deliveries as a fraction
            { "sync", sync(user("\"JobTaken\":50", "\"JobTaken\":50.5")), 400 },
            // deliveries beyond 32 bits
            { "sync", sync(user("\"JobTaken\":50", "\"JobTaken\":4294967296")), 400 },
            // NaN is not JSON
            { "sync", sync(user("\"Money\":9999", "\"Money\":NaN")), 400 },
            // nor is a quoted NaN a number
            { "sync", sync(user("\"Exp\":500", "\"Exp\":\"NaN\"")), 400 },
            // Infinity as a literal
            { "simple_sync", sync(user("\"Coin\":9", "\"Coin\":Infinity")), 400 },
            // a number too large for single precision reads as infinity
            { "sync", sync(user("\"Exp\":500", "\"Exp\":1e39")), 400 },
            // absurdly large but finite
            { "sync", sync(user("\"Money\":9999", "\"Money\":1e30")), 400 },
            // negative money
            { "sync", sync(user("\"Money\":9999", "\"Money\":-1")), 400 },
            // negative coins, through simple sync
            { "simple_sync", sync(user("\"Coin\":9", "\"Coin\":-0.5")), 400 },
            // negative deliveries
            { "login", "{\"User\":" + user("\"JobTaken\":50", "\"JobTaken\":-3") + ",\"Version\":11}", 400 },
            // negative inventory id
            { "sync", sync(user("[101,102]", "[101,-2]")), 400 },
            // a thousand inventory ids
            { "sync", sync(user("[101,102]", hugeInventory)), 400 },
            // the inventory as the answer's object form
            { "sync", sync(user("[101,102]", "{\"List\":[101]}")), 400 },
            // no inventory
            { "sync", sync(user(",\"Inventory\":[101,102]", "")), 400 },
            // no profile
            { "sync", "{\"Version\":11}", 400 },
            // the profile as a string
            { "login", "{\"User\":\"x\",\"Version\":11}", 400 },
            // no identity
            { "sync", sync(user("\"UUID\":\"3f2c9d1e-0000-4a6b-9c1d-5e8f7a6b5c4d\",", "")), 400 },
            // empty identity
            { "sync", sync(user("3f2c9d1e-0000-4a6b-9c1d-5e8f7a6b5c4d", "")), 400 },
            // overlong identity
            { "sync", sync(user("3f2c9d1e-0000-4a6b-9c1d-5e8f7a6b5c4d", new string('a', 200))), 400 },
            // a control character in the identity
            { "sync", sync(user("3f2c9d1e-0000", "3f2c9d1e-\\u0000")), 400 },
            // overlong name
            { "sync", sync(user("u55555", new string('n', 500))), 400 },
            // overlong tag
            { "sync", sync(user("\"1111\"", "\"" + new string('1', 40) + "\"")), 400 },
            // a right-to-left override in the name
            { "sync", sync(user("u55555", "u\u202e55555")), 400 },
            // a zero-width space in the identity
            { "sync", sync(user("3f2c9d1e-0000", "3f2c9d1e-\u200b0000")), 400 },
            // a name of only spaces
            { "sync", sync(user("u55555", "   ")), 400 },
            // a lone surrogate in the name
            { "sync", sync(user("u55555", "u\\ud800x")), 400 },
            // one member given twice
            { "sync", sync(user("\"Money\":9999", "\"Money\":1,\"Money\":9999")), 400 },
            // a body over the 16 KiB cap
            { "sync", sync(user("u55555", new string('n', 20_000))), 413 },
            // right JSON, wrong content type
            { "sync", sync(good_user), 415 },
            // gift request without identity
            { "redeem_gift", "{\"Code\":\"ABCD1234\",\"HashReq\":\"00000000000000000000000000000000\"}", 400 },
            // gift request whose hash is not 32 hex digits
            { "redeem_gift", "{\"UUID\":\"" + seeded_uuid + "\",\"Code\":\"ABCD1234\",\"HashReq\":\"zz\"}", 400 },
            // gift request with an overlong code
            { "redeem_gift", "{\"UUID\":\"" + seeded_uuid + "\",\"Code\":\"" + new string('A', 100) + "\",\"HashReq\":\"00000000000000000000000000000000\"}", 400 },
            // gift request with a code that is not letters and digits
            { "redeem_gift", "{\"UUID\":\"" + seeded_uuid + "\",\"Code\":\"AB'; --\",\"HashReq\":\"00000000000000000000000000000000\"}", 400 },
        };
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Post_BadBody_IsRefusedAndChangesNothing(string endpoint, string body, int status)
    {
        await using var svc = await StartAsync();
        // PostgreSQL runs share one database, so every run seeds its own identity into the row's body.
        string uuid = Bodies.NewUuid();
        body = body.Replace(seeded_uuid, uuid, StringComparison.Ordinal);
        var seeded = Bodies.Profile(uuid, jobs: 10, exp: 100);
        await svc.SyncAsync(seeded);
        long count = await svc.Store.CountProfilesAsync(TestContext.Current.CancellationToken);

        var (answered, text) = await svc.PostAsync(endpoint, body, status == 415 ? "text/plain" : "application/json");

        Assert.Equal((HttpStatusCode)status, answered);
        Assert.InRange(text.Length, 1, 200);
        Assert.DoesNotContain(uuid, text, StringComparison.Ordinal);
        var stored = await svc.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken);
        Assert.NotNull(stored);
        Assert.True(seeded.SameAs(stored), $"the profile changed to {stored}");
        Assert.Equal(count, await svc.Store.CountProfilesAsync(TestContext.Current.CancellationToken));
        // Nor was a gift claimed by it.
        var (_, gift) = await svc.RedeemAsync(uuid, "AFTER001");
        Assert.Equal(1, ServiceUnderTest.Element(gift).GetProperty("Result").GetInt32());
    }

    [Fact]
    public async Task Post_GoodBodyOfTheTable_IsAccepted()
    {
        // The table's bodies are bad variants of this one; it must itself pass, or the table
        // would prove nothing.
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid();

        var (status, _) = await svc.PostAsync("sync", "{\"Version\":11,\"User\":" + good_user.Replace(seeded_uuid, uuid, StringComparison.Ordinal) + "}");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(50, (await svc.Store.FindProfileAsync(uuid, TestContext.Current.CancellationToken))!.JobTaken);
    }
}
