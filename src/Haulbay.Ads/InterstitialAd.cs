namespace Haulbay.Ads;

/// <summary>A full-screen advert shown between two screens.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    /// <summary>Creates the advert for <paramref name="unitId"/> on the current <see cref="MobileAds.Network"/>.</summary>
    public InterstitialAd(string unitId) : base(unitId, MobileAds.Network.CreateInterstitial(unitId)) { }
}
