/*
 * Builds the on-screen objects for banners and full-screen adverts and destroys them when the
 * network or a client says so. Each banner has its own canvas, kept in a dictionary, while a
 * single field holds the full-screen one. BuildScreen wires the buttons to the session and leaves
 * the changing texts and the ring to a HouseAdScreen on the same canvas. Closing runs in a circle:
 * a button calls the session's Close, which goes through the client and the network back to
 * CloseScreen.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Ads.House;

/// <summary>
/// Draws house adverts with the UI toolkit on a canvas of their own above every game screen:
/// banners at their screen position, and full-screen adverts as a card over a dark backdrop with
/// a countdown on the close button (interstitial) or a progress ring (rewarded). The objects
/// survive scene changes; the advert objects remove them.
/// </summary>
public sealed class UiHouseAdViews(HouseAdNetwork network) : IHouseAdViews
{
    /// <summary>Sort order of the advert canvases: above every game screen and overlay (the loading screen included).</summary>
    public const int SortOrder = 5000;

    /// <summary>
    /// Keyed by banner instance, as HouseBanner defines no equality of its own; each fill makes a
    /// new one and so gets its own canvas.
    /// </summary>
    private readonly Dictionary<HouseBanner, GameObject> banners = [];
    private GameObject? screen;

    public void ShowBanner(HouseBanner banner)
    {
        // An entry is reused only while its object is alive; otherwise a new canvas is built and
        // replaces the entry below.
        if (banners.TryGetValue(banner, out var existing) && existing.Transform != null && !existing.IsDestroyed)
        {
            existing.SetActive(true);
            return;
        }
        banners[banner] = BuildBanner(banner);
    }

    public void HideBanner(HouseBanner banner)
    {
        // The entry goes together with the object, so showing the same banner again builds it
        // anew. A banner that is not on screen is ignored.
        if (!banners.Remove(banner, out var go)) return;
        if (!go.IsDestroyed) GameObject.Destroy(go);
    }

    public void OpenScreen(HouseAdSession session)
    {
        // Clears any screen still up, because the field can hold only one and the canvas would
        // otherwise outlive its last reference.
        CloseScreen(session);
        screen = BuildScreen(session);
    }

    /// <summary>
    /// Destroys whichever screen is up without comparing sessions, relying on the network to keep
    /// one advert open at a time. Calling it with no screen up does nothing.
    /// </summary>
    public void CloseScreen(HouseAdSession session)
    {
        if (screen is { IsDestroyed: false }) GameObject.Destroy(screen);
        screen = null;
    }

    private GameObject BuildBanner(HouseBanner banner)
    {
        // One below the full-screen canvas (4999 against 5000), so an open advert covers the
        // banners.
        var canvas = UiFactory.Canvas("House Banner", SortOrder - 1);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var c = banner.Creative;
        var card = UiFactory.Panel(canvas.Transform, "Banner", UiStyle.PanelRaised, UiStyle.SmallRadius);
        // The anchor is passed to Place twice, the second time as the pivot, so the card's own
        // edge or corner is what sits at the offset.
        var (anchor, offset) = Anchor(banner.Position);
        card.RectTransform.Place(anchor, new Vector2(banner.Size.Width, banner.Size.Height), offset, anchor);

        var art = UiFactory.Panel(card.Transform, "Art", c.Accent, UiStyle.SmallRadius, border: false);
        // A square at the left edge with a margin of 4 on each side: a banner 50 high gets art of
        // 42 by 42.
        art.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(banner.Size.Height - 8, banner.Size.Height - 8), new Vector2(4, 0), new Vector2(0, 0.5f));
        FillArt(art, c, banner.Size.Height * 0.45f);

        var title = UiFactory.Label(card.Transform, c.Title, 17f, TextAlign.Left, UiStyle.TextPrimary, "Title");
        // The text starts just right of the square art, and 96 stays free on the right for the
        // badge, which takes 84 plus its 6 margin.
        title.RectTransform.Stretch(banner.Size.Height + 2, banner.Size.Height * 0.42f, 96, 2);
        title.Wrap = false;
        title.BestFit = true;
        var body = UiFactory.Label(card.Transform, c.CallToAction, 13f, TextAlign.Left, UiStyle.TextMuted, "Call");
        body.RectTransform.Stretch(banner.Size.Height + 2, 3, 96, banner.Size.Height * 0.55f);
        body.Wrap = false;
        body.BestFit = true;

        var badge = Badge(card.Transform, banner.IsTest ? network.Texts.TestAdBadge : network.Texts.AdBadge);
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(84, 24), new Vector2(-6, 0), new Vector2(1, 0.5f));

        // The whole banner is one button that leads to what it advertises.
        if (c.Open is { } open)
        {
            // Added only when the creative has somewhere to lead; without Open the banner is a
            // plain picture that takes no clicks.
            var button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            button.OnClick.AddListener(() => open());
        }
        return canvas.GameObject;
    }

    private GameObject BuildScreen(HouseAdSession session)
    {
        var canvas = UiFactory.Canvas("House Advert", SortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var c = session.Creative;
        var root = UiFactory.Node(canvas.Transform, "Screen");
        root.GameObject.AddComponent<UiWindow>();
        var backdrop = root.GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0.01f, 0.02f, 0.05f, 0.94f);

        var card = UiFactory.Panel(root.Transform, "Card", UiStyle.Panel);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 520));

        var art = UiFactory.Panel(card.Transform, "Art", c.Accent, UiStyle.CornerRadius, border: false);
        // Keeps the lower 190 of the 520 high card free for the texts and the button; the title's
        // top edge lies at 126 + 56 = 182.
        art.RectTransform.Stretch(0, 190, 0, 0);
        FillArt(art, c, 150f);

        var title = UiFactory.Label(card.Transform, c.Title, UiStyle.FontTitle, TextAlign.Center, UiStyle.TextPrimary, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(800, 56), new Vector2(0, 126), new Vector2(0.5f, 0));
        title.Wrap = false;
        title.BestFit = true;
        var body = UiFactory.Label(card.Transform, c.Body, UiStyle.FontBody, TextAlign.Center, UiStyle.TextMuted, "Body");
        body.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(780, 60), new Vector2(0, 92), new Vector2(0.5f, 0));
        body.BestFit = true;

        var badge = Badge(card.Transform, session.IsTest ? network.Texts.TestAdBadge : network.Texts.AdBadge);
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(120, 30), new Vector2(16, -16), new Vector2(0, 1));

        var cta = UiFactory.Button(card.Transform, c.CallToAction, null, ButtonKind.Primary, "Call To Action");
        cta.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(340, 60), new Vector2(0, 22), new Vector2(0.5f, 0));
        // CanClose alone would not do for a rewarded advert, where it is true from the start, so
        // the reward is tested as well. After closing, CanClose is false and a second press does
        // not call Open again.
        cta.OnClick.AddListener(() =>
        {
            // The button ends the advert when it may end and leads to what it advertises. The game
            // hears where the player wants to go first, so the advert's closing (which may lead on
            // to another scene) knows of it.
            if (!(session.Kind == HouseAdKind.Interstitial || session.RewardGranted) || !session.CanClose) return;
            c.Open?.Invoke();
            session.Close();
        });

        var close = UiFactory.Button(card.Transform, "", null, ButtonKind.Secondary, "Close");
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(150, 48), new Vector2(-14, -14), new Vector2(1, 1));
        // Needs no test of its own: Close ignores the press while an interstitial still counts
        // down, and on a rewarded advert it skips without a reward.
        close.OnClick.AddListener(() => session.Close());
        // The button is made with an empty caption; HouseAdScreen writes the countdown, Skip or
        // Close into this text.
        var closeLabel = close.GetComponentInChildren<Text>()!;

        // Both stay null for an interstitial, which tells HouseAdScreen to leave out the ring and
        // its label.
        Image? ring = null;
        Text? ringLabel = null;
        if (session.Kind == HouseAdKind.Rewarded)
        {
            var ringNode = UiFactory.Node(card.Transform, "Progress");
            ringNode.Place(new Vector2(0, 1), new Vector2(64, 64), new Vector2(150, -10), new Vector2(0, 1));
            // The faint full ring behind; the Fill ring, a child of the same node, is drawn over
            // it as the countdown advances.
            var track = ringNode.GameObject.AddComponent<Image>();
            track.Shape = ImageShape.Ring;
            track.RingThickness = 7f;
            track.Color = new Color(1f, 1f, 1f, 0.25f);
            var fg = UiFactory.Node(ringNode.Transform, "Fill");
            ring = fg.GameObject.AddComponent<Image>();
            ring.Shape = ImageShape.Ring;
            ring.RingThickness = 7f;
            ring.Color = UiStyle.Focus;
            ringLabel = UiFactory.Label(card.Transform, "", UiStyle.FontSmall, TextAlign.Left, UiStyle.TextPrimary, "Reward");
            // Starts 10 to the right of the ring, which spans 150 to 214.
            ringLabel.RectTransform.Place(new Vector2(0, 1), new Vector2(420, 40), new Vector2(224, -22), new Vector2(0, 1));
            ringLabel.Wrap = false;
            ringLabel.BestFit = true;
        }

        // Comes last because Bind needs all the controls, and it refreshes at once so that the
        // captions are set before the screen is returned. Sitting under the canvas, the driver
        // goes when CloseScreen destroys it.
        var driver = root.GameObject.AddComponent<HouseAdScreen>();
        driver.Bind(session, network.Texts, close, closeLabel, cta, ring, ringLabel);
        return canvas.GameObject;
    }

    /// <summary>
    /// A picture wins over a glyph; with neither, the panel shows just its accent colour.
    /// </summary>
    private static void FillArt(Image art, HouseAdCreative c, float glyphSize)
    {
        if (c.Picture is not null)
        {
            var pic = UiFactory.Node(art.Transform, "Picture");
            // The cast avoids whole-number division, so 320 by 180 gives about 1.78 and not 1;
            // Math.Max guards against a height of zero.
            float aspect = c.Picture.Width / (float)Math.Max(1, c.Picture.Height);
            pic.AnchorMin = pic.AnchorMax = new Vector2(0.5f, 0.5f);
            var img = pic.GameObject.AddComponent<Image>();
            img.Texture = c.Picture;
            // Keep the picture's proportions inside the panel.
            pic.GameObject.AddComponent<AspectFit>().Aspect = aspect;
        }
        else if (c.Glyph is not null)
        {
            UiFactory.Label(art.Transform, c.Glyph, glyphSize, TextAlign.Center, UiStyle.TextDark, "Glyph");
        }
    }

    /// <summary>
    /// Makes the badge with its text inset from the edges but does not position it; the caller must
    /// call Place on the result.
    /// </summary>
    private static Image Badge(Transform parent, string text)
    {
        var badge = UiFactory.Panel(parent, "Badge", UiStyle.Focus, 6f, border: false);
        var label = UiFactory.Label(badge.Transform, text, 15f, TextAlign.Center, UiStyle.TextDark, "Text");
        label.Wrap = false;
        label.BestFit = true;
        label.RectTransform.Stretch(6, 2, 6, 2);
        return badge;
    }

    /// <summary>
    /// Gives the anchor, which BuildBanner also uses as pivot, and an offset that moves the banner
    /// 8 inwards from the edges it touches: Top goes down by 8, BottomRight left and up. Center has
    /// no offset, and a position not listed lands in the bottom-left corner.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Offset) Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => (new Vector2(0.5f, 1), new Vector2(0, -8)),
        AdPosition.Bottom => (new Vector2(0.5f, 0), new Vector2(0, 8)),
        AdPosition.TopLeft => (new Vector2(0, 1), new Vector2(8, -8)),
        AdPosition.TopRight => (new Vector2(1, 1), new Vector2(-8, -8)),
        AdPosition.BottomRight => (new Vector2(1, 0), new Vector2(-8, 8)),
        AdPosition.Center => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        _ => (new Vector2(0, 0), new Vector2(8, 8)),
    };
}
