using Haulbay.Engine;

namespace Haulbay.Ads;

/// <summary>
/// Shared part of <see cref="InterstitialAd"/> and <see cref="RewardedAd"/>. Events are raised on the
/// main thread only, after LateUpdate (the network's own thread never reaches game code), and
/// never after <see cref="Destroy"/>. Methods are for the main thread.
/// </summary>
public abstract class FullScreenAd
{
    private readonly IFullScreenClient client;
    private bool loaded;

    private protected FullScreenAd(string unitId, IFullScreenClient client)
    {
        UnitId = unitId;
        this.client = client;
        client.Loaded += () => Deliver(() => { loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); });
        client.FailedToLoad += m => Deliver(() => { loaded = false; OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)); });
        client.Opened += () => Deliver(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        client.FailedToShow += m => Deliver(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(m)));
        client.Closed += () => Deliver(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    public string UnitId { get; }

    /// <summary>True once <see cref="Destroy"/> has run.</summary>
    public bool IsDestroyed { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    /// <summary>Raised once after a shown advert has been dismissed.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Requests an advert; the answer arrives as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        loaded = false;
        client.Load(request);
    }

    /// <summary>True when an advert has loaded (and the game has been told so) and not yet been shown.</summary>
    public bool IsLoaded() => !IsDestroyed && loaded && client.IsLoaded;

    /// <summary>Opens the advert. One that is not loaded reports <see cref="OnAdFailedToShow"/>.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        loaded = false;
        client.Show();
    }

    /// <summary>Frees the advert; the object stays and reports not loaded, and raises nothing more.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        loaded = false;
        client.Destroy();
    }

    private protected void Deliver(Action raise) => MainThread.Post(() =>
    {
        if (!IsDestroyed) raise();
    });
}
