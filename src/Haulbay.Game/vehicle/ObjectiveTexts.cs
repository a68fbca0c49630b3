using System.Globalization;

/// <summary>
/// The objective line's words: what the player is to do next, in the game's Indonesian and the
/// player's own number format (distances in kilometres with two decimals).
/// </summary>
public static class ObjectiveTexts
{
    public const string FreeTitle = "Pilih pekerjaan: masuk ke lingkaran oranye";
    public const string NoJobsTitle = "Mengemudi bebas";
    public const string NoJobsLine = "Belum ada pekerjaan: buka Daftar Pekerjaan di menu utama";
    public const string DeliveredTitle = "Pekerjaan selesai";
    public const string Unnamed = "tujuan";

    /// <summary>A distance in metres as kilometres: "1,23 km" (or "1.23 km", as the player's format has it).</summary>
    public static string Km(float metres) => (Math.Max(0f, metres) / 1000f).ToString("n2", CultureInfo.CurrentCulture) + " km";

    /// <summary>On the way to the job's origin.</summary>
    public static string ToOrigin(string? origin, float metres) => "Menuju: " + (origin ?? Unnamed) + " · " + Km(metres);

    /// <summary>Loaded, on the way to the destination.</summary>
    public static string ToDest(string? dest, float metres) => "Antar ke: " + (dest ?? Unnamed) + " · " + Km(metres);

    /// <summary>In the origin's circle.</summary>
    public static string AtOrigin(string? origin) => "Tiba di " + (origin ?? Unnamed) + ": tekan Muat";

    /// <summary>In the destination's circle.</summary>
    public static string AtDest(string? dest) => "Tiba di " + (dest ?? Unnamed) + ": tekan Bongkar";

    /// <summary>Just unloaded.</summary>
    public static string Delivered(string? dest) => "Muatan sampai di " + (dest ?? Unnamed);

    /// <summary>Free driving: the nearest job circle.</summary>
    public static string Nearest(string? origin, float metres) => "Terdekat: " + (origin ?? Unnamed) + " · " + Km(metres);
}
