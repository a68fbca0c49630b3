namespace Haulbay.Ads;

/// <summary>An advert request. The game asks with no targeting options, so the request carries none.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    /// <summary>Builds a request; call <see cref="Build"/> at the end.</summary>
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
