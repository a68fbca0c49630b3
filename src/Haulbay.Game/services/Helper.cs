using System.Globalization;

namespace Sollum;

/// <summary>Small formatting helpers shared by the screens.</summary>
public static class Helper
{
    /// <summary>
    /// A duration as hh:mm:ss, or as whole days followed by <paramref name="dayWording"/> from
    /// 24 hours on ("1 hari"). Integer division toward zero, remainders keep the sign of the
    /// dividend, so a negative count reads like 00:00:0-5; the countdowns that call this stop at 0.
    /// </summary>
    public static string SecondToHumanTime(int sec, string dayWording)
    {
        int minutes = sec / 60;
        int hours = minutes / 60;
        int days = hours / 24;
        int m = minutes % 60;
        int s = sec % 60;
        if (hours >= 24)
            return days.ToString(CultureInfo.InvariantCulture) + " " + dayWording;
        return (hours < 10 ? "0" : "") + hours.ToString(CultureInfo.InvariantCulture) + ":"
            + (m < 10 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture) + ":"
            + (s < 10 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture);
    }
}
