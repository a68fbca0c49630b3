/*
 * Drives UI buttons through simulated mouse, touch, keyboard and gamepad input and checks clicks,
 * colours and focus. Each test starts a host from UiTestKit, builds widgets with UiFactory and
 * steps one frame before sending input. Results are read from counters or logs filled by click
 * handlers, from UiSystem.Current.Focused, or from the recorded draw commands. Input set directly
 * on t.Input takes effect in the next stepped frame, so a press and its release need a frame each.
 */
using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void Button_PressAndReleaseOverIt_ClicksOnce_ReleaseElsewhereDoesNot()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        int clicks = 0;
        var b = UiFactory.Button(canvas.Transform, "OK", () => clicks++);
        t.StepFrame();
        t.Click(b.Center());
        Assert.Equal(1, clicks);
        // A click needs press and release over the same button. Here the pointer leaves for (5, 5)
        // in between, so the count stays at 1.
        t.Press(b.Center());
        t.MoveMouse(new Vector2(5, 5));
        t.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_NotInteractable_IgnoresClicksAndShowsDisabledColour()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        int clicks = 0;
        var b = UiFactory.Button(canvas.Transform, "OK", () => clicks++);
        b.Interactable = false;
        t.StepFrame();
        t.Click(b.Center());
        Assert.Equal(0, clicks);
        // The button is the only widget on the canvas, so the first rectangle drawn is its
        // background.
        Assert.Equal(UiStyle.Disabled, UiTestKit.Commands(UiDrawKind.Rect)[0].Color);

        b.Interactable = true;
        // The button itself is enabled again, but a CanvasGroup above it blocks input until it too
        // is interactable.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        t.Click(b.Center());
        Assert.Equal(0, clicks);
        group.Interactable = true;
        t.Click(b.Center());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_HeldDown_ShowsPressedColour()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var b = UiFactory.Button(canvas.Transform, "OK");
        t.StepFrame();
        t.Press(b.Center());
        Assert.Equal(UiStyle.AccentPressed, UiTestKit.Commands(UiDrawKind.Rect)[0].Color);
        t.Release();
        Assert.Equal(UiStyle.AccentHover, UiTestKit.Commands(UiDrawKind.Rect)[0].Color); // mouse still over it
    }

    [Fact]
    public void Button_TouchPoint_ClicksLikeTheMouse()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        int clicks = 0;
        var b = UiFactory.Button(canvas.Transform, "OK", () => clicks++);
        t.StepFrame();
        t.Input.Touches.Add(new TouchPoint(3, b.Center(), TouchPhase.Began));
        t.StepFrame();
        // Keeps the id 3, so the end belongs to the touch that began on the button a frame
        // earlier.
        t.Input.Touches[0] = new TouchPoint(3, b.Center(), TouchPhase.Ended);
        t.StepFrame();
        Assert.Equal(1, clicks);
        // The frame that handles an ended touch also takes it off the list, so the test needn't
        // remove it.
        Assert.Empty(t.Input.Touches);
    }

    [Fact]
    public void Keyboard_TabMovesFocusInTopmostWindow_EnterPresses()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var log = new List<string>();
        var behind = UiFactory.Window(canvas.Transform, "menu", new Vector2(800, 600));
        var menuButton = UiFactory.Button(behind.Body!.Transform, "Menu", () => log.Add("menu"));
        // Created after the menu on the same canvas, so this window is on top and keyboard focus
        // stays within it.
        var popup = UiFactory.Window(canvas.Transform, "popup", new Vector2(500, 300));
        var yes = UiFactory.Button(popup.Body!.Transform, "Ya", () => log.Add("yes"));
        // The buttons sit side by side, 280 units apart, which gives the Right key below a
        // neighbour to move to.
        yes.RectTransform.AnchoredPosition = new Vector2(-140, 0);
        var no = UiFactory.Button(popup.Body!.Transform, "Tidak", () => log.Add("no"), ButtonKind.Secondary);
        no.RectTransform.AnchoredPosition = new Vector2(140, 0);
        t.StepFrame();

        t.Tap(Key.Enter); // nothing focused yet
        Assert.Empty(log);
        t.Tap(Key.Tab);
        Assert.Same(yes, UiSystem.Current!.Focused);
        Assert.Contains(UiTestKit.Commands(UiDrawKind.RectOutline), c => c.Color == UiStyle.Focus);
        t.Tap(Key.Right);
        Assert.Same(no, UiSystem.Current!.Focused);
        t.Tap(Key.Tab); // wraps around inside the popup, never reaching the menu behind it
        Assert.Same(yes, UiSystem.Current!.Focused);
        // Shift reverses Tab. From the first button it wraps backwards to the last one, "no".
        t.Input.SetKey(Key.LeftShift, true);
        t.Tap(Key.Tab);
        t.Input.SetKey(Key.LeftShift, false);
        Assert.Same(no, UiSystem.Current!.Focused);
        t.Tap(Key.Enter);
        Assert.Equal(["no"], log);

        // Hiding the popup clears the focus instead of leaving it on an invisible button. The menu
        // is then the topmost window and takes the next move.
        popup.GameObject.SetActive(false);
        t.StepFrame();
        Assert.Null(UiSystem.Current!.Focused);
        // With nothing focused, the first direction press only picks the window's first button.
        // The pad button A then presses it, which adds "menu" to the log.
        t.Input.SetGamepadButton(GamepadButton.DPadDown, true);
        t.StepFrame();
        t.Input.SetGamepadButton(GamepadButton.DPadDown, false);
        t.Input.SetGamepadButton(GamepadButton.A, true);
        t.StepFrame();
        t.Input.SetGamepadButton(GamepadButton.A, false);
        t.StepFrame();
        Assert.Same(menuButton, UiSystem.Current!.Focused);
        Assert.Equal(["no", "menu"], log);
    }

    [Fact]
    public void GamepadStick_PushedAndHeld_MovesFocusOneStepPerPush()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var w = UiFactory.Window(canvas.Transform, "pause", new Vector2(400, 500));
        var buttons = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            var b = UiFactory.Button(w.Body!.Transform, "B" + i);
            // The buttons stand at y = 120, 0 and -120. Anchored y grows upwards, so B0 is at the
            // top and pushing the stick down goes from B0 to B1.
            b.RectTransform.AnchoredPosition = new Vector2(0, 120 - i * 120);
            buttons.Add(b);
        }
        t.StepFrame();
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f); // down; the first push focuses the first button
        // Five frames with the stick held count as one push; a move per frame would have run past
        // the first button.
        t.StepFrames(5);
        Assert.Same(buttons[0], UiSystem.Current!.Focused);
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.4f); // between the thresholds: still held
        t.StepFrame();
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        t.StepFrame();
        Assert.Same(buttons[0], UiSystem.Current!.Focused);
        // Only a return to rest arms the stick again; the dip to 0.4 before this didn't, so the
        // focus stayed on B0.
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        t.StepFrame();
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        t.StepFrame();
        Assert.Same(buttons[1], UiSystem.Current!.Focused);
    }

    [Fact]
    public void Keyboard_OutsideAnyWindow_NeverPressesHudButtons()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("hud");
        int clicks = 0;
        // The button sits straight on the canvas with no window around it, so it can be reached by
        // pointer but not by keys.
        var b = UiFactory.Button(canvas.Transform, "Horn", () => clicks++);
        t.StepFrame();
        t.Click(b.Center()); // clicked once by pointer
        t.Tap(Key.Space);    // the handbrake key must not press it again
        // Down would focus a button inside a window and Enter would press it. Here neither has an
        // effect, not even after the pointer has used the button.
        t.Tap(Key.Down);
        t.Tap(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void OnClick_ListenerThatRewiresTheButton_RunsOnlyTheListenersOfThatClick()
    {
        using var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        var log = new List<string>();
        var b = UiFactory.Button(canvas.Transform, "OK");
        // Changes the listener list while the click is still being delivered. The click runs the
        // listeners present when it began, so "after" still runs though it was just removed, and
        // "second" has to wait.
        b.OnClick.AddListener(() =>
        {
            log.Add("first");
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => log.Add("second"));
        });
        b.OnClick.AddListener(() => log.Add("after"));
        t.StepFrame();
        t.Click(b.Center());
        Assert.Equal(["first", "after"], log);
        t.Click(b.Center());
        // The second click finds only the listener added during the first one, so it adds "second"
        // alone.
        Assert.Equal(["first", "after", "second"], log);
    }
}
