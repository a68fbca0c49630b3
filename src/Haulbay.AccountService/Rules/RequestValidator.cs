using Haulbay.AccountService.Storage;
using Haulbay.Contracts;

namespace Haulbay.AccountService.Rules;

/// <summary>
/// Checks the contents of decoded request bodies: required members present, text lengths, clean
/// text, finite and non-negative amounts, a bounded inventory. Each check returns a short message
/// for the 400 answer, or none when the body is fine.
/// </summary>
public static class RequestValidator
{
    public const int MaxUuidLength = ProfileLimits.MaxUuidLength;
    public const int MaxUsernameLength = ProfileLimits.MaxUsernameLength;
    public const int MaxTagLength = ProfileLimits.MaxTagLength;
    public const int MaxCodeLength = 64;
    public const int MaxInventory = ProfileLimits.MaxInventory;

    /// <inheritdoc cref="ProfileLimits.MaxAmount"/>
    public const float MaxAmount = ProfileLimits.MaxAmount;

    /// <summary>Validates a profile from a request and converts it to the stored form.</summary>
    public static string? TryReadProfile(UserBody? user, out ProfileRecord? profile)
    {
        profile = null;
        if (user is null)
            return "User is missing";
        if (ProfileLimits.Check(user.UUID, user.Username, user.Tag, user.Money, user.Coin, user.Exp, user.JobTaken, user.Rating, user.Inventory) is { } error)
            return error;
        if (user.Changes < 0)
            return "Changes must not be negative";
        profile = new ProfileRecord(user.UUID!, user.Username, user.Tag, user.Money, user.Coin, user.Exp, user.JobTaken, user.Rating, [.. user.Inventory!], user.Changes);
        return null;
    }

    /// <summary>Validates a gift request's members (not its hash).</summary>
    public static string? CheckRedeem(RedeemBody body)
    {
        if (CheckText(body.UUID, "UUID", 1, MaxUuidLength) is { } e1)
            return e1;
        if (body.Code is null || body.Code.Length is 0 or > MaxCodeLength || !body.Code.All(char.IsAsciiLetterOrDigit))
            return $"Code must be 1 to {MaxCodeLength} letters or digits";
        if (body.HashReq is null || body.HashReq.Length != 32 || !body.HashReq.All(char.IsAsciiHexDigit))
            return "HashReq must be 32 hexadecimal digits";
        return null;
    }

    private static string? CheckText(string? text, string name, int min, int max) => ProfileLimits.CheckText(text, name, min, max);
}
