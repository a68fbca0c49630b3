using System.Security.Cryptography;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Rules;

/// <summary>What a write came to: refused for a wrong or missing device key, or the rule's answer and a newly given key.</summary>
public readonly record struct KeyedResult<T>(bool Refused, T Result, string? NewKey);

/// <summary>
/// The device key: a secret the service gives a profile on its first store and then asks of
/// every write to it, so knowing a player's identity is not enough to overwrite their progress.
/// Only its SHA-256 is stored; the key itself exists on the player's device and in the one answer
/// that hands it out. A profile stored before keys existed is written as before until a login or
/// sync gives it one (trust on first use).
/// </summary>
public static class DeviceKeys
{
    /// <summary>Bytes of randomness in a key (Base64 in the bodies).</summary>
    public const int KeyBytes = 32;

    /// <summary>Longest key text looked at; a longer one cannot be ours.</summary>
    public const int MaxKeyLength = 64;

    /// <summary>A new random key, Base64.</summary>
    public static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes));

    /// <summary>The stored form of a key.</summary>
    public static byte[] Hash(string key) => SHA256.HashData(Convert.FromBase64String(key));

    /// <summary>True when <paramref name="presented"/> is the key whose hash is <paramref name="hash"/>; compared in constant time.</summary>
    public static bool Matches(byte[] hash, string? presented)
    {
        if (presented is null || presented.Length is 0 or > MaxKeyLength)
            return false;
        Span<byte> raw = stackalloc byte[48];
        if (!Convert.TryFromBase64String(presented, raw, out int length))
            return false;
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(raw[..length], digest);
        return CryptographicOperations.FixedTimeEquals(digest, hash);
    }

    /// <summary>
    /// Runs <paramref name="rule"/> behind the key check: a profile with a key is written only by
    /// a request carrying that key (otherwise nothing is stored and the write is refused). A
    /// keyless profile is given a key when <paramref name="mayIssue"/> (the answer is read by the
    /// game: login and sync, not the unread simple sync); it is stored with the rule's outcome.
    /// </summary>
    public static ProfileDecision<KeyedResult<T>> Guard<T>(
        ProfileRecord? stored, string? presented, bool mayIssue, Func<ProfileRecord?, ProfileDecision<T>> rule)
    {
        if (stored?.DeviceKeyHash is { } hash)
        {
            if (!Matches(hash, presented))
                return new(null, new KeyedResult<T>(true, default!, null));
            var kept = rule(stored);
            return new(kept.Store is { } s ? s with { DeviceKeyHash = hash } : null, new KeyedResult<T>(false, kept.Result, null));
        }
        var decision = rule(stored);
        if (!mayIssue)
            return new(decision.Store is { } s ? s with { DeviceKeyHash = null } : null, new KeyedResult<T>(false, decision.Result, null));
        // Both copies are known here: an unknown profile is always stored by the rules.
        var record = decision.Store ?? stored!;
        string key = NewKey();
        return new(record with { DeviceKeyHash = Hash(key) }, new KeyedResult<T>(false, decision.Result, key));
    }

    /// <summary>
    /// The operator's way out for a player who lost the data folder that held the key: the
    /// profile forgets its key and is otherwise kept as it is, so the next login or sync (from
    /// whichever device comes first) is trusted and given a new key, and gets the progress back.
    /// </summary>
    public static ProfileDecision<DeviceKeyReset> Reset(ProfileRecord? stored) => stored switch
    {
        null => new(null, DeviceKeyReset.NoSuchProfile),
        { DeviceKeyHash: null } => new(null, DeviceKeyReset.HadNone),
        _ => new(stored with { DeviceKeyHash = null }, DeviceKeyReset.Cleared),
    };
}

/// <summary>What clearing a profile's device key came to.</summary>
public enum DeviceKeyReset
{
    /// <summary>The key was cleared; the next device to log in or sync gets a new one.</summary>
    Cleared,

    /// <summary>The profile held no key; nothing changed.</summary>
    HadNone,

    /// <summary>No profile has that identity; nothing changed.</summary>
    NoSuchProfile,
}
