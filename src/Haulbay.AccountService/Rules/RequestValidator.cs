using Haulbay.AccountService.Contracts;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Rules;

/// <summary>
/// Checks the contents of decoded request bodies: required members present, text lengths, clean
/// text, finite and non-negative amounts, a bounded inventory. Each check returns a short message
/// for the 400 answer, or none when the body is fine.
/// </summary>
public static class RequestValidator
{
    public const int MaxUuidLength = 128;
    public const int MaxUsernameLength = 64;
    public const int MaxTagLength = 16;
    public const int MaxCodeLength = 64;
    public const int MaxInventory = 256;

    /// <summary>
    /// Upper bound for money, coins, experience and rating. Far beyond any honest profile, and
    /// low enough that single precision still counts whole units near it.
    /// </summary>
    public const float MaxAmount = 1e12f;

    /// <summary>Validates a profile from a request and converts it to the stored form.</summary>
    public static string? TryReadProfile(User? user, out ProfileRecord? profile)
    {
        profile = null;
        if (user is null)
            return "User is missing";
        if (CheckText(user.UUID, "UUID", 1, MaxUuidLength) is { } e1)
            return e1;
        if (user.Username is not null && CheckText(user.Username, "Username", 0, MaxUsernameLength) is { } e2)
            return e2;
        if (user.Tag is not null && CheckText(user.Tag, "Tag", 0, MaxTagLength) is { } e3)
            return e3;
        if ((CheckAmount(user.Money, "Money") ?? CheckAmount(user.Coin, "Coin") ?? CheckAmount(user.Exp, "Exp") ?? CheckAmount(user.Rating, "Rating")) is { } e4)
            return e4;
        if (user.JobTaken < 0)
            return "JobTaken must not be negative";
        if (user.Inventory is null)
            return "Inventory is missing";
        if (user.Inventory.Count > MaxInventory)
            return $"Inventory holds more than {MaxInventory} ids";
        foreach (int id in user.Inventory)
        {
            if (id < 0)
                return "Inventory ids must not be negative";
        }
        profile = new ProfileRecord(user.UUID!, user.Username, user.Tag, user.Money, user.Coin, user.Exp, user.JobTaken, user.Rating, [.. user.Inventory]);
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

    private static string? CheckAmount(float value, string name)
    {
        if (!float.IsFinite(value))
            return $"{name} must be a finite number";
        if (value < 0)
            return $"{name} must not be negative";
        if (value > MaxAmount)
            return $"{name} is out of range";
        return null;
    }

    private static string? CheckText(string? text, string name, int min, int max)
    {
        if (text is null)
            return $"{name} is missing";
        if (text.Length < min || text.Length > max)
            return $"{name} must be {min} to {max} characters";
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c))
                return $"{name} holds a control character";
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
}
