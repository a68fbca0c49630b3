/*
 * Pins the JSON that Json writes and accepts for the game's data types. The tests feed in literal
 * text or a filled object and compare the whole string, single fields or a round trip, so a
 * renamed, reordered or newly written field shows up here. Each test builds its own data and
 * shares no state with the others.
 */
using System.Numerics;
using System.Text.Json;
using Database;
using Sollum;

namespace Haulbay.Game.Tests.Services;

public class JsonTests
{
    [Fact]
    public void ToJson_User_WritesFieldsInDeclarationOrderWithABareInventoryArray()
    {
        // The whole string is compared, so the order of the fields counts. Whole floats come out
        // without a decimal point (3f as 3), while 1.5f keeps its fraction.
        var user = new User { UUID = "d", Username = "u10000", Tag = "0123", Money = 1.5f, Coin = 3f, Exp = 1f, JobTaken = 2, Rating = 0f, Inventory = [101, 102] };

        Assert.Equal(
            "{\"UUID\":\"d\",\"Username\":\"u10000\",\"Tag\":\"0123\",\"Money\":1.5,\"Coin\":3,\"Exp\":1,\"JobTaken\":2,\"Rating\":0,\"Inventory\":[101,102]}",
            Json.ToJson(user));
    }

    [Fact]
    public void FromJson_UserServer_ReadsTheWrappedInventoryAndSkipsUnknownMembers()
    {
        // Extra sits before Inventory and holds an object with an array, so the reader must skip a
        // whole nested value and still find its place.
        var u = Json.FromJson<UserServer>("{\"UUID\":\"x\",\"Money\":25.5,\"Extra\":{\"a\":[1]},\"Inventory\":{\"List\":[101,102]}}")!;

        Assert.Equal("x", u.UUID);
        Assert.Equal(25.5f, u.Money);
        Assert.Null(u.Username);
        Assert.Equal([101, 102], u.Inventory!.List);
    }

    [Fact]
    public void FromJson_GiftPayload_ReadsEveryGiftInOrder()
    {
        var gifts = Json.FromJson<GiftItemWrapper>("{\"Props\":[{\"Type\":1,\"Value\":500},{\"Type\":2,\"Value\":2}]}")!;

        Assert.Equal([(1, 500), (2, 2)], gifts.Props!.Select(g => (g.Type, g.Value)));
    }

    [Fact]
    public void FromJson_NamesAreExact_OtherCaseIsNotAField()
    {
        var s = Json.FromJson<InputSetting>("{\"type\":3,\"Type\":2}")!;

        Assert.Equal(2, s.Type);
    }

    [Fact]
    public void Job_RoundTrip_KeepsVectorsAsArrays()
    {
        // Both vectors are later compared without a tolerance, so the writer must give enough
        // digits for 0.70710677 to read back as the same float.
        var job = new Job { JobID = 3, OriginPosition = new Vector3(1.5f, 0f, -2.25f), OriginRotation = new Quaternion(0f, 0.70710677f, 0f, 0.70710677f) };

        string text = Json.ToJson(job);
        var back = Json.FromJson<Job>(text)!;

        Assert.Contains("\"OriginPosition\":[1.5,0,-2.25]", text, StringComparison.Ordinal);
        Assert.DoesNotContain("tiers", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Template", text, StringComparison.Ordinal);
        Assert.Equal(job.OriginPosition, back.OriginPosition);
        Assert.Equal(job.OriginRotation, back.OriginRotation);
    }

    [Theory]
    // Too few numbers.
    [InlineData("{\"OriginPosition\":[1,2]}")]
    // Too many.
    [InlineData("{\"OriginPosition\":[1,2,3,4]}")]
    // An object instead of an array.
    [InlineData("{\"OriginPosition\":{\"X\":1}}")]
    // A string inside.
    [InlineData("{\"OriginRotation\":[0,\"a\",0,1]}")]
    public void FromJson_MalformedVector_Throws(string text)
    {
        // ThrowsAny also accepts types derived from JsonException; Throws would demand that exact
        // type.
        Assert.ThrowsAny<JsonException>(() => Json.FromJson<Job>(text));
    }
}
