using System.Security.Cryptography;
using System.Text;

namespace Haulbay.Engine;

/// <summary>
/// The device's stable identifier: a hash of the machine id, so the raw id never leaves the
/// machine. "n/a" when the machine has none that can be read.
/// </summary>
public static class DeviceIdentity
{
    public const string NotAvailable = "n/a";

    public static string Read()
    {
        foreach (var path in (string[])["/etc/machine-id", "/var/lib/dbus/machine-id"])
        {
            try
            {
                if (!File.Exists(path)) continue;
                var id = File.ReadAllText(path).Trim();
                if (id.Length > 0) return FromMachineId(id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return NotAvailable;
    }

    /// <summary>40 lower-case hex digits derived from a machine id.</summary>
    public static string FromMachineId(string machineId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("haulbay-device:" + machineId));
        return Convert.ToHexStringLower(hash)[..40];
    }
}

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    /// <summary>The device identifier of the running host ("n/a" when none can be read).</summary>
    public static string DeviceUniqueIdentifier => Hosting.EngineHost.Current?.DeviceId ?? DeviceIdentity.Read();
}
