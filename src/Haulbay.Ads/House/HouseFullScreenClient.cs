/*
 * Holds one creative from a filled request and turns it into a HouseAdSession when shown. Load
 * schedules the answer, Show passes the session to HouseAdNetwork.TryOpen, and the session calls
 * OnClosed when it is closed. The network keeps one advert open at a time across its clients, so
 * Show can fail even with a creative loaded.
 */
namespace Haulbay.Ads.House;

/// <summary>A house interstitial or rewarded advert: fills after the load delay, shows once per load.</summary>
internal sealed class HouseFullScreenClient(HouseAdNetwork network, string unitId, HouseAdKind kind) : IInterstitialClient, IRewardedClient
{
    private HouseAdCreative? creative;
    private HouseAdSession? session;
    private bool destroyed;
    private int request;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action<string>? FailedToShow;
    public event Action? Closed;
    public event Action<Reward>? EarnedReward;

    public bool IsLoaded => !destroyed && creative is not null;

    public void Load(AdRequest request)
    {
        if (destroyed) return;
        creative = null;
        // A later Load raises the number, so the answer to an earlier one is dropped.
        int mine = ++this.request;
        HouseAdNetwork.After(network.LoadDelay, () => !destroyed && mine == this.request, () =>
        {
            creative = network.TakeCreative();
            if (creative is null) FailedToLoad?.Invoke("No fill");
            else Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (destroyed) return;
        if (creative is null)
        {
            FailedToShow?.Invoke("The advert is not loaded");
            return;
        }
        // Filled a while ago: what it offers may have gone since (the gift claimed meanwhile), so
        // another advert that fits takes its place, or none shows.
        if (!creative.IsRelevant) creative = network.TakeCreative();
        if (creative is null)
        {
            FailedToShow?.Invoke("No advert fits now");
            return;
        }
        float duration = kind == HouseAdKind.Interstitial ? network.InterstitialCloseDelay : network.RewardedWatchTime;
        // The reward is read when it is earned, so a change to network.Reward while the advert
        // runs still counts.
        var s = new HouseAdSession(kind, creative, TestUnits.Contains(unitId), duration, OnClosed,
            kind == HouseAdKind.Rewarded ? () => EarnedReward?.Invoke(network.Reward) : null);
        creative = null; // one showing per load
        // The creative is already spent here, so after a refusal a new Load is needed before the
        // next Show.
        if (!network.TryOpen(s))
        {
            FailedToShow?.Invoke("Another advert is open");
            return;
        }
        session = s;
        Opened?.Invoke();
    }

    private void OnClosed(HouseAdSession s)
    {
        // The network lets go of the session first, so a Closed handler can open another advert at
        // once.
        network.Closed(s);
        if (ReferenceEquals(session, s)) session = null;
        if (!destroyed) Closed?.Invoke();
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        creative = null;
        // Forget ends whatever advert the network is showing, so it is called only when that one
        // belongs to this client. It abandons the session, so Closed is not raised.
        if (session is { IsClosed: false } s && ReferenceEquals(network.Showing, s)) network.Forget();
        session = null;
    }
}
