namespace Haulbay.Engine.Raylib;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or a window's drawing area.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    public bool Contains(ScreenRect r) => r.X >= X && r.Y >= Y && r.X + r.Width <= X + Width && r.Y + r.Height <= Y + Height;
}

/// <summary>
/// Where the game's window opens and how big. The first window fills at most 90 % of the work area
/// of the monitor it opens on (the monitor less room for task bars, docks and the window's title
/// bar), keeps the game's 16:9 shape and sits in the middle of that monitor. After that the window
/// opens as the player last left it, as long as that still fits a monitor (a laptop taken off its
/// big screen opens fitted again). A size asked for on the command line always wins.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Room on a monitor kept for panels and the title bar, which raylib cannot see (pixels, top and bottom together).</summary>
    public const int PanelMargin = 80;

    /// <summary>The share of the work area the first window may take, across and down.</summary>
    public const float ScreenShare = 0.9f;

    /// <summary>The smallest window (the window's own minimum size).</summary>
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>Stored preference keys of the remembered window.</summary>
    public const string KeyX = "Window_X", KeyY = "Window_Y", KeyWidth = "Window_Width", KeyHeight = "Window_Height";

    /// <summary>The largest 16:9 size within <see cref="ScreenShare"/> of a monitor's work area, never under the minimum size.</summary>
    public static (int Width, int Height) FitSize(int monitorWidth, int monitorHeight)
    {
        float maxW = Math.Max(0, monitorWidth) * ScreenShare;
        float maxH = Math.Max(0, monitorHeight - PanelMargin) * ScreenShare;
        int k = (int)MathF.Floor(MathF.Min(maxW / 16f, maxH / 9f));
        k = Math.Max(k, MinWidth / 16);
        return (16 * k, 9 * k);
    }

    /// <summary>
    /// The window to open on <paramref name="monitors"/>, the window system's <paramref name="current"/>
    /// one being where it would appear: the <paramref name="requested"/> size when there is one, else
    /// the <paramref name="remembered"/> window when it still fits, else the fitted size; centred on its
    /// monitor unless a remembered place lies wholly on one.
    /// </summary>
    public static ScreenRect Choose(ReadOnlySpan<ScreenRect> monitors, int current, ScreenRect? remembered, (int Width, int Height)? requested)
    {
        var monitor = monitors.Length == 0 ? new ScreenRect(0, 0, 1280, 720) : monitors[Math.Clamp(current, 0, monitors.Length - 1)];
        if (requested is var (rw, rh)) return Centre(monitor, rw, rh);
        if (remembered is { } r && r.Width >= MinWidth && r.Height >= MinHeight)
        {
            // The monitor the remembered window was on: the one holding its middle.
            int cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
            var home = monitor;
            foreach (var m in monitors)
                if (m.Contains(cx, cy)) { home = m; break; }
            if (r.Width <= home.Width && r.Height <= home.Height - PanelMargin)
                return home.Contains(r) ? r : Centre(home, r.Width, r.Height);
        }
        var (w, h) = FitSize(monitor.Width, monitor.Height);
        return Centre(monitor, w, h);
    }

    private static ScreenRect Centre(ScreenRect m, int w, int h) =>
        new(m.X + Math.Max(0, (m.Width - w) / 2), m.Y + Math.Max(0, (m.Height - h) / 2), w, h);

    /// <summary>The window stored in the running host's preferences, or null when none is.</summary>
    public static ScreenRect? Remembered()
    {
        if (!PlayerPrefs.HasKey(KeyWidth) || !PlayerPrefs.HasKey(KeyHeight)) return null;
        int w = PlayerPrefs.GetInt(KeyWidth), h = PlayerPrefs.GetInt(KeyHeight);
        if (w <= 0 || h <= 0) return null;
        return new ScreenRect(PlayerPrefs.GetInt(KeyX), PlayerPrefs.GetInt(KeyY), w, h);
    }

    /// <summary>Stores a window in the running host's preferences (written with the frame's other changes).</summary>
    public static void Remember(ScreenRect r)
    {
        PlayerPrefs.SetInt(KeyX, r.X);
        PlayerPrefs.SetInt(KeyY, r.Y);
        PlayerPrefs.SetInt(KeyWidth, r.Width);
        PlayerPrefs.SetInt(KeyHeight, r.Height);
    }
}

/// <summary>
/// Follows the window as the player moves and resizes it, and stores it once it has stayed put for a
/// moment, so dragging an edge does not write the preferences every frame. Full screen and maximised
/// windows are not stored: the next start opens at the size the window had before.
/// </summary>
public sealed class WindowMemory
{
    /// <summary>How long a changed window must stay the same before it is stored (seconds).</summary>
    public const float SettleSeconds = 0.5f;

    private ScreenRect seen, stored;
    private float settled;
    private bool pending;

    public WindowMemory(ScreenRect opened)
    {
        seen = stored = opened;
    }

    /// <summary>The window as it is now; <paramref name="normal"/> is false while it is full screen, borderless or maximised.</summary>
    public void Track(ScreenRect now, bool normal, float realDeltaSeconds)
    {
        if (!normal) { pending = false; return; }
        if (now != seen)
        {
            seen = now;
            settled = 0f;
            pending = now != stored;
            return;
        }
        if (!pending) return;
        settled += realDeltaSeconds;
        if (settled < SettleSeconds) return;
        Store();
    }

    /// <summary>Stores the last normal window now if it has not been stored yet (closing the game); true when it did.</summary>
    public bool Flush()
    {
        if (!pending) return false;
        Store();
        return true;
    }

    private void Store()
    {
        WindowPlacement.Remember(seen);
        stored = seen;
        pending = false;
    }
}
