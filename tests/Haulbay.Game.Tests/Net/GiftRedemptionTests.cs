/*
 * Tests how a gift claim sent with Server.RedeemGift ends, against the service from StartService,
 * against a fake whose answers are computed per request, and against a closed address. A claim
 * test makes a local profile, sends the claim through Redeem and pumps frames until Events has
 * recorded a callback. Only then are the outcomes compared: the stored profile, Pool.User,
 * Pref.LastClaimGift and the busy indicator. The exchange is asynchronous, so an assertion made
 * before Pump returns sees only the state at sending. The closing tests cover the code generator
 * and the hash that claims are built from.
 */
using System.Text;
using System.Text.Json;
using Controller;
using Sollum;

namespace Haulbay.Game.Tests.Net;

/// <summary>The gift exchange against the real service and against answers it never gives.</summary>
public sealed class GiftRedemptionTests : NetTestBase
{
    /// <summary>
    /// A throwaway Server is enough, because results come back through static events such as
    /// Server.OnGiftSuccess, not through the instance. The profile must exist first, since its UUID
    /// goes into the claim.
    /// </summary>
    private static void Redeem(User user) => new Server(Config.App.VersionCode).RedeemGift(user.UUID!);

    [Fact]
    public void RedeemGift_ServiceGivesMoneyAndCoins_CreditedOnceAndClaimTimeStored()
    {
        StartService();
        var local = MakeProfile(money: 100f);
        float coins = local.Coin;
        // Read before the claim, so that the stored claim time can be bounded from both sides
        // without assuming that the clock stands still during the exchange.
        int before = Gen.GetTime();

        Redeem(local);
        // Checked before any pumping: the indicator must already be up when the call returns, and
        // down again once the answer has been handled.
        Assert.True(Overlay.NetVisible);
        Assert.True(Pump(() => Events.Total > 0));

        var (status, gifts) = Assert.Single(Events.GiftSuccess);
        Assert.Equal(1, status);
        // The event reports whole values, while the credit also carries a fraction: 1000 becomes
        // 1000.33 in money and 2 becomes 2.23 in coins.
        Assert.Equal([(1, 1000), (2, 2)], gifts.Select(g => (g.Type, g.Value)));
        var stored = StoredProfile();
        // The brackets matter for an exact float comparison: the gift is summed first and then
        // added to the balance, 100 + 1000.33. Adding in another order could round differently.
        Assert.Equal(100f + (1000f + 0.33f), stored.Money);
        Assert.Equal(coins + (2f + 0.23f), stored.Coin);
        Assert.Equal(stored.Money, Pool.User!.Money);
        Assert.InRange(Pref.LastClaimGift, before, Gen.GetTime());
        Assert.False(Overlay.NetVisible);

        // The service hands out one gift per 12 hours: a second claim is refused, nothing credited.
        var afterFirst = ProfileBytes();
        // The first claim already counted one event, so the wait below is for a total above one.
        // Waiting for a total above zero would return before the refusal arrives.
        Redeem(local);
        Assert.True(Pump(() => Events.Total > 1));
        Assert.Equal(1, Events.GiftError);
        Assert.Equal(afterFirst, ProfileBytes());
    }

    [Fact]
    public void RedeemGift_ServiceHasAnotherKey_RefusedAndNothingCredited()
    {
        // The service checks with a key that differs from the client's, so the hash in the request
        // cannot match and the claim must end as an error.
        StartService(giftKey: "QQQ");
        var local = MakeProfile();
        var before = ProfileBytes();
        Redeem(local);
        Assert.True(Pump(() => Events.Total > 0));
        Assert.Equal(1, Events.GiftError);
        Assert.Equal(before, ProfileBytes());
        // A refused claim must leave the claim time at zero, as only an accepted one stores it.
        Assert.Equal(0, Pref.LastClaimGift);
    }

    [Fact]
    public void RedeemGift_ServiceUnreachable_ErrorAndIndicatorHidden()
    {
        Config.Uri.SetBaseAddress(ClosedAddress());
        var local = MakeProfile();
        Redeem(local);
        Assert.True(Pump(() => Events.Total > 0));
        Assert.Equal(1, Events.GiftError);
        // With GiftError at one, a total of one also rules out a success event beside the error.
        Assert.Equal(1, Events.Total);
        Assert.False(Overlay.NetVisible);
    }

