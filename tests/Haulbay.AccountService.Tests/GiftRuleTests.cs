/*
 * Checks gift redemption from the outside: each test starts its own service, sends claims through
 * RedeemAsync and reads the JSON answer. A claim sent without an explicit hash counts as genuine,
 * so the tests pass one only when they want it refused. The interval is measured on svc.Clock,
 * which stands still until a test advances it. The two race tests share ClaimAllAtOnceAsync, which
 * counts the granted claims. The class is abstract, and a subclass picks the database through
 * UsesPostgres.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Haulbay.AccountService.Tests;

/// <summary>Gift redemption: the request hash, the 12-hour interval, races, and an answer the game accepts.</summary>
public abstract class GiftRuleTests : ServiceTestBase
{
    [Fact]
    public async Task Redeem_GenuineRequest_AnswersDefaultGiftsTheGameCanVerify()
    {
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid(), code = "K7Q2ZX90";

        var (status, text) = await svc.RedeemAsync(uuid, code);

        Assert.Equal(HttpStatusCode.OK, status);
        var answer = ServiceUnderTest.Element(text);
        // Compared as a sequence, so a missing, extra or reordered member fails.
        Assert.Equal(["Result", "Message", "Validation", "Gifts"], answer.EnumerateObject().Select(m => m.Name));
        Assert.Equal(1, answer.GetProperty("Result").GetInt32());
        // Gifts travels as Base64 text inside a JSON string, and the digest covers that encoded
        // text, not the decoded JSON.
        string gifts = answer.GetProperty("Gifts").GetString()!;
        // What the game does: exact, case-sensitive comparison with its own lower-case digest.
        Assert.Equal(Md5.Hex(gifts + code + uuid), answer.GetProperty("Validation").GetString());
        string decoded = Encoding.UTF8.GetString(Convert.FromBase64String(gifts));
        Assert.Equal("""{"Props":[{"Type":1,"Value":1000},{"Type":2,"Value":2}]}""", decoded);
    }

    [Fact]
    public async Task Redeem_ConfiguredGiftList_IsWhatTheAnswerCarries()
    {
        // Type 1 appears twice and the types are out of order on purpose: a service that sorted
        // the list or summed by type (250 + 5 = 255) would fail the comparison below.
        await using var svc = await StartAsync(configure: o => o.Gifts = [new GiftItem { Type = 2, Value = 15 }, new GiftItem { Type = 1, Value = 250 }, new GiftItem { Type = 1, Value = 5 }]);

        var (_, text) = await svc.RedeemAsync(Bodies.NewUuid(), "AAAA0000");

        var gifts = ServiceUnderTest.Element(text).GetProperty("Gifts").GetString()!;
        var props = JsonDocument.Parse(Convert.FromBase64String(gifts)).RootElement.GetProperty("Props");
        Assert.Equal([(2, 15), (1, 250), (1, 5)], props.EnumerateArray().Select(p => (p.GetProperty("Type").GetInt32(), p.GetProperty("Value").GetInt32())));
    }

    [Theory]
    // hashed with another key: not a genuine game
    [InlineData("key")]
    // the right digest in upper case: the game only ever sends lower case
    [InlineData("upper")]
    // hashed for another code than the one sent
    [InlineData("code")]
    // hashed for another player
    [InlineData("uuid")]
    // the key left out
    [InlineData("nokey")]
    public async Task Redeem_WrongHash_IsRefusedAndDoesNotUseUpTheClaim(string wrong)
    {
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid(), code = "QWERTY12";
        // The genuine hash is the lower-case digest of uuid, key and code in that order; each arm
        // spoils just one part of it.
        string hash = wrong switch
        {
            "key" => Md5.Hex(uuid + "HLX" + code),
            "upper" => Md5.Hex(uuid + TestGiftKey + code).ToUpperInvariant(),
            "code" => Md5.Hex(uuid + TestGiftKey + "QWERTY13"),
            "uuid" => Md5.Hex(Bodies.NewUuid() + TestGiftKey + code),
            _ => Md5.Hex(uuid + code),
        };

        var (status, text) = await svc.RedeemAsync(uuid, code, hash);

        Assert.Equal(HttpStatusCode.Forbidden, status);
        var answer = ServiceUnderTest.Element(text);
        Assert.NotEqual(1, answer.GetProperty("Result").GetInt32());
        Assert.Equal(JsonValueKind.Null, answer.GetProperty("Gifts").ValueKind);
        // Same player, same code and no time passed: had the refusal been recorded as a claim, the
        // 12-hour interval would turn this one down.
        var (_, genuine) = await svc.RedeemAsync(uuid, code);
        Assert.Equal(1, ServiceUnderTest.Element(genuine).GetProperty("Result").GetInt32());
    }

    [Theory]
    // a minute later: refused
    [InlineData(0, 1, false)]
    // a minute short of 12 hours: refused
    [InlineData(11, 59, false)]
    // exactly 12 hours: open again
    [InlineData(12, 0, true)]
    // a day later: open again
    [InlineData(24, 0, true)]
    public async Task Redeem_SecondClaim_OpensAfterTwelveHours(int hours, int minutes, bool granted)
    {
        await using var svc = await StartAsync();
        string uuid = Bodies.NewUuid();
        // The two claims use different codes, so a refusal of the second comes from the player's
        // interval and not from a reused code.
        var (_, first) = await svc.RedeemAsync(uuid, "FIRST001");
        Assert.Equal(1, ServiceUnderTest.Element(first).GetProperty("Result").GetInt32());

        // The limit is inclusive: 11:59 after the first claim is still refused, 12:00 exactly is
        // granted.
        svc.Clock.Advance(new TimeSpan(hours, minutes, 0));
        var (status, text) = await svc.RedeemAsync(uuid, "SECOND02");

        // A claim that comes too early is still answered with 200 and says no through Result 0 and
        // null Gifts, unlike a wrong hash, which gets 403.
        Assert.Equal(HttpStatusCode.OK, status);
        var answer = ServiceUnderTest.Element(text);
        Assert.Equal(granted ? 1 : 0, answer.GetProperty("Result").GetInt32());
        Assert.Equal(granted ? JsonValueKind.String : JsonValueKind.Null, answer.GetProperty("Gifts").ValueKind);
    }

    [Fact]
    public async Task Redeem_ManySimultaneousClaims_OnlyOneSucceeds()
    {
        await using var svc = await StartAsync();
        for (int round = 0; round < 4; round++)
        {
            // A fresh player each round, since the previous one has used up its claim and the
            // clock does not move.
            string uuid = Bodies.NewUuid();
            var granted = await ClaimAllAtOnceAsync([svc], uuid, 48);
            Assert.Equal(1, granted);
        }
    }

    [Fact]
    public async Task Redeem_SimultaneousClaimsOnTwoInstances_OnlyOneSucceeds()
    {
        string db = NewDatabase();
        // Both instances get the same database, so the single winner has to be settled there;
        // memory held by one instance could not stop the other.
        await using var a = await StartAsync(db);
        await using var b = await StartAsync(db);
        for (int round = 0; round < 4; round++)
        {
            var granted = await ClaimAllAtOnceAsync([a, b], Bodies.NewUuid(), 48);
            Assert.Equal(1, granted);
        }
    }

    /// <summary>Fires <paramref name="count"/> genuine claims released together; returns how many got gifts.</summary>
    private static async Task<int> ClaimAllAtOnceAsync(ServiceUnderTest[] services, string uuid, int count)
    {
        // Starts with no permits, so every claim waits at WaitAsync until the release below.
        using var go = new SemaphoreSlim(0);
        // ToArray matters: Select is lazy, and without it the claims would start only when WhenAll
        // enumerates them, after the release. With two services, i % 2 gives each of them 24 of
        // the 48 claims.
        var claims = Enumerable.Range(0, count).Select(async i =>
        {
            await go.WaitAsync();
            var (status, text) = await services[i % services.Length].RedeemAsync(uuid, $"RACE{i:D4}");
            Assert.Equal(HttpStatusCode.OK, status);
            return ServiceUnderTest.Element(text).GetProperty("Result").GetInt32() == 1;
        }).ToArray();
        // One permit per claim; with fewer, some claims would wait forever and WhenAll would not
        // finish.
        go.Release(count);
        var results = await Task.WhenAll(claims);
        return results.Count(r => r);
    }
}
