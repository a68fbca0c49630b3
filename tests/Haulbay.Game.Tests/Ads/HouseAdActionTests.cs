using Haulbay.Ads;
using Haulbay.Ads.House;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Tests.Menu;

namespace Haulbay.Game.Tests.Ads;

/// <summary>The game's house adverts lead where they say: banner clicks, calls to action, and what is offered.</summary>
public sealed class HouseAdActionTests : IDisposable
{
    private readonly MenuHost m = new();
    private readonly HouseAdNetwork house = new();

    public HouseAdActionTests()
    {
        HouseAds.Fill(house);
        MobileAds.Network = house;
        MenuDestination.Clear();
    }

    public void Dispose()
    {
        MenuDestination.Clear();
        m.Dispose();
    }

    private const int Garage = 0, Gift = 1, Jobs = 2;

    private bool InGameplay() => GameObject.Find(MenuHost.GameplayMarker) is not null;

    private bool GarageOpen() => m.Menu.menuGarage!.GameObject.ActiveSelf;

    private void OnlyCreative(int index)
    {
        var keep = house.Creatives[index];
        house.Creatives.Clear();
        house.Creatives.Add(keep);
    }

    private void LoadMenuWithAdverts()
    {
        m.LoadMenu();
        m.T.StepSeconds(1f); // the banner and the interstitial fill
    }

    [Theory]
    // the truck advert opens the garage
    [InlineData(Garage, "garage")]
    // the job advert opens the job board
    [InlineData(Jobs, "jobs")]
    // the gift advert claims the gift, as the gift button does
    [InlineData(Gift, "gift")]
    public void Banner_Clicked_OpensWhatItAdvertises(int creative, string expected)
    {
        OnlyCreative(creative);
        LoadMenuWithAdverts();
        var banner = GameObject.Find("House Banner")!.GetComponentInChildren<Button>()!;
        banner.OnClick.Invoke();
        m.T.StepFrames(2);

        var gift = Component.FindObjectOfType<GiftManager>()!;
        Assert.Equal(expected == "garage", GarageOpen());
        Assert.Equal(expected == "jobs", m.Jobs.window.ActiveSelf);
        Assert.Equal(expected != "gift", gift.GiftAvailable);
        Assert.False(InGameplay());
    }

    [Fact]
    public void Interstitial_GiftClaimedAfterItFilled_OffersSomethingElse()
    {
        LoadMenuWithAdverts();
        // The banner took the first advert, the interstitial the gift one.
        Component.FindObjectOfType<GiftManager>()!.btnGift.OnClick.Invoke();
        m.Menu.btnDrive.OnClick.Invoke();
        m.T.StepFrames(2);

        var showing = Assert.IsType<HouseAdSession>(house.Showing);
        Assert.NotEqual("Ambil Hadiah", showing.Creative.CallToAction);
    }

    [Fact]
    public void Interstitial_OnlyTheGiftAdvertAndGiftClaimed_NoAdvertAndTheDriveGoesOn()
    {
        OnlyCreative(Gift);
        LoadMenuWithAdverts();
        Component.FindObjectOfType<GiftManager>()!.btnGift.OnClick.Invoke();
        m.Menu.btnDrive.OnClick.Invoke();
        m.T.StepFrames(3);

        Assert.Null(house.Showing);
        Assert.True(InGameplay());
    }

    [Theory]
    // Drive: the menu stays and the garage opens
    [InlineData(false)]
    // a job taken from the board: it goes back to its place and is no longer pending
    [InlineData(true)]
    public void InterstitialOnTheWayToDriving_KeGarasi_StaysAndOpensTheGarage(bool takeJob)
    {
        OnlyCreative(Garage);
        LoadMenuWithAdverts();
        int[] board = m.RowIds();
        if (takeJob)
        {
            m.Menu.btnJob.OnClick.Invoke(); // rows wire their buttons when the window first shows them
            m.T.StepFrame();
            m.Rows()[1].btnTakeJob.OnClick.Invoke();
            Assert.Equal(board.Length - 1, SavedBoard().Length);
        }
        else m.Menu.btnDrive.OnClick.Invoke();
        m.T.StepSeconds(3.5f); // the close delay
        var cta = GameObject.Find("House Advert")!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Call To Action");
        cta.OnClick.Invoke();
        m.T.StepSeconds(1f);

        Assert.Null(house.Showing);
        Assert.False(InGameplay());
        Assert.True(GarageOpen());
        Assert.False(Pool.HasJobToDo);
        Assert.Equal(board, m.RowIds());
        Assert.Equal(board, SavedBoard());
    }

    private static int[] SavedBoard() => [.. FileHelper.LoadData<JobList>(Config.File.JobList)!.List!];

    [Fact]
    public void Banner_ClickedWhileLeavingForDriving_OpensNothingLater()
    {
        bool fits = true;
        house.Creatives.Clear();
        house.Creatives.Add(new HouseAdCreative
        {
            Title = "Garasi", Body = "-", CallToAction = "Ke Garasi",
            Open = () => MenuDestination.Go(MenuDestination.Window.Garage),
            Relevant = () => fits,
        });
        LoadMenuWithAdverts();
        fits = false; // the interstitial finds nothing to show: the menu leaves at once
        var banner = GameObject.Find("House Banner")!.GetComponentInChildren<Button>()!;
        m.Menu.btnDrive.OnClick.Invoke();
        m.T.StepFrame(); // the advert's failure to show comes back: the menu is leaving
        Assert.Null(house.Showing);
        banner.OnClick.Invoke();
        Assert.Equal(MenuDestination.Window.None, MenuDestination.Pending);
        m.T.StepFrames(3);
        Assert.True(InGameplay());
    }

    [Fact]
    public void MenuStart_AdvertOnTheWayBackAskedForTheGarage_OpensIt()
    {
        // The gameplay scene's interstitial (leaving for the menu) had its call to action pressed.
        MenuDestination.Go(MenuDestination.Window.Garage);
        m.LoadMenu();
        Assert.True(GarageOpen());
        Assert.Equal(MenuDestination.Window.None, MenuDestination.Pending);
    }
}