    /// <summary>
    /// Gifts travel as Base64 text inside a JSON string, and the validation hash is taken over that
    /// text, not over the decoded list.
    /// </summary>
    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>A fake that answers each gift request with what <paramref name="answer"/> makes of its code and identity.</summary>
    private FakeHttpServer FakeGifts(Func<string, string, string> answer) => StartFake(request =>
    {
        // Parsed for each request because the client draws a new code per claim, and a valid
        // answer has to be hashed with exactly that code and UUID.
        using var doc = JsonDocument.Parse(request.Body);
        string uuid = doc.RootElement.GetProperty("UUID").GetString()!;
        string code = doc.RootElement.GetProperty("Code").GetString()!;
        return FakeReply.Json(answer(uuid, code));
    });

    /// <summary>
    /// Takes the gifts already encoded and the hash already computed, so a test can make either of
    /// them wrong without disturbing the other.
    /// </summary>
    private static string Answer(int result, string gifts, string validation) =>
        JsonSerializer.Serialize(new { Result = result, Message = "m", Validation = validation, Gifts = gifts });

    /// <summary>
    /// These names select arms in the two switches of the test below. A name without an arm there
    /// falls through to a fully valid answer, which would be credited and fail the test, so a new
    /// kind needs its own arm.
    /// </summary>
    public static TheoryData<string> BrokenGiftAnswers() => new()
    {
        // the validation in upper case
        "upper",
        // the validation of another code
        "other-code",
        // no validation
        "no-validation",
        // gifts that are not Base64
        "not-base64",
        // Base64 of text that is not JSON
        "not-json",
        // Base64 of JSON that is not a gift list
        "not-a-list",
        // Base64 of an object without the list
        "no-props",
        // a result other than 1 with valid gifts
        "result-0",
        // gifts missing altogether
        "no-gifts",
    };

    [Theory]
    [MemberData(nameof(BrokenGiftAnswers))]
    public void RedeemGift_BrokenAnswer_ErrorOnceAndNothingCredited(string kind)
    {
        var local = MakeProfile();
        var before = ProfileBytes();
        FakeGifts((uuid, code) =>
        {
            string good = Encode("""{"Props":[{"Type":1,"Value":1000}]}""");
            string gifts = kind switch
            {
                "not-base64" => "%%%not base64%%%",
                "not-json" => Encode("<gift/>"),
                "not-a-list" => Encode("""{"Props":"money"}"""),
                "no-props" => Encode("{}"),
                _ => good,
            };
            // Broken gifts still get a correct hash over gifts, code and UUID, in that order. For
            // "not-json", for example, the hash matches, so the refusal has to come from decoding.
            // Only the first three arms break the validation itself.
            string validation = kind switch
            {
                "upper" => Crypt.MD5(gifts + code + uuid).ToUpperInvariant(),
                "other-code" => Crypt.MD5(gifts + "AAAAAAAA" + uuid),
                "no-validation" => "",
                _ => Crypt.MD5(gifts + code + uuid),
            };
            // Written by hand because Answer always emits a Gifts member. The hash here belongs to
            // the good list, which is not sent.
            if (kind == "no-gifts")
                return $$"""{"Result":1,"Validation":"{{validation}}"}""";
            return Answer(kind == "result-0" ? 0 : 1, gifts, validation);
        });

        Redeem(local);
        Assert.True(Pump(() => Events.Total > 0));
        // Extra frames give a wrongly raised second event time to arrive before the counts are
        // checked.
        T.StepFrames(3);

        Assert.Equal(1, Events.GiftError);
        Assert.Equal(1, Events.Total);
        Assert.Equal(before, ProfileBytes());
        Assert.Equal(0, Pref.LastClaimGift);
        Assert.False(Overlay.NetVisible);
    }

