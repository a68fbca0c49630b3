/*
 * Mirrors a HouseAdSession into the close button, the call-to-action button and, for a rewarded
 * advert, the progress ring and its label. UiHouseAdViews adds the component and calls Bind once
 * the controls exist; from then on LateUpdate runs Refresh, which reads the session and writes
 * only when something visible has changed. The countdown runs in the session, so nothing here
 * advances time or grants a reward.
 */
using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Ads.House;

/// <summary>Keeps a full-screen house advert's close button and countdown in step with its session.</summary>
internal sealed class HouseAdScreen : Component
{
    private HouseAdSession session = null!;
    private HouseAdTexts texts = null!;
    private Button close = null!;
    private Text closeLabel = null!;
    private Button cta = null!;
    private Image? ring;
    private Text? ringLabel;
    /// <summary>
    /// Starts at -1, which RemainingWholeSeconds cannot give, so the first Refresh fills in the
    /// texts.
    /// </summary>
    private int shownSeconds = -1;
    private bool shownGranted;
    private bool shownCanClose;
    private bool focused;

    public void Bind(HouseAdSession s, HouseAdTexts t, Button closeButton, Text closeText, Button callToAction, Image? progress, Text? progressText)
    {
        session = s;
        texts = t;
        close = closeButton;
        closeLabel = closeText;
        cta = callToAction;
        ring = progress;
        ringLabel = progressText;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (session is null) return;
        int secs = session.RemainingWholeSeconds;
        // Only redo the texts when something shown changes (the ring moves every frame).
        if (secs == shownSeconds && shownGranted == session.RewardGranted && shownCanClose == session.CanClose
            && !(ring is not null && secs > 0)) return;
        shownSeconds = secs;
        shownGranted = session.RewardGranted;
        shownCanClose = session.CanClose;
        string n = secs.ToString(CultureInfo.CurrentCulture);
        if (session.Kind == HouseAdKind.Interstitial)
        {
            close.Interactable = session.CanClose;
            closeLabel.Value = session.CanClose ? texts.Close : string.Format(CultureInfo.CurrentCulture, texts.CloseIn, n);
            cta.Interactable = session.CanClose;
        }
        else
        {
            closeLabel.Value = session.RewardGranted ? texts.Close : texts.Skip;
            // CanClose holds from the start for a rewarded advert, so the reward decides here.
            cta.Interactable = session.RewardGranted;
            if (ringLabel is not null)
                ringLabel.Value = session.RewardGranted ? texts.RewardEarned : string.Format(CultureInfo.CurrentCulture, texts.RewardIn, n);
            // The sweep grows as time runs down: with 5 s in all and 2 s left it is 360 * (1 -
            // 0.4) = 216 degrees. A zero duration gives a full ring instead of dividing by zero.
            if (ring is not null)
                ring.RingSweep = session.Duration <= 0 ? 360f : 360f * (1f - session.Remaining / session.Duration);
        }
        // Hand the keyboard the button that ends the advert as soon as it works.
        if (!focused && session.CanClose && (session.Kind == HouseAdKind.Interstitial || session.RewardGranted))
        {
            // Focus is handed over once, so a later move by the player is not overridden.
            focused = true;
            close.Focus();
        }
    }
}
