using System.Text.Json.Serialization;

namespace Haulbay.AccountService;

/// <summary>
/// Source-generated JSON for every body the service reads or writes: the records the game
/// shares with the service (the contracts project). Member names are the public fields' own (no
/// naming policy), in declaration order. Reading is strict: numbers must be JSON numbers (no
/// quoted numbers, no NaN or Infinity), no comments, no trailing commas, no member given twice;
/// members the body does not know are skipped, as the game's decoder does.
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Default,
    IncludeFields = true,
    NumberHandling = JsonNumberHandling.Strict,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow,
    AllowTrailingCommas = false,
    AllowDuplicateProperties = false,
    PropertyNameCaseInsensitive = false,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    MaxDepth = 8)]
[JsonSerializable(typeof(LoginBody))]
[JsonSerializable(typeof(SyncBody))]
[JsonSerializable(typeof(RedeemBody))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(SyncResponse))]
[JsonSerializable(typeof(RedeemResponse))]
[JsonSerializable(typeof(GiftItemWrapper))]
public sealed partial class ServiceJsonContext : JsonSerializerContext;
