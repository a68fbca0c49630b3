using Haulbay.Ads;
using Haulbay.Engine;

/// <summary>
/// What the two interstitial placements share: show the interstitial when it is loaded and move
/// on when it closes, or at once when there is none. A shown advert that fails to open, or never
/// reports closing, counts as closed after a time-out (unscaled, so a paused game does not hold
/// it): the player must never be left behind the loading screen.
/// </summary>
public abstract class InterstitialPlacement : Component
{
    private readonly InterstitialBackstop backstop = new();
    private bool waiting;

    /// <summary>The placement's interstitial; none before the scene starts.</summary>
    protected abstract InterstitialAd? Interstitial { get; }

    /// <summary>True between showing an advert and moving on.</summary>
    public bool IsWaitingForAdvert => waiting;

    /// <summary>Raises the placement's own static event.</summary>
    protected abstract void RaiseInterClosed();

    /// <summary>Shows the interstitial if it is loaded, else moves on at once.</summary>
    protected void ShowOrMoveOn()
    {
        if (waiting) return; // already on screen; its close moves on
        var ad = Interstitial;
        if (ad is not null && ad.IsLoaded())
        {
            waiting = true;
            backstop.Arm();
            ad.Show();
        }
        else
        {
            RaiseInterClosed();
        }
    }

    protected void Subscribe(InterstitialAd ad)
    {
        ad.OnAdOpening += InterstitialAd_OnAdOpening;
        ad.OnAdFailedToShow += InterstitialAd_OnAdFailedToShow;
    }

    protected void Unsubscribe(InterstitialAd ad)
    {
        ad.OnAdOpening -= InterstitialAd_OnAdOpening;
        ad.OnAdFailedToShow -= InterstitialAd_OnAdFailedToShow;
    }

    /// <summary>The closed event of the shown advert: move on (once).</summary>
    protected void AdvertFinished()
    {
        if (!waiting) return;
        waiting = false;
        backstop.Disarm();
        RaiseInterClosed();
    }

    protected override void Update()
    {
        if (waiting && backstop.Tick(Time.UnscaledDeltaTime))
        {
            Clog.LogError("Interstitial did not close in time; moving on");
            AdvertFinished();
        }
    }

    private void InterstitialAd_OnAdOpening(object? sender, EventArgs args) => backstop.Opened();

    private void InterstitialAd_OnAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Clog.LogError("Interstitial failed to show: " + args.Message);
        AdvertFinished();
    }
}
