namespace Haulbay.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibBackendOptions
{
    /// <summary>Size of the window's drawing area in pixels (with <see cref="FitToScreen"/>: only until the monitor is measured).</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>
    /// Size and place the window from the monitor it opens on, or as the player last left it, instead
    /// of <see cref="Width"/> × <see cref="Height"/>; and remember it in the stored preferences when the
    /// player moves or resizes it (see <see cref="WindowPlacement"/>).
    /// </summary>
    public bool FitToScreen { get; init; }
    public string Title { get; init; } = "Haulbay";

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>Open the audio device (a missing device is never an error).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Keep the window open when the backend is disposed, so the next host in the same process
    /// reuses it (display tests run many short hosts; raylib has one window per process).
    /// </summary>
    public bool KeepWindowOpen { get; init; }

    /// <summary>Quality level to start with (0..5); null keeps <see cref="QualitySettings.Level"/>.</summary>
    public int? Quality { get; init; }

    /// <summary>
    /// Save a PNG of the window to this file once <see cref="ScreenshotAfterSeconds"/> of the game's
    /// running time passed (unscaled, so a paused game still gets its picture), then quit.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public float ScreenshotAfterSeconds { get; init; }

    /// <summary>A PNG shown as the window's icon (title bar, task bar, window switcher); none or a missing file keeps the system's.</summary>
    public string? IconPath { get; init; }
}

/// <summary>No window could be opened (no display, no OpenGL 3.3).</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
