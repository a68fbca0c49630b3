/*
 * Runs the main menu scene on MenuHost and checks it through its labels, the shared overlay, the
 * static Pool and the log. A test prepares the pool, the adverts or the culture first, because the
 * menu reads them while it loads; then LoadMenu builds the scene and steps three frames. Input
 * comes in three ways: OnClick.Invoke calls a button's handler directly, Tap sends a key, and
 * Click sends a real pointer press. Much of the state is static, so each test needs its own
 * MenuHost, whose Dispose resets the pool, the clock and the culture.
 */
using System.Globalization;
using System.Reflection;
using Controller;
using Haulbay.Ads;
using Haulbay.Ads.Testing;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Scenes;
using Sollum.Component;

namespace Haulbay.Game.Tests.Menu;

/// <summary>The main menu: profile display, Drive through the interstitial, the back key, the recovery notice.</summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Without fill Drive finds no advert ready. The tests that need one set AutoFill to true
    /// before LoadMenu, so that the advert can load in the menu's first frames.
    /// </summary>
    private readonly MenuHost m = new(adsFill: false);

    public void Dispose() => m.Dispose();

    private static GlobalLoading Overlay => GlobalLoading.Instance!;

    /// <summary>
    /// MenuHost registers a gameplay scene holding just this marker object, so finding it means the
    /// scene change has happened.
    /// </summary>
    private bool InGameplay() => GameObject.Find(MenuHost.GameplayMarker) is not null;

    /// <summary>
    /// An event declared like a field keeps its handlers in a private static field of the same
    /// name, which is read here by reflection. The count is 0 when that field is null, and also
    /// when the type has no such field.
    /// </summary>
    private static int Subscribers(Type type, string eventName) =>
        (type.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    [Theory]
    // money rounded to a whole number with the culture's grouping; level from experience
    [InlineData("en-US", 12345.6f, 60f, "12,346", "2")]
    [InlineData("id-ID", 12345.6f, 60f, "12.346", "2")]
    // experience exactly on a threshold stays on the lower level
    [InlineData("en-US", 0.4f, 50f, "0", "1")]
    public void ProfileDisplay_ShowsNameMoneyAndLevel(string culture, float money, float exp, string shownMoney, string level)
    {
        var saved = CultureInfo.CurrentCulture;
        // Set before LoadMenu, since the money label is formatted while the menu loads: 12345.6
        // gives 12,346 in en-US and 12.346 in id-ID.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Pool.User!.Money = money;
            Pool.User.Exp = exp;
            m.LoadMenu();
            Assert.Equal("u12345", m.Menu.txtUsername.Value);
            Assert.Equal(shownMoney, m.Menu.txtMoney.Value);
            Assert.Equal(level, m.Menu.txtLevel.Value);
            Assert.Equal("UID: bcdef-device (V0.2-b1)", m.Menu.txtUid!.Value); // the last 12 characters
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void MenuStart_HidesTheLoadingScreenTheLoginLeftShowing()
    {
        // Built by hand because the overlay must already be showing its loading window before the
        // menu starts.
        GlobalLoadingLayout.Build();
        Overlay.ShowLoading();
        m.LoadMenu();
        Assert.False(Overlay.loadingWindow.ActiveSelf);
    }

    [Fact]
    public void GiftCredited_MoneyLabelFollowsWithoutLeavingTheMenu()
    {
        // Needs no finally block: MenuHost noted the culture when it was made and puts it back in
        // Dispose.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        m.LoadMenu();
        Pool.User!.Money = 15000.33f; // what the redemption put into the pool
        // Code outside Server cannot raise its event, so the delegate is taken from the backing
        // field and called. This must follow LoadMenu, which is what subscribes the menu's
        // handler.
        var raise = (typeof(Server).GetField(nameof(Server.OnGiftSuccess), BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null) as onGiftSuccess)!;
        raise(200, [new GiftItem { Type = 1, Value = 5000 }]);

        Assert.Equal("15,000", m.Menu.txtMoney.Value);
    }

    [Fact]
    public void Drive_NoAdvertReady_ClearsPendingJobAndGoesAtOnce()
    {
        m.LoadMenu();
        // Set after the menu has loaded, so that the press on Drive is what turns job 4 into -1
        // and drops the flag.
        Pool.HasJobToDo = true;
        Pool.JobToDo = 4;
        m.Menu.btnDrive.OnClick.Invoke();

        Assert.False(Pool.HasJobToDo);
        Assert.Equal(-1, Pool.JobToDo);
        Assert.True(Overlay.loadingWindow.ActiveSelf);
        Assert.True(m.T.StepUntil(InGameplay, 5));
    }

    [Fact]
    public void Drive_AdvertLoaded_GoesOnlyAfterThePlayerClosesIt()
    {
        m.Network.AutoFill = true;
        m.LoadMenu();
        m.Menu.btnDrive.OnClick.Invoke();
        // The advert stays open for these three seconds and holds the scene change back; closing
        // it is what lets Drive go on.
        m.T.StepSeconds(3f);
        Assert.False(InGameplay());

        m.Network.Last(ScriptedAdKind.Interstitial).Close();
        Assert.True(m.T.StepUntil(InGameplay, 5));
        Assert.False(Pool.HasJobToDo);
        Assert.True(m.Network.Last(ScriptedAdKind.Banner).IsDestroyed); // no banner over the gameplay scene
    }

    [Fact]
    public void Drive_AdvertNeverAnswers_GoesAfterTheTimeOut()
    {
        m.Network.AutoFill = true;
        m.Network.ShowBehaviour = ScriptedShow.Silent;
        m.LoadMenu();
        m.Menu.btnDrive.OnClick.Invoke();
        // Together the two waits bracket the time-out: still in the menu after 4 s, in gameplay by
        // 5.5 s.
        m.T.StepSeconds(4f);
        Assert.False(InGameplay());
        m.T.StepSeconds(1.5f);
        Assert.True(InGameplay());
    }

    [Fact]
    public void Drive_AdvertsTurnedOff_GoesAtOnce()
    {
        MobileAds.TurnOff();
        m.LoadMenu();
        m.Menu.btnDrive.OnClick.Invoke();
        Assert.True(m.T.StepUntil(InGameplay, 5));
    }

    /// <summary>
    /// A second Escape while the prompt is up must neither close it nor create another overlay.
    /// After "no" the prompt has to open again on the next Escape, and only the positive button
    /// sets IsQuitting.
    /// </summary>
    [Fact]
    public void BackKey_ReleasedTwice_ShowsTheQuitPromptOnceAndNoLeavesMenuAsItWas()
    {
        m.LoadMenu();
        m.Tap(Key.Escape);
        m.Tap(Key.Escape);

        Assert.True(Overlay.popupWindow.ActiveSelf);
        Assert.Single(GameObject.FindObjectsOfType<GlobalLoading>(true));
        Assert.Equal("Keluar Game?", Overlay.txtTitlePopup.Value);
        Assert.Equal("Ingin keluar game?", Overlay.txtMessagePopup.Value);

        Overlay.btnNegative.OnClick.Invoke();
        m.T.StepFrame();
        Assert.False(Overlay.popupWindow.ActiveSelf);
        Assert.False(Application.IsQuitting);
        Assert.Equal(GameScenes.MainMenu, SceneManager.GetActiveScene().Name);

        m.Tap(Key.Escape);
        Overlay.btnPositive.OnClick.Invoke();
        Assert.True(Application.IsQuitting);
    }

    /// <summary>
    /// One Escape does one thing: it closes the board and leaves the quit prompt for a later press.
    /// </summary>
    [Fact]
    public void BackKey_WithJobBoardOpen_ClosesTheBoardInstead()
    {
        m.LoadMenu();
        m.Menu.btnJob.OnClick.Invoke();
        m.T.StepFrame();
        m.Tap(Key.Escape);

        Assert.False(m.Jobs.window.ActiveSelf);
        Assert.False(Overlay.popupWindow.ActiveSelf);
    }

    [Fact]
    public void NoProfile_MenuHandsOverToTheLauncher()
    {
        Pool.User = null;
        m.T.LoadScene(GameScenes.MainMenu);
        m.T.StepFrames(2);

        Assert.Contains(m.T.Log, l => l.Message.StartsWith("Loading scene " + GameScenes.Launcher, StringComparison.Ordinal));
        // Limited to errors that mention MainMenu, so errors logged by the launcher scene do not
        // fail this test.
        Assert.DoesNotContain(m.T.Log, l => l.Level == LogLevel.Error && l.Message.Contains("MainMenu", StringComparison.Ordinal));
    }

    [Fact]
    public void MenuEnteredTwice_EachHandlerSubscribedOnce()
    {
        // Counted before the first load so that handlers already subscribed elsewhere do not
        // matter. If the first menu kept its handlers after the scene change, the two loads would
        // add 2 and 4 instead of 1 and 2.
        int inter = Subscribers(typeof(AdmobMainMenu), nameof(AdmobMainMenu.OnInterClosed));
        int gift = Subscribers(typeof(Server), nameof(Server.OnGiftSuccess));
        m.LoadMenu();
        m.T.LoadScene(GameScenes.GamePlay);
        m.LoadMenu();

        Assert.Equal(inter + 1, Subscribers(typeof(AdmobMainMenu), nameof(AdmobMainMenu.OnInterClosed)));
        Assert.Equal(gift + 2, Subscribers(typeof(Server), nameof(Server.OnGiftSuccess))); // the menu and the gift button
    }

    [Fact]
    public void ProfileRecovered_NoticeShownOnceOnly()
    {
        Account.LastRecovery = Config.File.User + FileHelper.KeptAsideMarker + "20260101-000000";
        m.LoadMenu();

        Assert.True(Overlay.popupWindow.ActiveSelf);
        Assert.Equal(MainMenu.RecoveryMessage, Overlay.txtMessagePopup.Value);
        // Showing the notice clears the static value, which is why the second LoadMenu below finds
        // nothing to report.
        Assert.Null(Account.LastRecovery);
        Overlay.btnNetral.OnClick.Invoke();

        m.LoadMenu();
        Assert.False(Overlay.popupWindow.ActiveSelf);
    }

    /// <summary>
    /// Clicks through the input state, so the target has to be reachable by the pointer. The layout
    /// is settled first because the click point comes from WindowRect. Move, press and release each
    /// get a frame of their own, since the UI sees input once per frame.
    /// </summary>
    private void Click(Selectable target)
    {
        UiSystem.Current!.LayoutNow();
        m.T.Input.MousePosition = target.RectTransform.WindowRect.Center;
        m.T.StepFrame();
        m.T.Input.SetMouseButton(MouseButton.Left, true);
        m.T.StepFrame();
        m.T.Input.SetMouseButton(MouseButton.Left, false);
        m.T.StepFrames(2);
    }

    [Fact]
    public void Mouse_OpensTheBoardTakesNothingAndClosesIt()
    {
        m.LoadMenu();
        Click(m.Menu.btnJob);
        Assert.True(m.Jobs.window.ActiveSelf);
        Click(m.Jobs.btnClose);
        Assert.False(m.Jobs.window.ActiveSelf);
        Click(m.Settings.btnSetting);
        Assert.True(m.Settings.windowMain.ActiveSelf);
        Click(m.Settings.btnType2);
        Click(m.Settings.btnOk);
        Assert.False(m.Settings.windowMain.ActiveSelf);
        // Read through a new Account, so the 2 comes from what OK stored and not from the window's
        // own fields.
        Assert.Equal(2, new Account(Config.File.User, Config.File.Inventory).LoadInputSetting("-").Type);
    }

    [Fact]
    public void Keyboard_TabToJobsEnterThenEscape_OpensClosesAndRefocuses()
    {
        m.LoadMenu();
        m.Tap(Key.Tab);
        var ui = UiSystem.Current!;
        Assert.NotNull(ui.Focused);
        // Limited to eight presses, so that broken navigation fails at the assertion below instead
        // of looping forever.
        for (int i = 0; i < 8 && ui.Focused != m.Menu.btnJob; i++) m.Tap(Key.Down);
        Assert.Same(m.Menu.btnJob, ui.Focused);

        m.Tap(Key.Enter);
        Assert.True(m.Jobs.window.ActiveSelf);
        // The focus is checked one frame after the board opens, and again one frame after it
        // closes.
        m.T.StepFrame();
        Assert.IsType<Button>(ui.Focused);
        // The focus must be on the take button of one of the rows, whichever that is, and not on
        // the board's close button.
        Assert.Contains(m.Rows(), r => r.btnTakeJob == ui.Focused);

        m.Tap(Key.Escape);
        m.T.StepFrame();
        Assert.False(m.Jobs.window.ActiveSelf);
        Assert.Same(m.Menu.btnJob, ui.Focused);

        // The quit prompt: the safe answer has the focus, Enter takes it and the menu stays.
        m.Tap(Key.Escape);
        m.T.StepFrame();
        Assert.Same(Overlay.btnNegative, ui.Focused);
        m.Tap(Key.Enter);
        m.T.StepFrame();
        Assert.False(Overlay.popupWindow.ActiveSelf);
        Assert.False(Application.IsQuitting);
        Assert.Same(m.Menu.btnJob, ui.Focused);
    }
}
