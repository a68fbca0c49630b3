/*
 * Answers a banner request by taking a creative from the network and handing it to the network's
 * views as a HouseBanner. Load only schedules the answer through HouseAdNetwork.After; Show and
 * Hide may come before it, as hidden keeps the last wish until the banner exists.
 */
namespace Haulbay.Ads.House;

/// <summary>A house banner: fills after the network's load delay and shows itself unless hidden.</summary>
internal sealed class HouseBannerClient(HouseAdNetwork network, string unitId, AdSize size, AdPosition position) : IBannerClient
{
    private HouseBanner? banner;
    private bool hidden;
    private bool destroyed;
    private int request;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public void Load(AdRequest request)
    {
        if (destroyed) return;
        // Each Load takes a new number, so an answer still pending from an earlier Load no longer
        // matches and is dropped.
        int mine = ++this.request;
        HouseAdNetwork.After(network.LoadDelay, () => !destroyed && mine == this.request, () =>
        {
            var creative = network.TakeCreative();
            if (creative is null)
            {
                FailedToLoad?.Invoke("No fill");
                return;
            }
            // The old banner stays up until a new creative has arrived; a request without a fill
            // leaves it alone.
            if (banner is { Visible: true }) network.Views?.HideBanner(banner);
            banner = new HouseBanner(creative, size, position, TestUnits.Contains(unitId));
            if (!hidden)
            {
                banner.Visible = true;
                network.Views?.ShowBanner(banner);
            }
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        hidden = false;
        if (destroyed || banner is null || banner.Visible) return;
        banner.Visible = true;
        network.Views?.ShowBanner(banner);
    }

    public void Hide()
    {
        hidden = true;
        if (banner is not { Visible: true }) return;
        banner.Visible = false;
        network.Views?.HideBanner(banner);
    }

    public void Destroy()
    {
        if (destroyed) return;
        // Hide needs the banner to take it off the screen, so it runs before the field is cleared.
        Hide();
        destroyed = true;
        banner = null;
    }
}
