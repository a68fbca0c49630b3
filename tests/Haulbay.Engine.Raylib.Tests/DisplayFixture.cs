using System.Diagnostics;
using System.Runtime.InteropServices;

[assembly: AssemblyFixture(typeof(Haulbay.Engine.Raylib.Tests.DisplayFixture))]

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>
/// A display for the whole test run: $DISPLAY when set, else an Xvfb server started here when the
/// binary exists, else none (the tests skip and say why).
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private readonly Process? xvfb;

    public DisplayFixture()
    {
        if (!OperatingSystem.IsLinux())
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
            SkipReason = "display tests need Linux, Windows or macOS";
            return;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var binary = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (binary == null)
        {
            SkipReason = "no $DISPLAY and no Xvfb binary: install xvfb to run the display tests";
            return;
        }
        for (int n = 90 + Environment.ProcessId % 50; n < 250; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) break;
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) { p.Dispose(); continue; }
            xvfb = p;
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            // .NET keeps its own copy of the environment; the window library reads the process's.
            SetEnv("DISPLAY", $":{n}", 1);
            return;
        }
        SkipReason = "Xvfb could not be started";
    }

    /// <summary>Why the display tests cannot run here, or null when they can.</summary>
    public string? SkipReason { get; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (xvfb == null) return;
        try { xvfb.Kill(); xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
