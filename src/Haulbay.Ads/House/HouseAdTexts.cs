namespace Haulbay.Ads.House;

/// <summary>The few words the advert frame itself shows; the game sets them in its own language.</summary>
public sealed class HouseAdTexts
{
    /// <summary>Badge on every advert.</summary>
    public string AdBadge { get; set; } = "Ad";

    /// <summary>Badge on adverts served for the network's published test units.</summary>
    public string TestAdBadge { get; set; } = "Test Ad";

    /// <summary>Close button caption while it is not yet active; {0} is the whole seconds left.</summary>
    public string CloseIn { get; set; } = "{0}";

    /// <summary>Close button caption once it is active.</summary>
    public string Close { get; set; } = "Close";

    /// <summary>Rewarded advert, while counting down; {0} is the whole seconds left.</summary>
    public string RewardIn { get; set; } = "Reward in {0} s";

    /// <summary>Rewarded advert, once watched to the end.</summary>
    public string RewardEarned { get; set; } = "Reward earned";

    /// <summary>Rewarded advert's close button before the end (closing then gives no reward).</summary>
    public string Skip { get; set; } = "Skip";
}
