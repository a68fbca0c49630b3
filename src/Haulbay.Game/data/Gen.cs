using System.Globalization;
using Haulbay.Engine;

namespace Sollum;

/// <summary>Identity generators for a new profile, and the shared Unix clock.</summary>
public static class Gen
{
    /// <summary>What the platform reports when it has no device identifier.</summary>
    public const string NoDeviceId = "n/a";

    /// <summary>
    /// The device identifier, or a new lower-case hyphenated GUID when the device has none
    /// ("n/a", empty or blank: a blank identity would make every such device the same player).
    /// </summary>
    public static string GetNewUUID()
    {
        string? id = SystemInfo.DeviceUniqueIdentifier;
        if (string.IsNullOrWhiteSpace(id) || id == NoDeviceId)
            return Guid.NewGuid().ToString("D");
        return id;
    }

    /// <summary>"u" and five digits, u10000 to u99998.</summary>
    public static string GetNewUsername() =>
        "u" + GameRandom.Range(10000, 99999).ToString(CultureInfo.InvariantCulture);

    /// <summary>Four digits drawn one after another, each 0 to 8.</summary>
    public static string GetNewTag()
    {
        Span<char> tag = stackalloc char[4];
        for (int i = 0; i < tag.Length; i++)
            tag[i] = (char)('0' + GameRandom.Range(0, 9));
        return new string(tag);
    }

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, fraction dropped.</summary>
    public static int GetTime() => (int)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}
