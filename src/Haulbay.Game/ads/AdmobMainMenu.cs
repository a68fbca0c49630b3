using Haulbay.Ads;

/// <summary>
/// The menu's adverts: a banner at the bottom-left for the life of the scene, and the
/// interstitial shown on the way to the gameplay scene (Drive, or taking a job).
/// </summary>
public class AdmobMainMenu : InterstitialPlacement
{
    public delegate void onInterClosed();

    /// <summary>Raised when the menu interstitial has closed, or at once when none was ready.</summary>
    public static event onInterClosed? OnInterClosed;

    public BannerView? bannerView;
    public InterstitialAd? interstitialAd;

    protected override InterstitialAd? Interstitial => interstitialAd;

    protected override void Start()
    {
        RequestBanner();
        RequestInter();
    }

    /// <summary>Shows the interstitial when one is loaded; otherwise raises <see cref="OnInterClosed"/> at once.</summary>
    public void ShowInter()
    {
        Clog.Log("Show Inter");
        ShowOrMoveOn();
    }

    public void HideBanner() => bannerView?.Hide();

    public void ShowBanner() => bannerView?.Show();

    protected override void RaiseInterClosed() => OnInterClosed?.Invoke();

    private void RequestBanner()
    {
        bannerView = new BannerView(Config.Admob.BannerID, AdSize.Banner, AdPosition.BottomLeft);
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    private void RequestInter()
    {
        interstitialAd = new InterstitialAd(Config.Admob.InterID);
        interstitialAd.OnAdClosed += InterstitialAd_OnAdClosed;
        Subscribe(interstitialAd);
        // A failed load is left alone: the advert stays not loaded and ShowInter moves on at once.
        interstitialAd.LoadAd(new AdRequest.Builder().Build());
    }

    private void InterstitialAd_OnAdClosed(object? sender, EventArgs args) => AdvertFinished();

    protected override void OnDestroy()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.OnAdClosed -= InterstitialAd_OnAdClosed;
            Unsubscribe(interstitialAd);
            interstitialAd.Destroy();
        }
        bannerView?.Destroy();
    }
}
