namespace Haulbay.Contracts;

/// <summary>
/// What a profile may hold, the same for the game and the account service: the game never keeps a
/// profile the service would refuse, so a profile once accepted can always be synchronised. Each
/// check returns a short message naming what is wrong, or none when the value is fine.
/// </summary>
public static class ProfileLimits
{
    public const int MaxUuidLength = 128;
    public const int MaxUsernameLength = 64;
    public const int MaxTagLength = 16;
    public const int MaxInventory = 256;

    /// <summary>
    /// Upper bound for money, coins, experience and rating. Far beyond any honest profile, and
    /// low enough that single precision still counts whole units near it.
    /// </summary>
    public const float MaxAmount = 1e12f;

    /// <summary>A money, coin, experience or rating value: finite, not negative, at most <see cref="MaxAmount"/>.</summary>
    public static string? CheckAmount(float value, string name)
    {
        if (!float.IsFinite(value))
            return $"{name} must be a finite number";
        if (value < 0)
            return $"{name} must not be negative";
        if (value > MaxAmount)
            return $"{name} is out of range";
        return null;
    }

    /// <summary>
    /// A text member: present, <paramref name="min"/> to <paramref name="max"/> UTF-16 units,
    /// well-formed, not only spaces, and free of control characters and of the invisible ones
    /// that change how text around them reads (direction overrides and marks, zero-width ones),
    /// so a name cannot pose as another or scramble a line it is shown in.
    /// </summary>
    public static string? CheckText(string? text, string name, int min, int max)
    {
        if (text is null)
            return $"{name} is missing";
        if (text.Length < min || text.Length > max)
            return $"{name} must be {min} to {max} characters";
        if (text.Length > 0 && string.IsNullOrWhiteSpace(text))
            return $"{name} is only spaces";
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c))
                return $"{name} holds a control character";
            if (IsInvisibleFormat(c))
                return $"{name} holds an invisible direction or zero-width character";
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
                return $"{name} is not valid text";
        }
        return null;
    }

    // Bidirectional embeddings, overrides, isolates and marks; zero-width space, joiners and the
    // word joiner; the byte order mark.
    private static bool IsInvisibleFormat(char c) =>
        c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C'
            or >= '\u200B' and <= '\u200D' or '\u2060' or '\uFEFF';

    /// <summary>
    /// The members every profile shares, in the order the service reports them: identity texts,
    /// amounts, the delivery count and the owned trucks.
    /// </summary>
    public static string? Check(string? uuid, string? username, string? tag, float money, float coin, float exp,
        int jobTaken, float rating, IReadOnlyList<int>? inventory)
    {
        if (CheckText(uuid, "UUID", 1, MaxUuidLength) is { } e1)
            return e1;
        if (username is not null && CheckText(username, "Username", 0, MaxUsernameLength) is { } e2)
            return e2;
        if (tag is not null && CheckText(tag, "Tag", 0, MaxTagLength) is { } e3)
            return e3;
        if ((CheckAmount(money, "Money") ?? CheckAmount(coin, "Coin") ?? CheckAmount(exp, "Exp") ?? CheckAmount(rating, "Rating")) is { } e4)
            return e4;
        if (jobTaken < 0)
            return "JobTaken must not be negative";
        if (inventory is null)
            return "Inventory is missing";
        if (inventory.Count > MaxInventory)
            return $"Inventory holds more than {MaxInventory} ids";
        foreach (int id in inventory)
        {
            if (id < 0)
                return "Inventory ids must not be negative";
        }
        return null;
    }
}
