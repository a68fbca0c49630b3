using System.Diagnostics;
using System.Numerics;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RlAxis = Raylib_cs.GamepadAxis;
using RlMouse = Raylib_cs.MouseButton;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, feeds every key and mouse button press and release since the last
/// frame (raylib's key queue, the window system's button events) and the touch and gamepad state into
/// the host's input each frame, draws the cameras and then the frame's UI draw list, and plays sound through the
/// audio device when there is one. F11 toggles full screen.
/// </summary>
public sealed unsafe class RaylibBackend : IEngineBackend, IKeyInjection
{
    private static bool windowOpen;

    /// <summary>Keys held and tapped by code, merged with the real keyboard's each frame.</summary>
    public SyntheticKeyboard InjectedKeys { get; } = new();

    private readonly RaylibBackendOptions options;
    private readonly bool[] keyScratch = new bool[(int)Key.Equals + 1];
    private readonly Key[] keyQueue = new Key[32];
    private readonly Stopwatch clock = new();
    private EngineHost? host;
    private SceneRenderer? scene;
    private UiRenderer? ui;
    private RaylibAudioOutput? audio;
    private WindowMemory? windowMemory;
    private bool captureRequested;
    private bool screenshotTaken;
    private bool disposed;

    public RaylibBackend(RaylibBackendOptions? options = null) => this.options = options ?? new RaylibBackendOptions();

    public bool IsHeadless => false;

    /// <summary>The fonts the UI is drawn with; also the host's text measurer.</summary>
    public FontSet? Fonts { get; private set; }

    /// <summary>The last captured frame (see <see cref="RequestCapture"/>).</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>Renderers drawn and culled in the last frame.</summary>
    public int RenderersDrawn => scene?.Drawn ?? 0;
    public int RenderersCulled => scene?.Culled ?? 0;

    /// <summary>Triangles sent to the GPU in the last frame.</summary>
    public int TrianglesDrawn => scene?.Triangles ?? 0;

    /// <summary>True when sound goes to a real audio device.</summary>
    public bool HasAudioDevice => audio != null;

    /// <summary>Reads the window's pixels at the end of the next drawn frame into <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => captureRequested = true;

    public void Initialize(EngineHost host)
    {
        this.host = host;
        if (options.Quality is int q) QualitySettings.SetQualityLevel(q);
        if (OpenWindow(options) is { } placed) windowMemory = new WindowMemory(placed);
        scene = new SceneRenderer();
        Fonts = new FontSet();
        UiServices.Measurer = Fonts;
        ui = new UiRenderer(Fonts);
        if (options.Audio)
        {
            audio = RaylibAudioOutput.TryOpen();
            if (audio != null) host.Audio = audio;
            else Debug.LogWarning("no audio device: the game runs silent");
        }
        clock.Start();
    }

