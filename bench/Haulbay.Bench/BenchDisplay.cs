using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Haulbay.Engine.Hosting;

namespace Haulbay.Bench;

/// <summary>$DISPLAY when set, else an Xvfb server of our own for the run.</summary>
internal sealed partial class BenchDisplay : IDisposable
{
    private Process? xvfb;

    public string? Problem { get; private set; }

    public static BenchDisplay Start()
    {
        var d = new BenchDisplay();
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
        var binary = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (binary == null) { d.Problem = "no $DISPLAY and no Xvfb: install xvfb or run under a display"; return d; }
        for (int n = 150 + Environment.ProcessId % 50; n < 250; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) break;
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) { p.Dispose(); continue; }
            d.xvfb = p;
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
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
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (File.Exists(lockFile))
        {
            try
            {
                if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}")) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        }
        var socket = $"/tmp/.X11-unix/X{n}";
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

    public void Dispose()
    {
        EngineHost.Current?.Dispose();
        if (xvfb == null) return;
        try
        {
            // SIGTERM lets the server remove its lock and socket; a hung one is killed.
            const int SigTerm = 15;
            SendSignal(xvfb.Id, SigTerm);
            if (!xvfb.WaitForExit(5000)) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
