/*
 * Drives the menu and gameplay interstitial placements against a scripted advert network in a
 * headless host, checking that the closed event comes once however the advert behaves. The
 * constructor installs the network and subscribes a counter to each placement's static event. A
 * test then scripts the network, adds a placement, steps frames so that its request is made and
 * answered, and calls ShowInter. Timing is part of the checks: some counts are read straight after
 * the call, others only after a further frame or a time-out. Dispose undoes the subscriptions and
 * the global settings that tests change.
 */
using Haulbay.Ads;
using Haulbay.Ads.Testing;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Game.Tests.Ads;

/// <summary>The menu and gameplay interstitial placements: the scene change always follows.</summary>
public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already up when the
    /// network is installed. xUnit creates a new instance per test case, so the counters below
    /// start at 0 each time.
    /// </summary>
    private readonly TestHost t = TestHost.Start();
    private readonly ScriptedAdNetwork network = new();
    private int menuClosed;
    private int gameplayClosed;

    public PlacementTests()
    {
        MobileAds.Network = network;
        AdmobMainMenu.OnInterClosed += CountMenu;
        AdmobGameplay.OnInterClosed += CountGameplay;
    }

    public void Dispose()
    {
        // The events are static: a handler left subscribed would keep this instance alive and go
        // on counting during later tests. The time scale and test switch are global too, so they
        // go back to their normal values here.
        AdmobMainMenu.OnInterClosed -= CountMenu;
        AdmobGameplay.OnInterClosed -= CountGameplay;
        Time.TimeScale = 1f;
        Config.Admob.TestAd = false;
        t.Dispose();
    }

    private void CountMenu() => menuClosed++;
    private void CountGameplay() => gameplayClosed++;

    private AdmobMainMenu StartMenuPlacement()
    {
        var placement = new GameObject("Admob").AddComponent<AdmobMainMenu>();
        t.StepFrames(2); // Start requests; the answer reaches the game a frame later
        return placement;
    }

    [Fact]
    public void MenuShowInter_NoAdvertReady_RaisesAtOnce()
    {
        // Has to be set before the placement starts, or the request would be filled within the two
        // frames stepped.
        network.AutoFill = false;
        var placement = StartMenuPlacement();
        placement.ShowInter();

        // No frame is stepped after ShowInter, so the event must have been raised inside the call
        // itself.
        Assert.Equal(1, menuClosed);
        Assert.Equal(0, network.Last(ScriptedAdKind.Interstitial).ShowCount);
        Assert.Contains(t.Log, l => l.Message == "Show Inter");
    }

    [Fact]
    public void MenuShowInter_Loaded_RaisesOnlyWhenThePlayerClosesIt()
    {
        var placement = StartMenuPlacement();
        placement.ShowInter();
        t.StepSeconds(3f);
        Assert.Equal(0, menuClosed);
        Assert.True(placement.IsWaitingForAdvert);

        network.Last(ScriptedAdKind.Interstitial).Close();
        t.StepFrame();
        Assert.Equal(1, menuClosed);
    }

    [Theory]
    // fails to open: reported at once
    [InlineData(ScriptedShow.FailToShow, 0.1f)]
    // says nothing at all: the open time-out moves on
    [InlineData(ScriptedShow.Silent, 5.1f)]
    // opens and never reports closing: the close time-out moves on
    [InlineData(ScriptedShow.OpenAndWait, 95.1f)]
    public void MenuShowInter_AdvertNeverCloses_SceneChangeStillFollowsOnce(ScriptedShow behaviour, float seconds)
    {
        network.ShowBehaviour = behaviour;
        var placement = StartMenuPlacement();
        Time.TimeScale = 0f; // a paused game must not hold the way out
        placement.ShowInter();
        // Each duration ends 0.1 s past a round figure, leaving room for frame steps. At time
        // scale 0 a time-out counted in scaled time would never elapse, and the count would stay
        // 0.
        t.StepSeconds(seconds);
        Assert.Equal(1, menuClosed);

        // A late close after the time-out changes nothing.
        network.Last(ScriptedAdKind.Interstitial).Close();
        t.StepSeconds(1f);
        Assert.Equal(1, menuClosed);
    }

    [Fact]
    public void MenuShowInter_PressedTwiceWhileShowing_ShowsOnceAndMovesOnOnce()
    {
        var placement = StartMenuPlacement();
        placement.ShowInter();
        placement.ShowInter();
        var inter = network.Last(ScriptedAdKind.Interstitial);
        inter.Close();
        t.StepFrame();

        Assert.Equal(1, inter.ShowCount);
        Assert.Equal(1, menuClosed);
    }

    [Fact]
    public void MenuPlacement_Destroyed_DestroysBannerAndInterstitial()
    {
        var placement = StartMenuPlacement();
        GameObject.Destroy(placement.GameObject);
        t.StepFrame();

        Assert.All(network.Clients, c => Assert.True(c.IsDestroyed));
        // The check above would also pass on an empty list; this one proves that both adverts were
        // really created, banner first.
        Assert.Equal([ScriptedAdKind.Banner, ScriptedAdKind.Interstitial], network.Clients.Select(c => c.Kind));
    }

    [Theory]
    // the game's own units
    [InlineData(false)]
    // the network's published test units
    [InlineData(true)]
    public void Placements_TestAdSwitch_ChoosesTheUnits(bool testAd)
    {
        // Must precede both placements, which request their units as they start.
        Config.Admob.TestAd = testAd;
        StartMenuPlacement();
        new GameObject("Admob").AddComponent<AdmobGameplay>();
        t.StepFrame();

        // One assertion serves both rows: with true every unit must be in the test set, with false
        // none may be.
        Assert.All(network.Clients, c => Assert.Equal(testAd, TestUnits.Contains(c.UnitId)));
        Assert.Equal(testAd ? TestUnits.Banner : Config.Admob.BannerID, network.Last(ScriptedAdKind.Banner).UnitId);
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", network.Last(ScriptedAdKind.Interstitial).UnitId);
    }

    [Fact]
    public void GameplayShowInter_LoadFailed_RaisesAtOnceWithoutShowing()
    {
        network.AutoFill = false;
        var placement = new GameObject("Admob").AddComponent<AdmobGameplay>();
        t.StepFrame();
        var inter = network.Last(ScriptedAdKind.Interstitial);
        inter.Fail();
        t.StepFrame();
        Assert.True(inter.IsDestroyed);

        placement.ShowInter();
        Assert.Equal(1, gameplayClosed);
        Assert.Equal(0, menuClosed);
    }

    [Fact]
    public void GameplayShowInter_Loaded_RaisesAfterClose()
    {
        network.ShowBehaviour = ScriptedShow.OpenAndClose;
        var placement = new GameObject("Admob").AddComponent<AdmobGameplay>();
        t.StepFrames(2);
        placement.ShowInter();
        // Even an advert that closes by itself is not reported within ShowInter; the event arrives
        // with the next frame.
        Assert.Equal(0, gameplayClosed);
        t.StepFrame();
        Assert.Equal(1, gameplayClosed);
    }

    [Fact]
    public void MenuShowInter_AdvertsTurnedOff_RaisesAtOnce()
    {
        MobileAds.TurnOff();
        var placement = StartMenuPlacement();
        placement.ShowInter();
        Assert.Equal(1, menuClosed);
    }

    [Theory]
    // the option turns adverts off: nothing loads
    [InlineData(new[] { "--no-ads" }, false, false)]
    // the test units, served by the house network
    [InlineData(new[] { "--test-ads" }, true, true)]
    // no option: the game's own units on the house network
    [InlineData(new string[0], true, false)]
    public void HouseAdsConfigure_Options_ChooseNetworkAndUnits(string[] args, bool enabled, bool testUnits)
    {
        if (Environment.GetEnvironmentVariable(AdsSwitch.EnvironmentVariable) is not null)
            Assert.Skip("HAULBAY_ADS is set in this environment");
        HouseAds.Configure(args);

        Assert.Equal(enabled, MobileAds.Enabled);
        Assert.Equal(testUnits, Config.Admob.TestAd);
        // Checked only when enabled, since with adverts off there is no house network to expect.
        // IsType demands the exact type, so the scripted network from the constructor must have
        // been replaced.
        if (enabled) Assert.NotEmpty(Assert.IsType<Haulbay.Ads.House.HouseAdNetwork>(MobileAds.Network).Creatives);
    }
}
