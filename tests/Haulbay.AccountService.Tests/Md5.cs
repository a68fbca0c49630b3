using System.Security.Cryptography;
using System.Text;

namespace Haulbay.AccountService.Tests;

/// <summary>The game's digest, written out here so the tests check the service against it.</summary>
public static class Md5
{
    public static string Hex(string text)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        var sb = new StringBuilder(32);
        foreach (byte b in digest)
            sb.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
