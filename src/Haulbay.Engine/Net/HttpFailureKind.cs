namespace Haulbay.Engine.Net;

/// <summary>Why an exchange failed.</summary>
public enum HttpFailureKind
{
    /// <summary>The HTTP layer is switched off (no account service): every exchange fails at once.</summary>
    Disabled,

    /// <summary>The address is not an absolute http or https address, or the body could not be encoded.</summary>
    BadRequest,

    /// <summary>No connection, a refused or reset connection, a TLS failure, or an answer cut short.</summary>
    Unreachable,

    /// <summary>No complete answer within the time-out.</summary>
    TimedOut,

    /// <summary>The answer's status is not 2xx.</summary>
    Status,

    /// <summary>The answer is larger than the response-size cap.</summary>
    TooLarge,

    /// <summary>The answer is not JSON of the expected record (wrong types, not JSON, empty, null).</summary>
    Malformed,

    /// <summary>The success callback itself failed.</summary>
    Handler,
}
