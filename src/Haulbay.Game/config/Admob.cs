using Haulbay.Ads;

namespace Config;

/// <summary>
/// The advert units of the game at the ad network. With <see cref="TestAd"/> on, every request
/// goes to the network's published test units instead (for development builds: they never count
/// as real impressions).
/// </summary>
public static class Admob
{
    /// <summary>Ask for the network's test units instead of the game's own.</summary>
    public static bool TestAd = false;

    /// <summary>The game's application id at the network (publisher number, "~", ten digits).</summary>
    public static readonly string AppID = "ca-app-pub-6204318750916342~5210834761";

    private const string OwnBanner = "ca-app-pub-6204318750916342/3084519276";
    private const string OwnInter = "ca-app-pub-6204318750916342/7719350842";
    private const string OwnRewardRefresh = "ca-app-pub-6204318750916342/1542087639";

    /// <summary>The menu banner's unit.</summary>
    public static string BannerID => TestAd ? TestUnits.Banner : OwnBanner;

    /// <summary>The interstitial unit of the menu and of the gameplay scene.</summary>
    public static string InterID => TestAd ? TestUnits.Interstitial : OwnInter;

    /// <summary>The rewarded unit of the job board's early refresh.</summary>
    public static string RewardRefreshID => TestAd ? TestUnits.Rewarded : OwnRewardRefresh;
}
