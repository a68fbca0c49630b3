using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.UI;
using Haulbay.Vehicles.Widgets;
using static HudKit;

/// <summary>
/// Builds the driving HUD of the gameplay scene under a canvas: the three control layouts
/// (arrows, steering wheel, joystick) under their <see cref="MainControlParent"/>, the dashboard
/// switches in a bottom panel that slides away, the speed readout, the gear slider, the camera,
/// pause and help buttons, the side panel with the driver and passenger buttons, the pause
/// window and the controls help. Laid out for the 1280×720 reference canvas; everything is
/// anchored to a corner or an edge, so taller (800×600) and larger windows keep it tidy.
/// The top right and the middle of the right edge are left free for the gameplay scene's money,
/// minimap and load buttons.
/// </summary>
public static class GameplayHud
{
    private const float margin = 24f;
    private const float switchSize = 64f;
    private const float switchGap = 8f;

    /// <summary>Builds the HUD under <paramref name="canvasRoot"/> (a canvas or a node stretched over one).</summary>
    public static GameplayHudParts Build(Transform canvasRoot)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");
        // Awake waits until everything is wired (the layout choice reads its three layouts in Awake).
        return host.BuildDeferred(() => BuildNow(canvasRoot));
    }

    private static GameplayHudParts BuildNow(Transform canvasRoot)
    {
        var root = UiFactory.Node(canvasRoot, "Driving HUD");

        // ---- control layouts ----
        var controls = UiFactory.Node(root.Transform, "Controls");
        // The layout choice goes on before the layouts: its Awake switches one on, and inside a
        // scene build (Awake held back until the builder returns) a layout switched on by an
        // earlier Awake would otherwise be passed over and never wake.
        var parent = controls.GameObject.AddComponent<MainControlParent>();
        var arrows = Layout(controls.Transform, "Input1", Control.Type.Arrow);
        var wheel = Layout(controls.Transform, "Input2", Control.Type.Steer);
        var stick = Layout(controls.Transform, "Input3", Control.Type.Joystick);
        ArrowSteer(arrows);
        WheelSteer(wheel);
        StickSteer(stick);
        parent.Input1 = arrows.GameObject;
        parent.Input2 = wheel.GameObject;
        parent.Input3 = stick.GameObject;
        // Pedals and steering fade out of the way while keys or a pad drive.
        controls.GameObject.AddComponent<CanvasGroup>();
        var touchFade = controls.GameObject.AddComponent<TouchControlsFade>();
        touchFade.layouts = parent;

        // ---- gear slider, above the pedals ----
        var gear = GearSlider(root.Transform);

        // ---- speed on top of the gear slider, dashboard bottom centre ----
        // The chase view keeps the truck's tailgate in the middle of the screen, just above the
        // dashboard: the readout stands over the gear slider, below the minimap, so it reads with
        // the gear and never covers the truck, also in a narrower window.
        var speedNode = Node(root.Transform, "Speed", new Vector2(1, 0), new Vector2(SpeedWidth, SpeedHeight),
            new Vector2(GearRight + (SpeedWidth - GearWidth) * 0.5f, GearBottom + GearHeight + 6), new Vector2(1, 0));
        // A soft plate keeps the figures readable over the road and the buildings.
        Fill(speedNode, UiStyle.Panel.WithAlpha(0.55f), UiStyle.CornerRadius).RaycastTarget = false;
        var speedText = Label(speedNode.Transform, "0", 36f, TextAlign.Center, UiStyle.TextPrimary, "Value");
        speedText.GameObject.GetComponent<RectTransform>()!.Stretch(0, 18, 0, 0);
        // A fixed size: the readout changes many times a second and need not be re-fitted each time.
        speedText.BestFit = false;
        speedText.Wrap = false;
        var speed = speedText.GameObject.AddComponent<TextSpeed>();
        var unit = Label(speedNode.Transform, "km/j", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextMuted, "Unit");
        unit.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(120, 18), new Vector2(0, 2));

        var dash = Dashboard(root.Transform, speedNode.GameObject, out var parts);

        // ---- top left: pause, camera, help ----
        var pauseBtn = Button(root.Transform, "Pause", new Vector2(0, 1), new Vector2(64, 64), new Vector2(margin, -margin), "II", round: true, fontSize: 24f);
        var cameraBtn = Button(root.Transform, "Camera", new Vector2(0, 1), new Vector2(64, 64), new Vector2(margin + 80, -margin), "Kamera", round: true, fontSize: 14f);
        var camera = cameraBtn.GameObject.AddComponent<ButtonCamera>();
        var helpBtn = Button(root.Transform, "Help Button", new Vector2(0, 1), new Vector2(48, 48), new Vector2(margin + 160, -margin - 8), "?", round: true, fontSize: 24f);

        // ---- objective line under the money, the reset button under the pause button ----
        var objective = ObjectivePanel(root.Transform);
        var turn = TurnCuePanel(root.Transform, objective);
        var reset = ResetControls(root.Transform);

        // ---- left side panel: driver out / in, passenger ----
        var side = SidePanel(root.Transform, out var driverOut, out var driverIn, out var passenger);

        // ---- windows, drawn above the rest ----
        // The player's keys, read once: the help lists what the keys do.
        var bindings = DriveBindings.Load();
        gear.DriveKeys = bindings.KeysText(DriveAction.GearDrive);
        var help = HelpPanel(root.Transform, helpBtn, bindings);
        var pauseWindow = PauseWindow(PauseLayer(canvasRoot, root.Transform), out var btnContinue, out var btnMainMenu);
        var pause = pauseBtn.GameObject.AddComponent<ButtonPause>();
        pause.windowPause = pauseWindow;
        pause.btnContinue = btnContinue;
        pause.btnMainMenu = btnMainMenu;

        // The handbrake lets the driver step out.
        parts.Handbrake.btnDriverWalk = driverOut.GameObject.GetComponent<Button>();

        // On foot: the walking arrows instead of the pedals, the dashboard and the camera views.
        var onFoot = root.GameObject.AddComponent<DriverOnFoot>();
        // The side panel's "handbrake to get out" hint is the cab's too.
        var outHint = side.Window?.Transform.Find("Driver Hint")?.GameObject;
        onFoot.drivingOnly = [controls.GameObject, gear.GameObject, dash.Window?.GameObject, speedNode.GameObject, cameraBtn.GameObject, reset.GameObject, outHint];
        onFoot.driverOut = driverOut;
        onFoot.driverIn = driverIn;
        onFoot.handbrake = parts.Handbrake;
        onFoot.layouts = parent;
        WalkPad(root.Transform, onFoot);

        var keys = root.GameObject.AddComponent<DrivingKeys>();
        keys.layouts = parent;
        keys.bindings = bindings;
        keys.handbrake = parts.Handbrake;
        keys.signLeft = parts.SignLeft;
        keys.signRight = parts.SignRight;
        keys.hazard = parts.Hazard;
        keys.engine = parts.Engine;
        keys.wiper = parts.Wiper;
        keys.horn = parts.Horn;
        keys.headlight = parts.Headlight;
        keys.cameraButton = camera;
        keys.pause = pause;
        keys.gear = gear;
        keys.help = help;
        keys.driverOut = driverOut;
        keys.driverIn = driverIn;
        keys.passenger = passenger;
        keys.onFoot = onFoot;
        keys.touchControls = touchFade;
        keys.onReset = reset.Request;

        return new GameplayHudParts
        {
            Root = root,
            Layouts = parent,
            ArrowLayout = arrows.GameObject.GetComponent<Control>()!,
            WheelLayout = wheel.GameObject.GetComponent<Control>()!,
            JoystickLayout = stick.GameObject.GetComponent<Control>()!,
            Handbrake = parts.Handbrake,
            SignLeft = parts.SignLeft,
            SignRight = parts.SignRight,
            Hazard = parts.Hazard,
            Engine = parts.Engine,
            Wiper = parts.Wiper,
            Headlight = parts.Headlight,
            Horn = parts.Horn,
            Camera = camera,
            Pause = pause,
            PauseWindow = pauseWindow,
            DriverOut = driverOut,
            DriverIn = driverIn,
            Passenger = passenger,
            Gear = gear,
            Dashboard = dash,
            SidePanel = side,
            Speed = speed,
            Help = help,
            Keys = keys,
            TouchControls = touchFade,
            Objective = objective,
            Turn = turn,
            Reset = reset,
            OnFoot = onFoot,
        };
    }

    // ---------------------------------------------------------------- layouts

    /// <summary>A layout with its pedals at the bottom right; the steering is added by the caller.</summary>
    private static RectTransform Layout(Transform parent, string name, Control.Type type)
    {
        var rt = UiFactory.Node(parent, name);
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<CanvasGroup>();
        var control = rt.GameObject.AddComponent<Control>();
        control.type = type;

        var gas = Pedal(rt.Transform, control, "Gas", PedalButton.Role.Gas, new Vector2(200, 200), new Vector2(-margin, margin), "GAS", UiStyle.Accent);
        var brake = Pedal(rt.Transform, control, "Brake", PedalButton.Role.Brake, new Vector2(150, 150), new Vector2(-margin - 200 - 20, margin), "REM", UiStyle.Danger);
        control.gasButton = gas;
        control.brakeButton = brake;
        return rt;
    }

    private static RectTransform Pedal(Transform parent, Control control, string name, PedalButton.Role role, Vector2 size, Vector2 pos, string caption, Color color)
    {
        var rt = Node(parent, name, new Vector2(1, 0), size, pos);
        Fill(rt, color, UiStyle.CornerRadius, border: true);
        var t = Label(rt.Transform, caption, 30f, TextAlign.Center, UiStyle.TextPrimary, "Caption");
        t.RaycastTarget = false;
        var p = rt.GameObject.AddComponent<PedalButton>();
        p.control = control;
        p.role = role;
        return rt;
    }

    private static void ArrowSteer(RectTransform layout)
    {
        var control = layout.GameObject.GetComponent<Control>()!;
        var steer = Node(layout.Transform, "Steer", Vector2.Zero, new Vector2(340, 150), new Vector2(margin, margin));
        foreach (var (name, anchorX, value, caption) in new[] { ("Left", 0f, -1f, "<"), ("Right", 1f, 1f, ">") })
        {
            var arrow = Node(steer.Transform, name, new Vector2(anchorX, 0), new Vector2(150, 150), Vector2.Zero);
            Fill(arrow, UiStyle.Secondary, UiStyle.CornerRadius, border: true);
            Label(arrow.Transform, caption, 56f, TextAlign.Center, UiStyle.TextPrimary, "Caption").RaycastTarget = false;
            var p = arrow.GameObject.AddComponent<PedalButton>();
            p.control = control;
            p.role = PedalButton.Role.Steer;
            p.pressedValue = value;
        }
        control.steerButton = steer;
    }

    private static void WheelSteer(RectTransform layout)
    {
        var control = layout.GameObject.GetComponent<Control>()!;
        var steer = Node(layout.Transform, "Steer", Vector2.Zero, new Vector2(300, 300), new Vector2(margin, margin));
        var wheelRt = Node(steer.Transform, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(150, 150));
        var rim = Fill(wheelRt, UiStyle.TextMuted, 0f, ImageShape.Ring);
        rim.RingThickness = 14f;
        // A full disc behind the rim catches touches anywhere on the wheel.
        var hub = Node(wheelRt.Transform, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero);
        hub.Stretch(10, 10, 10, 10);
        Fill(hub, UiStyle.Panel.WithAlpha(0.55f), 0f, ImageShape.Circle);
        // Side spokes and a centre boss, so the wheel reads as one and its turn shows.
        var cross = UiFactory.Node(wheelRt.Transform, "Cross");
        cross.AnchorMin = new Vector2(0f, 0.5f);
        cross.AnchorMax = new Vector2(1f, 0.5f);
        cross.SizeDelta = new Vector2(-12, 14);
        cross.AnchoredPosition = Vector2.Zero;
        Fill(cross, UiStyle.TextMuted, 4f).RaycastTarget = false;
        var boss = Node(wheelRt.Transform, "Boss", new Vector2(0.5f, 0.5f), new Vector2(40, 40));
        Fill(boss, UiStyle.Secondary, 0f, ImageShape.Circle).RaycastTarget = false;
        var spoke = Node(wheelRt.Transform, "Spoke", new Vector2(0.5f, 0.5f), new Vector2(16, 0));
        spoke.AnchorMin = new Vector2(0.5f, 0.5f);
        spoke.AnchorMax = new Vector2(0.5f, 1f);
        spoke.Pivot = new Vector2(0.5f, 0f);
        spoke.SizeDelta = new Vector2(16, -8);
        Fill(spoke, UiStyle.Accent, 4f).RaycastTarget = false;
        control.steeringWheel = wheelRt.GameObject.AddComponent<SteeringWheel>();
        control.steerButton = steer;
    }

    private static void StickSteer(RectTransform layout)
    {
        var control = layout.GameObject.GetComponent<Control>()!;
        var stickRt = Node(layout.Transform, "Steer", Vector2.Zero, new Vector2(150, 150), new Vector2(margin + 16, margin + 16));
        var baseImg = Fill(stickRt, UiStyle.Panel.WithAlpha(0.8f), 0f, ImageShape.Circle);
        baseImg.OutlineColor = UiStyle.PanelBorder;
        var knob = Node(stickRt.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(64, 64));
        Fill(knob, UiStyle.Accent, 0f, ImageShape.Circle).RaycastTarget = false;
        var j = stickRt.GameObject.AddComponent<Joystick>();
        j.Knob = knob;
        control.joystick = j;
        control.steerButton = stickRt;
    }

    // ---------------------------------------------------------------- gear

    // The gear slider's right edge and foot from the bottom right corner, and its width.
    private const float GearRight = -margin - 200 - 20 - 39, GearBottom = margin + 150 + 18, GearWidth = 72, GearHeight = 210;
    private const float SpeedWidth = 116, SpeedHeight = 58;

    private static SliderGear GearSlider(Transform parent)
    {
        // Above the brake pedal, clear of the load and unload buttons at the right edge.
        var rt = Node(parent, "Gear", new Vector2(1, 0), new Vector2(GearWidth, GearHeight), new Vector2(GearRight, GearBottom));
        // The track first (behind the handle); the handle's letter is then the first label under
        // the slider, which the gear slider shows its gear on.
        var track = UiFactory.Node(rt.Transform, "Track");
        track.Stretch(30, 36, 30, 36);
        Fill(track, UiStyle.Track, 8f).RaycastTarget = false;
        var handleArea = UiFactory.Node(rt.Transform, "Handle Area");
        // The handle's travel stops short of the D and R marks at the ends.
        handleArea.Stretch(0, 46, 0, 46);
        var handle = UiFactory.Node(handleArea.Transform, "Handle");
        Fill(handle, UiStyle.Accent, 0f, ImageShape.Circle);
        var letter = Label(handle.Transform, "N", 24f, TextAlign.Center, UiStyle.TextDark, "Gear");
        letter.RaycastTarget = false;
        var bg = Fill(rt, UiStyle.Panel.WithAlpha(0.85f), UiStyle.CornerRadius, border: true);
        foreach (var (mark, y) in new[] { ("D", 1f), ("R", 0f) })
        {
            var m = Label(rt.Transform, mark, UiStyle.FontSmall, TextAlign.Center, UiStyle.TextMuted, "Mark " + mark);
            m.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, y), new Vector2(40, 22), new Vector2(0, y == 1f ? -2 : 2));
        }
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.HandleRect = handle;
        slider.TargetGraphic = bg;
        slider.Navigable = false;
        slider.MinValue = -1f;
        slider.MaxValue = 1f;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(0f);
        handle.SizeDelta = new Vector2(-32, 40);
        var gear = rt.GameObject.AddComponent<SliderGear>();
        slider.OnValueChanged.AddListener(_ => gear.OnChangedValue());
        return gear;
    }

    // ---------------------------------------------------------------- dashboard

    private sealed class DashParts
    {
        public ButtonHandbrake Handbrake = null!;
        public ButtonSign SignLeft = null!, SignRight = null!, Hazard = null!;
        public ButtonStartEngine Engine = null!;
        public ButtonWiper Wiper = null!;
        public ButtonHeadlight Headlight = null!;
        public ButtonHorn Horn = null!;
    }

    private static CollapsibleWindow Dashboard(Transform parent, GameObject speed, out DashParts parts)
    {
        const float cols = 4, rows = 2;
        var size = new Vector2(cols * switchSize + (cols + 1) * switchGap + 8, rows * switchSize + (rows + 1) * switchGap + 8);
        // At rest the panel's local Y is 0 (it slides between 0 and -height).
        var panel = Node(parent, "Dashboard", new Vector2(0.5f, 0), size, Vector2.Zero);
        Fill(panel, UiStyle.Panel.WithAlpha(0.88f), UiStyle.CornerRadius, border: true);
        var grid = UiFactory.Node(panel.Transform, "Switches");
        grid.Stretch(4, 4, 4, 4);

        Vector2 Cell(int col, int row) => new(
            switchGap + col * (switchSize + switchGap),
            -(switchGap + row * (switchSize + switchGap)));
        Button Slot(string name, int col, int row) =>
            Button(grid.Transform, name, new Vector2(0, 1), new Vector2(switchSize, switchSize), Cell(col, row));

        parts = new DashParts();
        parts.SignLeft = TwoState<ButtonSign>(Slot("Sign Left", 0, 0), "Sein\nKiri");
        parts.Hazard = TwoState<ButtonSign>(Slot("Hazard", 1, 0), "Hazard");
        parts.SignRight = TwoState<ButtonSign>(Slot("Sign Right", 2, 0), "Sein\nKanan");
        parts.SignLeft._sign = ButtonSign.Sign.LEFT;
        parts.SignRight._sign = ButtonSign.Sign.RIGHT;
        parts.Hazard._sign = ButtonSign.Sign.HAZZARD;
        parts.SignLeft._otherLeft = parts.Hazard; parts.SignLeft._otherRight = parts.SignRight;
        parts.SignRight._otherLeft = parts.SignLeft; parts.SignRight._otherRight = parts.Hazard;
        parts.Hazard._otherLeft = parts.SignLeft; parts.Hazard._otherRight = parts.SignRight;

        var hornBtn = Slot("Horn", 3, 0);
        Label(hornBtn.Transform, "Klakson", 16f, TextAlign.Center, UiStyle.TextPrimary, "Caption").RaycastTarget = false;
        parts.Horn = hornBtn.GameObject.AddComponent<ButtonHorn>();

        parts.Handbrake = TwoState<ButtonHandbrake>(Slot("Handbrake", 0, 1), "Rem\nTangan");
        parts.Engine = TwoState<ButtonStartEngine>(Slot("Engine", 1, 1), "Mesin");
        // The truck arrives with its engine running.
        parts.Engine.active = true;
        parts.Wiper = TwoState<ButtonWiper>(Slot("Wiper", 2, 1), "Wiper");

        var lightBtn = Slot("Headlight", 3, 1);
        var hl = lightBtn.GameObject.AddComponent<ButtonHeadlight>();
        hl.iconOFF = Icon(lightBtn.Transform, "Off", "Lampu\nMati", false);
        hl.iconLOW = Icon(lightBtn.Transform, "Low", "Lampu\nDekat", true);
        hl.iconHI = Icon(lightBtn.Transform, "High", "Lampu\nJauh", true);
        parts.Headlight = hl;

        // The tab above the panel stays in view when the panel slides down.
        var tab = Button(panel.Transform, "Dashboard Tab", new Vector2(0.5f, 1), new Vector2(96, 28), new Vector2(0, 0), null);
        tab.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var iconIn = Label(tab.Transform, "v", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextPrimary, "Icon In");
        var iconOut = Label(tab.Transform, "^", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextPrimary, "Icon Out");
        var cw = tab.GameObject.AddComponent<CollapsibleWindow>();
        cw.type = CollapsibleWindow.Type.BOTTOM;
        cw.amount = -size.Y;
        cw.Window = panel;
        cw.txtSpeedTohide = speed;
        cw.iconIn = iconIn.GameObject;
        cw.iconOut = iconOut.GameObject;
        return cw;
    }

    private static T TwoState<T>(Button b, string caption) where T : ButtonBase, new()
    {
        var s = b.GameObject.AddComponent<T>();
        s.nonActiveIcon = Icon(b.Transform, "Off", caption, false);
        s.activeIcon = Icon(b.Transform, "On", caption, true);
        return s;
    }

    // ---------------------------------------------------------------- side panel

    private static CollapsibleWindow SidePanel(Transform parent, out ButtonDriverOut driverOut, out ButtonDriverOut driverIn, out ButtonPassenger passenger)
    {
        const float width = 112f, height = 184f;
        var panel = Node(parent, "Side Panel", new Vector2(0, 0.5f), new Vector2(width, height), new Vector2(0, 60));
        Fill(panel, UiStyle.Panel.WithAlpha(0.88f), UiStyle.CornerRadius, border: true);

        // Under the driver buttons, shown while neither is: how to get out.
        var hint = Label(panel.Transform, "Rem tangan untuk turun", 14f, TextAlign.Center, UiStyle.TextMuted, "Driver Hint");
        hint.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(92, 72), new Vector2(0, -14), new Vector2(0.5f, 1));
        var outBtn = Button(panel.Transform, "Driver Out", new Vector2(0.5f, 1), new Vector2(88, 72), new Vector2(0, -14), "Turun", ButtonKind.Primary);
        outBtn.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        var inBtn = Button(panel.Transform, "Driver In", new Vector2(0.5f, 1), new Vector2(88, 72), new Vector2(0, -14), "Naik", ButtonKind.Primary);
        inBtn.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        // Stepping out needs the handbrake on, so the out button starts hidden.
        Toggle.Show(outBtn.GameObject, false);
        Toggle.Show(inBtn.GameObject, false);
        driverOut = outBtn.GameObject.AddComponent<ButtonDriverOut>();
        driverOut.type = ButtonDriverOut.Type.OUT;
        driverIn = inBtn.GameObject.AddComponent<ButtonDriverOut>();
        driverIn.type = ButtonDriverOut.Type.IN;
        driverOut.toActivate = inBtn.GameObject;
        driverIn.toActivate = outBtn.GameObject;

        var paxBtn = Button(panel.Transform, "Passenger", new Vector2(0.5f, 0), new Vector2(88, 72), new Vector2(0, 14), null);
        paxBtn.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var iconIn = Icon(paxBtn.Transform, "Icon In", "Tutup\nPenumpang", true);
        var iconOut = Icon(paxBtn.Transform, "Icon Out", "Penumpang", false);
        var window = Node(parent, "Passenger Panel", new Vector2(0, 0.5f), new Vector2(260, 120), new Vector2(width + 52, 60));
        Fill(window, UiStyle.Panel.WithAlpha(0.92f), UiStyle.CornerRadius, border: true);
        var title = Label(window.Transform, "Penumpang", UiStyle.FontBody, TextAlign.Center, UiStyle.TextPrimary, "Title");
        title.GameObject.GetComponent<RectTransform>()!.Stretch(12, 60, 12, 10);
        var body = Label(window.Transform, "Kursi penumpang kosong", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextMuted, "Body");
        body.GameObject.GetComponent<RectTransform>()!.Stretch(12, 14, 12, 60);
        window.GameObject.SetActive(false);
        passenger = paxBtn.GameObject.AddComponent<ButtonPassenger>();
        passenger.visible = false;
        passenger.Window = window.GameObject;
        passenger.iconIn = iconIn;
        passenger.iconOut = iconOut;

        var tab = Button(panel.Transform, "Side Tab", new Vector2(1, 0.5f), new Vector2(32, 96), Vector2.Zero, null);
        tab.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var tabIn = Label(tab.Transform, "<", UiStyle.FontBody, TextAlign.Center, UiStyle.TextPrimary, "Icon In");
        var tabOut = Label(tab.Transform, ">", UiStyle.FontBody, TextAlign.Center, UiStyle.TextPrimary, "Icon Out");
        var cw = tab.GameObject.AddComponent<CollapsibleWindow>();
        cw.type = CollapsibleWindow.Type.LEFT;
        cw.amount = -width;
        cw.Window = panel;
        cw.iconIn = tabIn.GameObject;
        cw.iconOut = tabOut.GameObject;
        return cw;
    }

    // ---------------------------------------------------------------- walking

    // Four arrows where the steering stands (on and back in the middle, turns either side) and the
    // hint above them; shown only while the driver is out of the cab.
    private static void WalkPad(Transform parent, DriverOnFoot onFoot)
    {
        const float size = 110f, gap = 10f;
        var pad = Node(parent, "Walk Pad", Vector2.Zero, new Vector2(3 * size + 2 * gap, 2 * size + gap), new Vector2(margin, margin));
        (string name, string caption, float x, float y, float forward, float turn)[] arrows =
        [
            ("Walk On", "^", 1, 1, 1f, 0f),
            ("Walk Back", "v", 1, 0, -1f, 0f),
            ("Turn Left", "<", 0, 0, 0f, -1f),
            ("Turn Right", ">", 2, 0, 0f, 1f),
        ];
        var held = new WalkArrow[arrows.Length];
        for (int i = 0; i < arrows.Length; i++)
        {
            var a = arrows[i];
            var rt = Node(pad.Transform, a.name, Vector2.Zero, new Vector2(size, size), new Vector2(a.x * (size + gap), a.y * (size + gap)));
            Fill(rt, UiStyle.Secondary, UiStyle.CornerRadius, border: true);
            Label(rt.Transform, a.caption, 48f, TextAlign.Center, UiStyle.TextPrimary, "Caption").RaycastTarget = false;
            var w = rt.GameObject.AddComponent<WalkArrow>();
            w.forward = a.forward;
            w.turn = a.turn;
            held[i] = w;
        }
        // On a soft plate, so it reads over bright pavement too.
        var plate = Node(pad.Transform, "Walk Hint", new Vector2(0, 1), new Vector2(3 * size + 2 * gap, 40), new Vector2(0, 8), new Vector2(0, 0));
        Fill(plate, UiStyle.Panel.WithAlpha(0.7f), UiStyle.CornerRadius).RaycastTarget = false;
        var hint = Label(plate.Transform, "", UiStyle.FontBody, TextAlign.Center, UiStyle.TextPrimary, "Text");
        hint.RaycastTarget = false;
        hint.GameObject.GetComponent<RectTransform>()!.Stretch(8, 4, 8, 4);
        onFoot.walkPad = pad.GameObject;
        onFoot.arrows = held;
        onFoot.txtHint = hint;
        onFoot.hintPlate = plate.GameObject;
    }

    // ---------------------------------------------------------------- objective and reset

    private static ObjectiveLine ObjectivePanel(Transform parent)
    {
        // Between the top-left buttons and the minimap, under the money: the job and where to go
        // on the left, the distance left at the right end.
        var panel = Node(parent, "Objective", new Vector2(0.5f, 1), new Vector2(620, 70), new Vector2(0, -96));
        var plate = Fill(panel, UiStyle.Panel.WithAlpha(0.8f), UiStyle.CornerRadius);
        plate.RaycastTarget = false;
        var words = UiFactory.Node(panel.Transform, "Words");
        words.Stretch(ObjectiveLine.Inset, 0, ObjectiveLine.Inset, 0);
        var title = Label(words.Transform, "", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextMuted, "Title");
        title.Wrap = false;
        title.RaycastTarget = false;
        title.GameObject.GetComponent<RectTransform>()!.Stretch(0, 38, 0, 6);
        var line = Label(words.Transform, "", UiStyle.FontBody, TextAlign.Center, UiStyle.TextPrimary, "Line");
        line.Wrap = false;
        line.RaycastTarget = false;
        line.GameObject.GetComponent<RectTransform>()!.Stretch(0, 6, 0, 32);
        var distance = Label(panel.Transform, "", UiStyle.FontHeading, TextAlign.Right, UiStyle.Focus, "Distance");
        // A fixed size: the readout changes every second or so while driving, and "999,99 km" fits.
        distance.BestFit = false;
        distance.Wrap = false;
        distance.RaycastTarget = false;
        distance.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(ObjectiveLine.DistanceWidth - 8, 48), new Vector2(-ObjectiveLine.Inset, 0));
        var objective = panel.GameObject.AddComponent<ObjectiveLine>();
        objective.panel = panel.GameObject;
        objective.plate = plate;
        objective.words = words;
        objective.txtTitle = title;
        objective.txtLine = line;
        objective.txtDistance = distance;
        return objective;
    }

    private static TurnCue TurnCuePanel(Transform parent, ObjectiveLine objective)
    {
        // Just under the objective line, narrower: the next turn of the route.
        var panel = Node(parent, "Turn Cue", new Vector2(0.5f, 1), new Vector2(300, 40), new Vector2(0, -172));
        var plate = Fill(panel, UiStyle.Accent.WithAlpha(0.85f), UiStyle.CornerRadius);
        plate.RaycastTarget = false;
        var words = Label(panel.Transform, "", UiStyle.FontBody, TextAlign.Center, UiStyle.TextDark, "Words");
        words.Wrap = false;
        words.RaycastTarget = false;
        var cue = panel.GameObject.AddComponent<TurnCue>();
        cue.objective = objective;
        cue.panel = panel.GameObject;
        cue.txtTurn = words;
        return cue;
    }

    private static TruckReset ResetControls(Transform parent)
    {
        var btn = Button(parent, "Reset", new Vector2(0, 1), new Vector2(136, 48), new Vector2(margin, -margin - 80), TruckReset.ButtonCaption, fontSize: UiStyle.FontSmall);
        var caption = btn.GameObject.GetComponentInChildren<Text>()!;
        caption.RaycastTarget = false;

        // The countdown in the middle of the view, above the truck.
        var plate = Node(parent, "Reset Countdown", new Vector2(0.5f, 0.5f), new Vector2(460, 64), new Vector2(0, 150));
        Fill(plate, UiStyle.Panel.WithAlpha(0.88f), UiStyle.CornerRadius, border: true).RaycastTarget = false;
        var text = Label(plate.Transform, "", UiStyle.FontHeading, TextAlign.Center, UiStyle.Focus, "Text");
        text.Wrap = false;
        text.RaycastTarget = false;
        text.GameObject.GetComponent<RectTransform>()!.Stretch(12, 6, 12, 6);

        var reset = btn.GameObject.AddComponent<TruckReset>();
        reset.btnPulihkan = btn;
        reset.txtCaption = caption;
        reset.countdownPanel = plate.GameObject;
        reset.txtCountdown = text;
        return reset;
    }

    // ---------------------------------------------------------------- windows

    /// <summary>
    /// Where the pause window goes: a canvas of its own drawn just above the HUD's, so its dim
    /// lies over everything the gameplay scene adds to the HUD later (the money, the minimap, the
    /// result and fuel windows), not only over the driving controls. Under <paramref name="fallback"/>
    /// when the HUD is built outside a canvas.
    /// </summary>
    private static Transform PauseLayer(Transform canvasRoot, Transform fallback)
    {
        var hud = canvasRoot.GameObject.GetComponentInParent<Canvas>();
        if (hud is null) return fallback;
        return UiFactory.Canvas("CanvasPause", hud.SortOrder + 1).Transform;
    }

    private static GameObject PauseWindow(Transform parent, out Button btnContinue, out Button btnMainMenu)
    {
        var root = UiFactory.Node(parent, "Pause Window");
        root.GameObject.AddComponent<UiWindow>();
        Fill(root, UiStyle.Dim, 0f);
        var panel = Node(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(440, 300));
        Fill(panel, UiStyle.Panel, UiStyle.CornerRadius, border: true);
        var title = Label(panel.Transform, "Jeda", UiStyle.FontTitle, TextAlign.Center, UiStyle.TextPrimary, "Title");
        title.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(380, 60), new Vector2(0, -22));
        btnContinue = Button(panel.Transform, "Continue", new Vector2(0.5f, 0.5f), new Vector2(UiStyle.ButtonWidth, UiStyle.ButtonHeight),
            new Vector2(0, -6), "Lanjutkan", ButtonKind.Primary, fontSize: UiStyle.FontButton);
        btnMainMenu = Button(panel.Transform, "Main Menu", new Vector2(0.5f, 0), new Vector2(UiStyle.ButtonWidth, UiStyle.ButtonHeight),
            new Vector2(0, 30), "Menu Utama", ButtonKind.Secondary, fontSize: UiStyle.FontButton);
        btnMainMenu.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        // The pause window is the one HUD window the keyboard and pad move around in.
        btnContinue.Navigable = btnMainMenu.Navigable = true;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static ControlsHelp HelpPanel(Transform parent, Button helpButton, DriveBindings bindings)
    {
        var lines = ControlsHelp.LinesFor(bindings);
        const float rowH = 30f, colGap = 24f;
        // Two columns of rows side by side, so every binding fits on one screen.
        int perColumn = (lines.Length + 1) / 2;
        float[] colX = [0, 190, 340];
        float[] colW = [186, 146, 120];
        float columnW = colX[2] + colW[2];
        float width = 2 * UiStyle.Padding + 2 * columnW + colGap;
        // Title, the column heads, the rows, then room for the close button.
        float height = 64 + (perColumn + 1) * rowH + 96;
        // At the top left, below the money and clear of the minimap in the top right corner,
        // which the gameplay scene draws above the HUD.
        var panel = Node(parent, "Controls Help", new Vector2(0, 1), new Vector2(width, height), new Vector2(20, -96), new Vector2(0, 1));
        Fill(panel, UiStyle.Panel.WithAlpha(0.96f), UiStyle.CornerRadius, border: true);
        var title = Label(panel.Transform, "Kontrol", UiStyle.FontHeading, TextAlign.Center, UiStyle.TextPrimary, "Title");
        title.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(width - 60, 44), new Vector2(0, -14));
        string[] heads = ["", "Papan Ketik", "Stik Game"];
        for (int side = 0; side < 2; side++)
        {
            float left = UiStyle.Padding + side * (columnW + colGap);
            for (int c = 1; c < 3; c++) Cell(panel.Transform, heads[c], left + colX[c], 64, colW[c], UiStyle.TextMuted);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            int side = i / perColumn;
            float left = UiStyle.Padding + side * (columnW + colGap);
            float y = 64 + (i % perColumn + 1) * rowH;
            Cell(panel.Transform, lines[i].What, left + colX[0], y, colW[0], UiStyle.TextPrimary);
            Cell(panel.Transform, lines[i].Keys, left + colX[1], y, colW[1], UiStyle.Focus);
            Cell(panel.Transform, lines[i].Pad, left + colX[2], y, colW[2], UiStyle.Focus);
        }
        var help = panel.GameObject.AddComponent<ControlsHelp>();
        help.panel = panel.GameObject;
        var close = Button(panel.Transform, "Close", new Vector2(0.5f, 0), new Vector2(200, 52), new Vector2(0, 18), "Tutup", ButtonKind.Primary, fontSize: UiStyle.FontButton);
        close.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        close.OnClick.AddListener(help.Flip);
        helpButton.OnClick.AddListener(help.Flip);
        panel.GameObject.SetActive(false);
        return help;
    }

    private static void Cell(Transform panel, string text, float x, float yFromTop, float width, Color color)
    {
        var t = Label(panel, text, UiStyle.FontSmall, TextAlign.Left, color, "Cell");
        t.Wrap = false;
        t.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(width, 28), new Vector2(x, -yFromTop), new Vector2(0, 1));
    }
}
