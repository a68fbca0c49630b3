using Haulbay.Ads.House;
using Haulbay.Engine;

namespace Haulbay.Ads;

/// <summary>
/// Entry point of the ad layer: which network serves the adverts. The default is the house
/// network (the game's own adverts, drawn in game); <see cref="TurnOff"/> swaps in a network that
/// never fills, so every placement takes its no-advert path at once. Tests set
/// <see cref="Network"/> to a scripted fake. Adverts created before a swap keep their network.
/// </summary>
public static class MobileAds
{
    private static IAdNetwork? network;

    /// <summary>The network new adverts are created on.</summary>
    public static IAdNetwork Network
    {
        get => network ??= new HouseAdNetwork();
        set => network = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>False when adverts are turned off.</summary>
    public static bool Enabled => Network is not NoFillAdNetwork;

    /// <summary>The application id given to <see cref="Initialize"/>; none before.</summary>
    public static string? AppId { get; private set; }

    /// <summary>Hands the network the game's application id. Adverts work without it; it is logged once.</summary>
    public static void Initialize(string appId)
    {
        AppId = appId;
        Debug.Log("Ads: network '" + Network.Name + "' for application " + appId);
    }

    /// <summary>No advert ever loads from now on.</summary>
    public static void TurnOff() => Network = new NoFillAdNetwork();

    /// <summary>
    /// True while a full-screen advert is open on the house network, so screens behind it can
    /// leave the keyboard to it.
    /// </summary>
    public static bool IsShowingFullScreen => network is HouseAdNetwork house && house.Showing is not null;
}
