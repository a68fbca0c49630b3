/*
 * Writes JSON by joining strings, so member order and number format are fixed here and not by a
 * serializer. User renders the profile object, and Login and Sync wrap it with version 11 and an
 * optional device key, in different member orders.
 */
using System.Globalization;
using System.Text.Json;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Tests;

/// <summary>Request bodies as the game writes them (member order included), built as plain text.</summary>
public static class Bodies
{
    public static string User(ProfileRecord p) =>
        "{\"UUID\":" + Str(p.UUID) + ",\"Username\":" + Str(p.Username) + ",\"Tag\":" + Str(p.Tag)
        + ",\"Money\":" + Num(p.Money) + ",\"Coin\":" + Num(p.Coin) + ",\"Exp\":" + Num(p.Exp)
        + ",\"JobTaken\":" + p.JobTaken.ToString(CultureInfo.InvariantCulture) + ",\"Rating\":" + Num(p.Rating)
        + ",\"Inventory\":[" + string.Join(",", p.Inventory.Select(i => i.ToString(CultureInfo.InvariantCulture))) + "]"
        // A game that counts its changes sends the count; an older one sends no such member.
        + (p.Changes != 0 ? ",\"Changes\":" + p.Changes.ToString(CultureInfo.InvariantCulture) : "") + "}";

    public static string Login(ProfileRecord p, string? deviceKey = null) => "{\"User\":" + User(p) + ",\"Version\":11" + Key(deviceKey) + "}";

    public static string Sync(ProfileRecord p, string? deviceKey = null) => "{\"Version\":11,\"User\":" + User(p) + Key(deviceKey) + "}";

    /// <summary>
    /// Null leaves the member out instead of sending a JSON null; the leading comma means it must
    /// follow another member.
    /// </summary>
    private static string Key(string? deviceKey) => deviceKey is null ? "" : ",\"DeviceKey\":" + Str(deviceKey);

    public static string Redeem(string uuid, string code, string hash) =>
        "{\"UUID\":" + Str(uuid) + ",\"Code\":" + Str(code) + ",\"HashReq\":" + Str(hash) + "}";

    /// <summary>
    /// The record takes money, coin, exp, jobs, unlike the order of these parameters; swapped
    /// floats would still compile.
    /// </summary>
    public static ProfileRecord Profile(string uuid, int jobs = 3, float exp = 25.5f, float money = 1200.33f, float coin = 2.23f) =>
        new(uuid, "u12345", "0420", money, coin, exp, jobs, 0, [101]);

    public static string NewUuid() => Guid.NewGuid().ToString();

    private static string Str(string? s) => s is null ? "null" : JsonSerializer.Serialize(s);

    /// <summary>
    /// Invariant culture keeps the decimal point: 1200.33f becomes 1200.33 even where the locale
    /// writes a comma.
    /// </summary>
    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
