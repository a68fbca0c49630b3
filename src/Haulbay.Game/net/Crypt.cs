using System.Security.Cryptography;
using System.Text;

namespace Sollum;

/// <summary>The digests and decoding of the gift exchange.</summary>
public static class Crypt
{
    /// <summary>MD5 (RFC 1321) of the UTF-8 bytes of <paramref name="usedString"/>, as 32 lower-case hexadecimal digits.</summary>
    public static string MD5(string usedString) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(usedString)));

    /// <summary>Standard Base64 (RFC 4648) decoded and read as UTF-8. Throws <see cref="FormatException"/> on text that is not Base64.</summary>
    public static string Base64Decode(string s) => Encoding.UTF8.GetString(Convert.FromBase64String(s));

    /// <summary>True when both texts are the same, compared in time that does not depend on where they differ.</summary>
    public static bool SameText(string? a, string? b) =>
        a is not null && b is not null &&
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
