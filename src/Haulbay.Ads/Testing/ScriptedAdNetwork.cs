namespace Haulbay.Ads.Testing;

/// <summary>What a scripted full-screen advert does when it is shown.</summary>
public enum ScriptedShow
{
    /// <summary>Opens and stays open until the test calls <see cref="ScriptedAdClient.Close"/>.</summary>
    OpenAndWait,
    /// <summary>Opens and closes at once.</summary>
    OpenAndClose,
    /// <summary>Opens, grants the reward and closes at once.</summary>
    WatchToEnd,
    /// <summary>Reports that it failed to show.</summary>
    FailToShow,
    /// <summary>Says nothing at all: neither opens, nor fails, nor closes.</summary>
    Silent,
}

/// <summary>
/// A network for tests: adverts answer as the test scripts them, synchronously, from the thread
/// the test calls on. Every client made is kept in <see cref="Clients"/>.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    public string Name => "scripted";

    /// <summary>Requests fill at once when true; otherwise they wait for <see cref="ScriptedAdClient.Fill"/> or <see cref="ScriptedAdClient.Fail"/>.</summary>
    public bool AutoFill { get; set; } = true;

    public ScriptedShow ShowBehaviour { get; set; } = ScriptedShow.OpenAndWait;

    public List<ScriptedAdClient> Clients { get; } = [];

    public IEnumerable<ScriptedAdClient> OfKind(ScriptedAdKind kind) => Clients.Where(c => c.Kind == kind);

    public ScriptedAdClient Last(ScriptedAdKind kind) => Clients.Last(c => c.Kind == kind);

    public IBannerClient CreateBanner(string unitId, AdSize size, AdPosition position) => Add(new ScriptedAdClient(this, ScriptedAdKind.Banner, unitId));
    public IInterstitialClient CreateInterstitial(string unitId) => Add(new ScriptedAdClient(this, ScriptedAdKind.Interstitial, unitId));
    public IRewardedClient CreateRewarded(string unitId) => Add(new ScriptedAdClient(this, ScriptedAdKind.Rewarded, unitId));

    private ScriptedAdClient Add(ScriptedAdClient c)
    {
        Clients.Add(c);
        return c;
    }
}

public enum ScriptedAdKind { Banner, Interstitial, Rewarded }

/// <summary>One scripted advert; its methods raise the events a real network would.</summary>
public sealed class ScriptedAdClient : IBannerClient, IInterstitialClient, IRewardedClient
{
    private readonly ScriptedAdNetwork network;

    internal ScriptedAdClient(ScriptedAdNetwork network, ScriptedAdKind kind, string unitId)
    {
        this.network = network;
        Kind = kind;
        UnitId = unitId;
    }

    public ScriptedAdKind Kind { get; }
    public string UnitId { get; }
    public int LoadCount { get; private set; }
    public int ShowCount { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsOpen { get; private set; }
    public bool Visible { get; private set; } = true;
    public bool IsLoaded { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action<string>? FailedToShow;
    public event Action? Closed;
    public event Action<Reward>? EarnedReward;

    public void Load(AdRequest request)
    {
        LoadCount++;
        IsLoaded = false;
        if (network.AutoFill) Fill();
    }

    public void Fill()
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void Fail(string message = "No fill")
    {
        IsLoaded = false;
        FailedToLoad?.Invoke(message);
    }

    public void Show()
    {
        if (Kind == ScriptedAdKind.Banner)
        {
            Visible = true;
            return;
        }
        ShowCount++;
        if (!IsLoaded)
        {
            FailedToShow?.Invoke("not loaded");
            return;
        }
        IsLoaded = false;
        switch (network.ShowBehaviour)
        {
            case ScriptedShow.FailToShow:
                FailedToShow?.Invoke("failed to show");
                break;
            case ScriptedShow.Silent:
                break;
            case ScriptedShow.OpenAndClose:
                Open();
                Close();
                break;
            case ScriptedShow.WatchToEnd:
                Open();
                Reward();
                Close();
                break;
            default:
                Open();
                break;
        }
    }

    public void Open()
    {
        IsOpen = true;
        Opened?.Invoke();
    }

    public void Reward() => EarnedReward?.Invoke(new Reward("test", 1));

    public void Close()
    {
        IsOpen = false;
        Closed?.Invoke();
    }

    public void Hide() => Visible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
    }
}
