using Haulbay.Engine.Hosting;

namespace Haulbay.Ads.House;

/// <summary>
/// The default network: serves the game's own adverts (<see cref="Creatives"/>, taken in turn),
/// drawn in game by <see cref="Views"/>. A request fills after <see cref="LoadDelay"/> seconds as a
/// real network would answer a frame or more later; with no creatives it does not fill. All
/// timing is unscaled. Main thread only.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private int nextCreative;

    public string Name => "house";

    /// <summary>What the network can serve. Empty: every request fails with "no fill".</summary>
    public List<HouseAdCreative> Creatives { get; } = [];

    public HouseAdTexts Texts { get; } = new();

    /// <summary>Draws the adverts (the UI toolkit by default); none shows nothing on screen.</summary>
    public IHouseAdViews? Views { get; set; }

    public HouseAdNetwork() => Views = new UiHouseAdViews(this);

    /// <summary>Seconds from a request to its answer.</summary>
    public float LoadDelay { get; set; } = 0.4f;

    /// <summary>Seconds before an interstitial's close button becomes active.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Seconds a rewarded advert must stay open to grant its reward.</summary>
    public float RewardedWatchTime { get; set; } = 5f;

    /// <summary>The reward a rewarded house advert grants.</summary>
    public Reward Reward { get; set; } = new("refresh", 1);

    /// <summary>The full-screen advert open now, if any.</summary>
    public HouseAdSession? Showing { get; private set; }

    public IBannerClient CreateBanner(string unitId, AdSize size, AdPosition position) => new HouseBannerClient(this, unitId, size, position);
    public IInterstitialClient CreateInterstitial(string unitId) => new HouseFullScreenClient(this, unitId, HouseAdKind.Interstitial);
    public IRewardedClient CreateRewarded(string unitId) => new HouseFullScreenClient(this, unitId, HouseAdKind.Rewarded);

    /// <summary>The next creative in turn that fits the player's situation now; null when none does.</summary>
    internal HouseAdCreative? TakeCreative()
    {
        for (int tried = 0; tried < Creatives.Count; tried++)
        {
            var c = Creatives[nextCreative % Creatives.Count];
            nextCreative = (nextCreative + 1) % Creatives.Count;
            if (c.IsRelevant) return c;
        }
        return null;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of unscaled time if <paramref name="stillWanted"/> then holds.</summary>
    internal static void After(float seconds, Func<bool> stillWanted, Action action) =>
        System.Schedule(seconds, stillWanted, action);

    internal static HouseAdSystem System =>
        (EngineHost.Current ?? throw new InvalidOperationException("House adverts need a running engine host."))
            .GetOrAddSystem(() => new HouseAdSystem());

    internal bool TryOpen(HouseAdSession session)
    {
        if (Showing is { IsClosed: false }) return false;
        Showing = session;
        System.Watch(this);
        Views?.OpenScreen(session);
        return true;
    }

    internal void Closed(HouseAdSession session)
    {
        if (ReferenceEquals(Showing, session)) Showing = null;
        Views?.CloseScreen(session);
    }

    internal void Forget()
    {
        if (Showing is { } s)
        {
            s.Abandon();
            Views?.CloseScreen(s);
        }
        Showing = null;
    }
}
