/*
 * Checks the public advert objects against a scripted network whose answers the tests control.
 * Each test loads an advert, lets the network fill, close or refuse it, and steps the test host's
 * frames, since events reach the handlers only when a frame is stepped. The network is held in the
 * static MobileAds, so the constructor sets it anew for each test, which also undoes a TurnOff
 * made by another.
 */
using Haulbay.Ads.Testing;
using Haulbay.Engine.Testing;

namespace Haulbay.Ads.Tests;

/// <summary>The public advert objects: main-thread delivery, loaded state, destroy.</summary>
public sealed class AdObjectTests : IDisposable
{
    private readonly TestHost t = TestHost.Start();
    /// <summary>
    /// With AutoFill off a load stays unanswered until the test calls Fill, so a test can choose
    /// the moment and the thread.
    /// </summary>
    private readonly ScriptedAdNetwork network = new() { AutoFill = false };

    public AdObjectTests() => MobileAds.Network = network;

    public void Dispose() => t.Dispose();

    [Fact]
    public void Interstitial_LoadedOnAnotherThread_ReportedOnMainThreadAfterTheFrame()
    {
        var ad = new InterstitialAd("unit");
        // Null means the event has not been raised; afterwards it holds the id of the thread that
        // ran the handler.
        int? seenOn = null;
        ad.OnAdLoaded += (_, _) => seenOn = Environment.CurrentManagedThreadId;
        ad.LoadAd(new AdRequest.Builder().Build());

        var other = new Thread(() => network.Last(ScriptedAdKind.Interstitial).Fill());
        other.Start();
        // After the join Fill has certainly finished, so the null below shows that delivery waits
        // for a frame and not that the other thread was slow.
        other.Join();

        Assert.Null(seenOn);
        Assert.False(ad.IsLoaded()); // the game has not been told yet
        t.StepFrame();
        Assert.Equal(Environment.CurrentManagedThreadId, seenOn);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Interstitial_DestroyedBeforeDelivery_RaisesNothing()
    {
        var ad = new InterstitialAd("unit");
        int events = 0;
        ad.OnAdLoaded += (_, _) => events++;
        ad.OnAdClosed += (_, _) => events++;
        ad.LoadAd(new AdRequest.Builder().Build());
        var client = network.Last(ScriptedAdKind.Interstitial);
        // Both events are now pending, as no frame has been stepped; Destroy must drop them,
        // although they happened before it.
        client.Fill();
        client.Close();
        ad.Destroy();
        t.StepFrames(2);

        Assert.Equal(0, events);
        Assert.False(ad.IsLoaded());
        Assert.True(client.IsDestroyed);
    }

    [Fact]
    public void Rewarded_WatchedToEnd_RewardBeforeClosed()
    {
        // AutoFill answers the load without a call to Fill, and WatchToEnd makes the showing earn
        // its reward and close by itself.
        network.AutoFill = true;
        network.ShowBehaviour = ScriptedShow.WatchToEnd;
        var ad = new RewardedAd("unit");
        var order = new List<string>();
        ad.OnAdLoaded += (_, _) => order.Add("loaded");
        ad.OnUserEarnedReward += (_, r) => order.Add("reward " + r.Type);
        ad.OnAdClosed += (_, _) => order.Add("closed");
        ad.LoadAd(new AdRequest.Builder().Build());
        t.StepFrame();
        ad.Show();
        // Show uses up the load at once, before a frame delivers the reward and closed events.
        Assert.False(ad.IsLoaded()); // one showing per load
        t.StepFrame();

        Assert.Equal(["loaded", "reward test", "closed"], order);
    }

    [Fact]
    public void NoFillNetwork_EveryRequest_FailsAndNothingShows()
    {
        // Replaces the constructor's scripted network for this test, so the requests below are
        // refused with NoFillAdNetwork.Reason.
        MobileAds.TurnOff();
        Assert.False(MobileAds.Enabled);
        var inter = new InterstitialAd("unit");
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.BottomLeft);
        var failures = new List<string>();
        inter.OnAdFailedToLoad += (_, e) => failures.Add("inter " + e.Message);
        inter.OnAdFailedToShow += (_, e) => failures.Add("show " + e.Message);
        banner.OnAdFailedToLoad += (_, e) => failures.Add("banner " + e.Message);
        inter.LoadAd(new AdRequest.Builder().Build());
        banner.LoadAd(new AdRequest.Builder().Build());
        t.StepFrame();
        // Showing an advert that never loaded reports a failure event instead of throwing, and
        // like the others it arrives with the next frame.
        inter.Show();
        t.StepFrame();

        Assert.False(inter.IsLoaded());
        Assert.False(banner.IsLoaded);
        // Load failures come in the order of the requests, and the show failure follows a frame
        // later.
        Assert.Equal(["inter " + NoFillAdNetwork.Reason, "banner " + NoFillAdNetwork.Reason, "show " + NoFillAdNetwork.Reason], failures);
    }

    /// <summary>
    /// The option must match as a whole, while the environment value is compared without regard to
    /// case.
    /// </summary>
    [Theory]
    // the option alone
    [InlineData(new[] { "--no-ads" }, null, true)]
    // the environment says off, in any case
    [InlineData(new string[0], "OFF", true)]
    [InlineData(new string[0], "0", true)]
    // other values and no setting leave adverts on
    [InlineData(new string[0], "on", false)]
    [InlineData(new string[0], null, false)]
    // an unrelated option does not turn them off
    [InlineData(new[] { "--no-ads-please" }, "", false)]
    public void AdsSwitch_OptionOrEnvironment_DecidesOff(string[] args, string? env, bool off) =>
        Assert.Equal(off, AdsSwitch.IsOff(args, env));

    [Fact]
    public void TestUnits_AreTheNetworksPublishedForm()
    {
        // Unit ids join their two numbers with a slash, the app id with a tilde; mixing them up
        // fails here.
        foreach (var id in new[] { TestUnits.Banner, TestUnits.Interstitial, TestUnits.Rewarded })
            Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", id);
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", TestUnits.AppId);
    }
}
