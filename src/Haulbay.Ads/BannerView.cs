using Haulbay.Engine;

namespace Haulbay.Ads;

/// <summary>
/// A banner at a fixed place of the screen, shown by the network as soon as it has loaded. Events
/// reach game code on the main thread only, and never after <see cref="Destroy"/>.
/// </summary>
public sealed class BannerView
{
    private readonly IBannerClient client;

    /// <summary>Creates the banner for <paramref name="unitId"/> on the current <see cref="MobileAds.Network"/>.</summary>
    public BannerView(string unitId, AdSize size, AdPosition position)
    {
        UnitId = unitId;
        Size = size;
        Position = position;
        client = MobileAds.Network.CreateBanner(unitId, size, position);
        client.Loaded += () => Deliver(() => { IsLoaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); });
        client.FailedToLoad += m => Deliver(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(m)));
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (!IsDestroyed) client.Load(request);
    }

    public void Show()
    {
        if (!IsDestroyed) client.Show();
    }

    public void Hide()
    {
        if (!IsDestroyed) client.Hide();
    }

    /// <summary>Removes the banner from the screen for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        client.Destroy();
    }

    private void Deliver(Action raise) => MainThread.Post(() =>
    {
        if (!IsDestroyed) raise();
    });
}
