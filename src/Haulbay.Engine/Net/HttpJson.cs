using System.Text.Json;
using System.Text.Json.Serialization;

namespace Haulbay.Engine.Net;

/// <summary>
/// JSON form of request and response records: one object whose members are the record's public
/// fields under their exact names, in declaration order. Decoding starts from a fresh record (every
/// field at its zero value) and sets the members the text names; members the record does not have
/// are skipped. Reading is strict about types: a quoted number, a number out of range for its
/// field, a string where an object belongs, comments or a member given twice make the text invalid.
/// </summary>
public static class HttpJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            AllowDuplicateProperties = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            MaxDepth = 16,
            WriteIndented = false,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>The JSON text of <paramref name="record"/>.</summary>
    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The UTF-8 JSON of <paramref name="record"/>.</summary>
    public static byte[] ToUtf8<T>(T record) => JsonSerializer.SerializeToUtf8Bytes(record, Options);

    /// <summary>
    /// Decodes <paramref name="utf8"/> into a new record; none when the text is the JSON literal null.
    /// Throws <see cref="JsonException"/> when the text is not valid JSON of the record.
    /// </summary>
    public static T? FromUtf8<T>(ReadOnlySpan<byte> utf8) where T : class => JsonSerializer.Deserialize<T>(utf8, Options);

    /// <summary>As <see cref="FromUtf8{T}"/>, from text.</summary>
    public static T? FromJson<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, Options);
}