    /// <summary>Opens the window (or reuses the open one); returns where it was placed when it was fitted to the screen.</summary>
    private static ScreenRect? OpenWindow(RaylibBackendOptions o)
    {
        if (windowOpen)
        {
            if (RL.GetScreenWidth() != o.Width || RL.GetScreenHeight() != o.Height)
            {
                RL.SetWindowSize(o.Width, o.Height);
                // The window system answers a resize in its own time: until it has, frames would
                // be drawn and read at the old size. Wait for it (a moment at most).
                for (int i = 0; i < 200 && (RL.GetRenderWidth() != o.Width || RL.GetRenderHeight() != o.Height); i++)
                {
                    RL.PollInputEvents();
                    Thread.Sleep(5);
                }
            }
            return null;
        }
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new DisplayUnavailableException("no display: neither DISPLAY nor WAYLAND_DISPLAY is set");

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (o.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        if (Quality.UsesMsaa(QualitySettings.Level)) flags |= ConfigFlags.Msaa4xHint;
        // A fitted window opens hidden: the monitor can only be measured once the window system is up.
        if (o.FitToScreen) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(o.Width, o.Height, o.Title);
        if (!RL.IsWindowReady())
            throw new DisplayUnavailableException("the window could not be opened (no X11/Wayland display or no OpenGL 3.3)");
        RL.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        GlfwMouseEvents.Install();
        SetIcon(o.IconPath);
        windowOpen = true;
        if (!o.FitToScreen) return null;

        int count = Math.Clamp(RL.GetMonitorCount(), 0, 16);
        var monitors = new ScreenRect[count];
        for (int i = 0; i < count; i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        var remembered = EngineHost.Current != null ? WindowPlacement.Remembered() : null;
        var place = WindowPlacement.Choose(monitors, RL.GetCurrentMonitor(), remembered, null);
        RL.SetWindowSize(place.Width, place.Height);
        RL.SetWindowPosition(place.X, place.Y);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        Debug.Log($"window {place.Width}x{place.Height} at {place.X},{place.Y}" + (remembered != null ? " (as last left)" : " (fitted to the screen)"));
        return place;
    }

    // The window system wants the icon as 8-bit RGBA; a file that is missing or cannot be read
    // leaves the system's icon and says so once.
    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (!File.Exists(path))
        {
            Debug.LogError("window icon not found: " + path);
            return;
        }
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image))
        {
            Debug.LogError("window icon could not be read: " + path);
            return;
        }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Keeps the remembered window up to date as the player moves and resizes it.</summary>
    private void TrackWindow()
    {
        if (windowMemory == null) return;
        var at = RL.GetWindowPosition();
        var now = new ScreenRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        bool normal = !RL.IsWindowFullscreen() && !RL.IsWindowState(ConfigFlags.BorderlessWindowMode)
            && !RL.IsWindowMaximized() && !RL.IsWindowState(ConfigFlags.MinimizedWindow);
        windowMemory.Track(now, normal, RL.GetFrameTime());
    }

    public bool BeginFrame(out float realDeltaSeconds)
    {
        realDeltaSeconds = (float)clock.Elapsed.TotalSeconds;
        clock.Restart();
        if (RL.WindowShouldClose()) return false;
        if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
        if (host != null) Poll(host.Input);
        audio?.Update();
        return true;
    }

    private void Poll(InputState input)
    {
        // Every key press since the last frame, even of a key already up again, then the keys' state now.
        int queued = 0;
        for (int rk = RL.GetKeyPressed(); rk != 0; rk = RL.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(rk);
            if (key != Key.None && queued < keyQueue.Length) keyQueue[queued++] = key;
        }
        Array.Clear(keyScratch);
        foreach (var (rk, k) in KeyMap.Keys)
            if (RL.IsKeyDown(rk)) keyScratch[(int)k] = true;
        // Keys worked by code join the real keyboard's, as if pressed on it.
        InjectedKeys.MergeInto(keyQueue, ref queued, keyScratch);
        InputFeed.Keys(input, keyQueue.AsSpan(0, queued), keyScratch);

        InputFeed.MouseButtons(input, GlfwMouseEvents.Pending, RL.GetMousePosition(),
            RL.IsMouseButtonDown(RlMouse.Left), RL.IsMouseButtonDown(RlMouse.Right), RL.IsMouseButtonDown(RlMouse.Middle));
        input.MouseWheel = GlfwMouseEvents.Installed ? GlfwMouseEvents.Wheel : RL.GetMouseWheelMoveV();
        GlfwMouseEvents.Clear();
        input.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());

        PollTouches(input.Touches);

