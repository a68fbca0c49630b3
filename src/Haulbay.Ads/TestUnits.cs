namespace Haulbay.Ads;

/// <summary>
/// The ad network's published test units: requests for these always get a test advert and never
/// count as real impressions. The house network marks its adverts "Test Ad" for them.
/// </summary>
public static class TestUnits
{
    public const string AppId = "ca-app-pub-3940256099942544~3347511713";
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string Rewarded = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>Whether <paramref name="unitId"/> is one of the published test units.</summary>
    public static bool Contains(string? unitId) => unitId is Banner or Interstitial or Rewarded;
}
