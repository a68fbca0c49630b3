/// <summary>The label that shows the player's short identity and the game's version.</summary>
public partial class UidText
{
    /// <summary>How many trailing characters of the identity the label shows.</summary>
    public const int ShownIdentityLength = 12;

    /// <summary>
    /// "UID: " + the last 12 characters of <paramref name="uuid"/> (all of it when shorter, nothing
    /// when none) + " (V" + the version + ")".
    /// </summary>
    public static string LabelText(string? uuid)
    {
        string shown = uuid is null ? ""
            : uuid.Length > ShownIdentityLength ? uuid[^ShownIdentityLength..]
            : uuid;
        return "UID: " + shown + " (V" + Config.App.Version + ")";
    }
}