        input.GamepadConnected = RL.IsGamepadAvailable(0);
        if (input.GamepadConnected)
        {
            foreach (var (rb, b) in KeyMap.PadButtons) input.SetGamepadButton(b, RL.IsGamepadButtonDown(0, rb));
            input.SetGamepadAxis(Engine.GamepadAxis.LeftX, RL.GetGamepadAxisMovement(0, RlAxis.LeftX));
            input.SetGamepadAxis(Engine.GamepadAxis.LeftY, RL.GetGamepadAxisMovement(0, RlAxis.LeftY));
            input.SetGamepadAxis(Engine.GamepadAxis.RightX, RL.GetGamepadAxisMovement(0, RlAxis.RightX));
            input.SetGamepadAxis(Engine.GamepadAxis.RightY, RL.GetGamepadAxisMovement(0, RlAxis.RightY));
            // raylib reports triggers as -1 (released) .. 1 (pressed).
            input.SetGamepadAxis(Engine.GamepadAxis.LeftTrigger, Math.Clamp((RL.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f));
            input.SetGamepadAxis(Engine.GamepadAxis.RightTrigger, Math.Clamp((RL.GetGamepadAxisMovement(0, RlAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f));
        }
        else
        {
            foreach (var (_, b) in KeyMap.PadButtons) input.SetGamepadButton(b, false);
            for (int a = 0; a < 6; a++) input.SetGamepadAxis((Engine.GamepadAxis)a, 0f);
        }

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 0x10000) input.TypedChars.Add((char)c);
            else if (c <= 0x10FFFF)
            {
                c -= 0x10000;
                input.TypedChars.Add((char)(0xD800 + (c >> 10)));
                input.TypedChars.Add((char)(0xDC00 + (c & 0x3FF)));
            }
        }
    }

    /// <summary>Touch points with phases: new ids began, known ids moved or held, vanished ids ended (for one frame).</summary>
    private static void PollTouches(List<TouchPoint> touches)
    {
        int count = RL.GetTouchPointCount();
        // Desktop raylib reports the pressed mouse as touch point 0; the mouse is read as the mouse.
        if (count == 1 && RL.IsMouseButtonDown(RlMouse.Left) && Vector2.DistanceSquared(RL.GetTouchPosition(0), RL.GetMousePosition()) < 0.25f) count = 0;
        for (int t = 0; t < touches.Count; t++)
        {
            var old = touches[t];
            int found = -1;
            for (int i = 0; i < count; i++)
                if (RL.GetTouchPointId(i) == old.Id) { found = i; break; }
            if (found < 0) touches[t] = old with { Phase = TouchPhase.Ended };
            else
            {
                var p = RL.GetTouchPosition(found);
                touches[t] = old with { Position = p, Phase = Vector2.DistanceSquared(p, old.Position) > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary };
            }
        }
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            bool known = false;
            foreach (var t in touches)
                if (t.Id == id && t.Phase != TouchPhase.Ended) { known = true; break; }
            if (!known) touches.Add(new TouchPoint(id, RL.GetTouchPosition(i), TouchPhase.Began));
        }
    }

    public void Render()
    {
        if (scene == null || ui == null) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        long t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        scene.RenderCameras(w, h);
        long t1 = Stopwatch.GetTimestamp();
        ui.Draw(UiServices.DrawList, w, h);
        bool screenshotDue = options.ScreenshotPath != null && !screenshotTaken && Time.UnscaledTime >= options.ScreenshotAfterSeconds;
        if (captureRequested || screenshotDue)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                if (captureRequested)
                {
                    LastCapture = FrameCapture.From(image);
                    captureRequested = false;
                }
                if (screenshotDue)
                {
                    screenshotTaken = true;
                    SaveScreenshot(image, options.ScreenshotPath!);
                    host?.RequestQuit();
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        long t2 = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        TrackWindow();
        SceneMilliseconds = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        UiMilliseconds = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
        PresentMilliseconds = (t3 - t2) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Time of the last frame spent issuing the 3D view, the UI, and finishing and showing the frame.</summary>
    public double SceneMilliseconds { get; private set; }
    public double UiMilliseconds { get; private set; }
    public double PresentMilliseconds { get; private set; }

    private static void SaveScreenshot(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (RL.ExportImage(image, full)) Debug.Log($"screenshot saved to {full}");
        else Debug.LogError($"screenshot could not be written to {full}");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (UiServices.Measurer == Fonts) UiServices.Measurer = new ApproximateTextMeasurer();
        if (host != null && host.Audio == audio) host.Audio = new RecordingAudioOutput();
        audio?.Dispose();
        if (windowMemory?.Flush() == true && EngineHost.Current != null) PlayerPrefs.Save();
        if (options.KeepWindowOpen) return;
        ui?.Dispose();
        Fonts?.Dispose();
        scene?.Dispose();
        if (windowOpen)
        {
            RL.CloseWindow();
            windowOpen = false;
        }
    }
}
