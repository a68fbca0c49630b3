namespace Haulbay.Ads;

/// <summary>
/// How adverts are switched from outside: the option <c>--no-ads</c>, or the environment variable
/// <c>HAULBAY_ADS</c> set to "off" (also "0", "false", "no"). Anything else leaves them on.
/// </summary>
public static class AdsSwitch
{
    public const string Option = "--no-ads";
    public const string EnvironmentVariable = "HAULBAY_ADS";

    /// <summary>Whether the command line or the environment value turns adverts off.</summary>
    public static bool IsOff(IEnumerable<string> args, string? environmentValue)
    {
        foreach (var a in args)
        {
            if (string.Equals(a, Option, StringComparison.Ordinal)) return true;
        }
        if (environmentValue is null) return false;
        string v = environmentValue.Trim();
        return v.Equals("off", StringComparison.OrdinalIgnoreCase) || v == "0"
            || v.Equals("false", StringComparison.OrdinalIgnoreCase) || v.Equals("no", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Turns adverts off when the command line or <c>HAULBAY_ADS</c> says so; true when it did.</summary>
    public static bool Apply(IEnumerable<string> args)
    {
        if (!IsOff(args, Environment.GetEnvironmentVariable(EnvironmentVariable))) return false;
        MobileAds.TurnOff();
        return true;
    }
}
