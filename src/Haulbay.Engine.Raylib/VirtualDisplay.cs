using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// A display to open a window on where the desktop may have none (a build box, a terminal over
/// ssh): $DISPLAY when set, else an Xvfb server of our own on a free display number, stopped again
/// on dispose. Windows and macOS always have a display. When there is none, <see cref="Problem"/>
/// says why, for the caller to report.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private static readonly string[] Binaries = ["/usr/bin/Xvfb", "/usr/local/bin/Xvfb"];
    private const int LastNumber = 250;
    private Process? xvfb;

    private VirtualDisplay() { }

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Finds a display: the one in $DISPLAY, else a new Xvfb server of 1280×720 on the first free
    /// number from <paramref name="firstNumber"/> (plus a share of the process id, so test and
    /// benchmark runs side by side do not race for the same number).
    /// </summary>
    public static VirtualDisplay Open(int firstNumber)
    {
        var d = new VirtualDisplay();
        if (!OperatingSystem.IsLinux())
        {
            if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()) d.Problem = "a window needs Linux, Windows or macOS";
            return d;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
        var binary = Binaries.FirstOrDefault(File.Exists);
        if (binary == null)
        {
            d.Problem = "no $DISPLAY and no Xvfb binary: install xvfb or run under a display";
            return d;
        }
        for (int n = firstNumber + Environment.ProcessId % 50; n < LastNumber; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) break;
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) { p.Dispose(); continue; }
            d.xvfb = p;
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            // .NET keeps its own copy of the environment; the window library reads the process's.
            SetEnv("DISPLAY", $":{n}", 1);
            return d;
        }
        d.Problem = "Xvfb could not be started";
        return d;
    }

    /// <summary>
    /// A display is taken while the server named in its lock file lives, or while its socket
    /// answers. A killed server leaves its lock or socket behind; the next server on that number
    /// clears them itself.
    /// </summary>
    internal static bool InUse(int n, string root = "/tmp")
    {
        var lockFile = Path.Combine(root, $".X{n}-lock");
        if (File.Exists(lockFile))
        {
            try
            {
                if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}")) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        }
        var socket = Path.Combine(root, ".X11-unix", $"X{n}");
        if (!File.Exists(socket)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (SocketException e) { return e.SocketErrorCode != SocketError.ConnectionRefused; }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Stops our own server, if one was started: SIGTERM lets it remove its lock and socket; a hung one is killed.</summary>
    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            const int SigTerm = 15;
            SendSignal(xvfb.Id, SigTerm);
            if (!xvfb.WaitForExit(5000)) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }
}