    [Fact]
    public void RedeemGift_ValidEmptyList_SuccessWithNothingCreditedAndClaimTimeStored()
    {
        var local = MakeProfile();
        var before = ProfileBytes();
        FakeGifts((uuid, code) =>
        {
            var gifts = Encode("""{"Props":[]}""");
            return Answer(1, gifts, Crypt.MD5(gifts + code + uuid));
        });
        Redeem(local);
        Assert.True(Pump(() => Events.Total > 0));
        var (status, list) = Assert.Single(Events.GiftSuccess);
        Assert.Equal(1, status);
        Assert.Empty(list);
        Assert.Equal(before, ProfileBytes());
        // With nothing to credit, the profile object in memory must not even be replaced by an
        // equal one.
        Assert.Same(local, Pool.User);
        // An empty but valid list still counts as a claim, so the claim time is stored.
        Assert.NotEqual(0, Pref.LastClaimGift);
    }

    [Fact]
    public void RedeemGift_ListenerFailsAfterTheCredit_NoErrorEvent()
    {
        StartService();
        var local = MakeProfile(money: 0f);
        // Kept in a variable so that the same delegate can be removed in the finally block. The
        // event is static, and a leftover listener would break later tests.
        onGiftSuccess throwing = (_, _) => throw new InvalidOperationException("listener broke");
        Server.OnGiftSuccess += throwing;
        try
        {
            Redeem(local);
            // Waits on the stored money rather than on Events, because an exception in one
            // listener keeps those subscribed after it from being called.
            Assert.True(Pump(() => StoredProfile().Money > 0f));
            NetPump.Settle(T);
            T.StepFrames(3);
        }
        finally
        {
            Server.OnGiftSuccess -= throwing;
        }
        // The gift was already stored when the listener threw. Reporting an error now would tell
        // the player that a credited claim had failed.
        Assert.Equal(0, Events.GiftError);
        Assert.Equal(1000.33f, StoredProfile().Money);
    }

    [Fact]
    public void RedeemGift_Request_HashBindsIdentityKeyAndCodeAndNoneIsLogged()
    {
        var local = MakeProfile();
        var fake = StartFake(FakeReply.Json("""{"Result":0}"""));
        Redeem(local);
        // Sent without pumping in between, so two claims are pending together. Result 0 ends both
        // as errors, which gives the total of two.
        Redeem(local);
        Assert.True(Pump(() => Events.Total == 2));

        var bodies = fake.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement).ToArray();
        Assert.Equal(2, bodies.Length);
        foreach (var b in bodies)
        {
            Assert.Equal(["UUID", "Code", "HashReq"], b.EnumerateObject().Select(p => p.Name));
            string code = b.GetProperty("Code").GetString()!, hash = b.GetProperty("HashReq").GetString()!;
            // The hash covers UUID, key and code joined without separators, in that order; the
            // sender and the checker must agree on it exactly.
            Assert.Equal(Crypt.MD5(local.UUID + Server.DefaultGiftKey + code), hash);
            Assert.Matches("^[0-9a-f]{32}$", hash);
            Assert.DoesNotContain(LogText(), l => l.Contains(code, StringComparison.Ordinal) || l.Contains(hash, StringComparison.Ordinal));
        }
        // Codes must be drawn anew per claim. Two equal draws by chance are about one in 36^8, or
        // 2.8 trillion.
        Assert.NotEqual(bodies[0].GetProperty("Code").GetString(), bodies[1].GetProperty("Code").GetString());
        Assert.DoesNotContain(LogText(), l => l.Contains(local.UUID!, StringComparison.Ordinal) || l.Contains(Server.GiftKey, StringComparison.Ordinal));
    }

    [Fact]
    public void NewCode_ManyDraws_EightCharactersCoveringTheWholeAlphabet()
    {
        var seen = new HashSet<char>();
        // 2000 codes of 8 characters give 16000 draws, about 444 for each of the 36 characters, so
        // an even generator will practically never miss one.
        for (int i = 0; i < 2000; i++)
        {
            var code = Server.NewCode();
            Assert.Matches("^[A-Z0-9]{8}$", code);
            seen.UnionWith(code);
        }
        Assert.Equal(36, seen.Count);
    }

    /// <summary>
    /// Fixed digests are needed because the tests above compute their expected hashes with
    /// Crypt.MD5 itself and would not notice if it were wrong.
    /// </summary>
    [Theory]
    // RFC 1321 test suite
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void MD5_KnownTexts_LowerCaseHex(string text, string digest) => Assert.Equal(digest, Crypt.MD5(text));
}
