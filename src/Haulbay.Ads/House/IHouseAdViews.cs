namespace Haulbay.Ads.House;

/// <summary>
/// Draws the house adverts. The network tells it what is on screen; the views read the session
/// each frame for the countdown and call <see cref="HouseAdSession.Close"/> on the close press.
/// </summary>
public interface IHouseAdViews
{
    void OpenScreen(HouseAdSession session);
    void CloseScreen(HouseAdSession session);

    /// <summary>Shows or refreshes a banner (also called when it becomes visible again).</summary>
    void ShowBanner(HouseBanner banner);
    void HideBanner(HouseBanner banner);
}

/// <summary>A loaded house banner: what it shows and where.</summary>
public sealed class HouseBanner
{
    internal HouseBanner(HouseAdCreative creative, AdSize size, AdPosition position, bool isTest)
    {
        Creative = creative;
        Size = size;
        Position = position;
        IsTest = isTest;
    }

    public HouseAdCreative Creative { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsTest { get; }

    /// <summary>On screen now.</summary>
    public bool Visible { get; internal set; }
}
