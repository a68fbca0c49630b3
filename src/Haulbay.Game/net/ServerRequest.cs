namespace Controller;

/// <summary>
/// A login or sync exchange under way. The screen that asked abandons it when it stops waiting
/// (its fallback fired, or it moved on); an answer that comes after that is dropped, so it cannot
/// replace the profile behind the player's back.
/// </summary>
public sealed class ServerRequest
{
    internal ServerRequest(string kind)
    {
        Kind = kind;
    }

    /// <summary>"login" or "sync".</summary>
    public string Kind { get; }

    /// <summary>True once <see cref="Abandon"/> was called.</summary>
    public bool IsAbandoned { get; private set; }

    /// <summary>True once the answer or the failure has been handled (or dropped).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops waiting: whatever still arrives for this exchange changes nothing and raises no event.</summary>
    public void Abandon() => IsAbandoned = true;
}
