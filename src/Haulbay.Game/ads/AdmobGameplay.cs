using Haulbay.Ads;

/// <summary>The gameplay scene's interstitial, shown on the way back to the menu from the pause window.</summary>
public class AdmobGameplay : InterstitialPlacement
{
    public delegate void onInterClosed();

    /// <summary>Raised when the gameplay interstitial has closed, or at once when none was ready.</summary>
    public static event onInterClosed? OnInterClosed;

    public InterstitialAd? interstitialAd;

    protected override InterstitialAd? Interstitial => interstitialAd;

    protected override void Start() => Load_Interstitial();

    /// <summary>Shows the interstitial when one is loaded; otherwise raises <see cref="OnInterClosed"/> at once.</summary>
    public void ShowInter() => ShowOrMoveOn();

    protected override void RaiseInterClosed() => OnInterClosed?.Invoke();

    private void Load_Interstitial()
    {
        interstitialAd = new InterstitialAd(Config.Admob.InterID);
        interstitialAd.OnAdClosed += InterstitialAd_OnAdClosed;
        interstitialAd.OnAdFailedToLoad += InterstitialAd_OnAdFailedToLoad;
        Subscribe(interstitialAd);
        interstitialAd.LoadAd(new AdRequest.Builder().Build());
    }

    private void InterstitialAd_OnAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        // The object stays and reports not loaded, so ShowInter moves on at once.
        interstitialAd?.Destroy();

    private void InterstitialAd_OnAdClosed(object? sender, EventArgs args) => AdvertFinished();

    protected override void OnDestroy()
    {
        if (interstitialAd is null) return;
        interstitialAd.OnAdClosed -= InterstitialAd_OnAdClosed;
        interstitialAd.OnAdFailedToLoad -= InterstitialAd_OnAdFailedToLoad;
        Unsubscribe(interstitialAd);
        interstitialAd.Destroy();
    }
}
