/*
 * Runs the house adverts through the public ad classes on a stepped test clock and checks the UI
 * objects they leave in the scene. The constructor installs a fresh network with one creative in
 * the static MobileAds.Network, so it must run before an ad is made. Each test then loads, steps
 * past the load delay, and looks objects up by name.
 */
using Haulbay.Ads.House;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;

namespace Haulbay.Ads.Tests;

/// <summary>The house adverts as drawn: the close button follows the countdown, and nothing is left on screen.</summary>
public sealed class HouseAdViewTests : IDisposable
{
    private readonly TestHost t = TestHost.Start(delta: 0.1f);
    private readonly HouseAdNetwork house = new() { LoadDelay = 0.2f };

    public HouseAdViewTests()
    {
        house.Creatives.Add(new HouseAdCreative { Title = "Truk Baru", Body = "Beli di garasi.", CallToAction = "Ke Garasi", Glyph = "T" });
        house.Texts.Close = "Tutup";
        house.Texts.CloseIn = "Tutup ({0})";
        MobileAds.Network = house;
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Single throws unless exactly one button is named Close, so call this only while the advert
    /// is on screen.
    /// </summary>
    private static Button CloseButton() =>
        GameObject.Find("House Advert")!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Close");

    [Fact]
    public void InterstitialScreen_CloseButtonCountsDownThenWorks()
    {
        var ad = new InterstitialAd("unit");
        bool closed = false;
        ad.OnAdClosed += (_, _) => closed = true;
        ad.LoadAd(new AdRequest.Builder().Build());
        // 0.3 s outlasts the 0.2 s LoadDelay, so the advert is loaded before Show.
        t.StepSeconds(0.3f);
        ad.Show();
        t.StepFrames(2);

        var close = CloseButton();
        Assert.False(close.IsInteractable());
        Assert.Equal("Tutup (3)", close.GetComponentInChildren<Text>()!.Value);
        close.OnClick.Invoke();
        Assert.NotNull(house.Showing); // pressing early does nothing

        // The label started at 3, so 3.1 s carries the countdown just past zero and the plain
        // label returns.
        t.StepSeconds(3.1f);
        Assert.True(close.IsInteractable(), $"remaining {house.Showing?.Remaining} canClose {house.Showing?.CanClose} interactable {close.Interactable} active {close.IsActiveAndEnabled}");
        Assert.Equal("Tutup", close.GetComponentInChildren<Text>()!.Value);
        close.OnClick.Invoke();
        t.StepFrames(2);

        Assert.True(closed);
        Assert.Null(GameObject.Find("House Advert"));
    }

    [Fact]
    public void Banner_Destroyed_LeavesNothingOnScreen()
    {
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.BottomLeft);
        banner.LoadAd(new AdRequest.Builder().Build());
        t.StepSeconds(0.3f);
        Assert.NotNull(GameObject.Find("House Banner"));

        banner.Destroy();
        t.StepFrame();
        Assert.Null(GameObject.Find("House Banner"));
    }
}
