/*
 * Checks the driving HUD as the player meets it: where widgets land in the window, and what mouse
 * and touch input at those places does. Each test builds a DrivingRig, steps frames so that the
 * layout is up to date, reads window rectangles, and then compares them or feeds pointer input at
 * their centres. Results are read from the hub's Gas and Steer or from the widgets. Input set on
 * the host takes effect only when a frame is stepped, so the order is always set, step, assert.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Gameplay;

namespace Haulbay.Game.Tests.Vehicle;

public class HudLayoutTests
{
    /// <summary>
    /// The widget's rectangle in window pixels, the same space as MousePosition and touch points.
    /// The RectTransform has to be on the widget's own object; parents and children are not
    /// searched.
    /// </summary>
    private static UiRect Rect(Component c) => c.GameObject.GetComponent<RectTransform>()!.WindowRect;

    [Theory]
    [InlineData(1280, 720)]  // the reference size
    [InlineData(800, 600)]   // a taller, smaller window
    [InlineData(1920, 1080)] // full HD
    [InlineData(1024, 768)]  // 4:3
    public void Hud_WindowSizes_WidgetsInsideAndApart(int width, int height)
    {
        using var rig = new DrivingRig();
        var gameplay = GameplayHudLayout.Build();
        // The load button shows while the truck is in a circle: lay it out as shown.
        gameplay.BtnMuat.Transform.LocalScale = Vector3.One;
        // The minimap sits in the same HUD, in its top right corner, as the gameplay scene builds it.
        Haulbay.Game.Navigation.RouteGuidance.BuildMiniMap(gameplay.Canvas, null);
        // The size changes after the HUD has been built, so the widgets have to follow the window
        // and not just start in the right place.
        rig.Host.Input.ScreenSize = new Vector2(width, height);
        rig.Host.StepFrames(2);
        var hud = rig.Hud;
        // The objective line and the reset countdown as they show while driving.
        hud.Objective.panel!.Transform.LocalScale = Vector3.One;
        hud.Reset.countdownPanel!.Transform.LocalScale = Vector3.One;
        // The panels were scaled up by hand just now; another frame runs before their rectangles
        // are read.
        rig.Host.StepFrames(1);
        var layout = hud.ArrowLayout;
        // Takes each child button on its own, not the container around them. The query is lazy:
        // the rectangles are read when AddRange walks it below.
        var steer = layout.steerButton!.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.WindowRect);
        // The names appear in the failure messages, and the order counts for one pair: "dashboard"
        // has to stay ahead of "dashboard tab", because the exception in the overlap loop matches
        // them in that order only.
        var named = new List<(string, UiRect)>
        {
            ("gas", Rect(layout.gasButton!)),
            ("brake", Rect(layout.brakeButton!)),
            ("gear", Rect(hud.Gear)),
            ("dashboard", Rect(hud.Dashboard.Window!)),
            ("dashboard tab", Rect(hud.Dashboard)),
            ("speed", hud.Dashboard.txtSpeedTohide!.GetComponent<RectTransform>()!.WindowRect),
            ("pause", Rect(hud.Pause)),
            ("camera", Rect(hud.Camera)),
            ("help", hud.Help.GameObject.Transform.Parent!.Find("Help Button")!.GameObject.GetComponent<RectTransform>()!.WindowRect),
            ("side panel", Rect(hud.SidePanel.Window!)),
            ("money", gameplay.TxtMoney.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.WindowRect),
            ("load", Rect(gameplay.BtnMuat)),
            ("minimap", gameplay.Canvas.Transform.Find("MiniMap")!.GameObject.GetComponent<RectTransform>()!.WindowRect),
            ("objective", Rect(hud.Objective)),
            ("reset", Rect(hud.Reset)),
            ("reset countdown", hud.Reset.countdownPanel!.GetComponent<RectTransform>()!.WindowRect),
        };
        named.AddRange(steer.Select((r, i) => ($"steer {i}", r)));
        var screen = new UiRect(0, 0, width, height);
        foreach (var (name, r) in named)
        {
            // An empty rectangle could pass the bounds and overlap checks unnoticed, so size is
            // checked first.
            Assert.True(r.Width > 0 && r.Height > 0, $"{name} not laid out");
            // The right and bottom edges may run over by half a pixel, which leaves room for
            // rounding when the canvas is scaled; the left and top edges get no such slack.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} {r} outside {screen}");
        }
        // Starting j at i + 1 visits each pair once and never compares a widget with itself.
        for (int i = 0; i < named.Count; i++)
            for (int j = i + 1; j < named.Count; j++)
            {
                var (a, ra) = named[i];
                var (b, rb) = named[j];
                // The tab is part of its panel.
                if ((a, b) is ("dashboard", "dashboard tab")) continue;
                Assert.False(ra.Overlaps(rb), $"{a} {ra} overlaps {b} {rb} at {width}x{height}");
            }
        // Pedals are big enough for a thumb at any size (at least 8 mm at 96 dpi).
        Assert.True(Rect(layout.brakeButton!).Width >= 30);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Windows_Open_ContentInsidePanelAndApart(int width, int height)
    {
        using var rig = new DrivingRig();
        rig.Host.Input.ScreenSize = new Vector2(width, height);
        rig.Hud.Help.Flip();
        // Both windows are open at once, but each is checked only against the screen and its own
        // content, so they may cover each other.
        rig.Hud.Pause.ClickedAction();
        rig.Host.StepFrames(2);
        foreach (var panel in new[] { rig.Hud.Help.panel!, rig.Hud.PauseWindow.PanelOf() })
        {
            var box = panel.GetComponent<RectTransform>()!.WindowRect;
            Assert.True(box.YMax <= height && box.Y >= 0, $"{panel.Name} {box} off screen");
            // Collects the texts and buttons inside the panel. Anything directly under a button is
            // left out, since a label lies on its button by design and would count as an overlap.
            var parts = panel.GetComponentsInChildren<RectTransform>().Where(r => r.GameObject != panel
                && (r.GetComponent<Text>() != null || r.GetComponent<Button>() != null)
                && r.Transform.Parent!.GetComponent<Button>() == null).ToArray();
            // With no parts found, the loops below would pass without checking anything.
            Assert.NotEmpty(parts);
            foreach (var p in parts)
            {
                var r = p.WindowRect;
                Assert.True(r.X >= box.X && r.XMax <= box.XMax && r.Y >= box.Y && r.YMax <= box.YMax, $"{p.Name} {r} outside {box}");
            }
            for (int i = 0; i < parts.Length; i++)
                for (int j = i + 1; j < parts.Length; j++)
                    Assert.False(parts[i].WindowRect.Overlaps(parts[j].WindowRect), $"{parts[i].Name} overlaps {parts[j].Name} in {panel.Name}");
        }
    }

    /// <summary>A press and release of the mouse at the middle of a widget, a frame each.</summary>
    private static void Click(DrivingRig rig, Component widget)
    {
        var input = rig.Host.Input;
        input.MousePosition = Rect(widget).Center;
        // Press and release need a frame each: set both before one step and the UI would see only
        // the released state. The position is set first, so both land on the widget.
        input.SetMouseButton(MouseButton.Left, true);
        rig.Host.StepFrame();
        input.SetMouseButton(MouseButton.Left, false);
        rig.Host.StepFrame();
    }

    [Fact]
    public void DashboardSwitches_Clicked_ActLikeTaps()
    {
        using var rig = new DrivingRig();
        // Gives the HUD time to find the truck's hub, which has not happened yet when the rig is
        // new.
        rig.Host.StepSeconds(1.1f);
        Click(rig, rig.Hud.SignLeft);
        Assert.True(rig.Hud.SignLeft.active);
        // Hazard takes over from a single indicator, so the left sign has to go off as hazard
        // comes on.
        Click(rig, rig.Hud.Hazard);
        Assert.False(rig.Hud.SignLeft.active);
        Assert.True(rig.Hud.Hazard.active);
        Click(rig, rig.Hud.Headlight);
        Assert.Equal(HeadLight.Status.LOW, rig.Lights.CurrentStatus);
        Click(rig, rig.Hud.Pause);
        Assert.True(rig.Hud.Pause.isPaused);
        // The pause window swallows clicks on the HUD below it.
        Click(rig, rig.Hud.SignRight);
        Assert.False(rig.Hud.SignRight.active);
        // Continue has to react while TimeScale is 0, so UI clicks cannot depend on scaled time.
        Click(rig, rig.Hud.Pause.btnContinue!);
        Assert.False(rig.Hud.Pause.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pedals_MouseHeld_DriveAndRelease()
    {
        using var rig = new DrivingRig();
        rig.Host.StepFrames(2);
        var gas = Rect(rig.Hud.ArrowLayout.gasButton!);
        rig.Host.Input.MousePosition = gas.Center;
        rig.Host.Input.SetMouseButton(MouseButton.Left, true);
        // A pedal is a held control: gas stays at 1 for as long as the button is down and falls to
        // 0 after release, unlike the one-shot clicks above.
        rig.Host.StepFrames(3);
        Assert.Equal(1f, rig.Hub.Gas);
        rig.Host.Input.SetMouseButton(MouseButton.Left, false);
        rig.Host.StepFrames(3);
        Assert.Equal(0f, rig.Hub.Gas);
    }

    [Fact]
    public void Layout_TwoTouches_GasAndSteerTogether()
    {
        using var rig = new DrivingRig();
        rig.Host.StepFrames(2);
        var gas = Rect(rig.Hud.ArrowLayout.gasButton!).Center;
        // The second child is the right arrow; the positive Steer asserted below depends on that
        // order.
        var right = rig.Hud.ArrowLayout.steerButton!.Transform.Children[1].GameObject.GetComponent<RectTransform>()!.WindowRect.Center;
        var touches = rig.Host.Input.Touches;
        touches.Add(new TouchPoint(1, gas, TouchPhase.Began));
        touches.Add(new TouchPoint(2, right, TouchPhase.Began));
        rig.Host.StepFrame();
        // Began is valid for one frame, and the test has to move the phase on itself. The with
        // expression makes a changed copy, so it is written back into the list.
        touches[0] = touches[0] with { Phase = TouchPhase.Stationary };
        touches[1] = touches[1] with { Phase = TouchPhase.Stationary };
        // Steering is given 30 frames and needs only to pass 0.9, while gas has to be exactly 1.
        rig.Host.StepFrames(30);
        Assert.Equal(1f, rig.Hub.Gas);
        Assert.True(rig.Hub.Steer > 0.9f);
        touches[1] = touches[1] with { Phase = TouchPhase.Ended };
        rig.Host.StepFrame();
        // The engine drops ended touch points at the end of the frame.
        Assert.Single(touches);
        // Lifting the steering finger must centre the steering and leave the other finger's gas
        // untouched.
        rig.Host.StepFrames(2);
        Assert.Equal(0f, rig.Hub.Steer);
        Assert.Equal(1f, rig.Hub.Gas);
    }

    [Fact]
    public void SteeringWheel_DraggedQuarterTurnClockwise_SteersRightThenReturns()
    {
        // Type 2 selects the steering wheel layout; it is passed to the constructor because the
        // layout is chosen when the HUD is built.
        using var rig = new DrivingRig(new InputSetting { Type = 2, Gas_Size = 200, Brake_Size = 150, Steer_Size = 150, InputOpacity = 0.5f });
        rig.Host.StepFrames(2);
        var wheel = rig.Hud.WheelLayout.steeringWheel!;
        var r = wheel.GameObject.GetComponent<RectTransform>()!.WindowRect;
        var c = r.Center;
        // The half width is 0.5, so 0.4 of the width is 80% of the way from the centre to the
        // edge, still inside the widget.
        float radius = r.Width * 0.4f;
        var input = rig.Host.Input;
        // Grab the top of the rim and drag round to the right side (window Y grows downward).
        input.MousePosition = c + new Vector2(0, -radius);
        input.SetMouseButton(MouseButton.Left, true);
        rig.Host.StepFrame();
        // Nine steps of 10 degrees, one per frame, make 90 in all. Angles count clockwise from the
        // top: i = 3 gives (0.5, -0.87) times the radius, and i = 9 gives (1, 0), the right side.
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10f * MathF.PI / 180f;
            input.MousePosition = c + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
            rig.Host.StepFrame();
        }
        // The layout reads the widget before the pointers of a frame are handled: one frame later.
        rig.Host.StepFrame();
        Assert.Equal(90f, wheel.Angle, 1);
        // Steer is the wheel's angle as a share of MaxAngle, positive to the right, so a quarter
        // turn is not full lock unless MaxAngle is 90.
        Assert.Equal(90f / wheel.MaxAngle, rig.Hub.Steer, 3);
        input.SetMouseButton(MouseButton.Left, false);
        // The wheel turns back by itself after release, so it gets a second before Steer has to be
        // exactly 0.
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, rig.Hub.Steer);
    }

    [Fact]
    public void Joystick_DraggedRight_SteersRightAndSpringsBack()
    {
        using var rig = new DrivingRig(new InputSetting { Type = 3, Gas_Size = 200, Brake_Size = 150, Steer_Size = 150, InputOpacity = 0.5f });
        rig.Host.StepFrames(2);
        var stick = rig.Hud.JoystickLayout.joystick!;
        var r = stick.GameObject.GetComponent<RectTransform>()!.WindowRect;
        var input = rig.Host.Input;
        input.MousePosition = r.Center;
        input.SetMouseButton(MouseButton.Left, true);
        rig.Host.StepFrame();
        // Full deflection is half the width from the centre, so a quarter of the width gives 0.25
        // / 0.5 = 0.5.
        input.MousePosition = r.Center + new Vector2(r.Width * 0.25f, 0);
        rig.Host.StepFrames(2);
        Assert.Equal(0.5f, rig.Hub.Steer, 2);
        // Far outside the widget: the drag must stay with the stick and the value must stop at 1.
        input.MousePosition = r.Center + new Vector2(r.Width * 2f, 0);
        rig.Host.StepFrames(2);
        Assert.Equal(1f, rig.Hub.Steer, 3);
        input.SetMouseButton(MouseButton.Left, false);
        rig.Host.StepFrames(2);
        Assert.Equal(0f, rig.Hub.Steer);
    }
}

internal static class PauseWindowPanel
{
    /// <summary>The pause window's panel (the window object itself is the full-screen dimmer).</summary>
    public static GameObject PanelOf(this GameObject window) => window.Transform.Find("Panel")!.GameObject;
}
