using System.Text.Json;
using Haulbay.AccountService;
using Haulbay.Engine.Net;

namespace Haulbay.Game.Tests.Net;

/// <summary>
/// The request and answer records are shared, but each side writes them with its own encoder
/// (the game's reflection-based one, the service's generated one): both must give the same text,
/// member for member and in order, or one side would send what the other reads differently.
/// </summary>
public sealed class SharedRecordsWireTests
{
    private static readonly UserBody Body = new()
    {
        UUID = "dev-1", Username = "u12345", Tag = "0420", Money = 1200.5f, Coin = 2f, Exp = 25.5f, JobTaken = 3, Rating = 0f, Inventory = [101, 102], Changes = 7,
    };

    private static readonly UserServer Held = new()
    {
        UUID = "dev-1", Username = "u12345", Tag = "0420", Money = 1200.5f, Coin = 2f, Exp = 25.5f, JobTaken = 3, Rating = 0f, Inventory = new Inventory { List = [101] }, Changes = 7,
    };

    private const string BodyText = """{"UUID":"dev-1","Username":"u12345","Tag":"0420","Money":1200.5,"Coin":2,"Exp":25.5,"JobTaken":3,"Rating":0,"Inventory":[101,102],"Changes":7}""";
    private const string HeldText = """{"UUID":"dev-1","Username":"u12345","Tag":"0420","Money":1200.5,"Coin":2,"Exp":25.5,"JobTaken":3,"Rating":0,"Inventory":{"List":[101]},"Changes":7}""";

    public static TheoryData<string, string> Records => new()
    {
        // the first login: no key yet, so none is sent (an older service never sees the member)
        { "login body", """{"User":""" + BodyText + ""","Version":11}""" },
        // a later sync carries the key
        { "sync body with key", """{"Version":11,"User":""" + BodyText + ""","DeviceKey":"a2V5"}""" },
        // a known profile's login answer, without a new key
        { "login answer", """{"Result":1,"User":""" + HeldText + "}" },
        // the answer that gives the key
        { "sync answer with key", """{"Result":1,"User":""" + HeldText + ""","Pull":true,"DeviceKey":"a2V5"}""" },
        { "gift request", """{"UUID":"dev-1","Code":"ABCD1234","HashReq":"0123456789abcdef0123456789abcdef"}""" },
        { "gift answer", """{"Result":1,"Message":"OK","Validation":"v","Gifts":"g"}""" },
        { "gift payload", """{"Props":[{"Type":1,"Value":1000},{"Type":2,"Value":2}]}""" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Encode_GameAndService_SameTextAsTheWireForm(string record, string expected)
    {
        var (game, service) = record switch
        {
            "login body" => Both(new LoginBody { User = Body, Version = 11 }, ServiceJsonContext.Default.LoginBody),
            "sync body with key" => Both(new SyncBody { Version = 11, User = Body, DeviceKey = "a2V5" }, ServiceJsonContext.Default.SyncBody),
            "login answer" => Both(new LoginResponse { Result = 1, User = Held }, ServiceJsonContext.Default.LoginResponse),
            "sync answer with key" => Both(new SyncResponse { Result = 1, User = Held, Pull = true, DeviceKey = "a2V5" }, ServiceJsonContext.Default.SyncResponse),
            "gift request" => Both(new RedeemBody { UUID = "dev-1", Code = "ABCD1234", HashReq = "0123456789abcdef0123456789abcdef" }, ServiceJsonContext.Default.RedeemBody),
            "gift answer" => Both(new RedeemResponse { Result = 1, Message = "OK", Validation = "v", Gifts = "g" }, ServiceJsonContext.Default.RedeemResponse),
            _ => Both(new GiftItemWrapper { Props = [new GiftItem { Type = 1, Value = 1000 }, new GiftItem { Type = 2, Value = 2 }] }, ServiceJsonContext.Default.GiftItemWrapper),
        };

        Assert.Equal(expected, game);
        Assert.Equal(expected, service);
    }

    private static (string Game, string Service) Both<T>(T record, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> serviceForm) =>
        (HttpJson.ToJson(record), JsonSerializer.Serialize(record, serviceForm));
}
