/*
 * Answers every request with a client that reports failure from inside the Load or Show call
 * itself, so a caller has to subscribe before calling either. One private class plays all three
 * advert kinds, and its only state is whether it was destroyed.
 */
namespace Haulbay.Ads;

/// <summary>The network when adverts are turned off: every request fails to load, nothing ever shows.</summary>
public sealed class NoFillAdNetwork : IAdNetwork
{
    public const string Reason = "Adverts are turned off";

    public string Name => "off";

    public IBannerClient CreateBanner(string unitId, AdSize size, AdPosition position) => new Client();
    public IInterstitialClient CreateInterstitial(string unitId) => new Client();
    public IRewardedClient CreateRewarded(string unitId) => new Client();

    private sealed class Client : IBannerClient, IInterstitialClient, IRewardedClient
    {
        private bool destroyed;

        /// <summary>
        /// Events that cannot happen here have empty accessors, so their subscribers are not kept.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad;
        public event Action? Opened { add { } remove { } }
        public event Action<string>? FailedToShow;
        public event Action? Closed { add { } remove { } }
        public event Action<Reward>? EarnedReward { add { } remove { } }

        public bool IsLoaded => false;

        public void Load(AdRequest request)
        {
            // A destroyed client stays silent, so no failure reaches a caller that has already let
            // go.
            if (!destroyed) FailedToLoad?.Invoke(Reason);
        }

        public void Show()
        {
            if (!destroyed) FailedToShow?.Invoke(Reason);
        }

        public void Hide() { }
        public void Destroy() => destroyed = true;
    }
}
