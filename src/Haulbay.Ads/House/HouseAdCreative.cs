using Haulbay.Engine;

namespace Haulbay.Ads.House;

/// <summary>
/// One house advert: a headline, a line of body text and a call to action, in the colours of the
/// feature it advertises. The game supplies its creatives; the network only shows them.
/// </summary>
public sealed class HouseAdCreative
{
    public required string Title { get; init; }
    public required string Body { get; init; }
    public required string CallToAction { get; init; }

    /// <summary>Colour of the advert's art panel and button.</summary>
    public Color Accent { get; init; } = new(0.95f, 0.6f, 0.15f, 1f);

    /// <summary>A picture for the art panel (a render of the advertised thing); none draws a plain panel.</summary>
    public Texture2D? Picture { get; init; }

    /// <summary>A large symbol drawn on the art panel when there is no picture (one or two characters).</summary>
    public string? Glyph { get; init; }

    /// <summary>
    /// Takes the player to what the advert shows, run on a click on a banner or on a full-screen
    /// advert's call to action (main thread). None: the advert leads nowhere.
    /// </summary>
    public Action? Open { get; init; }

    /// <summary>
    /// Whether the advert still fits the player's situation (a gift advert while no gift can be
    /// claimed does not); asked when an advert is filled and again when it is shown. None: always.
    /// </summary>
    public Func<bool>? Relevant { get; init; }

    /// <summary>True when the advert may be served now.</summary>
    public bool IsRelevant => Relevant?.Invoke() ?? true;
}
