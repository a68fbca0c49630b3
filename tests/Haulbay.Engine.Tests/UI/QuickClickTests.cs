using System.Numerics;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tests.UI;

/// <summary>
/// Presses and releases that both fall between two frames (a synthetic click, a laptop's
/// tap-to-click, a quick finger) still reach the widgets, through the real UI system.
/// </summary>
public class QuickClickTests
{
    private static (TestHost Host, Button Ok, Button Other, Func<int> Clicks, Func<int> OtherClicks) TwoButtons()
    {
        var t = UiTestKit.Start();
        var canvas = UiFactory.Canvas("ui");
        int clicks = 0, otherClicks = 0;
        var ok = UiFactory.Button(canvas.Transform, "OK", () => clicks++);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.3f, 0.5f), new Vector2(200, 80));
        var other = UiFactory.Button(canvas.Transform, "Lain", () => otherClicks++);
        other.GetComponent<RectTransform>()!.Place(new Vector2(0.7f, 0.5f), new Vector2(200, 80));
        t.StepFrame();
        return (t, ok, other, () => clicks, () => otherClicks);
    }

    public enum Release { SameSpot, InsideTheButton, OnTheOtherButton, OnEmptyScreen }

    [Theory]
    // Pressed and let go on the same spot in one frame: a click.
    [InlineData(Release.SameSpot, 1, 0)]
    // Let go a little further on the same button: still its click.
    [InlineData(Release.InsideTheButton, 1, 0)]
    // Dragged onto another button: neither clicks, as with a slow press.
    [InlineData(Release.OnTheOtherButton, 0, 0)]
    // Let go on empty screen: no click.
    [InlineData(Release.OnEmptyScreen, 0, 0)]
    public void MouseClick_PressAndReleaseInOneFrame_ClicksTheButtonUnderThePress(Release where, int okClicks, int otherClicks)
    {
        var (t, ok, other, clicks, others) = TwoButtons();
        using (t)
        {
            var press = ok.Center();
            var release = where switch
            {
                Release.SameSpot => press,
                Release.InsideTheButton => press + new Vector2(40, 10),
                Release.OnTheOtherButton => other.Center(),
                _ => new Vector2(640, 40),
            };
            t.Input.PressMouseButton(MouseButton.Left, press);
            t.Input.ReleaseMouseButton(MouseButton.Left, release);
            // By the time the frame polls, the pointer has moved on, off every button.
            t.Input.MousePosition = new Vector2(640, 700);
            t.StepFrame();
            Assert.Equal(okClicks, clicks());
            Assert.Equal(otherClicks, others());
            // Nothing is left held: the next frame does not click again or start a press.
            t.StepFrame();
            Assert.Equal(okClicks, clicks());
            Assert.False(UiSystem.Current!.IsPointerCaptured(-1));
        }
    }

    [Fact]
    public void MouseClick_TwoQuickClicksInOneFrame_ClickTwice()
    {
        var (t, ok, _, clicks, _) = TwoButtons();
        using (t)
        {
            var at = ok.Center();
            t.Input.PressMouseButton(MouseButton.Left, at);
            t.Input.ReleaseMouseButton(MouseButton.Left, at);
            t.Input.PressMouseButton(MouseButton.Left, at);
            t.Input.ReleaseMouseButton(MouseButton.Left, at);
            t.Input.MousePosition = at;
            t.StepFrame();
            Assert.Equal(2, clicks());
        }
    }

    [Fact]
    public void MouseClick_ReleasedAndPressedAgainInOneFrame_FirstClicksSecondIsHeld()
    {
        var (t, ok, other, clicks, others) = TwoButtons();
        using (t)
        {
            t.Press(ok.Center());
            t.Input.ReleaseMouseButton(MouseButton.Left, ok.Center());
            t.Input.PressMouseButton(MouseButton.Left, other.Center());
            t.Input.MousePosition = other.Center();
            t.StepFrame();
            Assert.Equal(1, clicks());
            Assert.Equal(0, others());
            Assert.True(UiSystem.Current!.IsPointerCaptured(-1));
            t.Release();
            Assert.Equal(1, others());
        }
    }

    [Fact]
    public void TouchTap_BeganAndEndedBetweenFrames_ClicksTheButton()
    {
        var (t, ok, _, clicks, _) = TwoButtons();
        using (t)
        {
            // The point is first seen already lifted.
            t.Input.Touches.Add(new TouchPoint(7, ok.Center(), TouchPhase.Ended));
            t.StepFrame();
            Assert.Equal(1, clicks());
            t.StepFrame();
            Assert.Equal(1, clicks());
        }
    }
}
