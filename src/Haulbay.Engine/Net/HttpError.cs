namespace Haulbay.Engine.Net;

/// <summary>
/// The failure of one exchange, handed to the failure callback. <see cref="Message"/> is a short
/// text fit for the log: it never holds the request or the answer body.
/// </summary>
public sealed class HttpError
{
    public HttpError(HttpFailureKind kind, string message, int statusCode = 0)
    {
        Kind = kind;
        Message = message;
        StatusCode = statusCode;
    }

    public HttpFailureKind Kind { get; }

    /// <summary>The HTTP status of the answer when there was one, else 0.</summary>
    public int StatusCode { get; }

    public string Message { get; }

    public override string ToString() => StatusCode != 0 ? $"{Kind} ({StatusCode}): {Message}" : $"{Kind}: {Message}";
}
