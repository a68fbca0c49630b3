using System.Globalization;

namespace Haulbay;

/// <summary>The command line's --drive [--job N]: straight into the gameplay scene.</summary>
internal static class DriveOption
{
    /// <summary>The job id of --job, or none; a value that is not a whole number is refused.</summary>
    public static int? Job(GameOptions options)
    {
        if (!options.Extra.TryGetValue("--job", out var v) || v is null) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            throw new ArgumentException($"--job needs a whole number, not '{v}'");
        return id;
    }
}
