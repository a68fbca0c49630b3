using System.Globalization;

namespace Haulbay;

/// <summary>The command line of the game.</summary>
public sealed class GameOptions
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }

    /// <summary>Headless frames as fast as the machine allows instead of in real time.</summary>
    public bool Fast { get; private set; }
    public int? Frames { get; private set; }
    public bool Help { get; private set; }

    /// <summary>"embedded", "off" or the account service's address; none: $HAULBAY_ACCOUNT_URL, else embedded.</summary>
    public string? AccountUrl { get; private set; }

    /// <summary>Save a PNG of the window here after <see cref="ScreenshotAfter"/> seconds of game time, then quit.</summary>
    public string? Screenshot { get; private set; }
    public float ScreenshotAfter { get; private set; } = 1f;
    /// <summary>Window size asked for in pixels; none: the window fits the screen, or opens as the player last left it.</summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }

    /// <summary>The window size asked for, one side alone keeping 16:9; null when neither was given.</summary>
    public (int Width, int Height)? WindowSize => (Width, Height) switch
    {
        (int w, int h) => (w, h),
        (int w, null) => (w, Math.Max(120, w * 9 / 16)),
        (null, int h) => (Math.Max(160, h * 16 / 9), h),
        _ => null,
    };

    /// <summary>Time of day (hours, 0 to 24) the city's clock starts at; null: 10:00.</summary>
    public float? StartTime { get; private set; }

    /// <summary>Write what the game plays into this 16-bit PCM WAV file (also headless).</summary>
    public string? RecordAudio { get; private set; }

    /// <summary>Quality level 0..5 to start with; null keeps the stored choice.</summary>
    public int? Quality { get; private set; }

    /// <summary>With --drive --job N: the autopilot delivers the job through the player's controls.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>With --autopilot keys: it drives with the driving keys alone instead of the analogue pedals and steering.</summary>
    public bool AutopilotKeys { get; private set; }

    /// <summary>Options this build does not know, kept for the parts that read them.</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        Haulbay — a pickup-truck delivery game.

        usage: Haulbay [options]
          --help                 show this text
          --data-dir DIR         data folder (else $HAULBAY_DATA_DIR, else $XDG_DATA_HOME/haulbay)
          --headless             run the same frames with no window (in real time)
          --fast                 with --headless: run the frames as fast as possible
          --frames N             run N frames, then quit
          --account-url URL      account service: embedded (default: inside the game, on
                                 127.0.0.1, database in the data folder), off (none), or an
                                 http(s) address (else $HAULBAY_ACCOUNT_URL)
          --screenshot FILE      save a PNG of the window, then quit (not with --headless)
          --after SECONDS        game time before the screenshot (default 1)
          --width W --height H   window size in pixels (default: 90 % of the screen at 16:9,
                                 then as last left; F11 toggles full screen)
          --quality N            quality level 0 (fastest) .. 5 (best)
          --drive                start driving at once with the selected truck (skips the menus)
          --job N                with --drive: job N waits at its start circle
          --autopilot            with --drive --job N: the autopilot drives the job to the
                                 result window; with --headless the game then quits (exit
                                 code 0 delivered, 4 not), in a window it stays
          --autopilot keys       the same, driving with the driving keys alone (held and
                                 tapped, through the keys' own ramps) instead of the pedals
          --time H               the city's clock starts at hour H (0 to 24, e.g. 22 for night)
          --record-audio FILE    write what the game plays into FILE as a WAV (also --headless)
          --no-ads               no adverts (also $HAULBAY_ADS=off); scene changes go at once
          --test-ads             ask for the ad network's test units (also $HAULBAY_ADS=test)
          --open WINDOW          open a main menu window at start: jobs, settings, size, keys, quit,
                                 recovery, inter, rewarded, gift, drive, garage, garage2
                                 (on the second truck), fuel (drive onto a fuel station and fill)
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--fast": o.Fast = true; break;
                case "--autopilot":
                    o.Autopilot = true;
                    // An optional word: keys, or pad for the analogue controls (the default).
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string mode = args[++i];
                        o.AutopilotKeys = mode switch
                        {
                            "keys" => true,
                            "pad" => false,
                            _ => throw new ArgumentException($"--autopilot takes keys, pad or nothing, not '{mode}'"),
                        };
                    }
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--account-url":
                    var url = Value();
                    if (!EmbeddedAccountService.IsAccountUrl(url))
                        throw new ArgumentException($"--account-url needs embedded, off or an http(s) address, not '{url}'");
                    o.AccountUrl = url;
                    break;
                case "--frames":
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new ArgumentException($"--frames needs a whole number, not '{v}'");
                    o.Frames = n;
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--after":
                    var sv = Value();
                    if (!float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !float.IsFinite(secs) || secs < 0)
                        throw new ArgumentException($"--after needs a number of seconds, not '{sv}'");
                    o.ScreenshotAfter = secs;
                    break;
                case "--width": o.Width = WholeNumber(a, Value(), 160, 16384); break;
                case "--height": o.Height = WholeNumber(a, Value(), 120, 16384); break;
                case "--record-audio": o.RecordAudio = Value(); break;
                case "--quality": o.Quality = WholeNumber(a, Value(), 0, 5); break;
                case "--time":
                    var tv = Value();
                    if (!float.TryParse(tv, NumberStyles.Float, CultureInfo.InvariantCulture, out var hour) || !float.IsFinite(hour) || hour < 0 || hour > 24)
                        throw new ArgumentException($"--time needs an hour from 0 to 24, not '{tv}'");
                    o.StartTime = hour;
                    break;
                default:
                    if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown argument '{a}' (see --help)");
                    o.Extra[a] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    break;
            }
        }
        if (o.Headless && o.Screenshot != null)
            throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless");
        return o;
    }

    private static int WholeNumber(string option, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new ArgumentException($"{option} needs a whole number from {min} to {max}, not '{value}'");
        return n;
    }
}
