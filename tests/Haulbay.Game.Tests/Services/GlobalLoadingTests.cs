/*
 * Drives the real loading and popup overlay in a headless host, with simulated time, mouse and
 * keys, and checks what is visible, what is pressed and what is logged. The constructor starts the
 * host, fixes the screen size, builds the overlay and steps one frame; the tests then call the
 * overlay and step again before looking or clicking. The overlay is also published through static
 * members, so Dispose clears the current one before the host goes away.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;
using Sollum;
using Sollum.Component;

namespace Haulbay.Game.Tests.Services;

public class GlobalLoadingTests : IDisposable
{
    private readonly TestHost t;
    private readonly GlobalLoading gl;

    public GlobalLoadingTests()
    {
        t = TestHost.Start();
        t.Input.ScreenSize = new Vector2(1280, 720);
        gl = GlobalLoadingLayout.Build();
        t.StepFrame();
    }

    public void Dispose()
    {
        LoadingOverlay.Current = null;
        t.Dispose();
    }

    /// <summary>
    /// Tests scale as well as activity, so a button that is active but not at full scale counts as
    /// hidden.
    /// </summary>
    private static bool Shown(Component c) => c.Transform.LocalScale == Vector3.One && c.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Press and release each get their own frame, so the UI sees the button go down and then come
    /// up.
    /// </summary>
    private void Click(Vector2 pos)
    {
        t.Input.MousePosition = pos;
        t.Input.SetMouseButton(MouseButton.Left, true);
        t.StepFrame();
        t.Input.SetMouseButton(MouseButton.Left, false);
        t.StepFrame();
    }

    /// <summary>
    /// The centre is read at the moment of the call, so tests step a frame after showing something
    /// before they click it.
    /// </summary>
    private void Click(Button b) => Click(b.RectTransform.WindowRect.Center);

    [Fact]
    public void Build_IsTheInstanceAndTheOverlayOfTheNetCode_AllHidden()
    {
        Assert.Same(gl, GlobalLoading.Instance);
        Assert.Same(gl, LoadingOverlay.Current);
        // A second Build returns the existing overlay and does not create another.
        Assert.Same(gl, GlobalLoadingLayout.Build());
        Assert.False(gl.loadingWindow.ActiveSelf);
        Assert.False(gl.popupWindow.ActiveSelf);
        Assert.False(gl.loadingNetwork.ActiveSelf);
        Assert.False(gl.loadingNetworkBlocker.ActiveSelf);
    }

    [Fact]
    public void NetLoading_WithoutBlocker_HidesItselfAfterTheTimeOut()
    {
        gl.ShowNetLoading("Please wait...", false, 10);
        t.StepFrame();
        Assert.True(gl.loadingNetwork.ActiveSelf);
        Assert.False(gl.loadingNetworkBlocker.ActiveSelf);
        // Still visible at about 9.5 seconds; the next 0.6 brings it to about 10.1, just past the
        // limit of 10.
        t.StepSeconds(9.5f);
        Assert.True(gl.loadingNetwork.ActiveSelf);
        t.StepSeconds(0.6f);
        Assert.False(gl.loadingNetwork.ActiveSelf);
        Assert.False(gl.IsInvoking("HideNetLoadingInvoke"));
    }

    [Fact]
    public void NetLoading_HiddenEarly_TheOldTimeOutDoesNotHideALaterShowing()
    {
        gl.ShowNetLoading("Please wait...", true, 10);
        t.StepSeconds(3f);
        Assert.True(gl.loadingNetworkBlocker.ActiveSelf);
        gl.HideNetLoading();
        Assert.False(gl.loadingNetwork.ActiveSelf);
        Assert.False(gl.loadingNetworkBlocker.ActiveSelf);
        t.StepSeconds(1f);
        // The 100-second limit cannot run out here, so only a timer left from the first call could
        // hide this showing. That one would be due at 10 seconds, and the clock reaches 3 + 1 + 8
        // = 12.
        gl.ShowNetLoading("Please wait...", false, 100);
        t.StepSeconds(8f); // past the first call's ten-second mark
        Assert.True(gl.loadingNetwork.ActiveSelf);
    }

    [Fact]
    public void NetLoading_TwoCallsThreeSecondsApart_FirstTimeOutHidesAndCancelsTheSecond()
    {
        gl.ShowNetLoading("Please wait...", true, 10);
        t.StepSeconds(3f);
        gl.ShowNetLoading("Please wait...", true, 10);
        // 3 + 7.2 = 10.2 seconds is past the first call's limit of 10 but before the second's at
        // 13. The first timer therefore hides the second showing early, and hiding also cancels
        // the timer still pending.
        t.StepSeconds(7.2f);
        Assert.False(gl.loadingNetwork.ActiveSelf);
        Assert.False(gl.loadingNetworkBlocker.ActiveSelf);
        Assert.False(gl.IsInvoking("HideNetLoadingInvoke"));
    }

    [Fact]
    public void HideNetLoading_WithNothingShown_IsHarmless()
    {
        gl.HideNetLoading();
        t.StepFrame();
        Assert.False(gl.loadingNetwork.ActiveSelf);
        Assert.DoesNotContain(t.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void NetBlocker_SwallowsTapsOnTheScreenBelow()
    {
        var screen = UiFactory.Canvas("menu");
        int presses = 0;
        var b = UiFactory.Button(screen.Transform, "Gift", () => presses++);
        t.StepFrame();
        gl.ShowNetLoading("Please wait...", true, 10);
        t.StepFrame();
        Click(b);
        Assert.Equal(0, presses);
        gl.HideNetLoading();
        t.StepFrame();
        // The same click now counts, which proves the button works and that the blocker alone
        // swallowed the first one.
        Click(b);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void TwoButtonPopup_EachButtonRunsItsActionOnceThenCloses()
    {
        var log = new List<string>();
        gl.ShowPopup("Keluar Game?", "Ingin keluar game?", () => log.Add("yes"), () => log.Add("no"));
        t.StepFrame();
        Assert.True(gl.popupWindow.ActiveSelf);
        Assert.Equal("Keluar Game?", gl.txtTitlePopup.Value);
        Assert.Equal("Ingin keluar game?", gl.txtMessagePopup.Value);
        Assert.True(Shown(gl.btnPositive) && Shown(gl.btnNegative));
        Assert.False(Shown(gl.btnNetral));
        Click(gl.btnNegative);
        Assert.Equal(["no"], log);
        Assert.False(gl.popupWindow.ActiveSelf);

        // The log is kept across both popups, so the final "no", "yes" also shows that the first
        // popup's actions did not run again.
        gl.ShowPopup("Keluar Game?", "Ingin keluar game?", () => log.Add("yes"), () => log.Add("no"));
        t.StepFrame();
        Click(gl.btnPositive);
        Assert.Equal(["no", "yes"], log);
        Assert.False(gl.popupWindow.ActiveSelf);
    }

    [Fact]
    public void OneButtonAfterTwoButtonPopup_OnlyTheNeutralShowsAndRunsOnlyItsAction()
    {
        var log = new List<string>();
        gl.ShowPopup("A", "a", () => log.Add("yes"), () => log.Add("no"));
        t.StepFrame();
        // Remembered while the positive button is still visible, so the later click lands exactly
        // where it was. The second popup then replaces the first without it having been closed.
        var positiveAt = gl.btnPositive.RectTransform.WindowRect.Center;
        gl.ShowPopup("Gift", "Mendapat 5", () => log.Add("ok"));
        t.StepFrame();
        Assert.Equal("Gift", gl.txtTitlePopup.Value);
        Assert.False(Shown(gl.btnPositive));
        Assert.False(Shown(gl.btnNegative));
        Assert.True(Shown(gl.btnNetral));
        Click(positiveAt); // the hidden positive button cannot be pressed
        Assert.Empty(log);
        Assert.True(gl.popupWindow.ActiveSelf);
        Click(gl.btnNetral);
        Assert.Equal(["ok"], log);
        Assert.False(gl.popupWindow.ActiveSelf);
    }

    [Fact]
    public void Popup_ActionThatOpensAnotherPopup_HasItClosedRightAway()
    {
        int second = 0;
        // The window closes after the action has run. The inner call does change the title to
        // "second", but the close that follows hides that popup too, so its action cannot be
        // reached. Code that chains popups from an action has to allow for this.
        gl.ShowPopup("first", "", () => gl.ShowPopup("second", "", () => second++));
        t.StepFrame();
        Click(gl.btnNetral);
        Assert.Equal("second", gl.txtTitlePopup.Value);
        Assert.False(gl.popupWindow.ActiveSelf);
        Assert.Equal(0, second);
    }

    [Fact]
    public void Popup_WithNoAction_ClosesOnPress()
    {
        gl.ShowPopup("Gift", "Mendapat 5", null);
        t.StepFrame();
        Click(gl.btnNetral);
        Assert.False(gl.popupWindow.ActiveSelf);
        Assert.DoesNotContain(t.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Popup_ActionThatFails_StillClosesAndIsLogged()
    {
        // The exception must not stop the close or escape into the frame loop; it ends up as an
        // error in the log.
        gl.ShowPopup("Gift", "Mendapat 5", () => throw new InvalidOperationException("broken action"));
        t.StepFrame();
        Click(gl.btnNetral);
        Assert.False(gl.popupWindow.ActiveSelf);
        Assert.Contains(t.Log, l => l.Level == LogLevel.Error && l.Message.Contains("broken action", StringComparison.Ordinal));
    }

    [Fact]
    public void Popup_KeyboardTabAndEnter_PressesAButton()
    {
        int yes = 0, no = 0;
        gl.ShowPopup("Keluar Game?", "Ingin keluar game?", () => yes++, () => no++);
        t.StepFrame();
        // Two Tabs bring the focus to the negative button, so Enter runs only the "no" action.
        // Each key is held for one frame and released for one, so the second Tab counts as a new
        // press.
        foreach (var k in new[] { Key.Tab, Key.Tab, Key.Enter })
        {
            t.Input.SetKey(k, true);
            t.StepFrame();
            t.Input.SetKey(k, false);
            t.StepFrame();
        }
        Assert.Equal((0, 1), (yes, no));
        Assert.False(gl.popupWindow.ActiveSelf);
    }

    [Fact]
    public void LoadingScreen_ShowsTheRealProgressOfTheSceneLoad_AndSurvivesTheSceneChange()
    {
        const string scene = "TestSlowScene";
        int step = 0;
        SceneManager.Register(scene, Build);
        // Reports 0.2, 0.4, 0.6 and 0.8 over four steps and never 1, so the load finishes by the
        // iterator ending. The steps spread the load out, which lets the loop below watch the bar
        // move.
        IEnumerable<float> Build(Scene s)
        {
            for (step = 1; step <= 4; step++)
            {
                _ = new GameObject("part " + step);
                yield return step / 5f;
            }
        }

        gl.ShowLoading();
        t.StepFrame();
        Assert.True(gl.loadingWindow.ActiveSelf);
        Assert.Equal(0f, gl.ShownProgress);
        Assert.Equal("0%", gl.txtLoadingProgress!.Value);
        Assert.False(gl.loadingProgressGroup!.ActiveSelf); // nothing loads yet: only the spinner

        var op = SceneManager.LoadSceneAsync(scene);
        float last = 0f;
        bool rose = false;
        while (!op.IsDone)
        {
            t.StepFrame();
            // The load can finish within the frame just stepped, so the comparison is made only
            // while it is still running.
            if (op.IsDone) break;
            Assert.True(gl.ShownProgress <= op.Progress + 1e-4f, "the bar never runs ahead of the load");
            rose |= gl.ShownProgress > last;
            last = gl.ShownProgress;
        }
        Assert.True(rose);
        Assert.True(gl.loadingProgressGroup.ActiveSelf);
        // The shown value may lag behind the load, so it gets a second to reach 1 before the text
        // is checked for 100%.
        t.StepSeconds(1f);
        Assert.Equal(1f, gl.ShownProgress, 3);
        Assert.Equal("100%", gl.txtLoadingProgress.Value);
        Assert.Same(gl, GlobalLoading.Instance);
        Assert.True(gl.IsAlive);
        Assert.True(gl.loadingWindow.ActiveSelf);

        gl.HideLoading();
        Assert.False(gl.loadingWindow.ActiveSelf);
        Assert.Contains(new LogLine(LogLevel.Info, "Loading is hidden..."), t.Log);
    }

    [Fact]
    public void LoadingScreen_IsDrawnOverScreensAndBlocksThem()
    {
        var screen = UiFactory.Canvas("menu", 0);
        int presses = 0;
        var b = UiFactory.Button(screen.Transform, "Drive", () => presses++);
        gl.ShowLoading();
        t.StepFrame();
        Click(b);
        Assert.Equal(0, presses);
        var rects = UiServices.DrawList.Commands.ToArray();
        int buttonIndex = Array.FindIndex(rects, c => c.Kind == UiDrawKind.Text && c.Text == "Drive");
        int percentIndex = Array.FindIndex(rects, c => c.Kind == UiDrawKind.Text && c.Text == gl.textLoadingMessage.Value);
        // Later draw commands cover earlier ones, so the loading message must come after the
        // button's text. FindIndex gives -1 when nothing matches; checking the button's index
        // against 0 keeps a missing button from passing, and the comparison then rules out a
        // missing message as well.
        Assert.True(buttonIndex >= 0 && percentIndex > buttonIndex);
    }
}
