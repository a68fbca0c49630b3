/*
 * Plays the house network through simulated time, without real waiting. A test requests an advert,
 * steps past the load delay, shows it, and then closes it through the session in house.Showing or
 * with the Escape key. Closing takes effect in the session first, and the game's events follow
 * with a frame step. The constructor installs the network in the static MobileAds, where the
 * advert objects find it.
 */
using Haulbay.Ads.House;
using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Ads.Tests;

/// <summary>The house network: fill delay, the interstitial's close delay, the rewarded advert's watch time.</summary>
public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// Steps of 0.1 are fine enough to land on either side of the delays set below.
    /// </summary>
    private readonly TestHost t = TestHost.Start(delta: 0.1f);
    /// <summary>
    /// The tests' step lengths are chosen around these numbers, so changing one means changing the
    /// steps too.
    /// </summary>
    private readonly HouseAdNetwork house = new() { LoadDelay = 0.5f, InterstitialCloseDelay = 3f, RewardedWatchTime = 5f };

    public HouseAdTests()
    {
        // A request is filled only if there is a creative to show;
        // House_NoCreatives_RequestFailsWithNoFill clears this list to see the refusal.
        house.Creatives.Add(new HouseAdCreative { Title = "A", Body = "a", CallToAction = "Go" });
        house.Creatives.Add(new HouseAdCreative { Title = "B", Body = "b", CallToAction = "Go" });
        MobileAds.Network = house;
    }

    public void Dispose() => t.Dispose();

    private static AdRequest Request() => new AdRequest.Builder().Build();

    [Fact]
    public void Interstitial_CloseButton_ActiveOnlyAfterCountdownEvenWhenPaused()
    {
        Time.TimeScale = 0f; // a paused game must not hold the advert
        var ad = new InterstitialAd("unit");
        int closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        ad.LoadAd(Request());
        // 0.3 is short of the load delay of 0.5; the next step brings the total to 0.7 and past
        // it.
        t.StepSeconds(0.3f);
        Assert.False(ad.IsLoaded());
        t.StepSeconds(0.4f);
        Assert.True(ad.IsLoaded());

        ad.Show();
        var session = Assert.IsType<HouseAdSession>(house.Showing);
        Assert.True(MobileAds.IsShowingFullScreen);
        t.StepSeconds(2.5f);
        // After 2.5 of 3 seconds Close refuses and returns false. The half second left is rounded
        // up, so the countdown reads 1 and not 0 while the button is still inactive.
        Assert.False(session.Close());
        Assert.Equal(1, session.RemainingWholeSeconds);
        t.StepSeconds(0.6f);
        // 2.5 + 0.6 = 3.1 is past the close delay, so the same call now succeeds.
        Assert.True(session.Close());
        t.StepFrame();

        Assert.Equal(1, closed);
        Assert.Null(house.Showing);
        Assert.False(ad.IsLoaded());
        // The time scale is static state, so the pause is lifted again before the test ends.
        Time.TimeScale = 1f;
    }

    [Theory]
    // closed after 2 of 5 seconds: skipped, no reward
    [InlineData(2f, false)]
    // closed just before the end: still no reward
    [InlineData(4.8f, false)]
    // watched to the end
    [InlineData(5.1f, true)]
    public void Rewarded_ClosedAfter_RewardOnlyWhenWatchedToEnd(float watched, bool rewarded)
    {
        var ad = new RewardedAd("unit");
        var order = new List<string>();
        ad.OnUserEarnedReward += (_, _) => order.Add("reward");
        ad.OnAdClosed += (_, _) => order.Add("closed");
        ad.LoadAd(Request());
        t.StepSeconds(0.6f);
        ad.Show();
        t.StepSeconds(watched);
        // Unlike the interstitial, a rewarded advert can be closed at any of these times; closing
        // before 5 seconds costs the reward instead of being refused.
        Assert.True(house.Showing!.Close());
        t.StepFrame();

        // When there is a reward it comes before the closed event, so a game can settle it on
        // closing.
        Assert.Equal(rewarded ? ["reward", "closed"] : new List<string> { "closed" }, order);
    }

    [Fact]
    public void Rewarded_EscapeBeforeEnd_SkipsWithoutReward()
    {
        var ad = new RewardedAd("unit");
        bool reward = false, closed = false;
        ad.OnUserEarnedReward += (_, _) => reward = true;
        ad.OnAdClosed += (_, _) => closed = true;
        ad.LoadAd(Request());
        t.StepSeconds(0.6f);
        ad.Show();
        t.StepSeconds(1f);
        // The key is held for one frame and then released, like a real key press; the further
        // frames let the close reach the handlers.
        t.Input.SetKey(Key.Escape, true);
        t.StepFrame();
        t.Input.SetKey(Key.Escape, false);
        t.StepFrames(2);

        Assert.True(closed);
        Assert.False(reward);
    }

    [Fact]
    public void House_NoCreatives_RequestFailsWithNoFill()
    {
        house.Creatives.Clear();
        var ad = new InterstitialAd("unit");
        string? failure = null;
        ad.OnAdFailedToLoad += (_, e) => failure = e.Message;
        ad.LoadAd(Request());
        // One second is well past the load delay, so the refusal has been delivered by then.
        t.StepSeconds(1f);

        Assert.Equal("No fill", failure);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void House_TestUnit_MarksTheAdvertAsTest()
    {
        // The unit id alone marks the advert as a test; nothing else differs from the other
        // requests.
        var ad = new InterstitialAd(TestUnits.Interstitial);
        ad.LoadAd(Request());
        t.StepSeconds(0.6f);
        ad.Show();

        Assert.True(house.Showing!.IsTest);
    }

    [Fact]
    public void Interstitial_DestroyedWhileOpen_LeavesNoAdvertOnScreen()
    {
        var ad = new InterstitialAd("unit");
        ad.LoadAd(Request());
        t.StepSeconds(0.6f);
        ad.Show();
        // No frame is stepped after Destroy: the screen must be free at once, or MobileAds would
        // go on reporting a full-screen advert that has no owner.
        ad.Destroy();

        Assert.Null(house.Showing);
        Assert.False(MobileAds.IsShowingFullScreen);
    }

    [Fact]
    public void Banner_HiddenBeforeLoad_StaysHiddenUntilShown()
    {
        var views = new RecordingViews();
        house.Views = views;
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.BottomLeft);
        // Hiding comes before the load, so the fill must respect it: the banner becomes loaded but
        // is not handed to the views.
        banner.Hide();
        banner.LoadAd(Request());
        t.StepSeconds(0.6f);
        Assert.True(banner.IsLoaded);
        Assert.Empty(views.Banners);

        banner.Show();
        // Show and Destroy reach the views directly, without a frame step between.
        Assert.Single(views.Banners);
        banner.Destroy();
        Assert.Empty(views.Banners);
    }

    /// <summary>
    /// Stands in for the drawing side. Its list holds the banners on screen at the moment, not a
    /// history, because hiding removes the entry; full-screen calls are ignored, as its one test
    /// shows just a banner.
    /// </summary>
    private sealed class RecordingViews : IHouseAdViews
    {
        public List<HouseBanner> Banners { get; } = [];
        public void OpenScreen(HouseAdSession session) { }
        public void CloseScreen(HouseAdSession session) { }
        public void ShowBanner(HouseBanner banner) => Banners.Add(banner);
        public void HideBanner(HouseBanner banner) => Banners.Remove(banner);
    }
}
