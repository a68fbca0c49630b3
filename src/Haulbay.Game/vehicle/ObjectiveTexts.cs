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

    /// <summary>On the way to the job's origin (the distance stands beside it).</summary>
    public static string ToOrigin(string? origin) => "Menuju: " + (origin ?? Unnamed);

    /// <summary>Loaded, on the way to the destination (the distance stands beside it).</summary>
    public static string ToDest(string? dest) => "Antar ke: " + (dest ?? Unnamed);

    /// <summary>In the origin's circle.</summary>
    public static string AtOrigin(string? origin) => "Tiba di " + (origin ?? Unnamed) + ": tekan Muat";

    /// <summary>In the destination's circle.</summary>
    public static string AtDest(string? dest) => "Tiba di " + (dest ?? Unnamed) + ": tekan Bongkar";

    /// <summary>Just unloaded.</summary>
    public static string Delivered(string? dest) => "Muatan sampai di " + (dest ?? Unnamed);

    /// <summary>Free driving: the nearest job circle (the distance stands beside it).</summary>
    public static string Nearest(string? origin) => "Terdekat: " + (origin ?? Unnamed);

    // Kilometre readouts by whole ten metres, made once each: while the truck drives, the readout
    // changes every second or so and the frames that show it must not allocate. 40 km covers any
    // route of the city many times over.
    private static readonly string?[] kmCache = new string?[4000];
    private static CultureInfo? kmCulture;

    /// <summary>How many readouts <see cref="Prepare"/> makes ahead: every distance up to 6 km, more than any route across the city.</summary>
    public const int PreparedDecametres = 600;

    /// <summary>
    /// Makes the readouts of the distances a route in the city can have, so that even the first
    /// time a distance is shown nothing is made (called when the HUD starts, about 30 KB).
    /// </summary>
    public static void Prepare()
    {
        for (int d = 0; d < PreparedDecametres; d++) KmOfDecametres(d);
        for (int d = 0; d < turnCache.GetLength(1); d++)
        {
            Turn(NextTurn.Side.Left, d * 10f);
            Turn(NextTurn.Side.Right, d * 10f);
        }
    }

    /// <summary>The readout for a distance in whole tens of metres, the same string each time.</summary>
    public static string KmOfDecametres(int decametres)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, kmCulture))
        {
            Array.Clear(kmCache);
            kmCulture = culture;
        }
        if (decametres < 0) decametres = 0;
        if (decametres >= kmCache.Length) return Km(decametres * 10f);
        return kmCache[decametres] ??= Km(decametres * 10f);
    }

    /// <summary>Closer than this (metres) a turn is announced as "now" rather than by its distance.</summary>
    public const float TurnNowMetres = 15f;

    // "Belok kanan 40 m" by whole ten metres up to the look-ahead, made once each, so the cue
    // allocates nothing while it counts down.
    private static readonly string?[,] turnCache = new string?[2, (int)(NextTurn.LookAhead / 10f) + 1];

    /// <summary>The cue for the next turn: "Belok kiri 40 m", "Belok kanan sekarang"; empty for none.</summary>
    public static string Turn(NextTurn.Side side, float metres)
    {
        if (side == NextTurn.Side.None) return "";
        int s = side == NextTurn.Side.Left ? 0 : 1;
        int slot = metres < TurnNowMetres ? 0 : Math.Clamp((int)MathF.Round(metres / 10f), 1, turnCache.GetLength(1) - 1);
        return turnCache[s, slot] ??= (s == 0 ? "Belok kiri " : "Belok kanan ") + (slot == 0 ? "sekarang" : (slot * 10).ToString("n0", CultureInfo.CurrentCulture) + " m");
    }
}
