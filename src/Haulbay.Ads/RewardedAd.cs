namespace Haulbay.Ads;

/// <summary>A full-screen advert that grants a reward when it is watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    /// <summary>Creates the advert for <paramref name="unitId"/> on the current <see cref="MobileAds.Network"/>.</summary>
    public RewardedAd(string unitId) : this(unitId, MobileAds.Network.CreateRewarded(unitId)) { }

    private RewardedAd(string unitId, IRewardedClient client) : base(unitId, client)
    {
        client.EarnedReward += r => Deliver(() => OnUserEarnedReward?.Invoke(this, r));
    }

    /// <summary>Raised when the advert was watched to the end, before <see cref="FullScreenAd.OnAdClosed"/>.</summary>
    public event EventHandler<Reward>? OnUserEarnedReward;
}
