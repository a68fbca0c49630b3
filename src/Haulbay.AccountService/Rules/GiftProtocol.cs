using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Haulbay.AccountService.Rules;

/// <summary>
/// The gift exchange's hashes and payload. The game sends `HashReq` = MD5(UUID + key + Code) and
/// checks `Validation` = MD5(Gifts + Code + UUID) with an exact, case-sensitive comparison; both
/// digests are of the UTF-8 text, written as 32 lower-case hexadecimal digits.
/// </summary>
public static class GiftProtocol
{
    /// <summary>MD5 of the UTF-8 bytes of <paramref name="text"/>, as 32 lower-case hex digits.</summary>
    public static string Md5Hex(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : (rented = new byte[max]);
        int n = Encoding.UTF8.GetBytes(text, bytes);
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(bytes[..n], digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>The hash a genuine game puts in `HashReq`.</summary>
    public static string RequestHash(string uuid, string key, string code) => Md5Hex(uuid + key + code);

    /// <summary>
    /// True when <paramref name="hashReq"/> is the request hash of this identity, key and code.
    /// Compared in constant time, so the answer time tells nothing about the right hash.
    /// </summary>
    public static bool IsValidRequest(string uuid, string key, string code, string hashReq)
    {
        var expected = Encoding.ASCII.GetBytes(RequestHash(uuid, key, code));
        var given = Encoding.UTF8.GetBytes(hashReq);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>Base64 of the UTF-8 JSON of the gift list, the text the answer carries in `Gifts`.</summary>
    public static string EncodeGifts(IReadOnlyList<GiftItem> gifts)
    {
        var wrapper = new GiftItemWrapper { Props = [.. gifts.Select(g => new GiftItem { Type = g.Type, Value = g.Value })] };
        var json = JsonSerializer.SerializeToUtf8Bytes(wrapper, ServiceJsonContext.Default.GiftItemWrapper);
        return Convert.ToBase64String(json);
    }

    /// <summary>The `Validation` of an answer carrying <paramref name="gifts"/> (the Base64 text) for this code and identity.</summary>
    public static string Validation(string gifts, string code, string uuid) => Md5Hex(gifts + code + uuid);
}
