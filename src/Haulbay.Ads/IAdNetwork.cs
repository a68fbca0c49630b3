namespace Haulbay.Ads;

/// <summary>
/// An ad network: makes the per-advert clients behind <see cref="BannerView"/>,
/// <see cref="InterstitialAd"/> and <see cref="RewardedAd"/>. Clients may raise their events on any
/// thread; the public advert objects hand them to the main thread before game code sees them.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Short name for the log ("house", "off", a test fake).</summary>
    string Name { get; }

    IBannerClient CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialClient CreateInterstitial(string unitId);
    IRewardedClient CreateRewarded(string unitId);
}

/// <summary>What every advert client does: load once per request, and be destroyed.</summary>
public interface IAdClient
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;

    /// <summary>Starts loading; ends in exactly one of <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest request);

    /// <summary>Frees the advert; no event is raised afterwards.</summary>
    void Destroy();
}

/// <summary>A banner: shown by the network once loaded.</summary>
public interface IBannerClient : IAdClient
{
    void Show();
    void Hide();
}

/// <summary>A full-screen advert (interstitial or rewarded).</summary>
public interface IFullScreenClient : IAdClient
{
    /// <summary>True between a successful load and the next show.</summary>
    bool IsLoaded { get; }

    /// <summary>Opens the advert; ends in <see cref="FailedToShow"/>, or <see cref="Opened"/> and later <see cref="Closed"/>.</summary>
    void Show();

    event Action? Opened;
    event Action<string>? FailedToShow;
    event Action? Closed;
}

public interface IInterstitialClient : IFullScreenClient;

public interface IRewardedClient : IFullScreenClient
{
    /// <summary>Raised when the advert has been watched to the end, before <see cref="IFullScreenClient.Closed"/>.</summary>
    event Action<Reward>? EarnedReward;
}
