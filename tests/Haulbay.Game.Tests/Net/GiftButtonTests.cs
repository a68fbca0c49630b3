/*
 * Follows the main menu's gift button from the stored claim time that decides whether it is open,
 * through a press and its request, to the popup, toast, tune and credited money. The first class
 * uses a recording overlay and either a running service, a fake server or a closed address; the
 * second checks the game's own overlay objects. The claim time has to be set before the button is
 * placed, because its first frames already settle availability. Both classes pin the culture and
 * restore it, and destroy the canvases they made.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Sollum;

namespace Haulbay.Game.Tests.Net;

/// <summary>The main menu's gift button: when a claim is open, what a press does, what the player is told.</summary>
public sealed class GiftButtonTests : NetTestBase
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the culture from
    /// before the switch.
    /// </summary>
    private readonly CultureInfo savedCulture = CultureInfo.CurrentCulture;

    public GiftButtonTests()
    {
        // Expected texts such as "1,000" depend on the group separator; a German culture, for
        // instance, would write "1.000".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    /// <summary>
    /// Holds the canvases, not the buttons: each button is created under its canvas and goes with
    /// it.
    /// </summary>
    private readonly List<GameObject> placed = [];

    public override void Dispose()
    {
        // Destroyed as the menu scene would be, so the buttons stop listening to the client's events.
        foreach (var go in placed) GameObject.Destroy(go);
        // The frame runs while the test host is still up, so it has to come before base.Dispose.
        T.StepFrame();
        CultureInfo.CurrentCulture = savedCulture;
        base.Dispose();
    }

    private GiftManager PlaceButton()
    {
        var canvas = UiFactory.Canvas("Menu");
        placed.Add(canvas.GameObject);
        var gift = GiftManager.Create(canvas.Transform);
        // Lets the button start and run its first countdown, so callers see its settled state.
        T.StepFrames(2);
        return gift;
    }

    /// <summary>
    /// Visibility is read from the label's scale: exactly one means shown, anything else counts as
    /// hidden.
    /// </summary>
    private static bool WaitShown(GiftManager g) => g.txtWait.Transform.LocalScale == Vector3.One;

    private string[] Toasts() => [.. T.Host.Toasts.Select(m => m.Text)];

    [Theory]
    // never claimed on this device
    [InlineData(null, true)]
    // exactly one interval ago: the first frame's countdown opens it
    [InlineData(43200, true)]
    // long ago
    [InlineData(200000, true)]
    // ten seconds short of the interval
    [InlineData(43190, false)]
    // a claim "in the future" (clock set back): more than a day to wait
    [InlineData(-90000, false)]
    public void Start_StoredClaimTime_AvailableOnlyOnceTheIntervalPassed(int? secondsAgo, bool available)
    {
        // With null the preference is left unset. A negative value puts the claim ahead of now:
        // -90000 leaves 43200 + 90000 = 133200 seconds, or 37 hours, to wait, which is why the
        // label is then expected in days.
        if (secondsAgo is int ago)
            Pref.LastClaimGift = Gen.GetTime() - ago;
        var gift = PlaceButton();
        Assert.Equal(available, gift.GiftAvailable);
        Assert.Equal(!available, WaitShown(gift));
        if (secondsAgo == -90000)
            Assert.EndsWith(" Day", gift.txtWait.Value, StringComparison.Ordinal);
        // 43200 - 43190 leaves ten seconds; 09 is accepted too, since the clock may tick between
        // storing the time and reading the label.
        if (secondsAgo == 43190)
            Assert.Matches("^00:00:(10|09)$", gift.txtWait.Value);
    }

    [Fact]
    public void Press_WhileWaiting_WaitToastAndNoRequest()
    {
        // Present only to record: a request sent by mistake would show up in its queue.
        var fake = StartFake(FakeReply.Json("""{"Result":0}"""));
        MakeProfile();
        Pref.LastClaimGift = Gen.GetTime() - 100;
        var gift = PlaceButton();

        gift.btnGift.OnClick.Invoke();
        T.StepFrames(5);

        var toast = Assert.Single(Toasts());
        // 43200 - 100 = 43100 seconds, which is 11:58:20, or one second less if the clock ticked.
        Assert.Matches("^Mohon menunggu 11:58:(20|19)$", toast);
        Assert.Empty(fake.Requests);
    }

    [Fact]
    public void Press_GiftFromTheService_PopupWithTheFirstAmountAndFullCountdown()
    {
        StartService();
        // Starting from zero makes the final balance equal to the gift alone.
        var local = MakeProfile(money: 0f);
        var gift = PlaceButton();
        Assert.True(gift.GiftAvailable);

        gift.btnGift.OnClick.Invoke();
        // Waiting at once, before any answer; a second press only tells the player to wait.
        Assert.False(gift.GiftAvailable);
        // Checked before any frame is stepped, so the press itself must close the button and show
        // the countdown.
        Assert.True(WaitShown(gift));
        gift.btnGift.OnClick.Invoke();
        T.StepFrame();
        Assert.Matches("^(12:00:00|11:59:59)$", gift.txtWait.Value);

        Assert.True(Pump(() => Overlay.Popups.Count > 0));
        Assert.Equal(("Gift", "Mendapat 1,000"), Assert.Single(Overlay.Popups));
        // The gift's tune with its popup.
        Assert.Contains(SoundClips.GiftTune.Name, ((RecordingAudioOutput)T.Host.Audio).OneShots);
        Assert.Contains("Status : 1 > Type:1 > Val : 1000", LogText());
        Assert.DoesNotContain(GiftManager.ErrorToast, Toasts());
        // The one toast comes from the second press; the successful claim adds none.
        Assert.StartsWith(GiftManager.WaitToastPrefix, Assert.Single(Toasts()), StringComparison.Ordinal);
        // The credit keeps its fraction, although the popup shows the amount as a whole 1,000.
        Assert.Equal(1000.33f, StoredProfile().Money);
    }

    [Fact]
    public void Press_ServiceFails_ErrorToastAndAvailableAgainOnTheNextVisit()
    {
        Config.Uri.SetBaseAddress(ClosedAddress());
        MakeProfile();
        var gift = PlaceButton();
        gift.btnGift.OnClick.Invoke();
        Assert.True(Pump(() => Toasts().Length > 0));
        Assert.Equal([GiftManager.ErrorToast], Toasts());
        // This visit counts down the full interval...
        Assert.False(gift.GiftAvailable);
        // ...but the stored claim time is untouched, so the menu entered anew offers the gift.
        GameObject.Destroy(placed[0]);
        T.StepFrame();
        // A newly placed button reads the stored claim time again, and the failed claim wrote
        // none.
        Assert.True(PlaceButton().GiftAvailable);
    }

    [Fact]
    public void Press_ValidAnswerWithoutGifts_NeutralPopupAndNoError()
    {
        // The answer is built from the request because its digest covers the UUID and code sent.
        // The order is gifts, code, UUID, and the gifts go in as Base64 text, not as JSON. With a
        // matching digest, the empty gift list is the only thing out of the ordinary.
        StartFake(request =>
        {
            using var doc = JsonDocument.Parse(request.Body);
            string uuid = doc.RootElement.GetProperty("UUID").GetString()!, code = doc.RootElement.GetProperty("Code").GetString()!;
            string gifts = Convert.ToBase64String(Encoding.UTF8.GetBytes("""{"Props":[]}"""));
            return FakeReply.Json(JsonSerializer.Serialize(new { Result = 1, Message = "", Validation = Crypt.MD5(gifts + code + uuid), Gifts = gifts }));
        });
        MakeProfile();
        var gift = PlaceButton();
        gift.btnGift.OnClick.Invoke();
        // Stops on a toast as well, so a wrong error toast fails the assertions below instead of
        // running into the time limit.
        Assert.True(Pump(() => Overlay.Popups.Count > 0 || Toasts().Length > 0));
        // Gives a late toast or tune a chance to appear before their absence is checked.
        T.StepFrames(3);
        Assert.Equal(("Gift", GiftManager.NoGiftMessage), Assert.Single(Overlay.Popups));
        Assert.DoesNotContain(SoundClips.GiftTune.Name, ((RecordingAudioOutput)T.Host.Audio).OneShots);
        Assert.Empty(Toasts());
        Assert.DoesNotContain(T.Log, l => l.Level == Haulbay.Engine.LogLevel.Error);
    }

    [Fact]
    public void Press_AnotherListenerFailsAfterTheCredit_PopupShownAndNoErrorToast()
    {
        StartService();
        MakeProfile(money: 0f);
        // Subscribed before the button, so it is told first.
        onGiftSuccess throwing = (_, _) => throw new InvalidOperationException("menu label broke");
        Server.OnGiftSuccess += throwing;
        try
        {
            var gift = PlaceButton();
            gift.btnGift.OnClick.Invoke();
            Assert.True(Pump(() => Overlay.Popups.Count > 0));
            NetPump.Settle(T);
            T.StepFrames(3);
        }
        finally
        {
            // The event is static and outlives the test, so a listener left behind would throw in
            // later tests.
            Server.OnGiftSuccess -= throwing;
        }
        Assert.Single(Overlay.Popups);
        Assert.Empty(Toasts());
        // Credited exactly once: the failing listener neither undoes nor repeats it.
        Assert.Equal(1000.33f, StoredProfile().Money);
    }
}

/// <summary>The gift button with the game's own loading overlay rather than a recording one.</summary>
public sealed class GiftButtonOverlayTests : NetTestBase
{
    [Fact]
    public void Press_WithTheGameOverlay_IndicatorWhileWaitingThenThePopup()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var overlay = Sollum.Component.GlobalLoadingLayout.Build();
        var canvas = UiFactory.Canvas("Menu");
        try
        {
            StartService();
            MakeProfile();
            var gift = GiftManager.Create(canvas.Transform);
            T.StepFrames(2);

            gift.btnGift.OnClick.Invoke();
            // No frame has run since the press, so the indicator and blocker must come on within
            // the click itself.
            Assert.True(overlay.loadingNetwork.ActiveSelf);
            Assert.True(overlay.loadingNetworkBlocker.ActiveSelf);
            Assert.True(Pump(() => overlay.popupWindow.ActiveSelf));

            // Both must be off by the time the popup is up, or the blocker would still be active
            // alongside it.
            Assert.False(overlay.loadingNetwork.ActiveSelf);
            Assert.False(overlay.loadingNetworkBlocker.ActiveSelf);
            Assert.Equal("Gift", overlay.txtTitlePopup.Value);
            Assert.Equal("Mendapat 1,000", overlay.txtMessagePopup.Value);
        }
        finally
        {
            // Cleanup sits in the finally block so that a failed assertion leaves no overlay,
            // button or culture behind for other tests.
            GameObject.Destroy(canvas.GameObject);
            GameObject.Destroy(overlay.GameObject);
            T.StepFrame();
            CultureInfo.CurrentCulture = saved;
        }
    }
}
